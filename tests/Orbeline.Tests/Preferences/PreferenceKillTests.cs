using System.Diagnostics;
using Orbeline.Desktop.Commands;
using Orbeline.Platform.Preferences;

namespace Orbeline.Tests.Preferences;

/// <summary>
/// Runs the real executable writing preferences in a loop and kills it (SIGKILL) at random moments: the file
/// it leaves must always load, and hold the values of one complete write. ORBELINE_PREF_KILLS sets the
/// number of kills for a long run (36 by default).
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    private static readonly int Kills =
        int.TryParse(Environment.GetEnvironmentVariable("ORBELINE_PREF_KILLS"), out int kills) && kills > 0 ? kills : 36;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public PreferenceKillTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_store_killed_at_any_moment_while_writing_still_loads_with_consistent_values()
    {
        string file = _folder.File("preferences.json");
        var random = new Random(20261223);
        // -1: no round yet. The first run may be killed before its first write (a slow start on a busy
        // machine), and leaves no file; once a round is on the disk, no later kill may lose it.
        int lastRound = -1;
        int midWrite = 0; // kills that found a write under way: its temporary file was left behind

        for (int kill = 0; kill < Kills; kill++)
        {
            using (var process = StartStress(file))
            {
                try
                {
                    // Every other run is killed at a random moment of its start, the others once writes are flowing.
                    if (kill % 2 == 1) WaitForWrites(process);
                    Thread.Sleep(random.Next(0, kill % 2 == 1 ? 30 : 250));
                }
                finally
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }
            }

            if (File.Exists(file + ".tmp")) midWrite++;
            var store = new FilePreferenceStore(file);
            Assert.Null(store.SetAsidePath);
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
            Assert.Null(PrefStressKeys.Check(store, out int round));
            Assert.True(round >= lastRound, $"kill {kill}: round {round} after round {lastRound}");
            lastRound = round;
        }

        _output.WriteLine($"{Kills} kills, {midWrite} during a write, {lastRound} rounds, 0 unreadable stores");
        // The runs did write, and each one went on from what the previous one left.
        Assert.True(lastRound >= Kills / 2, "only " + lastRound + " rounds written");
    }

    private static Process StartStress(string file)
    {
        string desktop = Executable.Dll;
        Assert.True(File.Exists(desktop), desktop + " is missing");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { desktop, "pref-stress", file, "120" }) start.ArgumentList.Add(argument);
        var process = ChildProcess.Start(start);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitForWrites(Process process)
    {
        var line = process.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(StartTimeout), "the stress run did not start writing");
        Assert.Equal("writing", line.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
