using Raylib_cs;
using Runtime = Orbeline.Engine.Runtime;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The phone screen as an off-screen picture of the size the window shows it at (drawing the phone's full
/// resolution to show a third of it would cost nine times the pixels), kept between frames so that a frame
/// in which nothing changed shows it again without drawing it. A screenshot is drawn afresh at the phone's
/// own size.
/// </summary>
public sealed class PhoneScreen : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Makes the picture this size when it is not already; true when it was (re)made, and so is empty.</summary>
    public bool Resize(int pixelWidth, int pixelHeight)
    {
        pixelWidth = Math.Max(1, pixelWidth);
        pixelHeight = Math.Max(1, pixelHeight);
        if (_hasTarget && pixelWidth == width && pixelHeight == height) return false;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = NewTarget(pixelWidth, pixelHeight);
        _hasTarget = true;
        width = pixelWidth;
        height = pixelHeight;
        return true;
    }

    /// <summary>Draws the phone screen as it is now into the picture.</summary>
    public void Render(SceneRenderer renderer, Runtime runtime)
    {
        Raylib.BeginTextureMode(_target);
        renderer.Render(runtime, width, height);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Shows the picture at its place in the window (render targets are stored bottom row first), on whole
    /// pixels and at its own size for a display of that many pixels per window unit, so that it is copied
    /// pixel for pixel rather than resampled.
    /// </summary>
    public void DrawInto(Rectangle place, float pixelsPerUnit)
    {
        if (!_hasTarget) return;
        DrawCount.Shape();
        var source = new Rectangle(0, 0, width, -height);
        var dest = new Rectangle(MathF.Round(place.X), MathF.Round(place.Y), width / pixelsPerUnit, height / pixelsPerUnit);
        Opaque.Draw(_target.Texture, source, dest);
    }

    /// <summary>
    /// Draws the phone screen as it is now at the phone's own pixel size and writes it as a PNG; false when it
    /// could not be written. The window's own picture is left as it is.
    /// </summary>
    public static bool SaveAtPhoneSize(string path, SceneRenderer renderer, Runtime runtime)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        var target = NewTarget(runtime.screenWidth, runtime.screenHeight);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Render(runtime, runtime.screenWidth, runtime.screenHeight);
            Raylib.EndTextureMode();
            DrawCount.Discard();
            Image image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                // Blending leaves partial alpha in the target; the screen itself is opaque.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                return Raylib.ExportImage(image, path);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static RenderTexture2D NewTarget(int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Scaled with filtering, the edge rows would otherwise pick up the opposite edge's.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
