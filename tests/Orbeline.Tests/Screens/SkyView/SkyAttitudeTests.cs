using Orbeline.Desktop.Simulator;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Location;
using Orbeline.Screens.SkyView;
using Orbeline.State;
using Orbeline.Tests.Screens.Tools;
using static Orbeline.Tests.Screens.SkyView.SkyViewKit;

namespace Orbeline.Tests.Screens.SkyView;

public sealed class SkyAttitudeTests
{
    public static TheoryData<float[], float[], float[], int> MeanCases => new()
    {
        // the queue filled with, then the calls -> what they return, and how many values the queue holds after
        { [], [10f, 10f, 10f, 12f], [10f, 10f, 10f, 10.5f], 4 },
        // 355 eleven times, then 2: a mean of about 323 is more than 20 away, so 2 counts alone.
        { Repeat(355f, 11), [2f], [2f], 1 },
        // The twelfth call with equal values still averages eleven.
        { Repeat(7f, 11), [7f], [7f], 11 },
        // A steady new value 11 away comes in a degree a frame.
        { Repeat(100f, 11), Repeat(111f, 11), [101f, 102f, 103f, 104f, 105f, 106f, 107f, 108f, 109f, 110f, 111f], 11 },
        // 22 away is smoothed (the mean, 2, is exactly 20 away); 23 is taken at once.
        { Repeat(0f, 11), [22f], [2f], 11 },
        { Repeat(0f, 11), [23f], [23f], 1 },
        // No wrap-around: 359 to 1 is a jump of 358.
        { Repeat(359f, 11), [1f], [1f], 1 },
    };

