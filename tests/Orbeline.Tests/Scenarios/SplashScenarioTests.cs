/*
 * Checks the start of the whole app, from the splash to the main screen, and the shape of the UI
 * dump that other scenario tests read. The same short script runs once in-process through
 * AppComposition and once through the executable, and AssertDumpShape judges both dumps. The
 * remaining checks cover the executable's exit codes: 0 when the scenario holds, 1 when a step
 * fails, 2 when the flags are refused.
 */
using System.Text.Json;
using Orbeline.Desktop;
using Orbeline.Engine;
using Orbeline.Scenarios;

namespace Orbeline.Tests.Scenarios;

/// <summary>Scenarios against the whole app as the executable composes it, in-process and as a real process.</summary>
public sealed class SplashScenarioTests
{
    /// <summary>
    /// Goes through string.Format, which puts the dump's file name at {0}; any other brace in the
    /// script would have to be doubled. The scene must change between 0.5 s and 3.5 s.
    /// </summary>
    private const string SplashToMain = """
        wait 0.5
        expect scene 0
        wait 3
        expect scene 1
        dump {0}
        """;

    private static void AssertDumpShape(string dumpFile)
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var root = dump.RootElement;
        Assert.Equal(1, root.GetProperty("scene").GetInt32());
        // The script waits 0.5 + 3 = 3.5 s before the dump; the margin leaves room for whole
        // frames.
        Assert.InRange(root.GetProperty("time").GetDouble(), 3.4, 3.6);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("preferences").ValueKind);
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("Scene 1", StringComparison.Ordinal));

        // The agreed fields come first, in their agreed order; anything more follows them.
        Assert.Equal(["scene", "time", "objects", "preferences", "log", "device"], root.EnumerateObject().Select(p => p.Name).Take(6));
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        Assert.NotEmpty(objects);
        foreach (var o in objects)
        {
            Assert.Equal(["path", "name", "tag", "active", "text", "color", "rect", "interactable"], o.EnumerateObject().Select(p => p.Name).Take(8));
            Assert.Equal(4, o.GetProperty("rect").GetArrayLength());
        }
        // Tree order: every object comes after its parent.
        var seen = new HashSet<string>();
        foreach (var o in objects)
        {
            string path = o.GetProperty("path").GetString()!;
            int slash = path.LastIndexOf('/');
            // For "Canvas/Hidden/Inside" the parent "Canvas/Hidden" must have been seen already. A
            // root has no slash, LastIndexOf gives -1, and the check is skipped.
            if (slash > 0) Assert.Contains(path[..slash], seen);
            seen.Add(path);
        }
        // Takes the first object whose interactable is not null; First throws if the main screen
        // has none, so at least one is required.
        var button = objects.First(o => o.GetProperty("interactable").ValueKind != JsonValueKind.Null);
        Assert.Equal(4, button.GetProperty("color").GetArrayLength());
        Assert.True(button.GetProperty("rect")[2].GetDouble() > 0);
    }

    [Fact]
    public void The_splash_hands_over_to_the_main_screen_and_the_dump_shows_it()
    {
        // Declared before the app so that it is disposed after it: the folder has to outlast
        // whatever the app still writes there.
        using var home = new TempFolder();
        using var headless = AppComposition.CreateHeadless(home.Path, settings: Offline.Settings, cacheFolder: home.File("cache"), start: true);
        Log.EchoToStandardError = false;
        string dumpFile = home.File("d.json");
        var errors = new StringWriter();
        // The extra steps are added after formatting and begin with a newline, because the
        // script's last line has none. The second dump shows whether the pose reached the virtual
        // device.
        int code = new ScenarioRunner(headless.Driver).Run("splash.scn", string.Format(SplashToMain, dumpFile) + "\npose 90 20 0\ndump " + dumpFile + ".2", errors);
        Assert.True(code == ScenarioRunner.Held, errors.ToString());
        AssertDumpShape(dumpFile);

        using var second = JsonDocument.Parse(File.ReadAllText(dumpFile + ".2"));
        var pose = second.RootElement.GetProperty("device").GetProperty("pose");
        Assert.Equal([90.0, 20.0, 0.0], pose.EnumerateArray().Select(v => v.GetDouble()));
    }

    /// <summary>
    /// The home folder is not made beforehand, so the first run has to create it; the second run
    /// reuses it. In bad.scn the comment counts as a line, which puts the failing step at 3.
    /// </summary>
    [Fact]
    public void The_executable_runs_a_scenario_headless_and_fails_naming_the_line()
    {
        using var work = new TempFolder();
        string home = Path.Combine(work.Path, "home");
        File.WriteAllText(work.File("ok.scn"), string.Format(SplashToMain, "d.json"));
        File.WriteAllText(work.File("bad.scn"), "wait 0.5\n# the splash is still up\nexpect scene 1\n");

        var (code, stderr) = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "ok.scn");
        Assert.True(code == 0, stderr);
        AssertDumpShape(work.File("d.json"));
        Assert.True(Directory.Exists(home), "the home folder is created when missing");

        (code, stderr) = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "bad.scn");
        Assert.Equal(1, code);
        Assert.Contains("scenario bad.scn:3: expect scene 1: expected scene 1, but scene 0 is open", stderr);
    }

    /// <summary>
    /// The rows are an unknown flag, a value the flag does not take, a latitude beyond 90° and a
    /// flag without its value. Exit code 2 keeps these apart from a scenario that fails with 1.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--screen", "wide")]
    [InlineData("--fix", "91,0")]
    [InlineData("--scenario")]
    public void The_executable_refuses_bad_flags_with_its_usage(params string[] args)
    {
        using var work = new TempFolder();
        var (code, stderr) = Executable.Run(work.Path, args);
        Assert.Equal(2, code);
        Assert.Contains("usage: Orbeline.Desktop", stderr);
    }
}
