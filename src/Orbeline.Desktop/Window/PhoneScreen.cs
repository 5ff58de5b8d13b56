using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>The phone screen as an off-screen picture of its own pixel size, drawn scaled into the window.</summary>
public sealed class PhoneScreen : IDisposable
{
    public PhoneScreen(int width, int height)
    {
        this.width = width;
        this.height = height;
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Scaled down with filtering, the edge rows would otherwise pick up the opposite edge's.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    public int width { get; }
    public int height { get; }
    public RenderTexture2D target { get; }

    /// <summary>Draws the last frame into a window rectangle (render targets are stored bottom row first).</summary>
    public void DrawInto(Rectangle dest)
    {
        var source = new Rectangle(0, 0, width, -height);
        Raylib.DrawTexturePro(target.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    /// <summary>Writes the last drawn frame as a PNG; false when it could not be written.</summary>
    public bool Save(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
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

    public void Dispose() => Raylib.UnloadRenderTexture(target);
}
