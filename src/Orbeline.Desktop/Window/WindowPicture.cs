using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The window's picture as last drawn, kept in a texture of the window's size, so that a frame draws only
/// what changed into it and shows the whole: what a window's own buffers hold after they are shown is not
/// to be relied on.
/// </summary>
public sealed class WindowPicture : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;

    /// <summary>The picture has this size and holds what was drawn: false for a new or resized window.</summary>
    public bool Fits(int width, int height) => _loaded && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Draws into the picture from now on, made anew (empty) when the window's size changed.</summary>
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
    /// Copies the picture to the window as it is, pixel for pixel: without blending, since what the phone's
    /// widgets blended leaves partial alpha in it.
    /// </summary>
    public void Show()
    {
        var texture = _target.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom row first.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), System.Numerics.Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCount.Shape(texture.Width * (float)texture.Height);
    }

    /// <summary>The phone screen's pixels as the window shows them, top row first, RGB (a window test compares them).</summary>
    public Image Read(PixelBox box)
    {
        Image image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageCrop(ref image, new Rectangle(box.X0, box.Y0, box.Width, box.Height));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
