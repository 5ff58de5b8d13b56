using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>The tools screen's pictures (the compass's are in <see cref="CompassPictures"/>), drawn for each visit.</summary>
internal static class ToolsPictures
{
    private static readonly Color Steel = Color.From255(150, 160, 172);
    private static readonly Color LightSteel = Color.From255(214, 222, 232);
    private static readonly Color Brass = Color.From255(214, 160, 40);
    private static readonly Color Warning = Color.From255(220, 50, 47);


    /// <summary>The hub's plumb-line button: a bob hanging from its cord.</summary>
    public static readonly PictureRecipe PlumbIcon = new(DrawPlumbIcon);

    /// <summary>A satellite with its two solar panels: the hub's sky-view button and the compass's target.</summary>
    public static readonly PictureRecipe SatelliteIcon = new(() => DrawSatellite(200, "satellite-icon"));

    /// <summary>The hub's compass button.</summary>
    public static readonly PictureRecipe CompassIcon = new(DrawCompassIcon);

    /// <summary>
    /// The plumb line's scale: the hanging point near the top centre (<see cref="PlumbPivotY"/>), a vertical
    /// reference and an arc with a tick every 5° of the needle's swing, the middle ones green.
    /// </summary>
    public static readonly PictureRecipe PlumbScale = new(DrawPlumbScale);

    /// <summary>The plumb line's needle: its cord from the top centre (where it hangs) down to the bob.</summary>
    public static readonly PictureRecipe PlumbNeedle = new(DrawPlumbNeedle);

    /// <summary>The plumb line's help: a phone held upright against the dish's mast.</summary>
    public static readonly PictureRecipe MastHelp = new(DrawMastHelp);

    /// <summary>The LNB seen from behind the dish, to be turned clockwise (a skew of 0 or more).</summary>
    public static readonly PictureRecipe TurnClockwise = new(() => DrawTurn(clockwise: true));

    /// <summary>The LNB seen from behind the dish, to be turned counter-clockwise (a negative skew).</summary>
    public static readonly PictureRecipe TurnCounterClockwise = new(() => DrawTurn(clockwise: false));

    /// <summary>A dish seen from the side, tilted up toward the satellite, with its elevation arc.</summary>
    public static readonly PictureRecipe Elevation = new(DrawElevation);

    public static readonly PictureRecipe SoundOn = new(() => DrawSpeaker(on: true));
    public static readonly PictureRecipe SoundOff = new(() => DrawSpeaker(on: false));

    public const int PlumbScaleWidth = 1000, PlumbScaleHeight = 720, PlumbPivotY = 40;
    public const int PlumbNeedleWidth = 120, PlumbNeedleHeight = 640;

    private static Texture2D DrawPlumbIcon()
    {
        var p = new PixelCanvas(200, 200, "plumb-icon");
        p.Line(40, 20, 160, 20, 10, Steel);
        p.Line(100, 20, 100, 110, 5, Palette.Ink);
        DrawBob(p, 100, 110, 34, 70);
        return p.Finish();
    }

    /// <summary>A plumb bob hanging at (x, top): a brass cap and a cone to its point.</summary>
    private static void DrawBob(PixelCanvas p, float x, float top, float halfWidth, float height)
    {
        p.Rectangle(x - halfWidth * 0.35f, top, x + halfWidth * 0.35f, top + height * 0.15f, Steel);
        p.Polygon(Brass, new Vector2(x - halfWidth, top + height * 0.15f), new Vector2(x + halfWidth, top + height * 0.15f), new Vector2(x, top + height));
        p.Polygon(Color.From255(240, 196, 90), new Vector2(x - halfWidth * 0.55f, top + height * 0.2f), new Vector2(x - halfWidth * 0.2f, top + height * 0.2f), new Vector2(x - halfWidth * 0.05f, top + height * 0.75f));
    }

