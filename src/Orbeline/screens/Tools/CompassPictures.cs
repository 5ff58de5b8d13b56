using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The compass panel's pictures, drawn for each visit at the size the panel shows them on the phone's screen (its
/// screenshots included), and no larger.
/// </summary>
internal static class CompassPictures
{
    /// <summary>The dial's side, in pixels as on the phone's screen.</summary>
    public const int Size = 840;

    /// <summary>The needle's picture: just the needle, its turning point <see cref="NeedlePivotY"/> pixels from the top.</summary>
    public const int NeedleWidth = 72, NeedleHeight = 460, NeedlePivotY = 330;

    /// <summary>The drawings are laid out on a dial of 1000 units.</summary>
    private const float Unit = Size / 1000f;

    private static readonly Color Face = Color.white;
    private static readonly Color North = Color.From255(220, 50, 47);


    /// <summary>
    /// The dial: a ring with a graduation every 5°, longer ones every 10° and 30°, north's in red. The
    /// letters of the four points are labels over it, so that they follow the language.
    /// </summary>
    public static readonly PictureRecipe Dial = new(DrawDial);

    /// <summary>The heading needle: from the dial's centre up to its graduations, the dish's way.</summary>
    public static readonly PictureRecipe Needle = new(DrawNeedle);

    /// <summary>The satellite over the top of the dial, with the mark that points at the azimuth there.</summary>
    public static readonly PictureRecipe Target = new(DrawTarget);

    private static Texture2D DrawDial()
    {
        var p = new PixelCanvas(Size, Size, "compass-dial");
        float c = Size / 2f;
        p.Circle(c, c, 490 * Unit, Palette.Ink);
        p.Circle(c, c, 470 * Unit, Face);
        for (int bearing = 0; bearing < 360; bearing += 5)
        {
            float length = (bearing % 30 == 0 ? 56 : bearing % 10 == 0 ? 36 : 22) * Unit;
            float thickness = (bearing % 30 == 0 ? 8 : 4) * Unit;
            float a = bearing * Mathf.Deg2Rad;
            float outer = 458 * Unit, inner = outer - length;
            p.Line(c + inner * MathF.Sin(a), c - inner * MathF.Cos(a), c + outer * MathF.Sin(a), c - outer * MathF.Cos(a), thickness,
                bearing == 0 ? North : Palette.Ink);
        }
        p.Ring(c, c, 300 * Unit, 3 * Unit, Palette.SwitchOff);
        return p.Finish();
    }

    private static Texture2D DrawNeedle()
    {
        var p = new PixelCanvas(NeedleWidth, NeedleHeight, "compass-needle");
        float x = NeedleWidth / 2f, y = NeedlePivotY;
        float half = 34 * Unit;
        p.Polygon(Palette.Accent, new Vector2(x - half, y), new Vector2(x, y - 390 * Unit), new Vector2(x + half, y));
        p.Polygon(Palette.Hint, new Vector2(x - half, y), new Vector2(x + half, y), new Vector2(x, y + 150 * Unit));
        p.Circle(x, y, 40 * Unit, Palette.Ink);
        p.Circle(x, y, 16 * Unit, Face);
        return p.Finish();
    }

    private static Texture2D DrawTarget()
    {
        var p = new PixelCanvas(240, 300, "compass-target");
        var satellite = ToolsPictures.SatelliteIcon.Draw();
        // The satellite icon copied into the upper part, the pointer below it.
        for (int y = 0; y < satellite.height; y++)
            for (int x = 0; x < satellite.width; x++)
            {
                int i = (y * satellite.width + x) * 4;
                var px = satellite.pixels;
                if (px[i + 3] == 0) continue;
                p.Blend(x + 20, y, new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f));
            }
        satellite.Release();
        p.Polygon(North, new Vector2(80, 220), new Vector2(160, 220), new Vector2(120, 296));
        return p.Finish();
    }
}
