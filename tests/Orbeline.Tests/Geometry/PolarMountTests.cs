using Orbeline.Geometry;

namespace Orbeline.Tests.Geometry;

public class PolarMountTests
{
    private const double Rad = Math.PI / 180.0;

    [Theory]
    [InlineData(45.0, 6.83)]
    [InlineData(-45.0, 6.83)] // south of the equator the dish tilts toward the equator as well
    [InlineData(0.0, 0.0)]
    [InlineData(48.85, 7.21)]
    public void The_declination_offset_follows_the_latitude(double latitude, double offset)
    {
        Assert.Equal(offset, Math.Round(PolarMount.DeclinationOffset(latitude), 2));
    }

    [Fact]
    public void The_orbit_radius_comes_from_one_sidereal_day()
    {
        Assert.Equal(42164.17, PolarMount.OrbitRadiusKm, 0.01);
    }

    [Theory]
    [InlineData(45.0, 10.0)]
    [InlineData(-33.92, 18.42)]
    [InlineData(0.5, -75.0)]
    [InlineData(60.0, 180.0)]
    public void The_motor_angle_is_zero_on_the_sites_meridian(double latitude, double longitude)
    {
        Assert.Equal(0.0, PolarMount.MotorAngle(latitude, longitude, longitude));
    }

    [Theory]
    [InlineData(45.0, 10.0, 5.0)]
    [InlineData(45.0, 10.0, 60.0)]
    [InlineData(-33.92, 18.42, 30.0)]
    [InlineData(70.0, 175.0, 10.0)] // the eastern satellite lies across the 180° meridian
    [InlineData(0.0, -20.0, 45.0)]
    public void Symmetric_satellites_give_angles_of_equal_size_and_opposite_sign(double latitude, double longitude, double apart)
    {
        double east = PolarMount.MotorAngle(latitude, longitude, Wrap(longitude + apart));
        double west = PolarMount.MotorAngle(latitude, longitude, Wrap(longitude - apart));

        Assert.True(east > 0, $"east {east}");
        Assert.Equal(-east, west, 9);
        // The site stands off the Earth's axis toward the satellites: the dish turns a little more than the longitudes differ.
        Assert.InRange(east, apart, apart + 15.0);
    }

    /// <summary>
    /// Against the look angles, by another road: the azimuth and elevation the app computes, turned into the
    /// hour angle and the declination of the beam about the polar axis, give the motor angle and, on the
    /// meridian, the declination offset and the mount's elevation.
    /// </summary>
    [Theory]
    [InlineData(48.85, 2.35, 19.2)]
    [InlineData(48.85, 2.35, -30.0)]
    [InlineData(-33.92, 18.42, 57.0)]
    [InlineData(38.72, -9.14, -45.0)]
    [InlineData(64.0, -21.9, -1.0)]
    public void The_mount_agrees_with_the_look_angles(double latitude, double longitude, double satellite)
    {
        double azimuth = SatCalcul.getAzimuth(latitude, longitude, satellite) * Rad;
        double elevation = SatCalcul.getElevation(latitude, longitude, satellite) * Rad;
        double phi = latitude * Rad;
        // The beam in east, north, up; the polar axis is (0, cos φ, sin φ) there, the meridian's way out from it (0, −sin φ, cos φ).
        double east = Math.Cos(elevation) * Math.Sin(azimuth);
        double north = Math.Cos(elevation) * Math.Cos(azimuth);
        double up = Math.Sin(elevation);
        double hourAngle = Math.Atan2(east, -Math.Sin(phi) * north + Math.Cos(phi) * up) / Rad;

        // The look angles run in single precision with a rounder orbit ratio: a few hundredths apart at most.
        Assert.Equal(hourAngle, PolarMount.MotorAngle(latitude, longitude, satellite), 0.05);

        double meridianElevation = SatCalcul.getElevation(latitude, longitude, longitude);
        Assert.Equal(meridianElevation, PolarMount.MountElevation(latitude) - PolarMount.DeclinationOffset(latitude), 0.05);
    }

    private static double Wrap(double longitude) => longitude > 180 ? longitude - 360 : longitude < -180 ? longitude + 360 : longitude;
}
