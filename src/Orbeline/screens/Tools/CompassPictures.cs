using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>The compass panel's pictures, drawn for each visit.</summary>
internal static class CompassPictures
{
    public const int Size = 1000;

    private static readonly Color Face = Color.white;
    private static readonly Color North = Color.From255(220, 50, 47);

    private static HeldPicture _dial, _needle, _target;

    /// <summary>
    /// The dial: a ring with a graduation every 5°, longer ones every 10° and 30°, north's in red. The
    /// letters of the four points are labels over it, so that they follow the language.
    /// </summary>
    public static Texture2D Dial => _dial.Get(DrawDial);

    /// <summary>The heading needle: from the dial's centre up to its graduations, the dish's way.</summary>
    public static Texture2D Needle => _needle.Get(DrawNeedle);

    /// <summary>The satellite over the top of the dial, with the mark that points at the azimuth there.</summary>
    public static Texture2D Target => _target.Get(DrawTarget);

    private static Texture2D DrawDial()
    {
        var p = new PixelCanvas(Size, Size, "compass-dial");
        float c = Size / 2f;
        p.Circle(c, c, 490, Palette.Ink);
        p.Circle(c, c, 470, Face);
        for (int bearing = 0; bearing < 360; bearing += 5)
        {
            float length = bearing % 30 == 0 ? 56 : bearing % 10 == 0 ? 36 : 22;
            float thickness = bearing % 30 == 0 ? 8 : 4;
            float a = bearing * Mathf.Deg2Rad;
            float outer = 458, inner = outer - length;
            p.Line(c + inner * MathF.Sin(a), c - inner * MathF.Cos(a), c + outer * MathF.Sin(a), c - outer * MathF.Cos(a), thickness,
                bearing == 0 ? North : Palette.Ink);
        }
        p.Ring(c, c, 300, 3, Palette.SwitchOff);
        return p.Finish();
    }

    private static Texture2D DrawNeedle()
    {
        var p = new PixelCanvas(Size, Size, "compass-needle");
        float c = Size / 2f;
        p.Polygon(Palette.Accent, new Vector2(c - 34, c), new Vector2(c, c - 390), new Vector2(c + 34, c));
        p.Polygon(Palette.Hint, new Vector2(c - 34, c), new Vector2(c + 34, c), new Vector2(c, c + 150));
        p.Circle(c, c, 40, Palette.Ink);
        p.Circle(c, c, 16, Face);
        return p.Finish();
    }

    private static Texture2D DrawTarget()
    {
        var p = new PixelCanvas(240, 300, "compass-target");
        var satellite = ToolsPictures.SatelliteIcon;
        // The satellite icon copied into the upper part, the pointer below it.
        for (int y = 0; y < satellite.height; y++)
            for (int x = 0; x < satellite.width; x++)
            {
                int i = (y * satellite.width + x) * 4;
                var px = satellite.pixels;
                if (px[i + 3] == 0) continue;
                p.Blend(x + 20, y, new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f));
            }
        p.Polygon(North, new Vector2(80, 220), new Vector2(160, 220), new Vector2(120, 296));
        return p.Finish();
    }
}
