namespace Orbeline.Tests.Desktop;

/// <summary>
/// The sound server lost while the program plays. A class of its own, so that this journey and the one that
/// listens to the compass (each half a minute of real time) run side by side.
/// </summary>
public sealed class SoundServerLossTests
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
        // The moment the program ends is taken beside it, not once the virtual display has been taken down too.
        File.WriteAllText(work.File("run.sh"), "program=\"$1\"; shift\ndotnet \"$program\" \"$@\"\ncode=$?\ndate +%s.%N > ended.txt\nexit $code\n");
        using var pulse = PulseNullSink.Start();

        var running = Task.Run(() =>
            Executable.RunScriptInVirtualDisplay(work.Path, "run.sh", pulse.Environment, "--home", home, "--fix", "48.85,2.35", "--scenario", "killed.scn"));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(work.File("tone.json")) || running.IsCompleted, TimeSpan.FromSeconds(100)), "the compass never played");
        pulse.Kill();
        var (code, output) = await running;

        Assert.True(code == 0, output);
        var ended = DateTime.UnixEpoch.AddSeconds(double.Parse(File.ReadAllText(work.File("ended.txt")), System.Globalization.CultureInfo.InvariantCulture));
        var quitAt = File.GetLastWriteTimeUtc(work.File("quit.json"));
        Assert.True(ended - quitAt < TimeSpan.FromSeconds(2), $"the program ended {(ended - quitAt).TotalSeconds:F2} s after the quit");
        Assert.Contains("Audio: the sound device did not close within 1 s", output);
        // The preferences were written before the sound was let go of.
        Assert.Contains("quitting", File.ReadAllText(Path.Combine(home, "preferences.json")));
    }
}
