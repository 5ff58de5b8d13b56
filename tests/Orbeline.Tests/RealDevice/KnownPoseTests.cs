using System.Globalization;
using Orbeline.Engine;
using Orbeline.Platform.Fusion;
using Num = System.Numerics;

namespace Orbeline.Tests.RealDevice;

/// <summary>
/// Sensor files written by hand for poses whose answer is known without the app's geometry: the signs of the
/// kernel's readings (reaction to gravity, turn rates counter-clockwise, the field toward north and down) and
/// the headings a person would read off a compass in Paris, where magnetic north lies a couple of degrees east
/// of true north.
/// </summary>
public sealed class KnownPoseTests
{
    private const double AccelScale = 0.000598, GyroScale = 0.001064724, MagnScale = 0.000146;

    /// <summary>Paris's field, rounded: 21 µT toward magnetic north, 43 µT down.</summary>
    private const double North = 0.21, Down = 0.43;

    [Fact]
    public void A_quarter_turn_counter_clockwise_seen_from_above_takes_the_top_edge_from_north_to_west()
    {
        // Lying face up with no compass: the first sample takes the top edge for north. Then a turn of +90°/s
        // about the screen's normal for a second, which a phone on a table turns to the left.
        var filter = new AttitudeFilter();
        var input = new MotionInput { HasAcceleration = true, Acceleration = new Num.Vector3(0f, 0f, 9.80665f), HasGyroscope = true };
        filter.Update(input, 0f);
        input.Gyroscope = new Num.Vector3(0f, 0f, MathF.PI / 2f);
        for (int i = 0; i < 100; i++) filter.Update(input, 0.01f);

        // Earth axes: x east, y north, z up.
        Near(new Num.Vector3(-1f, 0f, 0f), Num.Vector3.Transform(Num.Vector3.UnitY, filter.Orientation), 0.01f);
        Near(new Num.Vector3(0f, 0f, 1f), Num.Vector3.Transform(Num.Vector3.UnitZ, filter.Orientation), 0.01f);
    }

    [Fact]
    public void Without_a_gyroscope_a_turn_read_by_the_field_alone_settles_on_it_and_not_beyond()
    {
        // Face up, then turned 20° to the right (clockwise seen from above) at once: a tablet without a
        // gyroscope sees only the field swing the other way. There is no gyroscope bias to learn from that.
        static MotionInput FaceUp(float bearing)
        {
            float b = bearing * MathF.PI / 180f;
            var north = new Num.Vector3(-MathF.Sin(b), MathF.Cos(b), 0f);
            return new MotionInput
            {
                HasAcceleration = true, Acceleration = new Num.Vector3(0f, 0f, 9.80665f),
                HasField = true, Field = north * (float)North - new Num.Vector3(0f, 0f, (float)Down),
            };
        }
        var filter = new AttitudeFilter();
        filter.Update(FaceUp(0f), 0f);
        float farthest = 0f, bearing = 0f;
        for (int i = 0; i < 1000; i++)
        {
            filter.Update(FaceUp(20f), 0.01f);
            var top = Num.Vector3.Transform(Num.Vector3.UnitY, filter.Orientation);
            bearing = MathF.Atan2(top.X, top.Y) * 180f / MathF.PI;
            farthest = MathF.Max(farthest, bearing);
        }
        Assert.InRange(bearing, 19.95f, 20.05f);
        Assert.True(farthest < 20.05f, $"the heading overshot to {farthest}°");
    }

    public static TheoryData<string, double[], double[]?, double?, float, float, float, float> Poses => new()
    {
        // Upright in portrait, the camera level toward magnetic north: the top edge up, the field along the
        // camera (−z) and down (−y).
        { "upright, camera to magnetic north", [0, 9.80665, 0], [0, -Down, -North], null, 0f, 0f, 0f, 0f },
        // The same seen through a compass of a sensor hub, which gives the heading alone.
        { "upright, a hub's compass", [0, 9.80665, 0], null, 0.0, 0f, 0f, 0f, 0f },
        // Lying face up, the top edge toward magnetic east: the camera looks down, its bearing the top edge's.
        { "face up, top to magnetic east", [0, 0, 9.80665], [-North, 0, -Down], null, 90f, -90f, 0f, 90f },
        // In landscape, the right edge up, the camera toward magnetic south: gravity's reaction along +x, the
        // screen's normal (+z) toward north, the top edge level toward east, where the compass reads.
        { "landscape, camera to magnetic south", [9.80665, 0, 0], [-Down, 0, North], null, 180f, 0f, 90f, 90f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Hand_written_readings_give_the_pose_and_the_headings_a_compass_would(
        string pose, double[] reaction, double[]? field, double? heading, float magneticBearing, float elevation, float rotation, float magneticHeading)
    {
        using var folder = new TempFolder();
        string imu = Chip(folder, "iio:device0", ("accel", AccelScale, reaction), ("anglvel", GyroScale, [0, 0, 0]));
        if (field != null) Chip(folder, "iio:device1", ("magn", MagnScale, field));
        if (heading != null) File.WriteAllText(Path.Combine(imu, "in_rot_from_north_magnetic_tilt_comp_raw"), $"{heading * 10:0}\n");
        if (heading != null) File.WriteAllText(Path.Combine(imu, "in_rot_from_north_magnetic_tilt_comp_scale"), "0.1\n");

        using var real = RealDeviceTests.Open(folder.Path);
        ((Platform.Device.IGyroscope)real).Enabled = true;
        ((Platform.Device.ICompass)real).Enabled = true;
        real.Tick(0);

        // Magnetic north lies east of true north in Paris: a true bearing is the magnetic one plus the declination.
        Assert.InRange(real.Declination, 1f, 4f);
        AssertAngle(pose, magneticBearing + real.Declination, real.Pose.Bearing);
        AssertAngle(pose, elevation, real.Pose.Elevation);
        if (MathF.Abs(elevation) < 89f) AssertAngle(pose, rotation, real.Pose.Rotation);
        AssertAngle(pose, magneticHeading, real.MagneticHeading);
        AssertAngle(pose, magneticHeading + real.Declination, real.TrueHeading);
    }

    /// <summary>A device folder whose channels read the given values (device axes: the chip sits square) after their scale.</summary>
    private static string Chip(TempFolder folder, string name, params (string type, double scale, double[] values)[] channels)
    {
        string device = folder.File(name);
        Directory.CreateDirectory(device);
        foreach (var (type, scale, values) in channels)
        {
            File.WriteAllText(Path.Combine(device, $"in_{type}_scale"), scale.ToString(CultureInfo.InvariantCulture) + "\n");
            for (int axis = 0; axis < 3; axis++)
                File.WriteAllText(Path.Combine(device, $"in_{type}_{"xyz"[axis]}_raw"),
                    Math.Round(values[axis] / scale).ToString(CultureInfo.InvariantCulture) + "\n");
        }
        return device;
    }

    private static void AssertAngle(string pose, float expected, float actual) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < 0.5f, $"{pose}: expected {expected}°, got {actual}°");

    private static void Near(Num.Vector3 expected, Num.Vector3 actual, float tolerance) =>
        Assert.True(Num.Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
