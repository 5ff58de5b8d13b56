using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.AzimuthInstruction;

/// <summary>
/// The pictures of the azimuth instruction's animation, seen from above and drawn for each visit: the
/// compass rose, the dish with the phone laid on its arm, the bearing marks and the sound's ring.
/// </summary>
internal static class AzimuthInstructionPictures
{
    public static readonly Color Metal = Color.From255(196, 205, 216);
    public static readonly Color DarkMetal = Color.From255(112, 124, 140);
    public static readonly Color Target = Color.From255(242, 140, 24);
    public static readonly Color OnTarget = Color.From255(22, 163, 74);
    public static readonly Color Heading = Palette.Accent;


    /// <summary>The rose: a face with graduations every 10°, longer every 30°, the cardinal ones longest, north in red.</summary>
    public static readonly PictureRecipe Rose = new(DrawRose);

    /// <summary>The dish from above, facing up: its bowl, the arm to the LNB and the phone lying on the arm, top to the LNB.</summary>
    public static readonly PictureRecipe Dish = new(DrawDish);

    /// <summary>A plain ray from the centre outwards (up), white to be tinted: where the dish points.</summary>
    public static readonly PictureRecipe Ray = new(() => DrawRay(dashed: false));

    /// <summary>A dashed ray, white to be tinted: the bearing to reach.</summary>
    public static readonly PictureRecipe Dashes = new(() => DrawRay(dashed: true));

    public static readonly PictureRecipe Satellite = new(DrawSatellite);

    /// <summary>A soft ring, white to be tinted: a beep going out from the phone.</summary>
    public static readonly PictureRecipe Ring = new(DrawRing);

    private static Texture2D DrawRose()
    {
        const int size = 520;
        const float c = size / 2f, r = 250f;
        var p = new PixelCanvas(size, size, "azimuth-rose");
        p.Circle(c, c, r, Color.From255(236, 241, 247));
        p.Circle(c, c, r - 40, Color.From255(246, 249, 252));
        p.Ring(c, c, r - 2, 5, Color.From255(58, 70, 86));
        for (int degrees = 0; degrees < 360; degrees += 10)
        {
            bool cardinal = degrees % 90 == 0, major = degrees % 30 == 0;
            float length = cardinal ? 30 : major ? 24 : 13, width = cardinal ? 7 : major ? 4 : 2.5f;
            var colour = degrees == 0 ? Color.From255(214, 40, 40) : Color.From255(58, 70, 86);
            float a = degrees * Mathf.Deg2Rad, sin = MathF.Sin(a), cos = MathF.Cos(a);
            float outer = r - 8, inner = outer - length;
            p.Line(c + sin * inner, c - cos * inner, c + sin * outer, c - cos * outer, width, colour);
        }
        p.Circle(c, c, 7, Color.From255(58, 70, 86));
        return p.Finish();
    }

    private static Texture2D DrawDish()
    {
        // The mast stands at the picture's centre, under the bowl: the dish turns about it.
        const int w = 300, h = 300;
        const float cx = 150f, cy = 150f;
        var p = new PixelCanvas(w, h, "azimuth-dish");
        var shadow = new Color(0f, 0f, 0f, 0.18f);
        var ink = Color.From255(40, 48, 60);
        // The arm to the LNB, from the bowl forward.
        p.Line(cx + 4, cy + 4, cx + 4, 40, 14, shadow);
        p.Line(cx, cy - 6, cx, 40, 12, DarkMetal);
        p.RoundedRectangle(cx - 17, 14, cx + 17, 50, 8, ink);
        p.RoundedRectangle(cx - 11, 8, cx + 11, 22, 5, Color.From255(90, 100, 114));
        // The bowl: seen from above, a shallow crescent, hollow toward the LNB.
        p.Ellipse(cx + 5, cy + 27, 124, 40, 0, shadow);
        p.Ellipse(cx, cy + 22, 124, 40, 0, DarkMetal);
        p.Ellipse(cx, cy + 14, 118, 32, 0, Metal);
        p.Ellipse(cx, cy + 8, 100, 20, 0, Color.From255(222, 228, 236));
        // The phone lying flat on the arm, its top toward the LNB.
        p.RoundedRectangle(cx - 28 + 4, 64 + 4, cx + 28 + 4, 146 + 4, 10, shadow);
        p.RoundedRectangle(cx - 28, 64, cx + 28, 146, 10, ink);
        p.RoundedRectangle(cx - 23, 72, cx + 23, 138, 5, Color.From255(58, 130, 214));
        p.Line(cx, 86, cx, 122, 5, Color.white);
        p.Line(cx, 86, cx - 8, 96, 5, Color.white);
        p.Line(cx, 86, cx + 8, 96, 5, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawRay(bool dashed)
    {
        const int w = 24, h = 256;
        var p = new PixelCanvas(w, h, dashed ? "azimuth-dashes" : "azimuth-ray");
        if (!dashed) p.Line(w / 2f, 6, w / 2f, h - 6, 8, Color.white);
        else
            for (float y = 6; y < h - 10; y += 34) p.Line(w / 2f, y, w / 2f, MathF.Min(h - 6, y + 18), 9, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawSatellite()
    {
        const int size = 120;
        var p = new PixelCanvas(size, size, "azimuth-satellite");
        var panel = Color.From255(52, 112, 196);
        var body = Color.From255(238, 242, 248);
        var ink = Color.From255(40, 48, 60);
        p.RoundedRectangle(44, 42, 76, 78, 5, ink);
        p.RoundedRectangle(47, 45, 73, 75, 4, body);
        p.Rectangle(6, 50, 40, 70, ink);
        p.Rectangle(8, 52, 38, 68, panel);
        p.Rectangle(80, 50, 114, 70, ink);
        p.Rectangle(82, 52, 112, 68, panel);
        p.Line(40, 60, 44, 60, 4, ink);
        p.Line(76, 60, 80, 60, 4, ink);
        p.Arc(60, 38, 14, 270, 450, 5, ink);
        return p.Finish();
    }

    private static Texture2D DrawRing()
    {
        const int size = 160;
        var p = new PixelCanvas(size, size, "azimuth-ring");
        p.Ring(size / 2f, size / 2f, 66, 9, Color.white);
        p.Ring(size / 2f, size / 2f, 66, 18, new Color(1f, 1f, 1f, 0.25f));
        return p.Finish();
    }
}
