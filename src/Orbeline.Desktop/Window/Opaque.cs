using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Draws an off-screen picture of an opaque surface (the phone screen, the panel) as it is, without blending:
/// blending text and shapes into a render target leaves its alpha below one where they were drawn, and
/// blended again into the window those pixels would let the window show through, dimming the text.
/// </summary>
public static class Opaque
{
    public static void Draw(Texture2D texture, Rectangle source, Rectangle dest)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
