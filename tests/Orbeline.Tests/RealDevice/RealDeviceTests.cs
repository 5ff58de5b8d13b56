/*
 * Poses a fake IIO tree, opens the real device over it, and checks its readings against a
 * simulated phone or against values written in the test. Each test builds its own tree and opens
 * it through Open, which also gives the device the site of Paris. Readings are taken after Tick:
 * most tests pass it chosen times, while the turning test changes the tree against a running clock
 * and lets Settles tick until the fused pose arrives. Angles are compared by their shortest
 * difference and vectors by the length of theirs.
 */
using System.Diagnostics;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Iio;
using Orbeline.Platform.Location;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Tests.RealDevice;

/// <summary>
/// The real device over a fake IIO tree posed as a phone in Paris: what the screens read from it is what they
/// read from the simulated phone in the same pose.
/// </summary>
[Collection(WholeMachine.Name)]
public sealed class RealDeviceTests
{
    /// <summary>
    /// The first two rows differ only in the mount matrix, so the same pose must read the same
    /// however the sensor sits in the phone. The last row looks straight down, where bearing and
    /// rotation turn about the same axis.
    /// </summary>
    [Theory]
    [InlineData(158.09f, 31.64f, 0f, "1, 0, 0; 0, 1, 0; 0, 0, 1")]
    [InlineData(158.09f, 31.64f, 0f, FakeIioTree.QuarterTurn)]
    [InlineData(300f, -20f, 90f, FakeIioTree.QuarterTurn)]
    [InlineData(20f, -90f, 0f, "1, 0, 0; 0, 1, 0; 0, 0, 1")]
    public void A_posed_tree_reads_as_the_simulated_phone_in_that_pose(float bearing, float elevation, float rotation, string mount)
    {
        using var tree = new FakeIioTree(mount);
        var pose = new DevicePose(bearing, elevation, rotation);
        tree.Pose(pose, FakeIioTree.Paris);
        using var real = Open(tree.Root);
        using var simulated = VirtualDevice.CreateDefault();
        simulated.SetSite(FakeIioTree.ParisLatitude, FakeIioTree.ParisLongitude);
        // Enabled belongs to both sensor interfaces, so it is reached through the one that is
        // meant. The simulated phone reads zero gravity and heading while its sensors are off,
        // which would leave nothing to compare.
        foreach (var device in new IGyroscope[] { real, simulated }) device.Enabled = true;
        ((ICompass)real).Enabled = ((ICompass)simulated).Enabled = true;
        simulated.PlacePose(pose);
        simulated.Tick(0);
        real.Tick(0);

        Assert.True(Quaternion.Angle(simulated.PoseRotation, real.PoseRotation) < 0.5f, $"{real.Pose} for {pose}");
        DeviceTestKitNear(simulated.Gravity, real.Gravity, 0.01f);
        // The phone is held still, so the whole acceleration is gravity and the user's share,
        // checked next, is zero.
        DeviceTestKitNear(simulated.Gravity, real.Acceleration, 0.01f);
        DeviceTestKitNear(Vector3.zero, real.UserAcceleration, 0.01f);
        // The real attitude is first turned into an orientation, because that is what the
        // simulated Euler angles describe.
        AssertAngle(simulated.AttitudeEuler.x, SkyAttitude.OrientationFromAttitude(real.Attitude).eulerAngles.x);
        AssertAngle(simulated.AttitudeEuler.y, SkyAttitude.OrientationFromAttitude(real.Attitude).eulerAngles.y);
        AssertAngle(simulated.AttitudeEuler.z, SkyAttitude.OrientationFromAttitude(real.Attitude).eulerAngles.z);
        AssertAngle(simulated.TrueHeading, real.TrueHeading);
        AssertAngle(simulated.MagneticHeading, real.MagneticHeading);
        DeviceTestKitNear(simulated.RawVector, real.RawVector, 0.1f);
        Assert.Equal(simulated.Orientation, real.Orientation);
        Assert.True(((ICompass)real).HasReading);
    }

