using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The display's scale as the desktop sets it (its dots per inch over 96: 2 on a screen of twice the usual
/// density), which the panel's text and controls follow. The window's pixels stay the display's own.
/// </summary>
public static class DisplayScale
{
    public const float Smallest = 1f, Largest = 4f;

    /// <summary>The scale of the display the window is on, in quarter steps from <see cref="Smallest"/> to <see cref="Largest"/>.</summary>
    public static float Of()
    {
        var scale = Raylib.GetWindowScaleDPI();
        return Round(MathF.Max(scale.X, scale.Y));
    }

    /// <summary>A scale as the window uses it: in quarter steps (a dpi of 120 is 1.25), within its bounds, 1 when unknown.</summary>
    public static float Round(float scale) =>
        float.IsFinite(scale) ? Math.Clamp(MathF.Round(scale * 4f) / 4f, Smallest, Largest) : 1f;
}
