using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Where the phone screen is drawn in the current framebuffer: its rectangle in whole pixels, and the
/// framebuffer's size (OpenGL counts a viewport's rows from the framebuffer's bottom). The window draws the
/// phone at the size it shows it; a screenshot fills a picture of the phone's own size.
/// </summary>
public readonly record struct PhoneView(int X, int Y, int Width, int Height, int FramebufferWidth, int FramebufferHeight)
{
    /// <summary>A picture of exactly this size, the phone filling it.</summary>
    public static PhoneView Filling(int width, int height) => new(0, 0, width, height, width, height);

    /// <summary>Target pixels per phone pixel.</summary>
    public float ScaleFor(Runtime runtime) => (float)Width / runtime.screenWidth;
}
