/*
 * Checks the arithmetic that turns a place on the map into a picture made of tiles, and the labels
 * of the distance scale. A plan from TilePlan.Around is first compared with the tile formulas,
 * then handed to TileMosaic.Stitch with synthetic tiles whose colours say where they belong. Each
 * stitched pixel can therefore be checked on its own, without real images. The scale tests cover
 * rounding and text separately.
 */
using Orbeline.Engine;
using Orbeline.Map;

namespace Orbeline.Tests.Map;

public sealed class TileMosaicTests
{
    [Theory]
    [InlineData(48.8566, 2.3522)]
    [InlineData(-33.87, 151.21)]
    [InlineData(0.0001, 179.9999)]   // the picture runs over the antimeridian
    [InlineData(-0.0001, -179.9999)]
    [InlineData(85.05, 10.0)]        // and over the top of the world, where there are no tiles
    public void A_picture_of_the_site_is_centred_on_it_and_asks_for_the_tiles_the_formulas_give(double latitude, double longitude)
    {
        var plan = TilePlan.Around(latitude, longitude, 18, 640, 640);

        var (x, y) = TileFormulas.WorldPixel(latitude, longitude, 18);
        // The picture is 640 pixels wide, so its centre is 320 from the left edge. Half a pixel
        // either way is allowed because the plan starts on a whole pixel while the place falls
        // between two.
        Assert.InRange(x - plan.Left, 319.5, 320.5);
        Assert.InRange(y - plan.Top, 319.5, 320.5);
        // Rows exist only from 0 to 262143 at zoom 18, so those above the world are dropped from
        // the expected set. Comparing sets ignores the order of the tiles.
        var expected = TileFormulas.Covering(latitude, longitude).Where(t => t.y >= 0 && t.y < 1L << 18).ToHashSet();
        Assert.Equal(expected, plan.Tiles().Select(t => (t.Key.Zoom, t.Key.X, t.Key.Y)).ToHashSet());
    }

    [Fact]
    public void Stitching_puts_each_tile_pixel_where_the_world_has_it_and_leaves_the_fill_where_no_tile_came()
    {
        // Over the antimeridian: the picture's right part comes from the first column of the world.
        var plan = TilePlan.Around(0.0001, 179.9999, 18, 640, 640);
        var tiles = plan.Tiles();
        var missing = tiles[0];
        var fill = new Color(0.2f, 0.4f, 0.6f, 1f);
        var placed = tiles.Select(t => (t, t == missing ? null : Tile(t.Key))).ToList();

        var picture = TileMosaic.Stitch(plan, placed, fill, "test");

        long across = 1L << 18;
        for (int py = 0; py < picture.height; py++)
            for (int px = 0; px < picture.width; px++)
            {
                long wx = plan.Left + px, wy = plan.Top + py;
                // Floor matters left of or above the world: pixel -1 belongs to column -1, where
                // integer division would give 0.
                long column = (long)Math.Floor(wx / 256.0), row = (long)Math.Floor(wy / 256.0);
                bool lost = column == missing.Column && row == missing.Row;
                int i = (py * picture.width + px) * 4;
                // The fill times 255 gives 51, 102, 153. Elsewhere the column is wrapped before
                // marking: 262144 becomes 0, and -1 becomes 262143.
                byte[] expected = lost ? [51, 102, 153] : [(byte)(wx - column * 256), (byte)(wy - row * 256), Marker(((column % across) + across) % across, row)];
                if (picture.pixels[i] != expected[0] || picture.pixels[i + 1] != expected[1] || picture.pixels[i + 2] != expected[2])
                    Assert.Fail($"pixel ({px}, {py}) holds ({picture.pixels[i]}, {picture.pixels[i + 1]}, {picture.pixels[i + 2]})");
            }
    }

    /// <summary>A tile whose every pixel says where it is: its column and row in the tile, and which tile.</summary>
    private static Texture2D Tile(TileKey key)
    {
        var tile = new Texture2D(256, 256);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                int i = (y * 256 + x) * 4;
                tile.pixels[i] = (byte)x;
                tile.pixels[i + 1] = (byte)y;
                tile.pixels[i + 2] = Marker(key.X, key.Y);
                tile.pixels[i + 3] = 255;
            }
        return tile;
    }

    /// <summary>
    /// The remainder keeps the value within a byte, and neighbouring tiles get different marks: one
    /// column further adds 7, one row further adds 13, modulo 251.
    /// </summary>
    private static byte Marker(long x, long y) => (byte)((x * 7 + y * 13) % 251);

    /// <summary>
    /// The step itself belongs to the result (5.0 stays 5, 4.99 falls to 2), and anything under one
    /// metre is lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3, 1)]
    [InlineData(1.0, 1)]
    [InlineData(4.99, 2)]
    [InlineData(5.0, 5)]
    [InlineData(117.0, 100)]
    [InlineData(250.0, 200)]
    [InlineData(999.0, 500)]
    [InlineData(2600.0, 2000)]
    public void Distances_round_down_to_one_two_or_five_times_a_power_of_ten(double metres, double round)
    {
        Assert.Equal(round, MapScale.RoundDown(metres));
    }

    [Theory]
    [InlineData(50.0, "50 m")]
    [InlineData(500.0, "500 m")]
    [InlineData(1000.0, "1 km")]
    [InlineData(20000.0, "20 km")]
    public void A_scale_writes_metres_below_a_kilometre(double metres, string text)
    {
        Assert.Equal(text, MapScale.Text(metres));
    }
}