    [Fact]
    public async Task A_turn_of_the_phone_is_followed_as_the_sampler_reads_it()
    {
        using var tree = new FakeIioTree();
        var pose = new DevicePose(158.09f, 31.64f, 0f);
        tree.Pose(pose, FakeIioTree.Paris);
        using var real = Open(tree.Root);

        // 20° to the east in a second, the gyroscope feeling it, then still.
        var clock = Stopwatch.StartNew();
        // 20° a second in radians, with the opposite sign to the growing bearing.
        var rate = Posed.TurnAboutVertical(pose, -20f * Mathf.Deg2Rad);
        while (clock.Elapsed.TotalSeconds < 1.0)
        {
            // The bearing comes from the elapsed time, not from a count of steps, so it agrees
            // with the rate however long a delay really lasts: at 0.5 s it is 168.09°.
            tree.Pose(pose with { Bearing = 158.09f + 20f * (float)clock.Elapsed.TotalSeconds }, FakeIioTree.Paris, rate);
            await Task.Delay(5, TestContext.Current.CancellationToken);
        }
        // The last pass of the loop can stop short of the full turn, so the end pose is set
        // exactly, this time without a rate.
        var turned = pose with { Bearing = 178.09f };
        tree.Pose(turned, FakeIioTree.Paris);
        Assert.True(await Settles(real, turned), $"{real.Pose} for {turned}");
    }

    [Fact]
    public void Each_missing_sensor_is_said_once_and_reads_as_on_a_phone_without_it()
    {
        using var tree = new FakeIioTree(gyroscope: false, magnetometer: false);
        Log.BeginRun();
        using var real = Open(tree.Root);
        ((IGyroscope)real).Enabled = true;
        ((ICompass)real).Enabled = true;
        real.Tick(0);

        Assert.False(((IGyroscope)real).IsPresent);
        // The flag was set to true above, but a sensor that is absent stays off.
        Assert.False(((IGyroscope)real).Enabled);
        Assert.Equal(Quaternion.identity, real.Attitude);
        Assert.Equal(Vector3.zero, real.Gravity);
        Assert.False(((ICompass)real).IsPresent);
        Assert.True(((ICompass)real).GivesNoHeading());
        Assert.Equal(Vector3.zero, real.RawVector);
        // Gravity is zero without the gyroscope, yet the accelerometer is still in the tree and
        // reads one g down the screen.
        DeviceTestKitNear(new Vector3(0f, -1f, 0f), real.Acceleration, 0.01f);
        // Single fails on a second match as well as on none, which is how "said once" is checked.
        Assert.Single(Log.Lines(), l => l.Contains("no gyroscope among the IIO devices", StringComparison.Ordinal));
        Assert.Single(Log.Lines(), l => l.Contains("no magnetometer or compass", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines(), l => l.Contains("no accelerometer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_reads_the_fused_sensors_without_allocating()
    {
        using var tree = new FakeIioTree();
        tree.Pose(new DevicePose(158.09f, 31.64f, 0f), FakeIioTree.Paris);
        using var real = Open(tree.Root);
        ((IGyroscope)real).Enabled = true;
        ((ICompass)real).Enabled = true;
        // One second of frames first, so that what is allocated only once, on first use, is not
        // counted.
        for (int frame = 1; frame <= 60; frame++) real.Tick(frame / 60.0);

        // The sampler allocates on its own thread, if at all; this is the frame's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The frame numbers carry on from the warm-up, so the time given to Tick keeps rising.
        for (int frame = 61; frame <= 360; frame++)
        {
            real.Tick(frame / 60.0);
            _ = real.Attitude;
            _ = real.TrueHeading;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The caller owns the device and disposes it. The site must match the one the tree is posed
    /// at, since the true heading depends on the declination there.
    /// </summary>
    internal static Platform.Device.RealDevice Open(string root)
    {
        var real = new Platform.Device.RealDevice(IioSensors.Open(root), MagneticModel.LoadDefault(), new LocationService(new SimulatedLocationProvider()));
        real.SetSite(FakeIioTree.ParisLatitude, FakeIioTree.ParisLongitude);
        return real;
    }

    /// <summary>Waits, a few seconds at most, for the fused pose to come within 0.5° of the expected one.</summary>
    internal static async Task<bool> Settles(Platform.Device.RealDevice real, DevicePose expected)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(8))
        {
            // The time starts from 0 at each call, so a device that was already ticked with later
            // times would see time run backwards.
            real.Tick(clock.Elapsed.TotalSeconds);
            if (Quaternion.Angle(expected.Normalised().Rotation3D, real.PoseRotation) < 0.5f) return true;
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }
        return false;
    }

    /// <summary>
    /// DeltaAngle takes the short way round: 359.8° and 0.1° are 0.3° apart and pass.
    /// </summary>
    private static void AssertAngle(float expected, float actual) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < 0.5f, $"expected {expected}°, got {actual}°");

    /// <summary>
    /// The tolerance bounds the length of the difference, not each component: with 0.01, an error
    /// of 0.008 on two axes is about 0.011 long and fails.
    /// </summary>
    private static void DeviceTestKitNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
}
