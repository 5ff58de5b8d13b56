/*
 * Checks how ScreenSaverHold turns a per-frame yes or no into runs of xdg-screensaver. The first
 * tests hand it a delegate in place of the process, or a program name that does not exist, and
 * read failures back through Log. Results are read only after Dispose, which also has to release a
 * hold still in force. The last test runs the program on a virtual display and watches the X
 * server's own timeout through xset.
 */
using System.Diagnostics;
using Orbeline.Desktop.Window;
using Orbeline.Engine;

namespace Orbeline.Tests.Desktop;

public sealed class ScreenSaverHoldTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each begins its own log run before Notices
    /// reads the lines.
    /// </summary>
    public ScreenSaverHoldTests() => Log.BeginRun().EchoToStandardError = false;

    private static string[] Notices() =>
        Log.Lines().Where(l => l.StartsWith(ScreenSaverHold.CannotHold, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_saver_is_held_off_while_the_app_asks_and_let_go_when_it_stops_or_the_window_closes()
    {
        var runs = new List<string>();
        var hold = new ScreenSaverHold(0x3a00007, start =>
        {
            Assert.False(start.UseShellExecute);
            // The lock lets the delegate be called from a thread other than the test's.
            lock (runs) runs.Add(start.FileName + " " + string.Join(' ', start.ArgumentList));
            return 0;
        });

        // Every frame says whether the app asks; only the changes run the program.
        foreach (bool keepOn in new[] { false, true, true, true, false, false, true }) hold.Follow(keepOn);
        // The last Follow asked for the hold, so the fourth run, a resume, has to come from
        // Dispose.
        hold.Dispose();

        Assert.Equal([
            "xdg-screensaver suspend 0x3a00007", "xdg-screensaver resume 0x3a00007",
            "xdg-screensaver suspend 0x3a00007", "xdg-screensaver resume 0x3a00007"], runs);
        Assert.Empty(Notices());
    }

    /// <summary>
    /// Each row gives the window id, what the delegate returns (null for a program that did not
    /// start) and the words expected in the notice.
    /// </summary>
    public static TheoryData<ulong, int?, string> Failures => new()
    {
        { 0x3a00007, null, "could not be run" },
        { 0x3a00007, 4, "suspend ended with code 4" },
        { 0, 0, "no X11 id" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_hold_that_fails_says_so_once_and_is_not_tried_again(ulong window, int? exitCode, string reason)
    {
        int runs = 0;
        var hold = new ScreenSaverHold(window, _ =>
        {
            Interlocked.Increment(ref runs);
            return exitCode;
        });

        // Three on and off rounds would give six runs if a failed hold were retried or resumed.
        for (int i = 0; i < 3; i++)
        {
            hold.Follow(true);
            hold.Follow(false);
        }
        hold.Dispose();

        var notice = Assert.Single(Notices());
        Assert.Contains(reason, notice);
        // Window 0 is refused before the delegate is reached, so its exit code of 0 plays no part.
        Assert.Equal(window == 0 ? 0 : 1, runs);
    }

    [Fact]
    public void A_missing_program_is_one_line_in_the_log_not_an_exception()
    {
        var hold = new ScreenSaverHold(0x3a00007, program: "orbeline-no-such-program");
        hold.Follow(true);
        hold.Dispose();

        Assert.Contains("orbeline-no-such-program could not be run", Assert.Single(Notices()));
    }

    [Fact]
    public void The_desktop_s_screen_saver_is_held_off_while_the_app_keeps_the_screen_on_and_let_go_when_the_window_closes()
    {
        VirtualDisplay.SkipUnlessAvailable();
        Installation.SkipUnless("xdg-screensaver");
        Installation.SkipUnless("xset");
        using var work = new TempFolder();
        File.WriteAllText(work.File("main.scn"), ScenarioSteps.Shown(1) + "dump " + work.File("main.json") + "\nwait 30\n");
        using var display = VirtualDisplay.Open(work.Path);
        // The timeout must not be zero beforehand, or the zero awaited below would prove nothing.
        Assert.DoesNotContain("timeout:  0 ", display.Tool("xset", "q"));
        var program = display.Start(work.Path, "--home", "home", "--scenario", "main.scn");
        VirtualDisplay.WaitForDump(work.File("main.json"), program);

        // The main screen keeps the screen on: the X server's saver is off until the window closes.
        Until(() => display.Tool("xset", "q").Contains("timeout:  0 ", StringComparison.Ordinal), "the saver was not held off");
        display.Xdotool("windowfocus", "--sync", display.WindowId());
        display.Xdotool("key", "ctrl+q");
        var (code, output) = display.Finish(program, 30);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(ScreenSaverHold.CannotHold, output);
        Until(() => !display.Tool("xset", "q").Contains("timeout:  0 ", StringComparison.Ordinal), "the saver was not let go");
    }

    /// <summary>
    /// Polls every 100 ms and fails with the given reason after ten seconds, since the saver's
    /// state changes in other processes.
    /// </summary>
    private static void Until(Func<bool> condition, string why)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, why);
            Thread.Sleep(100);
        }
    }
}
