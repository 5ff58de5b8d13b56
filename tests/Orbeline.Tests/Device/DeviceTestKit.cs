/*
 * Builds the device the tests in this namespace start from and compares vectors and angles within
 * a tolerance.
 */
using Orbeline.Engine;
using Orbeline.Platform.Device;

namespace Orbeline.Tests.Device;

internal static class DeviceTestKit
{
    /// <summary>
    /// A fixed day, so that nothing the device derives from the date changes with the day the tests
    /// run.
    /// </summary>
    public static readonly DateTime Day = new(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A device in Paris with its gyroscope and compass switched on, ticked once at t = 0.</summary>
    public static VirtualDevice MakeDevice(float bearing = 0, float elevation = 0, float rotation = 0)
    {
        var d = VirtualDevice.CreateDefault(() => Day);
        d.SetSite(48.85, 2.35);
        d.GyroscopeEnabled = true;
        d.CompassEnabled = true;
        d.SetPose(bearing, elevation, rotation);
        // Without this first tick the sensors would not yet have measured the pose just set.
        d.Tick(0);
        return d;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the short way round the circle, so 359.99 and 0 are 0.01 apart.
    /// </summary>
    public static void NearAngle(float expected, float actual, float tolerance = 0.05f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");
}
