using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The clinometer's gauge and needle, drawn for each visit. The gauge is a tall bar with the centre line
/// (phone upright) in green and a mark where the needle settles with the screen facing the sky (below) or
/// the ground (above); the needle is a bar with a pointer on each side, wider than the gauge.
/// </summary>
internal static class ClinometerPictures
{
    public const int GaugeWidth = 110, GaugeHeight = 600, NeedleWidth = 190, NeedleHeight = 44;


    public static readonly PictureRecipe Gauge = new(DrawGauge);
    public static readonly PictureRecipe Needle = new(DrawNeedle);

    private static Texture2D DrawGauge()
    {
        var p = new PixelCanvas(GaugeWidth, GaugeHeight, "clinometer-gauge");
        const float c = GaugeHeight / 2f;
        p.RoundedRectangle(8, 4, GaugeWidth - 8, GaugeHeight - 4, 40, Palette.Well);
        p.RoundedRectangle(24, 20, GaugeWidth - 24, GaugeHeight - 20, 28, Color.white);
        for (int i = -4; i <= 4; i++)
        {
            float y = c + i * ClinometerScript.Travel * GaugeHeight / 4f;
            bool major = i % 2 == 0;
            p.Line(major ? 28 : 38, y, GaugeWidth - (major ? 28 : 38), y, major ? 5 : 3, Palette.SecondaryLight);
        }
        p.Line(20, c, GaugeWidth - 20, c, 8, Palette.Go);
        return p.Finish();
    }

    private static Texture2D DrawNeedle()
    {
        var p = new PixelCanvas(NeedleWidth, NeedleHeight, "clinometer-needle");
        const float c = NeedleHeight / 2f;
        p.Polygon(Palette.Accent, new Vector2(0, 2), new Vector2(36, c), new Vector2(0, NeedleHeight - 2));
        p.Polygon(Palette.Accent, new Vector2(NeedleWidth, 2), new Vector2(NeedleWidth - 36, c), new Vector2(NeedleWidth, NeedleHeight - 2));
        p.Line(30, c, NeedleWidth - 30, c, 8, Palette.Accent);
        return p.Finish();
    }
}
