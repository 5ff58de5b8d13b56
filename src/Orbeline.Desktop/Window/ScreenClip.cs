using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The scissor of the drawing under way, within an outer limit: while only part of the phone screen is drawn
/// again, every clip of a widget or a camera is cut to that part, and ending one goes back to the part rather
/// than to the whole target.
/// </summary>
public static class ScreenClip
{
    private static bool _limited;
    private static PixelBox _limit;

    /// <summary>Nothing is drawn outside <paramref name="box"/> until <see cref="Unlimit"/>.</summary>
    public static void Limit(PixelBox box)
    {
        _limited = true;
        _limit = box;
        Apply(box);
    }

    public static void Unlimit()
    {
        _limited = false;
        Raylib.EndScissorMode();
    }

    /// <summary>A scissor, cut to the limit.</summary>
    public static void Begin(int x, int y, int width, int height)
    {
        var box = new PixelBox(x, y, x + Math.Max(0, width), y + Math.Max(0, height));
        Apply(_limited ? box.Intersect(_limit) : box);
    }

    /// <summary>Back to the limit, or to no scissor.</summary>
    public static void End()
    {
        if (_limited) Apply(_limit);
        else Raylib.EndScissorMode();
    }

    private static void Apply(PixelBox box) => Raylib.BeginScissorMode(box.X0, box.Y0, Math.Max(0, box.Width), Math.Max(0, box.Height));
}
