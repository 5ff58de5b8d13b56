using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.Splash;

/// <summary>The splash picture, drawn for each visit.</summary>
public static class SplashPictures
{

    /// <summary>A dish under the night sky, aimed at a satellite on the arc.</summary>
    public static readonly PictureRecipe Splash = new(DrawSplash);

    private static Texture2D DrawSplash()
    {
        var p = new PixelCanvas(540, 960, "splash");
        p.VerticalGradient(Color.From255(8, 18, 40), Color.From255(22, 86, 122));
        var rng = new Random(7);
        for (int i = 0; i < 140; i++)
            p.Circle(rng.Next(540), rng.Next(560), 0.6f + (float)rng.NextDouble() * 1.4f, new Color(1f, 1f, 1f, 0.35f + (float)rng.NextDouble() * 0.6f));
        // The geostationary arc, dotted, and one satellite on it.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f, x = 20 + t * 500, y = 360 - MathF.Sin(t * MathF.PI) * 170;
            p.Circle(x, y, 2.2f, new Color(0.65f, 0.85f, 1f, 0.8f));
        }
        float sx = 390, sy = 214;
        p.Rectangle(sx - 9, sy - 9, sx + 9, sy + 9, Color.From255(230, 236, 245));
        p.Rectangle(sx - 44, sy - 5, sx - 13, sy + 5, Color.From255(70, 140, 220));
        p.Rectangle(sx + 13, sy - 5, sx + 44, sy + 5, Color.From255(70, 140, 220));
        p.Line(sx - 13, sy, sx + 13, sy, 2, Color.From255(200, 210, 220));
        // Ground and the dish on its mast.
        p.Shape(0, 700, 540, 960, (x, y) => 740 + MathF.Sin(x / 90f) * 14 - y, Color.From255(12, 30, 44));
        var metal = Color.From255(214, 222, 232);
        p.Line(230, 860, 230, 640, 14, Color.From255(150, 160, 172));
        p.Line(190, 880, 270, 880, 16, Color.From255(150, 160, 172));
        p.Ellipse(220, 560, 118, 44, -58, metal);
        p.Ellipse(228, 566, 100, 30, -58, Color.From255(180, 190, 204));
        float fx = 300, fy = 610;
        p.Line(215, 570, fx, fy, 6, metal);
        p.Circle(fx, fy, 11, Color.From255(60, 66, 78));
        // The line of sight from the dish to the satellite.
        for (int i = 2; i < 18; i++)
        {
            float t = i / 18f;
            p.Circle(228 + (sx - 228) * t, 566 + (sy - 566) * t, 2.5f, new Color(1f, 0.82f, 0.3f, 0.85f));
        }
        return p.Finish();
    }
}
