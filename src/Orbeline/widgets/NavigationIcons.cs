using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// The icons of the guide screens' buttons (home, and the animation's play, pause and replay), white on
/// clear (a picture's colour tints them), drawn for each visit: the same in every language.
/// </summary>
public static class NavigationIcons
{
    private const int Size = 96;

    public static readonly PictureRecipe Home = new(DrawHome);
    public static readonly PictureRecipe Play = new(DrawPlay);
    public static readonly PictureRecipe Pause = new(DrawPause);
    public static readonly PictureRecipe Replay = new(DrawReplay);

    private static Texture2D DrawHome()
    {
        var p = new PixelCanvas(Size, Size, "icon-home");
        var white = Color.white;
        p.Line(14, 48, 48, 16, 9, white);
        p.Line(48, 16, 82, 48, 9, white);
        p.Rectangle(26, 46, 70, 80, white);
        // The door, cut out of the house.
        ClearRect(p, 41, 59, 55, 80);
        return p.Finish();
    }

    private static Texture2D DrawPlay()
    {
        var p = new PixelCanvas(Size, Size, "icon-play");
        p.Polygon(Color.white, new Vector2(30, 18), new Vector2(80, 48), new Vector2(30, 78));
        return p.Finish();
    }

    private static Texture2D DrawPause()
    {
        var p = new PixelCanvas(Size, Size, "icon-pause");
        p.RoundedRectangle(24, 18, 42, 78, 4, Color.white);
        p.RoundedRectangle(54, 18, 72, 78, 4, Color.white);
        return p.Finish();
    }

    /// <summary>A circular arrow: play it again.</summary>
    private static Texture2D DrawReplay()
    {
        var p = new PixelCanvas(Size, Size, "icon-replay");
        const float cx = 48, cy = 50, r = 30;
        p.Arc(cx, cy, r, 40, 330, 12, Color.white);
        // The arrow head at the arc's end (330°, upper left), pointing on clockwise into the gap.
        float a = 330 * Mathf.Deg2Rad;
        float ex = cx + MathF.Sin(a) * r, ey = cy - MathF.Cos(a) * r;
        float tx = MathF.Cos(a), ty = MathF.Sin(a);
        float nx = MathF.Sin(a), ny = -MathF.Cos(a);
        p.Polygon(Color.white, new Vector2(ex + nx * 17, ey + ny * 17), new Vector2(ex - nx * 17, ey - ny * 17), new Vector2(ex + tx * 20, ey + ty * 20));
        return p.Finish();
    }

    private static void ClearRect(PixelCanvas p, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) p.texture.SetPixel(x, y, Color.clear);
    }
}
