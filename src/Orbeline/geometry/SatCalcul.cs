namespace Orbeline.Geometry;

/// <summary>
/// Pointing angles of a geostationary satellite from a site on a spherical Earth: azimuth from true north,
/// elevation above the horizon and LNB polarisation skew. Arguments are degrees (north and east positive,
/// satellite longitude west negative); the work runs in single precision, as on the phone.
/// </summary>
public static class SatCalcul
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;
    private const float HalfPi = 1.5707964f;
    private const float ThreeHalfPi = 4.712389f;
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    /// <summary>Moves the tangent off its pole when the longitude difference is exactly a right angle.</summary>
    private const float Nudge = 0.01f;

    /// <summary>Earth radius over geostationary orbit radius.</summary>
    private const float EarthToOrbitRatio = 0.1512f;

    /// <summary>Azimuth in degrees, clockwise from true north, in [0, 360).</summary>
    public static float getAzimuth(double siteLatitude, double siteLongitude, double satLongitude)
    {
        // On the equator the formula divides by sin(0); its limit there is due east or due west.
        if (siteLatitude == 0) return IsSatelliteWest(siteLongitude, satLongitude) ? 270f : 90f;

        float s = ToRadians(satLongitude);
        float l = ToRadians(siteLongitude);
        float phi = ToRadians(siteLatitude);
        float d = s - l;
        float a = MathF.Abs(d);

        float x;
        if (a == HalfPi) x = d + Nudge;
        else if (a == ThreeHalfPi) x = (l - s) + Nudge;
        else if (l * s < 0 && MathF.Abs(l) + MathF.Abs(s) >= Pi) x = l - s; // the short way crosses 180°
        else x = d;

        float q = MathF.Tan(x) / MathF.Sin(phi);
        float azimuth = a < HalfPi ? Pi - MathF.Atan(q) : MathF.Atan(q) + Pi;
        if (siteLatitude < 0) azimuth -= Pi;
        if (azimuth < 0) azimuth += TwoPi;
        return azimuth * RadToDeg;
    }

    /// <summary>
    /// The bearing from true north, in [0, 360), of any satellite, also one more than 90° of longitude away:
    /// there the tangent in <see cref="getAzimuth"/> falls in the wrong quadrant (Paris and 100°E read 95.78
    /// for a bearing of 84.22). Within 90° it is <see cref="getAzimuth"/> itself, to the last digit the screens
    /// show; beyond, the same spherical model by its two components, east and north, of the way to the point
    /// under the satellite.
    /// </summary>
    public static float TrueAzimuth(double siteLatitude, double siteLongitude, double satLongitude)
    {
        double difference = (satLongitude - siteLongitude) % 360.0;
        if (difference > 180.0) difference -= 360.0;
        else if (difference <= -180.0) difference += 360.0;
        if (siteLatitude == 0 || Math.Abs(difference) < 90.0) return getAzimuth(siteLatitude, siteLongitude, satLongitude);

        float d = ToRadians(difference);
        float phi = ToRadians(siteLatitude);
        float azimuth = MathF.Atan2(MathF.Sin(d), -MathF.Sin(phi) * MathF.Cos(d));
        if (azimuth < 0) azimuth += TwoPi;
        return azimuth * RadToDeg;
    }

    /// <summary>Elevation in degrees above the horizon; negative when the satellite is below it.</summary>
    public static float getElevation(double siteLatitude, double siteLongitude, double satLongitude)
    {
        float s = ToRadians(satLongitude);
        float l = ToRadians(siteLongitude);
        float phi = ToRadians(siteLatitude);
        float d = s - l;

        float cosD = MathF.Cos(d);
        float cosPhi = MathF.Cos(phi);
        float p = cosD * cosPhi;
        float distance = MathF.Sqrt(1 - cosD * cosD * (cosPhi * cosPhi));
        // Directly under the satellite the distance is 0: +∞ gives 90°.
        return MathF.Atan((p - EarthToOrbitRatio) / distance) * RadToDeg;
    }

    /// <summary>Polarisation skew in degrees; positive when the site lies east of the satellite in the north.</summary>
    public static float getSkew(double siteLatitude, double siteLongitude, double satLongitude)
    {
        float delta = ToRadians(siteLongitude - satLongitude);
        float phi = ToRadians(siteLatitude);
        float numerator = MathF.Sin(delta);
        float denominator = MathF.Tan(phi);
        // On the equator right under the satellite the LNB needs no turn (the formula gives 0/0 there).
        if (numerator == 0f && denominator == 0f) return 0f;
        return MathF.Atan(numerator / denominator) * RadToDeg;
    }

    private static float ToRadians(double degrees) => (float)(degrees * DegToRad);

    /// <summary>Whether the shorter way from the site's meridian to the satellite's runs west.</summary>
    private static bool IsSatelliteWest(double siteLongitude, double satLongitude)
    {
        double difference = (satLongitude - siteLongitude) % 360.0;
        if (difference > 180.0) difference -= 360.0;
        else if (difference <= -180.0) difference += 360.0;
        return difference < 0;
    }
}