    [Theory]
    [MemberData(nameof(MeanCases))]
    public void MeanAngle_averages_up_to_eleven_values_and_starts_again_after_a_jump_of_more_than_20(float[] filled, float[] calls, float[] returns, int count)
    {
        var rig = new CInputManager();
        foreach (float v in filled) rig.MeanAngle(v);

        var returned = calls.Select(rig.MeanAngle).ToArray();

        Assert.Equal(returns, returned, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(count, rig.m_meanAngle.Count);
    }

    [Fact]
    public void Without_the_reset_the_clinometers_mean_keeps_averaging_across_a_jump()
    {
        var mean = new AngleMean(resetOnJump: false);
        foreach (float v in Repeat(355f, 11)) mean.Add(v);
        Assert.Equal((355f * 10 + 2f) / 11f, mean.Add(2f), 3);
    }

    public static TheoryData<float, float, float, bool, bool> SampleCases => new()
    {
        // Q's roll, gravity's z (its y makes it unit), user acceleration squared, compass data -> a sample is taken
        { 270f, -0.5f, 0f, true, true },
        { 265.5f, -0.5f, 0f, true, true },
        { 274.5f, -0.5f, 0f, true, true },
        { 265f, -0.5f, 0f, true, false },
        { 275f, -0.5f, 0f, true, false },
        { 270f, -0.29f, 0f, true, false },   // the screen too near vertical
        { 270f, 0.5f, 0f, true, false },     // tilted toward the ground: the camera looking up
        { 270f, -0.5f, 0.39f, true, true },
        { 270f, -0.5f, 0.41f, true, false }, // the phone moving
        { 270f, -0.5f, 0f, false, false },   // no compass data
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void The_compass_is_sampled_only_upright_in_portrait_with_the_screen_tilted_to_the_sky_and_the_phone_still(
        float roll, float gravityZ, float accelerationSquared, bool compassData, bool sampled)
    {
        var compass = new FakeCompass { present = compassData };
        compass.Enabled = true;
        var gravity = new Vector3(0f, -MathF.Sqrt(1f - gravityZ * gravityZ), gravityZ) * 0.98f;
        var user = new Vector3(0f, MathF.Sqrt(accelerationSquared), 0f);
        Assert.Equal(sampled, CInputManager.CanSampleCompass(roll, gravity, user, compass));
    }

    [Fact]
    public void A_hard_iron_offset_moves_the_markers_off_their_place_by_the_compass_error_taken_in_the_sampling_pose_only()
    {
        // The location runs, so the correction takes the true heading: the offset is the only error.
        using var t = Open(location: true, device: d => d.HardIronOffset = new Vector3(3f, 0f, 0f));
        var device = t.composed.Device;
        var rig = Rig(t);
        t.driver.Wait(2);
        Assert.Equal(LocationStatus.Running, device.Location.Status);

        // Pointed at the satellite the camera looks up: no sample, the gyroscope's yaw alone, the marker in place.
        Assert.Equal(0f, rig._correction);
        AssertSeenAt(t, Azimuth, Elevation);

        // Held still, the screen tilted to the sky: the compass's error becomes the correction.
        Point(t, Azimuth, -30f);
        float error = Mathf.DeltaAngle(Azimuth, device.TrueHeading);
        Assert.True(MathF.Abs(error) > 3f, $"the offset should turn the compass, it is off by {error}°");
        Assert.Equal(error, Mathf.DeltaAngle(0f, rig._correction), 2);

        // Looking up at the satellite again the correction stays, and the marker is drawn where the picture
        // shows the sky that far off the satellite.
        Point(t, Azimuth, Elevation);
        Assert.Equal(error, Mathf.DeltaAngle(0f, rig._correction), 2);
        AssertSeenAt(t, Azimuth - error, Elevation);
    }

    [Theory]
    [InlineData(0f, -26.7f, 4f)]    // the calibration's reference attitude, 4° off upright: the compass's top edge reads 8.85° off the camera
    [InlineData(200f, -26.7f, -4f)]
    [InlineData(90f, -20f, 2f)]
    [InlineData(300f, -60f, -4.5f)]
    public void A_sample_with_the_screen_rolled_a_few_degrees_ties_the_view_to_north_as_an_upright_one_does(float bearing, float elevation, float rotation)
    {
        // The location runs and no offset turns the compass: the gyroscope is already on north, nothing to correct.
        using var t = Open(location: true);
        var rig = Rig(t);
        t.driver.Wait(2);

        Point(t, bearing, elevation, rotation);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(bearing, t.composed.Device.TrueHeading)) > 1f, "the compass reads the top edge, off the camera's bearing");
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig._correction), 1);

        Point(t, Azimuth, Elevation);
        AssertSeenAt(t, Azimuth, Elevation);
    }

    [Fact]
    public void Without_a_running_location_the_correction_takes_the_magnetic_heading()
    {
        using var t = Open(pose: (Azimuth, -30f, 0f));
        t.driver.Wait(1);
        Assert.NotEqual(LocationStatus.Running, t.composed.Device.Location.Status);
        Assert.Equal(-t.composed.Device.Declination, Mathf.DeltaAngle(0f, Rig(t)._correction), 1);
    }

    [Fact]
    public void The_camera_rig_gives_the_camera_the_phones_pitch_and_yaw_and_no_roll()
    {
        using var t = Open(pose: (123f, 40f, 0f));
        t.driver.Frames(3);
        var rig = Rig(t);

        Assert.Equal(CInputManager.CamParentName, rig.camParent!.name);
        Assert.Same(rig.camParent.transform, rig.m_camAR!.transform.parent);
        Assert.Equal(90f, rig.m_camAR.transform.localEulerAngles.z, 3);
        Vector3 view = rig.m_camAR.transform.eulerAngles;
        Assert.Equal(320f, view.x, 1);
        Assert.Equal(123f, view.y, 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, view.z), 1);
    }

    public static TheoryData<bool, bool, bool, float, string?> AlertCases => new()
    {
        // location allowed, a compass, coming back from the list, seconds -> the alert shown (its key)
        { true, false, false, 4.9f, null },
        { true, false, false, 5.2f, StringKeys.Lessatellitesne },
        { false, true, false, 9.9f, null },
        { false, true, false, 10.2f, StringKeys.ActivezvotreGPS },
        // Back from the list, neither comes up, with neither a compass nor the location.
        { false, false, true, 12f, null },
        { true, true, false, 12f, null },
    };

    [Theory]
    [MemberData(nameof(AlertCases))]
    public void Each_alert_comes_after_its_delay_unless_the_user_comes_back_from_the_list(
        bool locationOn, bool compassOn, bool backFromList, float seconds, string? key)
    {
        using var t = Open(location: locationOn, backFromList: backFromList, device: d => d.CompassPresent = compassOn);
        t.driver.Wait(seconds);

        Assert.Equal(key != null, Shown(t, "m_CanvasAlert"));
        if (key != null) Assert.Equal(ParametreScript.getString(key), TextOf(t, "m_AlertCanvasText"));
    }

    [Fact]
    public void The_compass_alert_goes_when_compass_data_comes_and_does_not_come_back()
    {
        using var t = Open(location: true, device: d => d.CompassPresent = false);
        var device = t.composed.Device;
        t.driver.Wait(6);
        Assert.True(Shown(t, "m_CanvasAlert"));

        device.CompassPresent = true;
        t.driver.Frames(3);
        Assert.False(Shown(t, "m_CanvasAlert"));

        device.CompassPresent = false;
        t.driver.Wait(3);
        Assert.False(Shown(t, "m_CanvasAlert"));
    }

    [Fact]
    public void The_location_alert_goes_once_the_service_runs_and_a_service_that_stops_is_started_again()
    {
        using var t = Open();
        var location = t.composed.Device.Location;
        t.driver.Wait(10.5);
        Assert.Equal(ParametreScript.getString(StringKeys.ActivezvotreGPS), TextOf(t, "m_AlertCanvasText"));

        t.composed.Device.SimulatedLocation!.SetFix(new LocationFix(48.85f, 2.35f, 5f, 5f));
        location.IsEnabledByUser = true;
        t.driver.Frames(5);
        Assert.Equal(LocationStatus.Running, location.Status);
        Assert.False(Shown(t, "m_CanvasAlert"));

        location.Stop();
        t.driver.Frames(3);
        Assert.Equal(LocationStatus.Running, location.Status);
    }

    /// <summary>
    /// Where the chosen satellite's marker is drawn, as the direction the camera's picture (drawn from the
    /// phone's true pose) shows at that pixel.
    /// </summary>
    private static void AssertSeenAt(TestApp t, float azimuth, float elevation)
    {
        var marker = Markers(t).Single(m => LabelOf(m).text == AstraLabel);
        Vector3 drawn = Rig(t).m_camAR!.WorldToScreenPoint(marker.transform.position);
        var picture = new LandscapeProjection(t.composed.Device.PoseRotation, t.runtime.screenWidth, t.runtime.screenHeight);
        Vector3 seen = picture.RayAt(drawn.x, drawn.y).normalized;
        Assert.Equal(0f, Mathf.DeltaAngle(azimuth, GeostationaryArc.AzimuthOf(seen)), 1);
        Assert.Equal(elevation, GeostationaryArc.ElevationOf(seen), 1);
    }

    private static float[] Repeat(float value, int count) => Enumerable.Repeat(value, count).ToArray();
}