    internal static Texture2D DrawSatellite(int size, string name)
    {
        var p = new PixelCanvas(size, size, name);
        float s = size / 200f, c = size / 2f;
        var panel = Color.From255(40, 110, 200);
        var frame = Color.From255(200, 210, 220);
        // Two panels on an arm, the body between them, a small dish pointing down to the Earth.
        p.Line(c - 90 * s, c, c + 90 * s, c, 4 * s, frame);
        foreach (float side in new[] { -1f, 1f })
        {
            float x0 = c + side * 30 * s, x1 = c + side * 92 * s;
            p.Rectangle(MathF.Min(x0, x1), c - 22 * s, MathF.Max(x0, x1), c + 22 * s, panel);
            for (int i = 1; i < 3; i++)
            {
                float x = x0 + (x1 - x0) * i / 3f;
                p.Line(x, c - 22 * s, x, c + 22 * s, 2 * s, frame);
            }
            p.Line(MathF.Min(x0, x1), c, MathF.Max(x0, x1), c, 2 * s, frame);
        }
        p.Rectangle(c - 22 * s, c - 26 * s, c + 22 * s, c + 26 * s, LightSteel);
        p.Rectangle(c - 14 * s, c - 18 * s, c + 14 * s, c + 18 * s, Brass);
        p.Ellipse(c, c + 40 * s, 20 * s, 8 * s, 0, frame);
        p.Line(c, c + 26 * s, c, c + 40 * s, 3 * s, frame);
        return p.Finish();
    }

