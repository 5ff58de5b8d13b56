using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Calibration;

/// <summary>
/// The calibration panel's pictures, drawn for each visit: the ring's track and its two halves (white,
/// tinted by the layout, each filled about the ring's centre), the phone turned like a steering wheel in the
/// ring, the target of step 2 and its cross, and the hint's icon.
/// </summary>
internal static class CalibrationPictures
{
    /// <summary>The ring's pictures are this many pixels high; a half is half as wide.</summary>
    public const int RingSize = 640;
    public const float RingRadius = 280f, RingThickness = 56f;
    public const int TargetSize = 600, CrossSize = 120, PhoneWidth = 220, PhoneHeight = 380, HintIconSize = 160;


    public static readonly PictureRecipe RingTrack = new(DrawTrack);

    /// <summary>The right half of the ring, its centre on the picture's left edge.</summary>
    public static readonly PictureRecipe RingRight = new(() => DrawHalf(right: true));

    /// <summary>The left half of the ring, its centre on the picture's right edge.</summary>
    public static readonly PictureRecipe RingLeft = new(() => DrawHalf(right: false));

    public static readonly PictureRecipe Phone = new(DrawPhone);
    public static readonly PictureRecipe Target = new(DrawTarget);
    public static readonly PictureRecipe Cross = new(DrawCross);
    public static readonly PictureRecipe HintIcon = new(DrawHintIcon);

    private static Texture2D DrawTrack()
    {
        var p = new PixelCanvas(RingSize, RingSize, "calibration-ring-track");
        p.Ring(RingSize / 2f, RingSize / 2f, RingRadius, RingThickness, Palette.Well);
        return p.Finish();
    }

    private static Texture2D DrawHalf(bool right)
    {
        var p = new PixelCanvas(RingSize / 2, RingSize, right ? "calibration-ring-right" : "calibration-ring-left");
        float cx = right ? 0f : RingSize / 2f;
        // The arc's round ends fall outside the picture: the halves meet square at the top and the bottom.
        if (right) p.Arc(cx, RingSize / 2f, RingRadius, 0f, 180f, RingThickness, Color.white);
        else p.Arc(cx, RingSize / 2f, RingRadius, 180f, 360f, RingThickness, Color.white);
        return p.Finish();
    }

    /// <summary>A phone seen from the front, and the arrow of a full turn about its screen around it.</summary>
    private static Texture2D DrawPhone()
    {
        var p = new PixelCanvas(PhoneWidth, PhoneHeight, "calibration-phone");
        p.RoundedRectangle(10, 10, PhoneWidth - 10, PhoneHeight - 10, 30, Palette.Bar);
        p.RoundedRectangle(26, 46, PhoneWidth - 26, PhoneHeight - 46, 12, Palette.AccentLit);
        p.Circle(PhoneWidth / 2f, PhoneHeight - 28, 9, Palette.Well);
        return p.Finish();
    }

    private static Texture2D DrawTarget()
    {
        var p = new PixelCanvas(TargetSize, TargetSize, "calibration-target");
        const float c = TargetSize / 2f;
        p.Circle(c, c, c - 4, Palette.Well);
        p.Ring(c, c, c * 0.72f, 6, Palette.SecondaryLight);
        p.Ring(c, c, c * 0.42f, 6, Palette.SecondaryLight);
        // The on-target zone: an eighth of the picture's width from the centre.
        p.Circle(c, c, TargetSize * 0.125f, Color.From255(0, 150, 80, 90));
        p.Ring(c, c, TargetSize * 0.125f, 6, Palette.Go);
        p.Line(c, 16, c, TargetSize - 16, 3, Palette.SecondaryLight);
        p.Line(16, c, TargetSize - 16, c, 3, Palette.SecondaryLight);
        return p.Finish();
    }

    private static Texture2D DrawCross()
    {
        var p = new PixelCanvas(CrossSize, CrossSize, "calibration-cross");
        const float c = CrossSize / 2f;
        p.Line(12, 12, CrossSize - 12, CrossSize - 12, 26, Color.white);
        p.Line(12, CrossSize - 12, CrossSize - 12, 12, 26, Color.white);
        p.Line(14, 14, CrossSize - 14, CrossSize - 14, 16, Color.From255(220, 50, 47));
        p.Line(14, CrossSize - 14, CrossSize - 14, 14, 16, Color.From255(220, 50, 47));
        p.Circle(c, c, 6, Color.white);
        return p.Finish();
    }

    /// <summary>A small phone in a turning arrow, white, for the sky view's hint.</summary>
    private static Texture2D DrawHintIcon()
    {
        var p = new PixelCanvas(HintIconSize, HintIconSize, "calibration-hint");
        const float c = HintIconSize / 2f;
        p.Arc(c, c, 62, 30f, 320f, 10, Color.white);
        p.Polygon(Color.white, new Vector2(c + 12, 8), new Vector2(c + 40, 20), new Vector2(c + 14, 36));
        p.RoundedRectangle(c - 22, c - 38, c + 22, c + 38, 8, Color.white);
        p.RoundedRectangle(c - 15, c - 28, c + 15, c + 26, 4, Palette.Bar);
        return p.Finish();
    }
}
