using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using static Orbeline.Tests.Device.DeviceTestKit;

namespace Orbeline.Tests.Device;

public class CompassTests
{
    [Theory]
    [InlineData(0, 0, 0, 0)]        // upright facing north: the top edge is vertical, the camera decides
    [InlineData(90, 3, 0, 90)]      // nearly upright, still within the vertical tolerance
    [InlineData(120, -30, 0, 120)]  // camera looking down: the top edge leans the same way
    [InlineData(120, 30, 0, 300)]   // camera looking up: the top edge leans back, toward the user
    [InlineData(90, -90, 0, 90)]    // flat face up, top edge to the east
    [InlineData(0, -90, 90, 270)]   // flat, screen turned a quarter: the top edge points west
    public void True_heading_is_the_bearing_of_the_top_edge(float bearing, float elevation, float rotation, float expected)
    {
        VirtualDevice d = MakeDevice(bearing, elevation, rotation);
        NearAngle(expected, d.TrueHeading, 0.1f);
        NearAngle(expected - d.Declination, d.MagneticHeading, 0.1f);
    }

    [Fact]
    public void Raw_vector_is_the_site_field_in_the_device_frame_in_microtesla()
    {
        VirtualDevice d = MakeDevice(0, -90, 0); // flat face up, top north: x east, y north, z up
        var f = d.Field;
        Near(new Vector3((float)f.East / 1000f, (float)f.North / 1000f, (float)-f.Down / 1000f), d.RawVector, 1e-3f);
        Assert.InRange(d.Declination, 2.07f, 2.17f);
        // Turning the phone does not change the field's strength.
        d.SetPose(211, 17, 40);
        d.Tick(1);
        Assert.Equal((float)f.Total / 1000f, d.RawVector.magnitude, 2);
    }

    [Fact]
    public void Without_a_fix_of_its_own_the_field_is_the_stand_ins_whether_the_location_runs_or_not_and_a_fix_of_its_own_wins()
    {
        var d = VirtualDevice.CreateDefault(() => Day);
        d.SimulatedLocation!.StandIn = () => new LocationFix(38.72f, -9.14f, 5f, 5f);
        d.Location.IsEnabledByUser = false;
        d.Tick(0);
        Assert.InRange(d.Declination, -0.91f, -0.81f); // Lisbon's, not the -3.77 of 0, 0

        d.SimulatedLocation.SetFix(new LocationFix(48.85f, 2.35f, 5f, 5f));
        d.Tick(1);
        Assert.InRange(d.Declination, 2.07f, 2.17f);
    }

    [Fact]
    public void A_date_outside_the_magnetic_model_is_logged_once_and_the_field_still_comes()
    {
        var log = Log.BeginRun();
        log.EchoToStandardError = false;
        var date = new DateTime(2031, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        var d = VirtualDevice.CreateDefault(() => date);
        d.SetSite(48.85, 2.35);
        d.CompassEnabled = true;
        for (int i = 1; i <= 3; i++)
        {
            d.SetSite(48.85, 2.35 + i); // a new field each time
            d.Tick(i);
        }

        Assert.Single(log.Lines(), l => l.StartsWith(Log.ErrorPrefix + "VirtualDevice: the magnetic model WMM-2025 holds from 2025.0 to 2030.0, not on 2031-03-01", StringComparison.Ordinal));
        Assert.NotEqual(0f, d.RawVector.magnitude);
    }

    [Fact]
    public void Hard_iron_offset_shifts_the_raw_vector_and_skews_the_heading()
    {
        VirtualDevice d = MakeDevice(0, -90, 0);
        Vector3 clean = d.RawVector;
        float cleanHeading = d.MagneticHeading;
        d.HardIronOffset = new Vector3(10f, 0f, 0f); // pulls the apparent north toward the east
        d.Tick(1);
        Near(clean + new Vector3(10f, 0f, 0f), d.RawVector);
        float skew = Mathf.DeltaAngle(cleanHeading, d.MagneticHeading);
        Assert.InRange(skew, -40f, -10f);
    }

    [Fact]
    public void Noise_is_off_by_default_and_scatters_readings_when_set()
    {
        VirtualDevice d = MakeDevice(0, -60, 0);
        Vector3 first = d.RawVector;
        d.Tick(1);
        Assert.Equal(first, d.RawVector);
        d.Noise.CompassSigma = 0.5f;
        d.Noise.AccelerometerSigma = 0.02f;
        d.Tick(2);
        Assert.NotEqual(first, d.RawVector);
        Assert.InRange((d.RawVector - first).magnitude, 0.01f, 3f);
        Assert.NotEqual(d.Gravity, d.Acceleration);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_disabled_or_missing_compass_reads_zero(bool present, bool enabled)
    {
        VirtualDevice d = MakeDevice(90, -60, 0);
        d.CompassPresent = present;
        d.CompassEnabled = enabled;
        d.Tick(1);
        Assert.Equal(0f, d.MagneticHeading);
        Assert.Equal(0f, d.TrueHeading);
        Assert.Equal(Vector3.zero, d.RawVector);
    }

    [Fact]
    public void A_compass_switched_on_has_a_reading_from_the_next_tick_until_it_is_switched_off_and_due_north_is_one()
    {
        VirtualDevice d = MakeDevice();
        ICompass compass = d;
        d.CompassEnabled = false;
        d.Tick(1);
        Assert.False(compass.HasReading);

        compass.Enabled = true;
        Assert.False(compass.HasReading);
        d.Tick(2);
        Assert.True(compass.HasReading);

        // Pointed so that the magnetic heading reads 0 (north), the reading is still a reading.
        d.PlacePose(d.Declination, -90, 0);
        d.Tick(3);
        Assert.InRange(Mathf.DeltaAngle(0f, compass.MagneticHeading), -0.01f, 0.01f);
        Assert.True(compass.HasReading);
        Assert.False(compass.GivesNoHeading());

        compass.Enabled = false;
        Assert.False(compass.HasReading);
        Assert.True(compass.GivesNoHeading());
        d.CompassPresent = false;
        compass.Enabled = true;
        d.Tick(4);
        Assert.False(compass.IsPresent);
        Assert.True(compass.GivesNoHeading());
    }
}
