using Orbeline.Engine;
using Orbeline.Platform.Device;
using static Orbeline.Tests.Device.DeviceTestKit;

namespace Orbeline.Tests.Device;

public sealed class CompassSelfCalibrationTests
{
    private static readonly Vector3 Magnet = new(30f, -12f, 8f);

    /// <summary>Ticks the device through a turn of <paramref name="degrees"/>, a degree a frame, of the screen (or of the bearing).</summary>
    private static void Turn(VirtualDevice d, float degrees, bool onTheSpot, ref double now)
    {
        DevicePose start = d.Pose;
        for (float a = 1f; a <= degrees; a += 1f)
        {
            d.SetPose(onTheSpot ? start with { Bearing = start.Bearing + a } : start with { Rotation = start.Rotation + a });
            d.Tick(now += 1.0 / 60.0);
        }
    }

    [Theory]
    // A whole turn about the screen's normal learns the screen's axes; a turn on the spot learns x and the camera's axis.
    [InlineData(360f, false, true, true, false)]
    [InlineData(360f, true, true, false, true)]
    // Three quarters of a turn learn nothing.
    [InlineData(270f, false, false, false, false)]
    public void A_whole_turn_learns_the_bias_of_the_axes_it_sweeps(float degrees, bool onTheSpot, bool x, bool y, bool z)
    {
        VirtualDevice d = MakeDevice(100f, 0f, 0f);
        d.HardIronOffset = Magnet;
        double now = 0;
        // Tipped up first, then level: extremes of another pose must not enter the turn's.
        d.SetPose(100f, 40f, 0f);
        d.Tick(now += 1);
        d.SetPose(100f, 0f, 0f);
        d.Tick(now += 1);
        Turn(d, degrees, onTheSpot, ref now);

        var learned = d.SelfCalibration;
        Assert.Equal((x, y, z), (learned.KnowsX, learned.KnowsY, learned.KnowsZ));
        Assert.Equal(x ? Magnet.x : 0f, learned.Bias.x, 0.05f);
        Assert.Equal(y ? Magnet.y : 0f, learned.Bias.y, 0.05f);
        Assert.Equal(z ? Magnet.z : 0f, learned.Bias.z, 0.05f);
    }

    [Fact]
    public void The_simulators_full_turn_from_a_pose_just_placed_learns_the_screens_axes()
    {
        VirtualDevice d = MakeDevice(0f, 0f, 0f);
        d.HardIronOffset = Magnet;
        double now = 0;
        d.PlacePose(150f, 0f, 0f);
        d.PlayFullTurn(6);
        for (int i = 0; i < 400; i++) d.Tick(now += 1.0 / 60);
        Assert.False(d.IsTurning);
        Assert.Equal(0f, d.Pose.Rotation, 0.01f);
        Assert.Equal(Magnet.x, d.SelfCalibration.Bias.x, 0.05f);
        Assert.Equal(Magnet.y, d.SelfCalibration.Bias.y, 0.05f);
    }

    [Fact]
    public void After_both_turns_the_heading_is_right_again_and_a_new_magnet_is_learned_anew()
    {
        VirtualDevice d = MakeDevice(100f, 0f, 0f);
        float clean = d.TrueHeading;
        d.HardIronOffset = Magnet;
        d.Tick(1);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(clean, d.TrueHeading)) > 5f, "the magnet turns the apparent north");

        double now = 1;
        Turn(d, 360f, onTheSpot: false, ref now);
        Turn(d, 360f, onTheSpot: true, ref now);
        d.SetPose(100f, 0f, 0f);
        d.Tick(now += 1);
        Assert.Equal(clean, d.TrueHeading, 0.1f);

        d.HardIronOffset = Magnet * 2f;
        Assert.False(d.SelfCalibration.KnowsX);
        Assert.Equal(Vector3.zero, d.SelfCalibration.Bias);
    }
}
