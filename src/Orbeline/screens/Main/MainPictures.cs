using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.Main;

/// <summary>Pictures of the main screen, drawn for each visit.</summary>
internal static class MainPictures
{

    /// <summary>A speech bubble pointing up and to the right, toward the information button.</summary>
    public static readonly PictureRecipe BubbleUp = new(DrawBubbleUp);

    private static Texture2D DrawBubbleUp()
    {
        var p = new PixelCanvas(410, 160, "info-bubble");
        var fill = Color.From255(255, 214, 64);
        p.Shape(0, 30, 410, 160, (x, y) => RoundedBox(x, y, 4, 34, 406, 156, 24), fill);
        p.Shape(330, 0, 410, 40, (x, y) => Triangle(x, y), fill);
        p.Circle(205, 95, 34, Color.From255(18, 44, 74));
        p.Rectangle(199, 88, 211, 114, Color.white);
        p.Circle(205, 76, 7, Color.white);
        return p.Finish();
    }

    private static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float qx = MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), 0), qy = MathF.Max(MathF.Max(y0 + r - y, y - (y1 - r)), 0);
        float inside = MathF.Min(MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), MathF.Max(y0 + r - y, y - (y1 - r))), 0);
        return MathF.Sqrt(qx * qx + qy * qy) + inside - r;
    }

    /// <summary>The bubble's tip: a triangle from (340,40) and (400,40) up to (390,2).</summary>
    private static float Triangle(float x, float y)
    {
        if (y > 40) return y - 40;
        float t = (40 - y) / 38f;
        float left = 340 + t * 50, right = 400 - t * 10;
        return MathF.Max(left - x, x - right);
    }
}
