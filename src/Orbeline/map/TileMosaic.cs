using System.Runtime.InteropServices;
using Orbeline.Engine;

namespace Orbeline.Map;

/// <summary>Cuts a plan's picture out of its tiles; what no tile covers keeps the fill colour.</summary>
public static class TileMosaic
{
    /// <summary>
    /// The plan's picture: each tile's pixels copied to where the plan places them. A tile that is missing or
    /// is not 256 × 256 pixels leaves its part in <paramref name="fill"/>. Safe on any thread.
    /// </summary>
    public static Texture2D Stitch(TilePlan plan, IReadOnlyList<(PlacedTile place, Texture2D? picture)> tiles, Color fill, string name)
    {
        var mosaic = new Texture2D(plan.Width, plan.Height, name);
        Span<byte> pixels = mosaic.pixels;
        Span<byte> rgba = [ToByte(fill.r), ToByte(fill.g), ToByte(fill.b), ToByte(fill.a)];
        MemoryMarshal.Cast<byte, uint>(pixels).Fill(MemoryMarshal.Read<uint>(rgba));

        const int side = WebMercator.TileSize;
        foreach (var (place, picture) in tiles)
        {
            if (picture == null || picture.width != side || picture.height != side) continue;
            long tileLeft = place.Column * side - plan.Left, tileTop = place.Row * side - plan.Top;
            int x0 = (int)Math.Max(0, tileLeft), x1 = (int)Math.Min(plan.Width, tileLeft + side);
            int y0 = (int)Math.Max(0, tileTop), y1 = (int)Math.Min(plan.Height, tileTop + side);
            if (x0 >= x1 || y0 >= y1) continue;
            int rowBytes = (x1 - x0) * 4;
            for (int y = y0; y < y1; y++)
            {
                int from = (int)(((y - tileTop) * side + (x0 - tileLeft)) * 4);
                picture.pixels.Slice(from, rowBytes).CopyTo(pixels[((y * plan.Width + x0) * 4)..]);
            }
        }
        mosaic.Apply();
        return mosaic;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
