namespace Orbeline.Tests.Desktop;

/// <summary>
/// The sound server lost while the program plays. A class of its own, so that this journey and the one that
/// listens to the compass (each half a minute of real time) run side by side.
/// </summary>
public sealed class SoundServerLossTests(ITestOutputHelper report)
{
    /// <summary>
    /// The sound server dies while the tone plays, and the user quits: the sound library's close would wait on
    /// the dead server for ever, so the window closes and the program leaves without it, within two seconds.
    /// </summary>
    [Fact]
    public async Task With_the_sound_server_killed_mid_tone_a_quit_still_ends_within_two_seconds()
    {
        Assert.SkipUnless(PulseNullSink.Installed, "PipeWire, its session manager, its PulseAudio server and pw-record are not installed (the test script installs them)");
        using var work = new TempFolder();
        string home = Path.Combine(work.Path, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, "preferences.json"),
            """{ "notFirstExecution": { "type": "int", "value": "0" }, "isRASceneVisited": { "type": "int", "value": "0" } }""");
        string onTarget = SoundOutputTests.Compass[..SoundOutputTests.Compass.IndexOf("pose 338.09", StringComparison.Ordinal)];
        File.WriteAllText(work.File("killed.scn"), onTarget + "dump tone.json\nwait 5\npref set quitting text yes\ndump quit.json\nquit\n");
        // On the display beside the program: when its window is gone once the quit's dump is written, and when
        // the program ends (not once the virtual display has been taken down too).
        File.WriteAllText(work.File("run.sh"), """
            program="$1"; shift
            dotnet "$program" "$@" & pid=$!
            ( while [ ! -e quit.json ]; do sleep 0.02; done
              while xdotool search --name '^Orbeline$' >/dev/null 2>&1; do sleep 0.02; done
              date +%s.%N > closed.txt ) & watcher=$!
            wait $pid; code=$?
            date +%s.%N > ended.txt
            for i in $(seq 100); do kill -0 $watcher 2>/dev/null || break; sleep 0.02; done
            kill $watcher 2>/dev/null
            exit $code
            """);
        using var pulse = PulseNullSink.Start();

        var running = Task.Run(() =>
            Executable.RunScriptInVirtualDisplay(work.Path, "run.sh", pulse.Environment, "--home", home, "--fix", "48.85,2.35", "--scenario", "killed.scn"));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(work.File("tone.json")) || running.IsCompleted, TimeSpan.FromSeconds(100)), "the compass never played");
        pulse.Kill();
        var (code, output) = await running;

        Assert.True(code == 0, output);
        var quitAt = File.GetLastWriteTimeUtc(work.File("quit.json"));
        Assert.True(File.Exists(work.File("closed.txt")), "the window was not seen to close: " + output);
        double closed = (At("closed.txt") - quitAt).TotalSeconds, ended = (At("ended.txt") - quitAt).TotalSeconds;
        report.WriteLine($"after the quit: the window closed in {closed:F2} s, the program ended in {ended:F2} s");
        Assert.True(closed < 2, $"the window closed {closed:F2} s after the quit");
        // The program leaves once the sound device's close has had its second.
        Assert.True(ended < 4, $"the program ended {ended:F2} s after the quit");
        Assert.Contains("Audio: the sound device did not close within 1 s", output);
        // The preferences were written before the sound was let go of.
        Assert.Contains("quitting", File.ReadAllText(Path.Combine(home, "preferences.json")));

        DateTime At(string file) =>
            DateTime.UnixEpoch.AddSeconds(double.Parse(File.ReadAllText(work.File(file)), System.Globalization.CultureInfo.InvariantCulture));
    }
}
