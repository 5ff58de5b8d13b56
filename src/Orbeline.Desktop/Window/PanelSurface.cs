using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The panel beside the phone, drawn into a picture of its own and redrawn there only when its look changed
/// (or its size did): every frame the window shows draws the panel as one copy of that picture, whatever the
/// phone does. The copy is exact, pixel for pixel what drawing the panel straight into the window gives: the
/// picture is drawn on the same whole-pixel grid and copied without blending (its alpha, which blending
/// leaves partial where shapes are smoothed, is not the window's business).
/// </summary>
public sealed class PanelSurface : IDisposable
{
    public static readonly RColor Background = new(28, 30, 36, 255);

    // OpenGL's factors for a copy: the source as it is, nothing of what lies under it.
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private RenderTexture2D _target;
    private bool _hasTarget, _stale = true;

    /// <summary>Times the picture was drawn again since the window opened.</summary>
    public long Redraws { get; private set; }

    /// <summary>
    /// Outside any drawing: draws the panel into its picture when <paramref name="changed"/> (its look moved)
    /// or the area's size changed, and leaves it as it is otherwise. True when it drew.
    /// </summary>
    public bool Refresh(IWindowPanel panel, Rectangle area, FontSet fonts, bool changed)
    {
        int w = (int)area.Width, h = (int)area.Height;
        if (w <= 0 || h <= 0) return false;
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            _hasTarget = true;
            _stale = true;
        }
        if (!changed && !_stale) return false;
        Raylib.BeginTextureMode(_target);
        // The panel lays itself out in window pixels: the picture's corner stands at the area's corner.
        var camera = new Camera2D(new System.Numerics.Vector2(-area.X, -area.Y), System.Numerics.Vector2.Zero, 0f, 1f);
        Raylib.BeginMode2D(camera);
        DrawDirect(panel, area, fonts);
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        _stale = false;
        Redraws++;
        return true;
    }

    /// <summary>The panel drawn straight into the current target, background and all, within its area.</summary>
    public static void DrawDirect(IWindowPanel panel, Rectangle area, FontSet fonts)
    {
        // A rectangle rather than a clear, which inside a scissor would cost the software renderer a path of its own.
        Raylib.DrawRectangleRec(area, Background);
        DrawCount.Shape(area.Width * area.Height);
        panel.Draw(area, fonts);
    }

    /// <summary>Inside the window's drawing: the picture, copied to the area.</summary>
    public void Draw(Rectangle area)
    {
        if (!_hasTarget) return;
        var texture = _target.Texture;
        // Render targets are stored bottom row first: the source is read upside down.
        var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTextureRec(texture, source, new System.Numerics.Vector2(area.X, area.Y), RColor.White);
        Raylib.EndBlendMode();
        DrawCount.Shape(area.Width * area.Height);
    }

    /// <summary>The next refresh draws the picture again whatever the look says (the window's fonts or scale changed).</summary>
    public void Invalidate() => _stale = true;

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
