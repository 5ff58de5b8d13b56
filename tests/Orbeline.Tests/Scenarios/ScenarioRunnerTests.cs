/*
 * Checks the scenario runner's script language in-process: which steps hold, what a failing step
 * reports and when frames run. Each test builds its own FixtureScreen, passes a driver and a
 * script to Run, and gets back the exit code and the error text. Most then look past the runner at
 * the runtime, the preference store or the log, which show what the script really did.
 */
using Orbeline.Engine;
using Orbeline.Scenarios;

namespace Orbeline.Tests.Scenarios;

public sealed class ScenarioRunnerTests
{
    /// <summary>
    /// Plays the script under the name test.scn, which the expected messages repeat. A null
    /// screenshot makes the run headless to the runner, so steps that need the window fail, as the
    /// screenshot and redraw rows below expect.
    /// </summary>
    private static (int code, string errors) Run(FrameDriver driver, string script, Action<string>? screenshot = null, bool realTime = false)
    {
        var errors = new StringWriter();
        int code = new ScenarioRunner(driver, screenshot, realTime).Run("test.scn", script, errors);
        return (code, errors.ToString());
    }

    /// <summary>
    /// One button is pressed by path, by its text and by screen point, so the counter must reach 3.
    /// Colours match within a tolerance: 0.205 passes for 0.2 here, while 0.62 is refused for 0.6
    /// in the theory below. Inside is switched on itself but counts as hidden because its parent
    /// panel is off.
    /// </summary>
    [Fact]
    public void Widgets_are_driven_and_checked_the_way_a_person_would()
    {
        using var f = new FixtureScreen();
        // No frames step stands between the back key and the log check, so the key step itself has
        // to run the frame in which the controller's Update logs it.
        var (code, errors) = Run(f.driver, """
            # a comment, then a blank line

            frames 2
            tap Canvas/Press
            tap text:Press me
            expect Canvas/Counter text 2
            tap at 540 480
            expect Canvas/Counter text 3
            type Name  two  spaces kept
            expect Canvas/Name text  two  spaces kept
            toggle Sound on
            frames 1   # a trailing comment
            expect Canvas/Press color 0.2 0.4 0.6 1
            expect Canvas/Press color 0.205 0.395 0.6 1
            expect Canvas/Hidden hidden
            expect Canvas/Hidden/Inside hidden
            expect Canvas/Press active
            key back
            expect log fixture back
            """);
        Assert.True(code == ScenarioRunner.Held, errors);
        Assert.True(f.runtime.scenes.activeScene!.Find("Sound")!.GetComponent<Toggle>()!.isOn);
    }

    /// <summary>
    /// The line counts from 1. The satName row fails at 3 because its first two steps hold: the key
    /// is absent, then set. In "text 9 s 1.5" the last number is the time limit and "9 s" the text;
    /// the clock drops fractions, so after 1.5 s it shows "1 s".
    /// </summary>
    [Theory]
    [InlineData("frames 1\nexpect Canvas/Counter text 1", 2, "expected text \"1\", but it is \"0\"")]
    [InlineData("expect Canvas/Press color 0.2 0.4 0.62 1", 1, "expected color 0.2 0.4 0.62 1, but it is 0.2 0.4 0.6 1")]
    [InlineData("expect Canvas/Hidden active", 1, "expected active, but it is hidden")]
    [InlineData("expect scene 3", 1, "expected scene 3, but scene 0 is open")]
    [InlineData("expect log never written", 1, "no log line contains \"never written\"")]
    [InlineData("tap Canvas/Missing", 1, "no object at Canvas/Missing")]
    [InlineData("tap Canvas/Hidden/Inside", 1, "Canvas/Hidden/Inside is hidden")]
    [InlineData("tap text:Nobody shows this", 1, "no active object shows a text containing \"Nobody shows this\"")]
    [InlineData("type Canvas/Counter hello", 1, "Canvas/Counter is not a text input.")]
    [InlineData("wait soon", 1, "usage: wait SECONDS (a number of seconds, 0 or more)")]
    [InlineData("tap at 540", 1, "usage: tap at X Y (phone-screen pixels)")]
    [InlineData("drag at 10 10 right", 1, "usage: drag at X Y DX DY (from a phone-screen point, by reference pixels)")]
    [InlineData("key home", 1, "usage: key back|enter")]
    [InlineData("fly away", 1, "unknown command \"fly\"")]
    [InlineData("screenshot shot.png", 1, "a screenshot needs the window; this run is headless")]
    [InlineData("expect redraw exact", 1, "comparing redraws needs the window; this run is headless")]
    [InlineData("pose 10 20 0", 1, "needs the virtual device, which this run does not have")]
    [InlineData("expect pref satName absent\npref set satName text Astra\nexpect pref satName Hotbird", 3, "expected satName = Hotbird, but it holds text \"Astra\"")]
    [InlineData("pref set count int 3.5", 1, "\"3.5\" is not a value of type int (text, int or float)")]
    [InlineData("until Canvas/Clock text 9 s 1.5", 1, "not within 1.5 s: expected text \"9 s\", but it is \"1 s\"")]
    [InlineData("until Canvas/Clock shows 9", 1, "unknown expectation \"shows\" (active, hidden, text or color)")]
    [InlineData("until", 1, "usage: until EXPECTATION [SECONDS], with an EXPECTATION as expect takes it")]
    public void A_step_that_does_not_hold_stops_the_run_and_names_its_line(string script, int line, string why)
    {
        using var f = new FixtureScreen();
        // A step after the failing one must not run.
        var (code, errors) = Run(f.driver, script + "\npref set after text ran");
        string text = script.Split('\n')[line - 1];
        Assert.Equal(ScenarioRunner.Failed, code);
        Assert.Equal($"scenario test.scn:{line}: {text}: {why}", errors.TrimEnd());
        Assert.False(f.preferences.HasKey("after"));
    }

