using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>The program's icon as the window's, at the sizes a window manager picks from.</summary>
public static class WindowIcon
{
    /// <summary>The icon's pixels at the window's sizes; no window needed, so it can be drawn while the window opens.</summary>
    public static byte[][] Draw() => AppIcon.WindowSizes.Select(AppIcon.Draw).ToArray();

    /// <summary>Gives the open window its icon.</summary>
    public static unsafe void Apply(byte[][] pictures)
    {
        var images = new Image[pictures.Length];
        var pins = new System.Runtime.InteropServices.GCHandle[pictures.Length];
        try
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                int size = AppIcon.WindowSizes[i];
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(pictures[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>Writes the icon as PNG files into an icon theme's folder: SIZExSIZE/apps/NAME.png for each size a theme asks for.</summary>
    public static unsafe bool WriteTheme(string themeFolder, string name, TextWriter errors)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in AppIcon.Sizes)
        {
            string folder = Path.Combine(themeFolder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, name + ".png");
            byte[] pixels = AppIcon.Draw(size);
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, file))
                {
                    errors.WriteLine("the icon could not be written to " + file);
                    return false;
                }
            }
        }
        return true;
    }
}
