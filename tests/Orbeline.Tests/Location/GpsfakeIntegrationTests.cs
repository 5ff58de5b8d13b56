/*
 * Checks the location provider end to end against gpsd, with gpsfake replaying a recorded NMEA log
 * into it. The attribute and the test both look up the program through the same path search, so
 * the skip decision and the launch agree. The test starts gpsfake on a port chosen beforehand,
 * points the provider at that port and polls until a position arrives. Its finally block then ends
 * the child processes, whether or not the assertions held.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Orbeline.Platform.Location;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Location;

/// <summary>Runs only where gpsfake is installed; on CI a missing gpsfake fails the run instead of skipping.</summary>
public sealed class GpsfakeFactAttribute : FactAttribute
{
    public GpsfakeFactAttribute()
    {
        if (Gpsfake.Path is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "gpsfake is not installed (apt-get install gpsd gpsd-clients)";
    }
}

internal static class Gpsfake
{
    private static readonly string[] s_extraDirectories = ["/usr/sbin", "/sbin", "/usr/local/sbin"];

    public static string? Path => Find("gpsfake");

    /// <summary>
    /// PATH entries are tried before the system directories and the first existing file wins; null
    /// means no directory holds the program.
    /// </summary>
    public static string? Find(string program) =>
        SearchPath().Select(dir => System.IO.Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    /// <summary>The search path with the system directories where the daemon itself lives.</summary>
    public static IEnumerable<string> SearchPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(s_extraDirectories).Distinct();
}

public class GpsfakeIntegrationTests
{
    [GpsfakeFact]
    public async Task The_real_daemon_fed_by_gpsfake_gives_the_logged_position()
    {
        string gpsfake = Gpsfake.Path ?? throw new InvalidOperationException("gpsfake is required on CI: apt-get install gpsd gpsd-clients");
        // gpsfake launches gpsd itself, so a missing daemon is reported here instead of as a long
        // wait for a fix.
        Assert.NotNull(Gpsfake.Find("gpsd"));
        string log = NmeaLog("lisbon-still.nmea");
        int port = LoopbackServer.ClosedPort();

        var start = new ProcessStartInfo(gpsfake)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-q", "-c", "0.5", "-P", port.ToString(System.Globalization.CultureInfo.InvariantCulture), log })
            start.ArgumentList.Add(a);
        // The child gets the widened path too, or gpsfake could miss a gpsd that lives in an sbin
        // directory absent from PATH.
        start.Environment["PATH"] = string.Join(':', Gpsfake.SearchPath());

        using Process fake = Process.Start(start) ?? throw new InvalidOperationException("gpsfake did not start");
        var errors = new System.Text.StringBuilder();
        // Output events arrive on other threads, hence the lock; a null Data only marks the end of
        // the stream.
        fake.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        // Output is read and dropped, since a full pipe would block the child.
        fake.OutputDataReceived += (_, _) => { };
        fake.BeginErrorReadLine();
        fake.BeginOutputReadLine();
        try
        {
            using var provider = new GpsdLocationProvider(new GpsdEndpoint("127.0.0.1", port)) { InitialBackOff = TimeSpan.FromMilliseconds(200) };
            provider.Start();
            try
            {
                // The provider retries by itself while the daemon is still starting, so early
                // refused connections only cost time within the 30 seconds.
                await GpsdProviderTests.Until(provider, s => s.Status == LocationStatus.Running && s.Fix.HasPosition, TimeSpan.FromSeconds(30));
            }
            catch (Exception) when (fake.HasExited)
            {
                // Replaces the bare timeout only when gpsfake has ended; otherwise the polling
                // failure passes through unchanged.
                throw new InvalidOperationException($"gpsfake exited with {fake.ExitCode}: {errors}");
            }
            // Until polls Snapshot; Status and LatestFix are read after a tick has taken that
            // state over.
            provider.Tick(0);
            Assert.Equal(LocationStatus.Running, provider.Status);
            Assert.Equal(38.72f, provider.LatestFix.Latitude, 4);
            Assert.Equal(-9.14f, provider.LatestFix.Longitude, 4);
            Assert.True(provider.LatestFix.HorizontalAccuracy > 0f, "the daemon's error estimate becomes the accuracy");
        }
        finally
        {
            // The whole tree is killed because gpsd runs as a child of gpsfake and could outlive
            // it, holding the port.
            if (!fake.HasExited) fake.Kill(entireProcessTree: true);
            await fake.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>The log beside the test binary, or beside this source file when the build did not copy it.</summary>
    private static string NmeaLog(string name, [CallerFilePath] string source = "")
    {
        string copied = System.IO.Path.Combine(AppContext.BaseDirectory, "Location", name);
        if (File.Exists(copied)) return copied;
        string beside = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(source) ?? ".", name);
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException("NMEA log not found", name);
    }
}
