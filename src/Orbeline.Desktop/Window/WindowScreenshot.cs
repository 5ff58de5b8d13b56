using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>The whole window as a frame draws it (phone, bezel and panel), written as a PNG.</summary>
public static class WindowScreenshot
{
    /// <summary>
    /// Reads back the frame drawn so far, before it is shown (what a buffer already shown holds is not to be
    /// read), and writes it; false when it could not be written.
    /// </summary>
    public static unsafe bool SaveDrawnFrame(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Read upright and opaque, into memory that the image frees.
        var image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
