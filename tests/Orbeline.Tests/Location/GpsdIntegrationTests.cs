using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Orbeline.Platform.Location;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Location;

/// <summary>Runs where the gpsd daemon is installed; elsewhere the test is reported skipped, with the reason.</summary>
public sealed class GpsdFactAttribute : FactAttribute
{
    public GpsdFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Gpsd.Path is null) Skip = "gpsd is not installed (the test script installs it)";
    }
}

internal static class Gpsd
{
    private static readonly string[] s_extraDirectories = ["/usr/sbin", "/sbin", "/usr/local/sbin"];

    public static string? Path => Find("gpsd");

    public static string? Find(string program) =>
        SearchPath().Select(dir => System.IO.Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    /// <summary>The search path with the system directories where the daemon itself lives.</summary>
    public static IEnumerable<string> SearchPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(s_extraDirectories).Distinct();
}

/// <summary>
/// The real daemon, reading a recorded NMEA log that the test plays to it over a loopback TCP connection (as
/// a receiver on the network would send it), and the provider reading the daemon.
/// </summary>
public class GpsdIntegrationTests
{
    /// <summary>Seconds between two sentences played to the daemon.</summary>
    private const double SentenceInterval = 0.1;

    [GpsdFact]
    public async Task The_real_daemon_fed_a_recorded_log_gives_the_logged_position()
    {
        string gpsd = Gpsd.Path!;
        string[] sentences = File.ReadAllLines(NmeaLog("lisbon-still.nmea"));
        using var feed = new TcpListener(IPAddress.Loopback, 0);
        feed.Start();
        int feedPort = ((IPEndPoint)feed.LocalEndpoint).Port;
        int port = LoopbackServer.ClosedPort();
        using var work = new TempFolder();
        using var stop = new CancellationTokenSource();
        var playing = Play(feed, sentences, stop.Token);

        // In the foreground, polling its source with no client waiting, read-only, on a port and control socket of its own.
        var start = new ProcessStartInfo(gpsd)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-N", "-n", "-b", "-S", port.ToString(CultureInfo.InvariantCulture), "-F", work.File("gpsd.sock"),
                     "tcp://127.0.0.1:" + feedPort.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using Process daemon = ChildProcess.Start(start);
        var errors = new System.Text.StringBuilder();
        daemon.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        daemon.OutputDataReceived += (_, _) => { };
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();
        try
        {
            // The log was recorded on a day of its own: the provider's clock reads that day, so that its fixes are live.
            using var provider = new GpsdLocationProvider(new GpsdEndpoint("127.0.0.1", port))
            {
                InitialBackOff = TimeSpan.FromMilliseconds(200),
                Clock = new ShiftedClock(RecordedAt - DateTimeOffset.UtcNow),
            };
            provider.Start();
            try
            {
                // The cycle's first sentence may give the position before the ones that carry the error estimate.
                await GpsdProviderTests.Until(provider, s => s.Status == LocationStatus.Running && s.Fix.HasPosition
                    && s.Fix.HorizontalAccuracy is > 0f and < LocationFix.UnknownAccuracy, TimeSpan.FromSeconds(30));
            }
            catch (Exception) when (daemon.HasExited)
            {
                throw new InvalidOperationException($"gpsd exited with {daemon.ExitCode}: {errors}");
            }
            provider.Tick(0);
            Assert.Equal(LocationStatus.Running, provider.Status);
            Assert.Equal(38.72f, provider.LatestFix.Latitude, 4);
            Assert.Equal(-9.14f, provider.LatestFix.Longitude, 4);
            Assert.True(provider.LatestFix.HorizontalAccuracy > 0f, "the daemon's error estimate becomes the accuracy");
        }
        finally
        {
            stop.Cancel();
            if (!daemon.HasExited) daemon.Kill(entireProcessTree: true);
            await daemon.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            await playing;
        }
    }

    /// <summary>The moment the recorded log begins (its first RMC sentence).</summary>
    private static readonly DateTimeOffset RecordedAt = new(2026, 12, 23, 9, 30, 0, TimeSpan.Zero);

    /// <summary>The system's clock, its date and time moved by a fixed amount; its timestamps are the system's.</summary>
    private sealed class ShiftedClock(TimeSpan shift) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;
    }

    /// <summary>Plays the log to the first connection, over and over, until stopped or the daemon hangs up.</summary>
    private static async Task Play(TcpListener feed, string[] sentences, CancellationToken stop)
    {
        try
        {
            using var client = await feed.AcceptTcpClientAsync(stop);
            using var stream = client.GetStream();
            while (!stop.IsCancellationRequested)
            {
                foreach (string sentence in sentences)
                {
                    if (sentence.Length == 0) continue;
                    await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(sentence + "\r\n"), stop);
                    await Task.Delay(TimeSpan.FromSeconds(SentenceInterval), stop);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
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