    private static Texture2D DrawCompassIcon()
    {
        var p = new PixelCanvas(200, 200, "compass-icon");
        p.Circle(100, 100, 86, Palette.Ink);
        p.Circle(100, 100, 76, Color.white);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45 * Mathf.Deg2Rad, inner = i % 2 == 0 ? 58 : 66;
            p.Line(100 + inner * MathF.Sin(a), 100 - inner * MathF.Cos(a), 100 + 74 * MathF.Sin(a), 100 - 74 * MathF.Cos(a), 4, Palette.Ink);
        }
        p.Polygon(Warning, new Vector2(86, 100), new Vector2(114, 100), new Vector2(100, 36));
        p.Polygon(Steel, new Vector2(86, 100), new Vector2(114, 100), new Vector2(100, 164));
        p.Circle(100, 100, 9, Palette.Ink);
        return p.Finish();
    }

    private static Texture2D DrawPlumbScale()
    {
        var p = new PixelCanvas(PlumbScaleWidth, PlumbScaleHeight, "plumb-scale");
        float cx = PlumbScaleWidth / 2f, cy = PlumbPivotY, r = PlumbNeedleHeight - 20;
        // The good zone: the needle within a few degrees of the vertical.
        p.Arc(cx, cy, r, 180 - 4.22f, 180 + 4.22f, 36, Color.From255(0, 170, 90, 90));
        p.Arc(cx, cy, r, 180 - 27, 180 + 27, 6, Palette.Ink);
        for (int tick = -25; tick <= 25; tick += 5)
        {
            float a = (180 + tick) * Mathf.Deg2Rad, inner = tick == 0 ? r - 60 : r - 30;
            p.Line(cx + inner * MathF.Sin(a), cy - inner * MathF.Cos(a), cx + (r + 22) * MathF.Sin(a), cy - (r + 22) * MathF.Cos(a), tick == 0 ? 8 : 5, Palette.Ink);
        }
        // The vertical, dashed, from the hanging point.
        for (float y = cy + 30; y < cy + r - 70; y += 36) p.Line(cx, y, cx, y + 16, 4, Palette.Hint);
        p.Circle(cx, cy, 18, Palette.Ink);
        return p.Finish();
    }

    private static Texture2D DrawPlumbNeedle()
    {
        var p = new PixelCanvas(PlumbNeedleWidth, PlumbNeedleHeight, "plumb-needle");
        float c = PlumbNeedleWidth / 2f;
        p.Line(c, 0, c, PlumbNeedleHeight - 150, 6, Warning);
        DrawBob(p, c, PlumbNeedleHeight - 150, 50, 145);
        return p.Finish();
    }

    private static Texture2D DrawMastHelp()
    {
        var p = new PixelCanvas(520, 620, "mast-help");
        // Wall bracket, mast, and the dish on top of it.
        p.Rectangle(40, 380, 70, 600, Color.From255(190, 176, 160));
        p.Line(70, 420, 250, 420, 14, Steel);
        p.Line(70, 560, 250, 560, 14, Steel);
        p.Line(260, 100, 260, 610, 30, Steel);
        p.Ellipse(190, 120, 40, 110, -20, LightSteel);
        p.Line(205, 120, 330, 60, 8, LightSteel);
        p.Circle(336, 56, 14, Color.From255(60, 66, 78));
        // The phone held upright against the mast, its reading on the screen.
        p.Shape(290, 250, 390, 450, (x, y) => RoundedBox(x, y, 290, 250, 390, 450, 16), Palette.Ink);
        p.Rectangle(300, 268, 380, 430, Color.From255(230, 240, 250));
        p.Line(340, 290, 340, 380, 4, Warning);
        p.Circle(340, 392, 10, Brass);
        // The vertical it must match.
        for (float y = 80; y < 610; y += 34) p.Line(460, y, 460, y + 16, 5, Color.From255(0, 150, 80));
        return p.Finish();
    }

    /// <summary>
    /// The back of the LNB (its cap and connector) as seen from behind the dish, the line it stands on now,
    /// dashed, the line to turn it to, and the arrow of the turn.
    /// </summary>
    private static Texture2D DrawTurn(bool clockwise)
    {
        var p = new PixelCanvas(600, 600, clockwise ? "lnb-turn-clockwise" : "lnb-turn-counter-clockwise");
        float c = 300, sign = clockwise ? 1 : -1;
        p.Circle(c, c, 150, Steel);
        p.Circle(c, c, 122, LightSteel);
        p.Rectangle(c - 22, c + 110, c + 22, c + 180, Steel);
        p.Rectangle(c - 14, c + 180, c + 14, c + 205, Brass);
        for (float y = c - 250; y < c + 240; y += 40) p.Line(c, y, c, y + 20, 5, Palette.Hint);
        float tilt = sign * 25 * Mathf.Deg2Rad;
        p.Line(c - 240 * MathF.Sin(tilt), c + 240 * MathF.Cos(tilt), c + 240 * MathF.Sin(tilt), c - 240 * MathF.Cos(tilt), 8, Palette.Accent);
        // The arrow round the cap, from the vertical toward the tilted line.
        float from = clockwise ? 18 : -72, to = clockwise ? 72 : -18;
        p.Arc(c, c, 205, from, to, 16, Warning);
        float tip = (clockwise ? to + 14 : from - 14) * Mathf.Deg2Rad, back = (clockwise ? to - 4 : from + 4) * Mathf.Deg2Rad;
        p.Polygon(Warning,
            new Vector2(c + 205 * MathF.Sin(tip), c - 205 * MathF.Cos(tip)),
            new Vector2(c + 170 * MathF.Sin(back), c - 170 * MathF.Cos(back)),
            new Vector2(c + 240 * MathF.Sin(back), c - 240 * MathF.Cos(back)));
        return p.Finish();
    }

    private static Texture2D DrawElevation()
    {
        var p = new PixelCanvas(700, 460, "elevation");
        float gx = 200, gy = 400, angle = 32 * Mathf.Deg2Rad;
        p.Line(30, gy + 20, 670, gy + 20, 6, Palette.Hint);
        p.Line(gx, gy + 20, gx, 230, 22, Steel);
        // The beam, the horizontal, and the elevation between them.
        for (float t = 60; t < 400; t += 30) p.Line(gx + t, 230, gx + t + 14, 230, 5, Palette.Hint);
        p.Line(gx, 230, gx + 380 * MathF.Cos(angle), 230 - 380 * MathF.Sin(angle), 6, Brass);
        p.Arc(gx, 230, 300, 90 - 32, 90, 8, Palette.Accent);
        // The dish facing along the beam: its rim across the beam, the arm to the LNB.
        float nx = MathF.Cos(angle), ny = -MathF.Sin(angle);
        p.Ellipse(gx - 10 * nx, 230 - 10 * ny, 34, 120, -32, LightSteel);
        p.Line(gx, 230, gx + 140 * nx, 230 + 140 * ny, 8, LightSteel);
        p.Circle(gx + 150 * nx, 230 + 150 * ny, 14, Color.From255(60, 66, 78));
        return p.Finish();
    }

    private static Texture2D DrawSpeaker(bool on)
    {
        var p = new PixelCanvas(160, 160, on ? "sound-on" : "sound-off");
        p.Rectangle(24, 60, 54, 100, Palette.Ink);
        p.Polygon(Palette.Ink, new Vector2(50, 60), new Vector2(88, 26), new Vector2(88, 134), new Vector2(50, 100));
        if (on)
        {
            p.Arc(88, 80, 26, 45, 135, 8, Palette.Ink);
            p.Arc(88, 80, 48, 45, 135, 8, Palette.Ink);
        }
        else
        {
            p.Line(104, 58, 142, 102, 9, Warning);
            p.Line(142, 58, 104, 102, 9, Warning);
        }
        return p.Finish();
    }

    internal static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float qx = MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), 0), qy = MathF.Max(MathF.Max(y0 + r - y, y - (y1 - r)), 0);
        float inside = MathF.Min(MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), MathF.Max(y0 + r - y, y - (y1 - r))), 0);
        return MathF.Sqrt(qx * qx + qy * qy) + inside - r;
    }
}
