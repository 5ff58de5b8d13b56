/*
 * Runs the real executable as child processes against home folders prepared in a temporary
 * directory, and judges it by its exit code, its output and the files it leaves behind. Each test
 * lays out the home and its scenario files first, because the program reads them as it starts.
 * Scenario files act as probes inside the program: they wait, check preferences, store values and
 * dump state. Most tests run the program to its end; the one about a home in use keeps a first
 * process alive while a second is tried, then stops it and reads the store.
 */
using System.Text;
using System.Text.Json;
using Orbeline.Desktop;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// The executable's start against what it finds on the machine: problems that leave nothing to run end with
/// one sentence, and broken files in the home folder never stop the start nor lose what was stored.
/// </summary>
public sealed class StartUpTests
{
    /// <summary>
    /// The columns are which start to try, the display given to it, and how its one sentence must
    /// begin. Only "window" selects the start without --headless; any other text selects the home
    /// that cannot be made. The last sentence stops before the part that varies, which the test
    /// leaves unchecked except for its final full stop.
    /// </summary>
    public static TheoryData<string, string?, string> NothingToRun => new()
    {
        // The window without a display to open it on, and with one nothing answers at.
        { "window", null, "Orbeline cannot open its window: no display is set" },
        { "window", ":987654", "Orbeline cannot open its window: the display :987654 cannot be reached" },
        // A home folder below a file cannot be made.
        { "home under a file", ":0", "Orbeline cannot use its home folder " },
    };

    [Theory]
    [MemberData(nameof(NothingToRun))]
    public void What_leaves_nothing_to_run_ends_with_one_sentence_and_its_exit_code(string what, string? display, string sentence)
    {
        using var work = new TempFolder();
        // An ordinary empty file: a path that goes on below it, file/home, can never become a
        // directory, whatever rights the user running the tests has.
        File.WriteAllText(work.File("file"), "");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        // The scenario none.scn is not written here, so the sentence expected also shows that the
        // home is reported and not the missing scenario.
        string[] args = what == "window"
            ? ["--home", work.File("home")]
            : ["--headless", "--home", Path.Combine(work.File("file"), "home"), "--scenario", "none.scn"];

        var (code, output) = Executable.RunWith(environment, work.Path, args);

        Assert.Equal(StartChecks.CannotStart, code);
        // Empty entries are dropped so that the newline closing the sentence does not count as a
        // second line. A stack trace or an extra log line would, and the whole output is then
        // shown as the failure message.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, output);
        Assert.StartsWith(sentence, lines[0]);
        Assert.EndsWith(".", lines[0]);
    }

