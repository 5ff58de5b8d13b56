using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The program's icon, drawn by our own painter at each size it is shown at (so a small one is drawn for its
/// size, not shrunk): a dish on its mast under a night sky, aimed along a dotted line at a satellite. The
/// window shows it, and the installation puts it in the desktop's icon theme.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme asks for, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes the window gives the window manager, which picks the one it shows.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>The icon at a size, as rows of RGBA pixels (alpha not premultiplied), top row first.</summary>
    public static byte[] Draw(int size)
    {
        // Drawn on a 256-unit square.
        float k = size / 256f;
        var p = new PixelCanvas(size, size, "icon");
        p.VerticalGradient(Color.From255(10, 26, 58), Color.From255(24, 104, 140));
        if (size >= 48)
        {
            var rng = new Random(3);
            for (int i = 0; i < 16; i++)
                p.Circle((20 + rng.Next(150)) * k, (18 + rng.Next(90)) * k, (1.4f + (float)rng.NextDouble() * 1.6f) * k,
                    new Color(1f, 1f, 1f, 0.45f + (float)rng.NextDouble() * 0.4f));
        }
        // The satellite: a body with two solar wings.
        float sx = 188 * k, sy = 64 * k;
        var wing = Color.From255(84, 156, 236);
        p.Rectangle(sx - 52 * k, sy - 9 * k, sx - 16 * k, sy + 9 * k, wing);
        p.Rectangle(sx + 16 * k, sy - 9 * k, sx + 52 * k, sy + 9 * k, wing);
        p.Rectangle(sx - 14 * k, sy - 14 * k, sx + 14 * k, sy + 14 * k, Color.From255(236, 240, 246));
        // The line of sight from the dish to the satellite.
        float fx = 104 * k, fy = 150 * k;
        if (size >= 32)
        {
            int dots = size >= 128 ? 9 : 5;
            for (int i = 1; i <= dots; i++)
            {
                float t = i / (dots + 1f);
                p.Circle(fx + (sx - fx) * t, fy + (sy - fy) * t, MathF.Max(1.1f, 5f * k), new Color(1f, 0.8f, 0.28f, 0.95f));
            }
        }
        // The dish on its mast, turned toward the satellite.
        var metal = Color.From255(222, 228, 238);
        var steel = Color.From255(150, 162, 176);
        p.Line(86 * k, 166 * k, 86 * k, 228 * k, MathF.Max(1.5f, 16 * k), steel);
        p.Line(50 * k, 230 * k, 122 * k, 230 * k, MathF.Max(1.5f, 16 * k), steel);
        p.Ellipse(80 * k, 150 * k, 70 * k, 26 * k, -52, metal);
        p.Ellipse(86 * k, 156 * k, 58 * k, 16 * k, -52, Color.From255(184, 194, 208));
        p.Line(78 * k, 156 * k, fx + 12 * k, fy - 14 * k, MathF.Max(1.2f, 7 * k), metal);
        p.Circle(fx + 12 * k, fy - 14 * k, MathF.Max(1.2f, 10 * k), Color.From255(56, 62, 74));
        var picture = p.Finish();
        var pixels = picture.pixels.ToArray();
        picture.Release();
        RoundCorners(pixels, size);
        return pixels;
    }

    /// <summary>Cuts the square to a rounded one, antialiased: the corners are transparent.</summary>
    private static void RoundCorners(byte[] rgba, int size)
    {
        float inset = size * 0.03f, radius = size * 0.2f;
        float lo = inset + radius, hi = size - inset - radius;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, lo, hi), cy = Math.Clamp(py, lo, hi);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * size + x) * 4 + 3;
                rgba[i] = (byte)MathF.Round(rgba[i] * coverage);
            }
    }
}
