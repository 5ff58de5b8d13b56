using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// The sky view's pictures, drawn for each visit: the needle's arrow and its two circles, the satellite
/// marker's ring and the plate behind its name, the turn-phone sign and the arc switch's icon. They are
/// drawn light on a dark edge, so that they read over a bright sky as over dark ground.
/// </summary>
internal static class SkyViewPictures
{
    /// <summary>The needle's pictures are this many pixels square; the circles' ring is 5° of the view from the centre.</summary>
    public const int NeedleSize = 400;
    public const int CircleSize = 340;

    private static readonly Color Edge = new(0.05f, 0.07f, 0.1f, 0.85f);
    private static readonly Color Yellow = Color.From255(255, 235, 4);
    private static readonly Color Found = new(0.12f, 0.78f, 0.36f, 0.55f);


    /// <summary>The arrow from the centre of the picture to its top: turned as a whole, it points at the target.</summary>
    public static readonly PictureRecipe Arrow = new(DrawArrow);

    /// <summary>The ring around the centre of the view: the target is near.</summary>
    public static readonly PictureRecipe EmptyCircle = new(() => DrawCircle(filled: false));

    /// <summary>The same ring filled with a broad green band, its middle left clear: the target is in the centre.</summary>
    public static readonly PictureRecipe FullCircle = new(() => DrawCircle(filled: true));

    /// <summary>A small white ring with a dark edge where a satellite stands; the marker's colour tints it.</summary>
    public static readonly PictureRecipe MarkerRing = new(DrawMarkerRing);

    /// <summary>A dark, half-clear rounded plate, stretched behind a marker's name.</summary>
    public static readonly PictureRecipe Plate = new(DrawPlate);

    /// <summary>A phone lying on its side and the arrow that stands it up.</summary>
    public static readonly PictureRecipe TurnPhone = new(DrawTurnPhone);

    /// <summary>The arc switch: an arc across the sky with the satellites on it, white on clear.</summary>
    public static readonly PictureRecipe ArcIcon = new(DrawArcIcon);

    private static Texture2D DrawArrow()
    {
        var p = new PixelCanvas(NeedleSize, NeedleSize, "sky-needle");
        const float c = NeedleSize / 2f;
        // The dark edge first, then the yellow body over it.
        p.Polygon(Edge, new Vector2(c, 8), new Vector2(c - 66, 112), new Vector2(c + 66, 112));
        p.Line(c, 100, c, c - 16, 46, Edge);
        p.Polygon(Yellow, new Vector2(c, 26), new Vector2(c - 50, 102), new Vector2(c + 50, 102));
        p.Line(c, 96, c, c - 22, 30, Yellow);
        return p.Finish();
    }

    private static Texture2D DrawCircle(bool filled)
    {
        var p = new PixelCanvas(CircleSize, CircleSize, filled ? "sky-circle-full" : "sky-circle-empty");
        const float c = CircleSize / 2f, r = 160f;
        // A broad band inside the ring rather than a disc, so that the name in the middle is not dimmed.
        if (filled) p.Ring(c, c, r - 22f, 44f, Found);
        p.Ring(c, c, r, 14, Edge);
        p.Ring(c, c, r, 7, Color.white);
        // The centre of the view, marked lightly.
        p.Circle(c, c, 7, Edge);
        p.Circle(c, c, 4, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawMarkerRing()
    {
        var p = new PixelCanvas(64, 64, "sky-marker");
        p.Ring(32, 32, 22, 12, Edge);
        p.Ring(32, 32, 22, 6, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawPlate()
    {
        var p = new PixelCanvas(128, 48, "sky-plate");
        p.RoundedRectangle(1, 1, 127, 47, 14, new Color(0.04f, 0.06f, 0.1f, 0.55f));
        return p.Finish();
    }

    private static Texture2D DrawTurnPhone()
    {
        var p = new PixelCanvas(300, 300, "sky-turn-phone");
        var white = Color.white;
        // The phone on its side, outlined, and the arrow that turns it upright.
        p.RoundedRectangle(40, 150, 230, 250, 18, white);
        ClearRounded(p, 52, 162, 218, 238);
        p.Arc(170, 150, 86, 300, 390, 14, white);
        float a = 30 * Mathf.Deg2Rad;
        float ex = 170 + MathF.Sin(a) * 86, ey = 150 - MathF.Cos(a) * 86;
        p.Polygon(white, new Vector2(ex - 24, ey - 18), new Vector2(ex + 20, ey - 22), new Vector2(ex + 2, ey + 22));
        return p.Finish();
    }

    private static void ClearRounded(PixelCanvas p, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) p.texture.SetPixel(x, y, Color.clear);
    }

    private static Texture2D DrawArcIcon()
    {
        var p = new PixelCanvas(96, 96, "icon-arc");
        var white = Color.white;
        p.Arc(48, 96, 62, 300, 420, 7, white);
        // Satellites on the belt, and the horizon under it.
        p.Circle(48, 34, 8, white);
        p.Circle(20, 52, 6, white);
        p.Circle(76, 52, 6, white);
        p.Line(6, 84, 90, 84, 5, white);
        return p.Finish();
    }
}
