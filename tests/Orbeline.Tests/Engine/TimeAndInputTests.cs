/*
 * Checks the frame clock and how finger and back-key reports become per-frame input. Reports made
 * between frames do not show at once: the next step takes them up, and the state then holds until
 * the step after. Reports that cannot share a frame are queued, so a press and release quicker
 * than a frame are still seen as two. Tests therefore alternate reports with steps and read the
 * input after a step.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class TimeAndInputTests
{
    [Theory]
    [InlineData(1f, 0.02f, 0.02f)]
    [InlineData(0.5f, 0.02f, 0.01f)]
    [InlineData(0f, 0.02f, 0f)]
    [InlineData(-2f, 0.02f, 0f)]
    [InlineData(1f, 1f, Time.MaximumDeltaTime)]
    public void Time_scale_changes_the_scaled_frame_time_only(float timeScale, float frame, float scaled)
    {
        var rig = new EngineRig().Load();
        rig.runtime.time.timeScale = timeScale;
        // Two equal steps, so that the totals are checked as sums and not just as copies of the
        // last frame's time.
        rig.driver.Step(frame);
        rig.driver.Step(frame);
        var time = rig.runtime.time;
        // The limit applies before scaling: a frame of 1 s counts as the maximum on both clocks. A
        // negative scale counts as 0, so scaled time never runs backwards.
        float unscaled = MathF.Min(frame, Time.MaximumDeltaTime);
        Assert.Equal(unscaled, time.unscaledDeltaTime, 6);
        Assert.Equal(scaled, time.deltaTime, 6);
        Assert.Equal(2 * unscaled, (float)time.unscaledTime, 6);
        Assert.Equal(2 * scaled, (float)time.time, 6);
        Assert.Equal(2, time.frameCount);
    }

    [Fact]
    public void A_finger_goes_through_began_stationary_moved_and_ended()
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        void Frame()
        {
            rig.driver.Step();
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                // The id is the one the host reported, not the index of the touch, which is 0
                // here.
                Assert.Equal(2, t.fingerId);
                seen.Add((t.phase, t.position, t.deltaPosition));
            }
        }

        input.SetFinger(2, true, new Vector2(100, 200));
        Frame();
        Frame();
        input.SetFinger(2, true, new Vector2(130, 160));
        Frame();
        // The place given with a lift is ignored: the Ended touch must stay at (130, 160) with no
        // movement.
        input.SetFinger(2, false, new Vector2(999, 999));
        Frame();
        // One frame past the end, in which the finger is gone and adds nothing to the list.
        Frame();

        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100, 200), Vector2.zero),
            (TouchPhase.Stationary, new Vector2(100, 200), Vector2.zero),
            (TouchPhase.Moved, new Vector2(130, 160), new Vector2(30, -40)),
            (TouchPhase.Ended, new Vector2(130, 160), Vector2.zero),
        }, seen);
        Assert.Equal(0, input.touchCount);
    }

    /// <summary>
    /// What the host reports between two frames, as "d x" (finger down at x), "u" (up) or "|" (a frame
    /// runs); each frame's phase of finger 0 ("-" for none) and its x.
    /// </summary>
    [Theory]
    [InlineData("d 10 u |", "Began 10,Ended 10,-")]                          // a click quicker than a frame
    [InlineData("d 10 u d 20 u |", "Began 10,Ended 10,Began 20,Ended 20,-")]  // a double click before one frame
    [InlineData("d 10 | u d 30 |", "Began 10,Ended 10,Began 30,Stationary 30")] // lifted and put down again
    [InlineData("d 10 d 15 u |", "Began 15,Ended 15,-")]                      // the press goes with its latest place
    [InlineData("d 10 | d 25 |", "Began 10,Moved 25,Stationary 25")]
    public void Changes_of_a_finger_before_a_frame_each_get_a_frame_of_their_own(string reports, string frames)
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        var seen = new List<string>();
        void Frame()
        {
            rig.driver.Step();
            // Read after the step, as the reports take effect there. No touch is noted as "-" so
            // that empty frames count too.
            seen.Add(input.touchCount == 0 ? "-" : $"{input.GetTouch(0).phase} {input.GetTouch(0).position.x}");
        }

        string[] words = reports.Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            // Moves on to the word after "d", which holds the x. The fixed culture keeps the
            // number from being read by the machine's own settings.
            if (words[i] == "d") input.SetFinger(0, true, new Vector2(float.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture), 50));
            else if (words[i] == "u") input.SetFinger(0, false, new Vector2(999, 999));
            else Frame();
        }
        while (seen.Count < frames.Split(',').Length) Frame();

        // Further frames have run until there are as many as expected, which lets queued changes
        // come out. "d 10 u d 20 u" is four changes and takes four frames, but "d 10 d 15" is one
        // press whose place is updated before it shows.
        Assert.Equal(frames, string.Join(",", seen));
    }

    [Fact]
    public void A_button_pressed_and_released_before_one_frame_is_clicked_once()
    {
        // An array, so that the button made inside the rig can count into something the test also
        // sees.
        var clicks = new int[1];
        // The button covers the middle of the screen, from 0.25 to 0.75 across and 0.4 to 0.6 in
        // height, so the point (540, 960) is its centre.
        var rig = new EngineRig(scene => EngineRig.Button(EngineRig.Canvas(scene).transform, "Go", clicks, 0.25f, 0.4f, 0.75f, 0.6f)).Load();
        var input = rig.runtime.input;
        input.SetFinger(0, true, new Vector2(540, 960));
        input.SetFinger(0, false, new Vector2(540, 960));
        // The press and the release take a frame each. The third would reveal a click counted
        // twice.
        rig.driver.Frames(3);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_cancelled_finger_ends_as_cancelled()
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        input.SetFinger(0, true, new Vector2(10, 10));
        rig.driver.Step();
        input.CancelFinger(0);
        rig.driver.Step();
        // A cancelled finger is still listed for one frame, so that code following it can see the
        // end, and is gone in the next.
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).phase);
        rig.driver.Step();
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void Two_back_presses_before_a_frame_are_the_back_keys_of_two_frames()
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        input.PressBack();
        // The second press must not merge with the first: each gets a frame of its own, and the
        // third frame shows the key up.
        input.PressBack();
        var down = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            rig.driver.Step();
            down.Add(input.backKeyDown);
        }
        Assert.Equal(new[] { true, true, false }, down);
    }

    [Fact]
    public void The_back_key_is_down_only_in_the_frame_after_the_press()
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        rig.driver.Step();
        Assert.False(input.backKeyDown);
        input.PressBack();
        // The press waits for the next step, so the key state does not change in the middle of a
        // frame.
        Assert.False(input.backKeyDown);
        rig.driver.Step();
        Assert.True(input.backKeyDown);
        rig.driver.Step();
        Assert.False(input.backKeyDown);
    }
}
