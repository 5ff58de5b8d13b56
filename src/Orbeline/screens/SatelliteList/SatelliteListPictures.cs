using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.SatelliteList;

/// <summary>The list screen's pictures, drawn for each visit.</summary>
internal static class SatelliteListPictures
{

    /// <summary>A left-pointing arrow for the return button, the same in every language.</summary>
    public static readonly PictureRecipe BackArrow = new(DrawBackArrow);

    /// <summary>A waste bin, white, for the button that takes an added satellite out of the list.</summary>
    public static readonly PictureRecipe Bin = new(DrawBin);

    private static Texture2D DrawBin()
    {
        var p = new PixelCanvas(96, 96, "remove-bin");
        var white = Color.white;
        // The lid with its handle, then the can narrowing to its foot, drawn in strokes, with three ribs.
        p.Line(16, 26, 80, 26, 8, white);
        p.Line(38, 14, 58, 14, 7, white);
        p.Line(38, 14, 38, 24, 6, white);
        p.Line(58, 14, 58, 24, 6, white);
        p.Line(25, 36, 30, 84, 7, white);
        p.Line(71, 36, 66, 84, 7, white);
        p.Line(30, 84, 66, 84, 7, white);
        foreach (float x in new[] { 39f, 48f, 57f }) p.Line(x, 42, x, 74, 5, white);
        return p.Finish();
    }

    private static Texture2D DrawBackArrow()
    {
        var p = new PixelCanvas(96, 96, "back-arrow");
        var white = Color.white;
        p.Line(22, 48, 76, 48, 10, white);
        p.Line(22, 48, 48, 22, 10, white);
        p.Line(22, 48, 48, 74, 10, white);
        return p.Finish();
    }
}
