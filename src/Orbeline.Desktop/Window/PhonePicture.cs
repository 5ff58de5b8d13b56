using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The phone screen as last drawn, kept in a texture of the size the window shows it at, so that a frame
/// draws into it only what changed, and the window, whose own buffers are not to be relied on once shown,
/// copies the whole of it in every frame it shows.
/// </summary>
public sealed class PhonePicture : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;

    /// <summary>The picture has this size and holds what was drawn: false for a new or resized phone.</summary>
    public bool Fits(int width, int height) => _loaded && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Draws into the picture from now on (the phone fills it: <see cref="PhoneView.Filling"/>); made anew (empty) when the phone's size changed.</summary>
    public void Begin(int width, int height)
    {
        if (!Fits(width, height))
        {
            if (_loaded) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            _loaded = true;
        }
        Raylib.BeginTextureMode(_target);
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies the picture into the window with its top-left corner at (x, y), pixel for pixel: without blending,
    /// since what the phone's widgets blended leaves partial alpha in it.
    /// </summary>
    public void Show(int x, int y)
    {
        if (!_loaded) return;
        var texture = _target.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom row first.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new System.Numerics.Vector2(x, y), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCount.Shape(texture.Width * (float)texture.Height);
    }

    /// <summary>The picture's pixels, top row first, RGB (to compare one drawing with another).</summary>
    public Image Read()
    {
        Image image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
