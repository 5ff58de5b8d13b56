using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.SkyFinderInstruction;

/// <summary>
/// The pictures of the sky-finder instruction's animation, drawn for each visit: the view over the roofs
/// toward the satellite's arc, the phone held up in front of it, and what the sky view lays over its camera
/// picture (the satellite's mark, the arrow, the circle and its fill, the tick once found).
/// </summary>
internal static class SkyFinderInstructionPictures
{
    /// <summary>The view's size; the animation's stage has the same units.</summary>
    public const int ViewWidth = 1000, ViewHeight = 520;

    /// <summary>Where the satellite stands in the view, in the view's pixels (y down).</summary>
    public const float SatelliteX = 760f, SatelliteY = 185f;

    /// <summary>The phone picture, and its screen within it (y down).</summary>
    public const int PhoneWidth = 200, PhoneHeight = 340;
    public const float ScreenLeft = 12f, ScreenTop = 30f, ScreenRight = 188f, ScreenBottom = 310f;

    public static readonly Color Found = Color.From255(22, 163, 74);


    public static readonly PictureRecipe View = new(DrawView);
    public static readonly PictureRecipe Phone = new(DrawPhone);
    public static readonly PictureRecipe SatelliteMark = new(DrawMark);
    public static readonly PictureRecipe Arrow = new(DrawArrow);
    public static readonly PictureRecipe Circle = new(DrawCircle);

    /// <summary>A plain disc, white to be tinted, that the sky view fills round as the satellite stays centred.</summary>
    public static readonly PictureRecipe Disc = new(DrawDisc);
    public static readonly PictureRecipe Tick = new(DrawTick);

    private static Texture2D DrawView()
    {
        var p = new PixelCanvas(ViewWidth, ViewHeight, "skyfinder-view");
        p.VerticalGradient(Color.From255(52, 118, 196), Color.From255(196, 226, 246));
        // Soft clouds.
        var cloud = new Color(1f, 1f, 1f, 0.75f);
        foreach (var (x, y, s) in new[] { (170f, 92f, 1f), (420f, 58f, 0.8f), (560f, 128f, 0.6f) })
        {
            p.Ellipse(x, y, 70 * s, 24 * s, 0, cloud);
            p.Ellipse(x - 34 * s, y + 6 * s, 44 * s, 18 * s, 0, cloud);
            p.Ellipse(x + 30 * s, y - 8 * s, 40 * s, 22 * s, 0, cloud);
        }
        // The arc where the geostationary satellites stand, dotted, and the chosen one, faint: it is seen only through the phone.
        for (float x = 10; x < ViewWidth; x += 26)
            p.Circle(x, Arc(x), 3f, new Color(1f, 1f, 1f, 0.6f));
        DrawSatellite(p, SatelliteX, SatelliteY, 0.9f, new Color(1f, 1f, 1f, 0.45f));

        // The roofs in front, with a chimney, an aerial and a tree that all stay clear of the line of sight.
        var roofs = Color.From255(43, 54, 69);
        var lit = Color.From255(255, 214, 120);
        p.Polygon(roofs, new Vector2(-20, 430), new Vector2(165, 300), new Vector2(350, 430), new Vector2(350, 520), new Vector2(-20, 520));
        p.Rectangle(236, 318, 266, 390, roofs);
        p.Rectangle(60, 450, 100, 490, lit);
        p.Rectangle(210, 450, 250, 490, lit);
        p.Rectangle(370, 392, 640, 520, roofs);
        p.Line(520, 392, 520, 322, 5, roofs);
        p.Line(490, 340, 550, 340, 4, roofs);
        p.Line(498, 356, 542, 356, 4, roofs);
        p.Rectangle(420, 430, 460, 470, lit);
        p.Rectangle(560, 430, 600, 470, lit);
        p.Rectangle(716, 420, 730, 520, roofs);
        p.Circle(722, 400, 58, Color.From255(38, 74, 58));
        p.Circle(686, 430, 40, Color.From255(38, 74, 58));
        p.Circle(760, 434, 38, Color.From255(38, 74, 58));
        p.Polygon(roofs, new Vector2(800, 450), new Vector2(910, 372), new Vector2(1020, 450), new Vector2(1020, 520), new Vector2(800, 520));
        p.Rectangle(890, 470, 926, 504, lit);
        p.Rectangle(0, 508, ViewWidth, ViewHeight, Color.From255(30, 38, 49));
        RoundCorners(p, 18f);
        return p.Finish();
    }

