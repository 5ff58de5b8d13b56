using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Clears of one buffer of the current target, inside the current scissor: Raylib clears the colour and the
/// depth together, and a depth buffer cleared for nothing costs the software renderer as much as the colour.
/// </summary>
internal static partial class GlClear
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100;
    private static bool _unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    /// <summary>The depth alone, for a camera that keeps the colours under it.</summary>
    public static void Depth()
    {
        if (_unavailable) return;
        Rlgl.DrawRenderBatchActive();
        Call(DepthBufferBit);
    }

    /// <summary>The colour alone, for a picture with nothing in depth (the window around the phone's picture).</summary>
    public static void Color(Raylib_cs.Color color)
    {
        if (_unavailable)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (!Call(ColorBufferBit)) Raylib.ClearBackground(color);
    }

    private static bool Call(uint mask)
    {
        try
        {
            Clear(mask);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}
