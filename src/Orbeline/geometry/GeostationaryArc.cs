using Orbeline.Engine;

namespace Orbeline.Geometry;

/// <summary>
/// The belt of the sky where every geostationary satellite lies, seen from a site: the direction of each
/// orbital longitude, from the same spherical Earth as <see cref="SatCalcul"/> (Earth radius 0.1512 of the
/// orbit's), worked out with vectors so that it holds on the equator and across the 180° meridian alike.
/// Directions are unit vectors of the sky view's world: x east, y up, z north.
/// </summary>
public static class GeostationaryArc
{
    /// <summary>Earth radius over geostationary orbit radius.</summary>
    public const float EarthToOrbitRatio = 0.1512f;

    /// <summary>The arc is drawn down to this elevation, a little below the horizon, so its ends show where it sets.</summary>
    public const float LowestElevation = -5f;

    /// <summary>The direction from the site (degrees, north and east positive) to the orbit's point at <paramref name="orbitLongitude"/>.</summary>
    public static Vector3 Direction(double siteLatitude, double siteLongitude, double orbitLongitude)
    {
        double lat = siteLatitude * Math.PI / 180.0, d = (orbitLongitude - siteLongitude) * Math.PI / 180.0;
        // In a frame turned so that the site's meridian is longitude 0: the satellite's point minus the site's.
        double orbit = 1.0 / EarthToOrbitRatio;
        double sx = orbit * Math.Cos(d) - Math.Cos(lat), sy = orbit * Math.Sin(d), sz = -Math.Sin(lat);
        double east = sy;
        double north = -Math.Sin(lat) * sx + Math.Cos(lat) * sz;
        double up = Math.Cos(lat) * sx + Math.Sin(lat) * sz;
        double length = Math.Sqrt(east * east + north * north + up * up);
        return new Vector3((float)(east / length), (float)(up / length), (float)(north / length));
    }

    /// <summary>Elevation in degrees of a unit direction.</summary>
    public static float ElevationOf(Vector3 direction) => MathF.Asin(Math.Clamp(direction.y, -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>Azimuth in degrees of a direction, clockwise from north, in [0, 360).</summary>
    public static float AzimuthOf(Vector3 direction)
    {
        float a = MathF.Atan2(direction.x, direction.z) * Mathf.Rad2Deg;
        return a < 0f ? a + 360f : a >= 360f ? 0f : a;
    }

    /// <summary>
    /// How far in orbital longitude, either side of the site's own, the arc stays above
    /// <paramref name="lowest"/> degrees of elevation; −1 when no part of it does (near the poles). The
    /// elevation falls as the longitude moves away from the site's, so the visible arc is one piece.
    /// </summary>
    public static double HalfSpan(double siteLatitude, float lowest = LowestElevation)
    {
        if (ElevationOf(Direction(siteLatitude, 0, 0)) <= lowest) return -1;
        if (ElevationOf(Direction(siteLatitude, 0, 180)) > lowest) return 180;
        double above = 0, below = 180;
        for (int i = 0; i < 40; i++)
        {
            double mid = (above + below) * 0.5;
            if (ElevationOf(Direction(siteLatitude, 0, mid)) > lowest) above = mid; else below = mid;
        }
        return above;
    }

    /// <summary>An orbital longitude (whole degrees, east positive) as the arc's ticks say it: "10°E", "30°W", "0°", "180°".</summary>
    public static string LongitudeLabel(int longitude)
    {
        int l = ((longitude % 360) + 540) % 360 - 180;
        if (l == 0) return "0°";
        if (l == -180) return "180°";
        return l > 0 ? l.ToString(System.Globalization.CultureInfo.InvariantCulture) + "°E"
            : (-l).ToString(System.Globalization.CultureInfo.InvariantCulture) + "°W";
    }
}
