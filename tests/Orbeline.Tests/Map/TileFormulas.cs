namespace Orbeline.Tests.Map;

/// <summary>
/// The tiles that cover a square picture centred on a site, worked out here from the Web Mercator formulas
/// themselves, apart from the app's code, so that a fault in the app's projection shows as a difference.
/// </summary>
public static class TileFormulas
{
    public static (double x, double y) WorldPixel(double latitude, double longitude, int zoom)
    {
        double n = Math.Pow(2, zoom) * 256;
        double phi = latitude * Math.PI / 180;
        double x = (longitude + 180) / 360 * n;
        double y = (1 - Math.Log(Math.Tan(Math.PI / 4 + phi / 2)) / Math.PI) / 2 * n;
        return (x, y);
    }

    /// <summary>Every (zoom, x, y) a <paramref name="side"/>-pixel square around the site touches, x taken round the world.</summary>
    public static HashSet<(int z, long x, long y)> Covering(double latitude, double longitude, int zoom = 18, int side = 640)
    {
        var (cx, cy) = WorldPixel(latitude, longitude, zoom);
        long left = (long)Math.Round(cx - side / 2.0), top = (long)Math.Round(cy - side / 2.0);
        long across = 1L << zoom;
        var tiles = new HashSet<(int, long, long)>();
        for (long y = Floor(top); y <= Floor(top + side - 1); y++)
            for (long x = Floor(left); x <= Floor(left + side - 1); x++)
                tiles.Add((zoom, ((x % across) + across) % across, y));
        return tiles;
    }

    private static long Floor(long pixel) => (long)Math.Floor(pixel / 256.0);
}