    public static TheoryData<string, string, byte[]> BrokenFiles => new()
    {
        // A hand edit saved as Latin-1 (a lone 0xE9 byte), and escaped halves of surrogate pairs.
        { "preferences", "preferences.json", [.. """{"language": {"type": "text", "value": "Fran"""u8, 0xE7, .. "\"}}"u8] },
        { "preferences", "preferences.json", """{"\udc00": {"type": "int", "value": "0"}}"""u8.ToArray() },
        { "settings", "settings.json", """{"probeUrl": "http://127.0.0.1:9/\ud800", "camera": "virtual"}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_at_start_is_set_aside_or_skipped_and_the_next_start_finds_what_was_stored(string kind, string name, byte[] content)
    {
        using var work = new TempFolder();
        string home = work.File("home");
        Directory.CreateDirectory(home);
        File.WriteAllBytes(Path.Combine(home, name), content);
        // This checks that the start reached scene 1 as a first run in spite of the broken file,
        // then stores a value. The second scenario expects that value, so it passes only if the
        // first run could write its preferences.
        File.WriteAllText(work.File("first.scn"), "wait 3\nexpect scene 1\nexpect pref notFirstExecution 0\npref set kept text yes\n");
        File.WriteAllText(work.File("second.scn"), "wait 3\nexpect scene 1\nexpect pref kept yes\ndump second.json\n");

        var first = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "first.scn");
        Assert.True(first.code == 0, first.output);

        // Read before the second start, so that its length can serve as the count to compare with
        // afterwards.
        string[] setAside = Directory.GetFiles(home, name + ".corrupt-*");
        if (kind == "preferences")
        {
            // Preferences are moved aside because the program writes that file again: exactly one
            // copy must exist, holding the broken bytes unchanged, so that nothing the user had is
            // lost.
            Assert.Equal(content, File.ReadAllBytes(Assert.Single(setAside)));
            Assert.Contains("OrbelineLog Preferences " + Path.Combine(home, name) + " is holding text that is not valid UTF-8", first.output);
        }
        else
        {
            // Settings get the other treatment: the file stays in place with its bytes untouched,
            // and just the value that cannot be read is ignored, with a log line naming its key.
            Assert.Empty(setAside);
            Assert.Equal(content, File.ReadAllBytes(Path.Combine(home, name)));
            Assert.Contains("OrbelineLog Settings: \"probeUrl\" in " + Path.Combine(home, name) + " is not valid text, ignored", first.output);
        }

        var second = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "second.scn");
        Assert.True(second.code == 0, second.output);
        // The second start must set nothing more aside: still one copy for preferences and none
        // for settings. A second copy would mean that the first run had left a broken store again.
        Assert.Equal(setAside.Length, Directory.GetFiles(home, name + ".corrupt-*").Length);
        using var dump = JsonDocument.Parse(File.ReadAllText(work.File("second.json")));
        // The first run's marker must have survived too, or the program would greet the user as
        // newly installed at each start.
        Assert.False(dump.RootElement.GetProperty("state").GetProperty("isTheFirstRunAfterInstall").GetBoolean());
    }

    [Fact]
    public void A_second_start_on_a_home_in_use_ends_with_one_sentence_and_the_first_keeps_its_store()
    {
        using var work = new TempFolder();
        string home = work.File("home");
        File.WriteAllText(work.File("second.scn"), "pref set stray text from the second\nquit\n");
        var start = Offline.Apply(new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            WorkingDirectory = work.Path,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        foreach (string a in new[] { Executable.Dll, "--headless", "--home", home }) start.ArgumentList.Add(a);
        using var first = ChildProcess.Start(start);
        // The handlers drop what they receive, yet the reading is needed: with both streams
        // redirected and nobody emptying them, the child would block once a pipe's buffer was
        // full.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // Running once its start has written the store.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(home, "preferences.json")), TimeSpan.FromSeconds(60)), "the first never started");
            // Without a scenario it runs in real time: waiting, it sleeps between its frames.
            var used = first.TotalProcessorTime;
            // Two seconds of real time against a limit of one second of processor time: a loop
            // spinning without sleep would use about two and fail, while the margin leaves room
            // for a slow machine. Refresh drops the figures the Process object has cached, so that
            // the second reading is a new one.
            Thread.Sleep(2000);
            first.Refresh();
            Assert.True(first.TotalProcessorTime - used < TimeSpan.FromSeconds(1), "the waiting program used " + (first.TotalProcessorTime - used) + " of processor in 2 s");

            var second = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "second.scn");

            // The first is still running here, so the refusal comes from the lock on the home.
            // Comparing the whole list of lines also shows that the second printed nothing else
            // and did not go on to its scenario.
            Assert.Equal(StartChecks.CannotStart, second.code);
            string[] lines = second.output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(["Orbeline cannot start: another Orbeline is running with this home: " + home
                + "; quit it, or choose another home with --home DIR or ORBELINE_HOME."], lines);
            // Commands that need no home take no lock.
            Assert.Equal(0, Executable.Run(work.Path, "angles", "48.85", "2.35", "19.2E").code);
        }
        finally
        {
            // Stopped as a service manager stops it (a kill, which unlike Ctrl+C no background start ignores): the
            // first quits as a person would have it, its store written.
            using (var stop = System.Diagnostics.Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                stop.WaitForExit();
            // If the signal has not ended it within 30 seconds it is killed, so that a failing
            // test leaves no process behind holding the temporary home.
            if (!first.WaitForExit(30_000)) ChildProcess.Kill(first);
        }
        // Zero shows that the program handled the signal and quit by itself; a process ended by an
        // unhandled SIGTERM is reported as 143, which is 128 + 15.
        Assert.Equal(0, first.ExitCode);
        string stored = File.ReadAllText(Path.Combine(home, "preferences.json"));
        Assert.Contains("notFirstExecution", stored);
        // The word is in second.scn alone, so finding it in the store would mean that the refused
        // start had written to a home it did not own.
        Assert.DoesNotContain("stray", stored);

        // Once the first has gone, the home is free.
        File.WriteAllText(work.File("third.scn"), "pref set after text yes\nquit\n");
        Assert.Equal(0, Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "third.scn").code);
        Assert.Contains("after", File.ReadAllText(Path.Combine(home, "preferences.json")));
    }

    [Fact]
    public void A_home_whose_files_are_a_pipe_and_a_link_to_a_device_still_runs_its_scenario_to_the_end()
    {
        using var work = new TempFolder();
        string home = work.File("home");
        Directory.CreateDirectory(home);
        // Opening a pipe for reading waits until somebody opens it for writing, which nobody does
        // here, and /dev/zero never comes to an end. A start that simply read either file would
        // hang or fill its memory.
        SpecialFiles.MakePipe(Path.Combine(home, "preferences.json"));
        File.CreateSymbolicLink(Path.Combine(home, "settings.json"), "/dev/zero");
        File.WriteAllText(work.File("run.scn"), "wait 3\nexpect scene 1\npref set kept text yes\nquit\n");
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var (code, output) = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "run.scn");

        Assert.True(code == 0, output);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "the start waited on the pipe or read the device");
        Assert.Contains("OrbelineLog Preferences " + Path.Combine(home, "preferences.json") + " is a named pipe, not a regular file; moved it to ", output);
        Assert.Contains("OrbelineLog Settings: " + Path.Combine(home, "settings.json") + " is a link to /dev/zero, outside its folder, using the defaults", output);
        // This read is itself a check that the pipe was replaced: the path must now lead to a
        // regular file holding what the scenario stored.
        Assert.Contains("kept", File.ReadAllText(Path.Combine(home, "preferences.json")));
    }
}