    [Fact]
    public void Until_runs_frames_until_the_expectation_holds_and_no_longer()
    {
        using var f = new FixtureScreen();
        // A number at the end is the limit in seconds. "2 s" ends in a letter and gives none, "2 s
        // 0" must hold without waiting, and "3 s 1.5" leaves 1.5 s for the one second the clock
        // needs.
        var (code, errors) = Run(f.driver, """
            until Canvas/Clock text 2 s
            expect Canvas/Clock text 2 s
            until Canvas/Clock text 2 s 0
            until Canvas/Clock text 3 s 1.5
            """);
        Assert.True(code == ScenarioRunner.Held, errors);
        // The frame the clock turned to 3 s, not a frame later.
        Assert.InRange(f.runtime.time.time, 3f, 3f + 1.5f / 60f);
    }

    /// <summary>
    /// The word "shows" names no expectation, so waiting cannot help. With 30 s allowed, a time
    /// still at 0 proves that no frame ran.
    /// </summary>
    [Fact]
    public void An_until_that_no_frame_can_satisfy_fails_at_once()
    {
        using var f = new FixtureScreen();
        var (code, _) = Run(f.driver, "until Canvas/Clock shows 9 30");
        Assert.Equal(ScenarioRunner.Failed, code);
        Assert.Equal(0f, f.runtime.time.time);
    }

    /// <summary>
    /// The number is stored as 19.2 and matched by 19.20, so the comparison goes by value and not
    /// by spelling. A text value runs to the end of the line, spaces and slash included.
    /// </summary>
    [Fact]
    public void Preferences_are_set_deleted_and_compared_by_value()
    {
        using var f = new FixtureScreen();
        var (code, errors) = Run(f.driver, """
            pref set satName text Astra 1KR/1L
            pref set count int 7
            pref set longitude float 19.2
            expect pref satName Astra 1KR/1L
            expect pref count 7
            expect pref longitude 19.20
            pref delete count
            expect pref count absent
            """);
        Assert.True(code == ScenarioRunner.Held, errors);
        Assert.Equal("Astra 1KR/1L", f.preferences.GetString("satName"));
        Assert.Equal(19.2f, f.preferences.GetFloat("longitude"));
        Assert.False(f.preferences.HasKey("count"));
    }

    /// <summary>
    /// The fixture opens scene 0, so the last step would fail if it ran; a held result shows that
    /// quit ends the script there.
    /// </summary>
    [Fact]
    public void Quit_runs_the_quit_handlers_and_ends_the_run()
    {
        using var f = new FixtureScreen();
        var (code, errors) = Run(f.driver, "frames 1\nquit\nexpect scene 5");
        Assert.True(code == ScenarioRunner.Held, errors);
        Assert.True(f.runtime.hasQuit);
        Assert.True(Log.Contains("fixture quit"));
    }

    /// <summary>
    /// The list's Add takes the window's place and only records the path, so no image is written.
    /// </summary>
    [Fact]
    public void The_screenshot_goes_to_the_window_with_a_full_path()
    {
        using var f = new FixtureScreen();
        var shots = new List<string>();
        var (code, errors) = Run(f.driver, "screenshot shots/splash.png", shots.Add);
        Assert.True(code == ScenarioRunner.Held, errors);
        Assert.Equal([Path.GetFullPath("shots/splash.png")], shots);
    }

    /// <summary>A window's driver: every frame takes as long as the display says, here a tenth of a second.</summary>
    private sealed class SlowFrames(Runtime runtime) : FrameDriver(runtime)
    {
        public int steps;

        /// <summary>
        /// Drops the length asked for and passes on 0.1 s, so a runner that turned seconds into a
        /// count of fixed steps would run too many frames.
        /// </summary>
        public override void Step(float seconds = FixedStep)
        {
            steps++;
            base.Step(0.1f);
        }
    }

    /// <summary>
    /// One second at 0.1 s a frame takes 10 frames, with an eleventh allowed for rounding. At half
    /// speed the scaled clock gains 0.05 s a frame, so a wait that read it would need about 20 and
    /// leave the range.
    /// </summary>
    [Fact]
    public void In_real_time_a_wait_runs_frames_until_that_much_unscaled_time_passed()
    {
        using var f = new FixtureScreen();
        var slow = new SlowFrames(f.runtime);
        f.runtime.time.timeScale = 0.5f;
        var (code, errors) = Run(slow, "wait 1", realTime: true);
        Assert.True(code == ScenarioRunner.Held, errors);
        Assert.InRange(slow.steps, 10, 11);
    }
}
