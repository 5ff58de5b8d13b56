using Orbeline.Desktop.Window;

namespace Orbeline.Tests.Desktop;

/// <summary>When the window draws, and how it keeps its frame rate when most frames draw nothing.</summary>
public sealed class RedrawTimingTests
{
    [Fact]
    public void A_window_in_which_nothing_changes_draws_its_first_frame_then_twice_a_second()
    {
        var gate = new RedrawGate(idlePresentsPerSecond: 2);
        var drawnAt = new List<int>();
        for (int frame = 0; frame < 180; frame++)
        {
            double now = frame / 60.0;
            if (!gate.ShouldDraw(visibleVersion: 7, caretOn: false, other: false, now)) continue;
            gate.Drawn(7, false, now);
            drawnAt.Add(frame);
        }
        Assert.Equal([0, 30, 60, 90, 120, 150], drawnAt);
    }

    public enum Change { Version, CaretBlink, Other }

    [Theory]
    [InlineData(Change.Version)]
    [InlineData(Change.CaretBlink)]
    [InlineData(Change.Other)]
    public void A_change_is_drawn_in_the_frame_it_is_seen_and_only_then(Change change)
    {
        var gate = new RedrawGate(idlePresentsPerSecond: 2);
        gate.Drawn(7, caretOn: false, now: 0.0);
        long version = change == Change.Version ? 8 : 7;
        bool caret = change == Change.CaretBlink;

        Assert.False(gate.ShouldDraw(7, false, false, now: 0.1));
        Assert.True(gate.ShouldDraw(version, caret, change == Change.Other, now: 0.1));
        gate.Drawn(version, caret, 0.1);
        Assert.False(gate.ShouldDraw(version, caret, false, now: 0.2));
    }

    [Fact]
    public void The_panels_readouts_are_drawn_twenty_times_a_second_and_what_the_hand_does_at_once()
    {
        var pace = new ReadoutPace(timesPerSecond: 20);
        var drawnAt = new List<int>();
        // Sixty frames of readings changing in every one, a hand on the panel in frames 30 and 31.
        for (int frame = 0; frame < 60; frame++)
        {
            double now = frame / 60.0;
            if (!pace.Allows(lookChanged: true, hand: frame is 30 or 31, now)) continue;
            pace.Drawn(now);
            drawnAt.Add(frame);
        }
        Assert.Equal([0, 3, 6, 9, 12, 15, 18, 21, 24, 27, 30, 31, 34, 37, 40, 43, 46, 49, 52, 55, 58], drawnAt);
        // Nothing changed, nothing drawn, whatever the time.
        Assert.False(pace.Allows(lookChanged: false, hand: true, now: 5.0));
    }

    [Fact]
    public void The_pacer_holds_sixty_frames_a_second_on_average_and_a_stall_brings_no_burst_after_it()
    {
        double clock = 0;
        var pacer = new FramePacer(60, () => clock, ms => clock += ms / 1000.0);
        var starts = new List<double>();
        for (int frame = 0; frame < 120; frame++)
        {
            pacer.BeginFrame();
            starts.Add(clock);
            // Frame work of 3 to 9 ms, and one frame that stalls for a quarter of a second.
            clock += frame == 60 ? 0.25 : 0.003 + frame % 4 * 0.002;
            pacer.WaitForNextFrame();
        }

        Assert.InRange(starts[59] - starts[0], 59 / 60.0 - 0.002, 59 / 60.0 + 0.002);
        // After the stall, frames are a period apart again rather than run back to back.
        for (int frame = 62; frame < 120; frame++) Assert.InRange(starts[frame] - starts[frame - 1], 0.0155, 0.0178);
    }
}
