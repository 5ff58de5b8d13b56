using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.SatelliteList;

/// <summary>The list screen's pictures, drawn once per process.</summary>
internal static class SatelliteListPictures
{
    private static Texture2D? _backArrow;

    /// <summary>A left-pointing arrow for the return button, the same in every language.</summary>
    public static Texture2D BackArrow => _backArrow ??= DrawBackArrow();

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
