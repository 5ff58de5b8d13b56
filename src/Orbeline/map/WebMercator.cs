namespace Orbeline.Map;

/// <summary>
/// The spherical Web Mercator projection of map tiles: at zoom z the world is a square of 256 · 2^z pixels,
/// x growing east from longitude −180, y growing south from latitude +85.0511 (where the square ends).
/// Everything is in double precision: at zoom 18 a single-precision pixel would be off by several metres.
/// </summary>
public static class WebMercator
{
    public const int TileSize = 256;

    /// <summary>The latitude at which the square ends, north and south.</summary>
    public const double MaxLatitude = 85.05112877980659;

    /// <summary>The sphere's radius, in metres.</summary>
    public const double EarthRadius = 6378137.0;

    /// <summary>The tiles on one side of the world at a zoom.</summary>
    public static long TilesAcross(int zoom) => 1L << zoom;

    /// <summary>The pixels on one side of the world at a zoom.</summary>
    public static double WorldPixels(int zoom) => (double)(TileSize * TilesAcross(zoom));

    /// <summary>The world pixel column of a longitude in degrees.</summary>
    public static double PixelX(double longitude, int zoom) => (longitude + 180.0) / 360.0 * WorldPixels(zoom);

    /// <summary>The world pixel row of a latitude in degrees (held within the square).</summary>
    public static double PixelY(double latitude, int zoom)
    {
        double phi = Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180.0;
        return (1.0 - Math.Log(Math.Tan(phi) + 1.0 / Math.Cos(phi)) / Math.PI) / 2.0 * WorldPixels(zoom);
    }

    /// <summary>The ground distance one pixel spans at a latitude, in metres.</summary>
    public static double MetresPerPixel(double latitude, int zoom)
    {
        double phi = Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180.0;
        return 2.0 * Math.PI * EarthRadius * Math.Cos(phi) / WorldPixels(zoom);
    }
}
