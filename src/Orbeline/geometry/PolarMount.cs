namespace Orbeline.Geometry;

/// <summary>
/// The angles of a motorised dish on a polar mount: the motor turns the dish about one axis, set parallel
/// to the Earth's, so that a single turn sweeps the dish's beam along the arc of geostationary satellites.
/// The installer sets the mount's elevation and the dish's declination offset once for the site; the motor
/// angle then picks the satellite.
/// </summary>
/// <remarks>
/// The model: a spherical Earth of radius Rₑ and satellites on a circle of radius R_geo in the equatorial
/// plane. In an Earth-centred frame with z along the Earth's axis and x in the site's meridian plane, for a
/// site at latitude φ and a satellite whose longitude lies Δ = λ_sat − λ_site east of the site's:
/// <code>
///   site       P = Rₑ (cos φ, 0, sin φ)
///   satellite  S = R_geo (cos Δ, sin Δ, 0)
///   beam       v = S − P = (R_geo cos Δ − Rₑ cos φ,  R_geo sin Δ,  −Rₑ sin φ)
/// </code>
/// Motor angle. Turning about an axis parallel to z changes only the beam's hour angle H, the angle of the
/// beam's projection on the equatorial plane away from the site's meridian:
/// <code>
///   tan H = R_geo sin Δ / (R_geo cos Δ − Rₑ cos φ)
/// </code>
/// H is 0 for a satellite on the site's meridian, changes sign with Δ (satellites at symmetric longitudes
/// east and west give angles of equal size and opposite sign) and is positive east. It is a little larger
/// than Δ itself, since the site stands off the Earth's axis toward the satellites.
///
/// Declination offset. The beam's angle below the equatorial plane is atan(−v_z / |v_xy|); on the meridian
/// (Δ = 0), |v_xy| = R_geo − Rₑ cos φ, so the dish must look below the celestial equator by
/// <code>
///   δ₀ = atan(Rₑ sin |φ| / (R_geo − Rₑ cos φ))
/// </code>
/// (6.83° at 45° of latitude, 0 on the equator).
///
/// Mount elevation. The polar axis points at the celestial pole, |φ| above the horizon; a beam at right
/// angles to it, on the meridian, is the celestial equator, 90° − |φ| above the horizon toward the equator.
/// That is the elevation of the mount; the dish then tilts δ₀ further down. Check: at 45°, 90 − 45 − 6.83 =
/// 38.17°, the look elevation of a satellite on the meridian. South of the equator the mount looks north and
/// the same angles hold with |φ|.
/// </remarks>
public static class PolarMount
{
    /// <summary>
    /// Rₑ, the Earth's equatorial radius in km (WGS 84): the satellites lie in the equatorial plane, so the
    /// radius that counts for the beam is the equatorial one.
    /// </summary>
    public const double EarthRadiusKm = 6378.137;

    /// <summary>The Earth's gravitational parameter GM, km³/s² (WGS 84).</summary>
    public const double EarthGravityKm3PerS2 = 398600.4418;

    /// <summary>One sidereal day, s: the period of a geostationary orbit.</summary>
    public const double SiderealDaySeconds = 86164.0905;

    /// <summary>
    /// R_geo, the radius of the geostationary orbit in km, from Kepler's third law for a circular orbit whose
    /// period T is one sidereal day: R³ = GM T² / 4π² (42164.17 km).
    /// </summary>
    public static readonly double OrbitRadiusKm =
        Math.Cbrt(EarthGravityKm3PerS2 * SiderealDaySeconds * SiderealDaySeconds / (4.0 * Math.PI * Math.PI));

    private const double DegToRad = Math.PI / 180.0;

    /// <summary>The mount's elevation in degrees: 90° − |latitude|.</summary>
    public static double MountElevation(double siteLatitude) => 90.0 - Math.Abs(siteLatitude);

    /// <summary>The declination offset in degrees: how far the dish looks below the celestial equator.</summary>
    public static double DeclinationOffset(double siteLatitude)
    {
        double phi = Math.Abs(siteLatitude) * DegToRad;
        return Math.Atan(EarthRadiusKm * Math.Sin(phi) / (OrbitRadiusKm - EarthRadiusKm * Math.Cos(phi))) / DegToRad;
    }

    /// <summary>
    /// The motor angle in degrees, from −180 to 180: the hour angle of the satellite about the polar axis,
    /// positive when the dish turns east of the meridian (of south at a northern site, of north at a
    /// southern one), negative west.
    /// </summary>
    public static double MotorAngle(double siteLatitude, double siteLongitude, double satLongitude)
    {
        double delta = (satLongitude - siteLongitude) * DegToRad;
        double phi = siteLatitude * DegToRad;
        // atan2 keeps the side and stays defined where the denominator passes through 0.
        return Math.Atan2(OrbitRadiusKm * Math.Sin(delta), OrbitRadiusKm * Math.Cos(delta) - EarthRadiusKm * Math.Cos(phi)) / DegToRad;
    }
}
