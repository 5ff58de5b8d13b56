/*
 * Pins down the conventions that link a pose (bearing, elevation, rotation) to what the sensors
 * report. Each test makes a device in a known pose and compares attitude, gravity, heading or
 * screen orientation with values that can be worked out by hand. Code that reads the sensors
 * relies on these signs and axes, so a changed expectation here means a changed convention there.
 */
using Orbeline.Engine;
using Orbeline.Platform.Device;
using static Orbeline.Tests.Device.DeviceTestKit;

namespace Orbeline.Tests.Device;

public class PoseConventionTests
{
    /// <summary>
    /// Pitch is the elevation negated and roll is 270 plus the rotation, both wrapped to a full
    /// circle: 30 up gives 330, and a rotation of 270 gives 540 - 360 = 180.
    /// </summary>
    [Theory]
    // bearing, elevation, rotation -> Q's pitch, yaw, roll
    [InlineData(0, 0, 0, 0, 0, 270)]      // upright portrait facing north
    [InlineData(90, 30, 0, 330, 90, 270)] // looking 30 degrees up to the east
    [InlineData(200, -20, 0, 20, 200, 270)]
    [InlineData(0, 0, 90, 0, 0, 0)]       // screen turned a quarter: roll moves by 90
    [InlineData(45, 10, 270, 350, 45, 180)]
    public void Sky_orientation_has_the_camera_pitch_and_yaw_and_roll_270_plus_rotation(
        float bearing, float elevation, float rotation, float pitch, float yaw, float roll)
    {
        VirtualDevice d = MakeDevice(bearing, elevation, rotation);
        Vector3 e = d.AttitudeEuler;
        NearAngle(pitch, e.x);
        NearAngle(yaw, e.y);
        NearAngle(roll, e.z);
    }

    [Fact]
    public void Sky_orientation_is_built_from_the_attitude_in_the_screens_order()
    {
        VirtualDevice d = MakeDevice(123, 40, 15);
        // Quaternion products depend on their order: the first factor turns the world's axes and
        // the last one the screen's, so swapping them gives another orientation.
        Quaternion q = Quaternion.Euler(90, 0, 0) * d.Attitude * Quaternion.Euler(0, 0, 90);
        // The expected angles are -40 for 40 up, the bearing 123 and 270 + 15 = 285. The angle
        // between the two is compared, since a rotation has two quaternions of opposite sign.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-40, 123, 285), q) < 0.05f);
    }

    /// <summary>
    /// Gravity is in g, with x toward the right edge, y toward the top edge and z out of the
    /// screen: lying face up, it pulls along -z.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, -1, 0)]      // upright
    [InlineData(0, -90, 0, 0, 0, -1)]    // flat face up
    [InlineData(0, 90, 0, 0, 0, 1)]      // flat face down, camera to the sky
    [InlineData(0, 0, 90, -1, 0, 0)]     // top edge to the left: the right edge points up
    [InlineData(0, 0, 270, 1, 0, 0)]     // right edge down
    public void Gravity_in_the_device_frame(float bearing, float elevation, float rotation, float x, float y, float z)
    {
        VirtualDevice d = MakeDevice(bearing, elevation, rotation);
        Near(new Vector3(x, y, z), d.Gravity);
        Near(new Vector3(x, y, z), d.Acceleration);
    }

    [Fact]
    public void Screen_tilted_back_toward_the_sky_reads_negative_z()
    {
        // The camera looks 30 degrees down: the screen faces partly up.
        VirtualDevice d = MakeDevice(0, -30, 0);
        // At 30 degrees down, z is -sin 30 = -0.5 and y is -cos 30, about -0.866.
        Assert.InRange(d.Gravity.z, -0.51f, -0.49f);
        Assert.InRange(d.Gravity.y, -0.87f, -0.86f);
    }

    /// <summary>
    /// A rotation of -90 is the same as 270, and a tilt of 20 is not enough to leave portrait.
    /// </summary>
    [Theory]
    [InlineData(0, "portrait")]
    [InlineData(90, "landscapeLeft")]
    [InlineData(270, "landscapeRight")]
    [InlineData(-90, "landscapeRight")]
    [InlineData(20, "portrait")]
    public void Orientation_follows_the_screen_rotation(float rotation, string expected) =>
        Assert.Equal(expected, MakeDevice(0, 0, rotation).Orientation.ToText());

    [Fact]
    public void Presets_set_the_expected_poses()
    {
        // An arbitrary pose to start from, so a preset that left one of the three angles alone
        // would show.
        VirtualDevice d = MakeDevice(77, 33, 12);
        d.PresetFlatFaceUpTopNorth();
        d.Tick(1);
        Near(new Vector3(0, 0, -1), d.Gravity);
        NearAngle(0, d.TrueHeading, 0.1f);
        d.PresetUpright();
        d.Tick(2);
        Near(new Vector3(0, -1, 0), d.Gravity);
    }

    [Fact]
    public void A_switched_off_or_missing_gyroscope_reads_nothing()
    {
        VirtualDevice d = MakeDevice(0, -60, 0);
        d.GyroscopePresent = false;
        // Switching on a gyroscope the phone lacks has no effect: the flag still reads false
        // below.
        d.GyroscopeEnabled = true;
        d.Tick(1);
        Assert.False(d.GyroscopeEnabled);
        Assert.Equal(Vector3.zero, d.Gravity);
        Assert.Equal(Quaternion.identity, d.Attitude);
        // At elevation -60, y is -cos 60 = -0.5 and z is -sin 60 = -0.866.
        Near(new Vector3(0, -0.5f, -0.866f), d.Acceleration); // the accelerometer still works
        d.AccelerometerPresent = false;
        d.Tick(2);
        Assert.Equal(Vector3.zero, d.Acceleration);
    }
}
