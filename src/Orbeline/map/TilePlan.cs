namespace Orbeline.Map;

/// <summary>One tile of the server: its zoom, column and row (the column taken round the world).</summary>
public readonly record struct TileKey(int Zoom, long X, long Y);

/// <summary>A tile where a plan places it: <see cref="Column"/> may lie beyond the world's edge, <see cref="Key"/> never does.</summary>
public readonly record struct PlacedTile(TileKey Key, long Column, long Row);

/// <summary>
/// A rectangle of world pixels at one zoom, <see cref="Left"/> and <see cref="Top"/> its top-left corner,
/// and the tiles that cover it. A picture of the site is the static map's square: centred on the site to
/// the nearest pixel.
/// </summary>
public sealed record TilePlan(int Zoom, long Left, long Top, int Width, int Height)
{
    public long FirstColumn => FloorDiv(Left);
    public long LastColumn => FloorDiv(Left + Width - 1);
    public long FirstRow => FloorDiv(Top);
    public long LastRow => FloorDiv(Top + Height - 1);

    /// <summary>The square picture of <paramref name="width"/> × <paramref name="height"/> pixels whose centre is the site.</summary>
    public static TilePlan Around(double latitude, double longitude, int zoom, int width, int height)
    {
        double x = WebMercator.PixelX(longitude, zoom), y = WebMercator.PixelY(latitude, zoom);
        return new TilePlan(zoom, (long)Math.Floor(x - width / 2.0 + 0.5), (long)Math.Floor(y - height / 2.0 + 0.5), width, height);
    }

    /// <summary>The whole tiles that cover a rectangle of world pixels (left, top, right, bottom).</summary>
    public static TilePlan Covering(int zoom, double left, double top, double right, double bottom)
    {
        long firstColumn = (long)Math.Floor(left / WebMercator.TileSize), lastColumn = (long)Math.Floor(right / WebMercator.TileSize);
        long firstRow = (long)Math.Floor(top / WebMercator.TileSize), lastRow = (long)Math.Floor(bottom / WebMercator.TileSize);
        return new TilePlan(zoom, firstColumn * WebMercator.TileSize, firstRow * WebMercator.TileSize,
            (int)(lastColumn - firstColumn + 1) * WebMercator.TileSize, (int)(lastRow - firstRow + 1) * WebMercator.TileSize);
    }

    public int ColumnCount => (int)(LastColumn - FirstColumn + 1);
    public int RowCount => (int)(LastRow - FirstRow + 1);

    /// <summary>
    /// The tiles to fetch, row by row: columns past the antimeridian wrap round the world; rows beyond the
    /// square's top or bottom have no tile and stay blank.
    /// </summary>
    public List<PlacedTile> Tiles()
    {
        long across = WebMercator.TilesAcross(Zoom);
        var tiles = new List<PlacedTile>(ColumnCount * RowCount);
        for (long row = FirstRow; row <= LastRow; row++)
        {
            if (row < 0 || row >= across) continue;
            for (long column = FirstColumn; column <= LastColumn; column++)
                tiles.Add(new PlacedTile(new TileKey(Zoom, ((column % across) + across) % across, row), column, row));
        }
        return tiles;
    }

    private static long FloorDiv(long pixel) => (long)Math.Floor(pixel / (double)WebMercator.TileSize);
}
