/*
 * Converts engine colours to Raylib's, scaling each float channel to a byte.
 */
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Window;

internal static class Colors
{
    public static RColor ToRaylib(Orbeline.Engine.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Out-of-range channels saturate instead of wrapping: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
