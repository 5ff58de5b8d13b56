/*
 * Checks the user acceleration the virtual device derives from how its pose changes between ticks.
 * Poses are set frame by frame at 60 ticks a second: rest must read zero, a quick swing must read
 * high and a slow turn low. SetPose and Bearing count as movement, while PlacePose puts the device
 * down without any.
 */
using static Orbeline.Tests.Device.DeviceTestKit;

namespace Orbeline.Tests.Device;

public class MotionTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void A_still_phone_has_no_user_acceleration()
    {
        var d = MakeDevice(30, 10, 0);
        for (int i = 1; i <= 10; i++) d.Tick(i * Frame);
        Assert.Equal(0f, d.UserAcceleration.sqrMagnitude);
    }

    [Fact]
    public void A_quick_swing_exceeds_the_steadiness_threshold_and_settles_after()
    {
        var d = MakeDevice(0, 0, 0);
        float peak = 0f;
        // A quarter turn in a quarter second.
        for (int i = 1; i <= 15; i++)
        {
            d.Bearing = i * 6f;
            d.Tick(i * Frame);
            // The first two frames are left out, so the peak is that of the turn under way and not
            // of its abrupt start.
            if (i > 2) peak = MathF.Max(peak, d.UserAcceleration.magnitude);
        }
        // 0.63 g is the same limit as the 0.4 in the slow turn's test, which compares the square:
        // 0.63 x 0.63 is about 0.4.
        Assert.True(peak > 0.63f, $"peak {peak} g");
        Assert.Equal(d.Gravity + d.UserAcceleration, d.Acceleration);
        // The bearing is no longer changed; three ticks are enough for the swing to leave the
        // reading.
        for (int i = 16; i <= 18; i++) d.Tick(i * Frame);
        Assert.Equal(0f, d.UserAcceleration.magnitude);
    }

    [Fact]
    public void A_slow_turn_stays_below_the_threshold()
    {
        var d = MakeDevice(0, 0, 0);
        for (int i = 1; i <= 120; i++)
        {
            d.Bearing = i * 0.25f; // 15 degrees a second
            d.Tick(i * Frame);
            if (i > 2) Assert.True(d.UserAcceleration.sqrMagnitude < 0.4f);
        }
    }

    [Fact]
    public void A_pose_put_down_at_once_reads_no_blow_while_the_same_jump_swung_does()
    {
        var placed = MakeDevice(0, 0, 0);
        var swung = MakeDevice(0, 0, 0);
        placed.Tick(Frame);
        swung.Tick(Frame);
        placed.PlacePose(90, 30, 0);
        swung.SetPose(90, 30, 0);
        float swungPeak = 0f;
        for (int i = 2; i <= 5; i++)
        {
            placed.Tick(i * Frame);
            swung.Tick(i * Frame);
            Assert.Equal(0f, placed.UserAcceleration.magnitude);
            swungPeak = MathF.Max(swungPeak, swung.UserAcceleration.magnitude);
        }
        // The jump takes one frame, far faster than a hand could move, hence the huge reading that
        // PlacePose avoids.
        Assert.True(swungPeak > 10f, $"peak {swungPeak} g");
        Near(placed.Gravity, placed.Acceleration);
    }
}
