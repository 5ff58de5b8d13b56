using Raylib_cs;
using Runtime = Orbeline.Engine.Runtime;

namespace Orbeline.Desktop.Window;

/// <summary>The phone screen drawn afresh at the phone's own pixel size, whatever size the window shows it at, and written as a PNG.</summary>
public static class PhoneScreenshot
{
    /// <summary>Draws the phone screen as it is now and writes it; false when it could not be written.</summary>
    public static bool Save(string path, SceneRenderer renderer, Runtime runtime)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        int w = runtime.screenWidth, h = runtime.screenHeight;
        // The host's pictures at the phone's own size, made before the picture's own target is bound; the
        // window's next frame makes them again at the size it shows them.
        renderer.Textures.HostPictures?.Update(1f);
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Render(runtime, PhoneView.Filling(w, h));
            Raylib.EndTextureMode();
            DrawCount.Discard();
            Image image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render targets are stored bottom row first.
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
}
