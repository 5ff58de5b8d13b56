using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The panel beside the phone kept as a picture of its own, drawn again only when its look changed: a frame in
/// which only the phone screen changed shows it with one quad instead of all its controls and texts.
/// </summary>
public sealed class PanelSurface : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;

    /// <summary>Makes the picture the area's size when it is not; true when it was (re)made, and so is empty.</summary>
    public bool Resize(Rectangle area)
    {
        int w = Math.Max(1, (int)MathF.Round(area.Width)), h = Math.Max(1, (int)MathF.Round(area.Height));
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return false;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
        return true;
    }

    /// <summary>Draws the panel into the picture, as it would be drawn at its place in the window.</summary>
    public void Redraw(IWindowPanel panel, Rectangle area, FontSet fonts, Color background)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-area.X, -area.Y, 0f);
        panel.Draw(area, fonts);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
    }

    public void DrawInto(Rectangle area)
    {
        if (!_hasTarget) return;
        DrawCount.Shape();
        var texture = _target.Texture;
        // Render targets are stored bottom row first.
        Opaque.Draw(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(area.X, area.Y, texture.Width, texture.Height));
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
