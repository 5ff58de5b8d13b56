/*
 * Checks that ticking the device in steady use allocates no managed memory, which would otherwise
 * feed the garbage collector on every frame.
 */
using Orbeline.Platform.Location;
using static Orbeline.Tests.Device.DeviceTestKit;

namespace Orbeline.Tests.Device;

public class DeviceTickAllocationTests
{
    [Fact]
    public void A_moving_noisy_device_with_a_running_fix_ticks_without_allocating()
    {
        var d = MakeDevice();
        d.Noise.AccelerometerSigma = 0.02f;
        d.Noise.CompassSigma = 0.5f;
        d.SimulatedLocation!.ImprovementSteps = 3;
        d.SimulatedLocation.SetFix(new LocationFix(48.85f, 2.35f, 5f, 5f));
        d.Location.Start();
        // Two seconds of warm-up keep one-time allocations, such as first-use setup, out of the
        // 600 frames measured next.
        for (int i = 1; i <= 120; i++) Step(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 121; i <= 720; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Step(int frame)
        {
            // Half a degree a frame keeps the device turning, so the motion path is measured too.
            d.Bearing = frame * 0.5f;
            d.Tick(frame / 60.0);
            _ = d.SkyOrientation.eulerAngles;
            _ = d.Measured.AttitudeEuler;
        }
    }
}
