/*
 * Checks two displays fed by the sensors: the clinometer's needle on the elevation panel and the
 * debug text reached from the hub. Fake sensors are registered while the app is being built, or
 * the virtual device is posed afterwards; the tests then step frames and read the needle's
 * position or the text. The needle is the average of a window of eleven frames, so the number of
 * frames stepped is part of what is tested. The debug text is opened by tapping PrivacyPolicy and
 * then ShowDebug as often as ToolsMessagesScript.DebugPresses says.
 */
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

public sealed class ClinometerAndDebugTests
{
    private const string Gauge = "m_ElavationCanvas/Content/Clinometer/ClinometerGauge";

    /// <summary>
    /// The caller owns the returned app and must dispose it. The gauge's height h comes along
    /// because the needle's travel is a share of it.
    /// </summary>
    private static (TestApp t, FakeAccelerometer accelerometer, RectTransform needle, float h) OpenClinometer()
    {
        var accelerometer = new FakeAccelerometer();
        var t = OpenForParis(ToolCode.Elevation, moreServices: (s, _) => s.Register<IAccelerometer>(accelerometer));
        var gauge = t.driver.Require(Gauge);
        var needle = gauge.GetComponent<ClinometerScript>()!.m_ClinometerNeedle!.rectTransform;
        return (t, accelerometer, needle, gauge.GetComponent<RectTransform>()!.rectSize.y);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, -0.39f)]
    [InlineData(1f, 0.39f)]
    [InlineData(-0.5f, -0.195f)]
    public void Held_steady_the_needle_settles_at_0_39_of_the_gauge_per_g_of_the_screens_z(float z, float ofHeight)
    {
        var (t, accelerometer, needle, h) = OpenClinometer();
        // The app comes out of a tuple, which cannot be declared with using, so a second name
        // takes over its disposal.
        using var _t = t;
        // With a gauge of no height each expected position would be 0 and the test would pass
        // whatever the needle did.
        Assert.True(h > 100f, $"gauge height {h}");
        // y is chosen so that the vector keeps a length of 1 g, as for a phone at rest: z = -0.5
        // gives y of about -0.866.
        accelerometer.Acceleration = new Vector3(0f, -MathF.Sqrt(1f - z * z), z);
        // One frame more than the window holds, so no earlier value is left in the average.
        t.driver.Frames(12);
        Assert.Equal(ofHeight * h, needle.anchoredPosition.y, 0.01f);
    }

    [Fact]
    public void After_a_sudden_tilt_the_needle_moves_an_eleventh_of_the_way_a_frame_and_arrives_after_11_frames()
    {
        var (t, accelerometer, needle, h) = OpenClinometer();
        using var _t = t;
        accelerometer.Acceleration = new Vector3(0f, -1f, 0f);
        // Fills the window with z = 0, so the slide below starts from a known average.
        t.driver.Frames(12);
        float x = needle.anchoredPosition.x;
        // Face up at once: no reset on a jump, the window of eleven slides one value a frame.
        accelerometer.Acceleration = new Vector3(0f, 0f, -1f);
        for (int frame = 1; frame <= 11; frame++)
        {
            t.driver.Step();
            // After n frames n of the eleven values are -1 and the rest 0: after 3 frames the
            // average is -3/11, so the needle stands at -0.39 × h × 3/11.
            Assert.Equal(-0.39f * h * frame / 11f, needle.anchoredPosition.y, 0.01f);
        }
        // One frame past the full window: the needle must stay where it arrived.
        t.driver.Step();
        Assert.Equal(-0.39f * h, needle.anchoredPosition.y, 0.01f);
        Assert.Equal(x, needle.anchoredPosition.x);
    }

    private static TestApp OpenDebug(Action<VirtualDevice>? device = null)
    {
        var t = Open(ToolCode.Hub);
        // Changes the device before the debug panel is opened, so the panel has the altered device
        // from its first frame.
        device?.Invoke(t.composed.Device);
        t.driver.Tap("PrivacyPolicy");
        for (int i = 0; i < ToolsMessagesScript.DebugPresses; i++) t.driver.Tap("ShowDebug");
        Assert.True(Shown(t, "m_Debug"));
        return t;
    }

    private static string DebugText(TestApp t) => TextOf(t, "m_Debug/m_textDebug");

    [Fact]
    public void In_the_reference_pose_held_still_the_debug_text_takes_the_correction_and_elsewhere_it_says_why_not()
    {
        using var t = OpenDebug();
        var device = t.composed.Device;
        // Upright in portrait, the screen tipped 30° toward the sky, still.
        device.PlacePose(40f, -30f, 0f);
        t.driver.Frames(5);
        string taken = DebugText(t);
        Assert.Contains("Update Correction \n\n", taken);
        Assert.DoesNotContain("No update Correction", taken);
        var debug = t.driver.Require("m_Debug").GetComponent<DebugScript>()!;
        // The location is not running: the magnetic heading minus the orientation's yaw (the gyroscope's yaw is the true bearing).
        Assert.Equal(Mathf.DeltaAngle(40f, device.MagneticHeading), Mathf.DeltaAngle(0f, debug._correction), 0.05f);
        // The true heading is recorded even though, with the location off, the correction is taken
        // from the magnetic one.
        Assert.Equal(device.TrueHeading, debug.lastTrueHeading, 0.001f);
        Assert.EndsWith("OK pad d'acceleration \n", taken);

        // Turned 10° in its screen's plane the roll is 280: no correction, and the second branch's lines.
        device.PlacePose(40f, -30f, 10f);
        t.driver.Frames(2);
        string refused = DebugText(t);
        Assert.Contains("No update Correction \n", refused);
        Assert.Contains("LastTrueHeading = ", refused);
        Assert.Contains("Compass enabled = True\n", refused);
        Assert.Contains("Compass raw vector = (", refused);
        Assert.DoesNotContain("Update Correction \n\n", refused.Replace("No update Correction \n", ""));
    }

    [Fact]
    public void Without_a_compass_the_correction_is_never_taken_and_stays_0()
    {
        // The pose below is the one that takes the correction when a compass is there, so its
        // absence alone explains the refusal.
        using var t = OpenDebug(d => d.CompassPresent = false);
        t.composed.Device.PlacePose(40f, -30f, 0f);
        t.driver.Frames(5);
        string text = DebugText(t);
        Assert.Contains("No update Correction \n", text);
        Assert.Contains("Compass enabled = False\n", text);
        Assert.Contains("Compass raw vector = (0, 0, 0)\n\n", text);
        Assert.Contains("_correction = 0\n\n", text);
    }

    [Fact]
    public void The_debug_text_changing_every_frame_allocates_nothing()
    {
        using var t = OpenDebug();
        var device = t.composed.Device;
        // Noise makes the readings, and so the text, differ from frame to frame even though the
        // pose is held.
        device.Noise.AccelerometerSigma = 0.02f;
        device.Noise.CompassSigma = 0.5f;
        device.PlacePose(40f, -30f, 0f);
        // Lets one-time allocations happen before the measurement begins.
        t.driver.Frames(30);
        var label = t.driver.Require("m_Debug/m_textDebug").GetComponent<Text>()!;
        int revision = label.revision;
        // Counts this thread's allocations only. The difference is taken before the assertions,
        // whose own allocations would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.driver.Frames(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this, a text that had stopped changing would also allocate nothing and pass.
        Assert.True(label.revision > revision + 100, "the text changed every frame");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_squared_user_acceleration_of_0_45_takes_the_correction_but_does_not_read_as_still()
    {
        // Upright in portrait, the screen tipped 30° toward the sky, shaken at 0.45 g².
        var gyroscope = new SetGyroscope
        {
            Attitude = SkyAttitude.AttitudeFromPose(new DevicePose(40f, -30f, 0f).Rotation3D),
            Gravity = new Vector3(0f, -0.8660254f, -0.5f),
            UserAcceleration = new Vector3(0f, 0f, MathF.Sqrt(0.45f)),
        };
        // The acceleration is √0.45 along one axis, so its square is 0.45; gravity is the 30° tip,
        // cos 30° and sin 30°, with length 1. 0.45 lies between the two limits: low enough for the
        // correction, too high to read as still.
        using var t = Open(ToolCode.Hub, moreServices: (s, _) => s.Register<IGyroscope>(gyroscope));
        t.driver.Tap("PrivacyPolicy");
        for (int i = 0; i < ToolsMessagesScript.DebugPresses; i++) t.driver.Tap("ShowDebug");
        t.driver.Frames(3);

        string text = DebugText(t);
        Assert.Contains("Update Correction \n\n", text);
        Assert.Contains("User acceleration sqrMagnitude = 0.45\n", text);
        Assert.EndsWith("acceleration  \n", text);
        Assert.DoesNotContain("OK pad", text);
    }
}

/// <summary>A gyroscope that reads what the test sets.</summary>
internal sealed class SetGyroscope : IGyroscope
{
    public bool IsPresent => true;
    public bool Enabled { get; set; }
    /// <summary>
    /// Starts as no rotation; a quaternion left at its default would be all zeros, which is not a
    /// rotation.
    /// </summary>
    public Quaternion Attitude { get; set; } = Quaternion.identity;
    public Vector3 Gravity { get; set; }
    public Vector3 UserAcceleration { get; set; }
}
