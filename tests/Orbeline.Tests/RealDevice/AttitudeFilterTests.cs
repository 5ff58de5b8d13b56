using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Fusion;
using Orbeline.Platform.Magnetics;
using Num = System.Numerics;

namespace Orbeline.Tests.RealDevice;

/// <summary>
/// The attitude filter fed what a phone's sensors read, at 100 samples a second, judged by the pose it gives
/// in the app's terms (the camera's bearing and elevation, the screen's rotation).
/// </summary>
public sealed class AttitudeFilterTests
{
    private const float Step = 0.01f;

    /// <summary>A field pointing to magnetic north and down, as in Paris: declination 0 keeps north one north.</summary>
    private static readonly MagneticField Field = new(North: 21000, East: 0, Down: 42000);

    public static TheoryData<float, float, float> Poses => new()
    {
        { 0f, 0f, 0f },
        { 158.09f, 31.64f, 0f },
        { 158.09f, 31.64f, 90f },
        { 270f, -40f, 180f },
        { 45f, 80f, 0f },
        { 10f, -85f, 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_first_sample_sets_the_pose_from_gravity_and_the_field(float bearing, float elevation, float rotation)
    {
        var pose = new DevicePose(bearing, elevation, rotation);
        var filter = new AttitudeFilter();
        filter.Update(Input(pose), 0f);

        Assert.True(filter.IsAligned);
        AssertPose(pose, filter, 0.1f);
    }

    [Fact]
    public void A_turn_is_followed_by_the_gyroscope_as_it_happens()
    {
        // A quarter turn to the east in one second, the camera raised 30°; the gravity and field readings turn with it.
        var filter = new AttitudeFilter();
        var pose = new DevicePose(100f, 30f, 0f);
        filter.Update(Input(pose), 0f);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            var rate = Posed.TurnAboutVertical(pose, -MathF.PI / 2f); // clockwise seen from above: toward the east
            pose = pose with { Bearing = pose.Bearing + 90f * Step };
            filter.Update(Input(pose, rate), Step);
            worst = MathF.Max(worst, PoseError(pose, filter));
        }
        Assert.True(worst < 1f, $"the pose lagged the turn by {worst}°");
        AssertPose(new DevicePose(190f, 30f, 0f), filter, 0.2f);
    }

    [Fact]
    public void A_wrong_attitude_is_pulled_toward_gravity_and_the_field_at_the_rate_of_the_gain()
    {
        var start = new DevicePose(140f, 20f, 0f);
        var truth = new DevicePose(158.09f, 31.64f, 0f);
        float[] gains = [1f, 4f];
        var afterOneSecond = new float[gains.Length];
        for (int g = 0; g < gains.Length; g++)
        {
            var filter = new AttitudeFilter(gains[g]);
            filter.Update(Input(start), 0f);
            for (int i = 1; i <= 600; i++)
            {
                filter.Update(Input(truth), Step);
                if (i == 100) afterOneSecond[g] = PoseError(truth, filter);
            }
            AssertPose(truth, filter, 0.5f);
        }
        // Not a jump: a second at gain 1 leaves a good part of the error; a higher gain takes more of it.
        Assert.True(afterOneSecond[0] > 5f, $"after 1 s at gain 1: {afterOneSecond[0]}°");
        Assert.True(afterOneSecond[1] < afterOneSecond[0] / 3f, $"after 1 s: {afterOneSecond[1]}° at gain 4, {afterOneSecond[0]}° at gain 1");
    }

    [Fact]
    public void A_compass_that_gives_only_a_heading_ties_the_turn_to_north()
    {
        var truth = new DevicePose(200f, 10f, 0f);
        var filter = new AttitudeFilter(2f);
        filter.Update(Input(new DevicePose(170f, 10f, 0f), heading: true), 0f);
        for (int i = 0; i < 500; i++) filter.Update(Input(truth, heading: true), Step);
        AssertPose(truth, filter, 0.5f);
    }

    [Fact]
    public void The_hand_shaking_the_phone_does_not_tilt_the_horizon()
    {
        var pose = new DevicePose(30f, 20f, 0f);
        var filter = new AttitudeFilter(4f);
        filter.Update(Input(pose), 0f);
        for (int i = 0; i < 100; i++)
        {
            var input = Input(pose);
            input.Acceleration = input.Acceleration * 1.6f + new Num.Vector3(3f, 0f, 0f);
            filter.Update(input, Step);
        }
        AssertPose(pose, filter, 0.1f);
    }

    private static MotionInput Input(DevicePose pose, Vector3 rate = default, bool heading = false)
    {
        var (reaction, gauss) = Posed.Readings(pose, Field);
        var input = new MotionInput
        {
            HasGyroscope = true,
            Gyroscope = new Num.Vector3(rate.x, rate.y, rate.z),
            HasAcceleration = true,
            Acceleration = new Num.Vector3(reaction.x, reaction.y, reaction.z),
        };
        if (heading)
        {
            input.HasHeading = true;
            input.Heading = CompassModel.GeometricHeading(pose.Normalised().Rotation3D);
        }
        else
        {
            input.HasField = true;
            input.Field = new Num.Vector3(gauss.x, gauss.y, gauss.z);
        }
        return input;
    }

    /// <summary>The angle between the filter's pose and the expected one, degrees.</summary>
    private static float PoseError(DevicePose expected, AttitudeFilter filter) =>
        Quaternion.Angle(expected.Normalised().Rotation3D, FusedPose.ToWorld(filter.Orientation, 0f));

    private static void AssertPose(DevicePose expected, AttitudeFilter filter, float tolerance)
    {
        float error = PoseError(expected, filter);
        Assert.True(error <= tolerance, $"expected {expected}, got {FusedPose.ToDevicePose(FusedPose.ToWorld(filter.Orientation, 0f))} ({error}° off)");
    }
}