    /// <summary>The geostationary arc's height in the view at x (y down).</summary>
    public static float Arc(float x) => SatelliteY - 4f + 0.0003f * (x - 650f) * (x - 650f);

    private static void DrawSatellite(PixelCanvas p, float cx, float cy, float scale, Color colour)
    {
        float s = scale;
        p.RoundedRectangle(cx - 14 * s, cy - 16 * s, cx + 14 * s, cy + 16 * s, 4 * s, colour);
        p.Rectangle(cx - 52 * s, cy - 9 * s, cx - 20 * s, cy + 9 * s, colour);
        p.Rectangle(cx + 20 * s, cy - 9 * s, cx + 52 * s, cy + 9 * s, colour);
        p.Line(cx - 20 * s, cy, cx + 20 * s, cy, 4 * s, colour);
    }

    private static Texture2D DrawPhone()
    {
        var p = new PixelCanvas(PhoneWidth, PhoneHeight, "skyfinder-phone");
        var body = Color.From255(27, 34, 48);
        // The body round the screen, which stays clear for the picture under it.
        p.RoundedRectangle(4, 8, PhoneWidth - 4 + 6, PhoneHeight - 2, 30, new Color(0f, 0f, 0f, 0.25f));
        p.RoundedRectangle(0, 0, PhoneWidth, PhoneHeight, 30, body);
        for (int y = (int)ScreenTop; y < (int)ScreenBottom; y++)
            for (int x = (int)ScreenLeft; x < (int)ScreenRight; x++) p.texture.SetPixel(x, y, Color.clear);
        p.RoundedRectangle(PhoneWidth / 2f - 26, 12, PhoneWidth / 2f + 26, 19, 3.5f, Color.From255(70, 80, 96));
        p.Circle(PhoneWidth / 2f, 324, 7, Color.From255(70, 80, 96));
        return p.Finish();
    }

    /// <summary>The satellite as the sky view marks it: bright, in a ring.</summary>
    private static Texture2D DrawMark()
    {
        var p = new PixelCanvas(140, 140, "skyfinder-mark");
        p.Ring(70, 70, 58, 6, new Color(1f, 0.85f, 0.3f, 1f));
        DrawSatellite(p, 70, 70, 1f, Color.From255(40, 48, 60));
        DrawSatellite(p, 70, 70, 0.82f, Color.From255(250, 210, 90));
        return p.Finish();
    }

    /// <summary>The arrow toward the satellite, pointing up, white with a dark rim so it reads on sky and roofs.</summary>
    private static Texture2D DrawArrow()
    {
        var p = new PixelCanvas(96, 140, "skyfinder-arrow");
        var rim = Color.From255(30, 38, 49);
        p.Polygon(rim, new Vector2(48, 6), new Vector2(90, 62), new Vector2(6, 62));
        p.Rectangle(34, 56, 62, 134, rim);
        p.Polygon(Color.white, new Vector2(48, 18), new Vector2(78, 56), new Vector2(18, 56));
        p.Rectangle(40, 52, 56, 128, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawCircle()
    {
        var p = new PixelCanvas(128, 128, "skyfinder-circle");
        p.Ring(64, 64, 56, 9, new Color(0f, 0f, 0f, 0.35f));
        p.Ring(64, 64, 56, 5, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawDisc()
    {
        var p = new PixelCanvas(128, 128, "skyfinder-disc");
        p.Circle(64, 64, 54, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawTick()
    {
        var p = new PixelCanvas(128, 128, "skyfinder-tick");
        p.Circle(64, 64, 60, Found);
        p.Line(36, 66, 56, 86, 13, Color.white);
        p.Line(56, 86, 94, 44, 13, Color.white);
        return p.Finish();
    }

    /// <summary>Clears the picture's corners outside a rounding of radius r.</summary>
    private static void RoundCorners(PixelCanvas p, float r)
    {
        int w = p.width, h = p.height;
        for (int y = 0; y < r; y++)
            for (int x = 0; x < r; x++)
            {
                float dx = r - x - 0.5f, dy = r - y - 0.5f;
                float cover = Mathf.Clamp01(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                if (cover >= 1f) continue;
                foreach (var (px, py) in new[] { (x, y), (w - 1 - x, y), (x, h - 1 - y), (w - 1 - x, h - 1 - y) })
                {
                    var c = p.texture.GetPixel(px, py);
                    c.a *= cover;
                    p.texture.SetPixel(px, py, c);
                }
            }
    }
}
