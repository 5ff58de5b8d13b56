using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The frame driver of the window: each step is one real window frame, timed by the clock, drawn and shown.
/// Scenarios use it as they use the headless driver, and can take screenshots of the phone screen.
/// </summary>
public sealed class WindowFrameDriver : FrameDriver
{
    private readonly DesktopWindow _window;

    public WindowFrameDriver(Runtime runtime, DesktopWindow window) : base(runtime)
    {
        _window = window;
    }

    /// <summary>Runs one window frame; its length is the real time the frame took, not <paramref name="seconds"/>.</summary>
    public override void Step(float seconds = FixedStep)
    {
        if (runtime.hasQuit) return;
        _window.Frame();
    }

    /// <summary>Writes a PNG of the phone screen as last drawn; throws when it cannot be written.</summary>
    public void Screenshot(string path)
    {
        if (!_window.Screenshot(path)) throw new IOException("The screenshot could not be written to " + path);
    }

    /// <summary>Pixels of the phone as the window shows it that differ from the whole screen drawn afresh; 0 when none do.</summary>
    public int RedrawDifference() => _window.PhonePixelsDifferingFromWholeRedraw();

    /// <summary>Draws a frame and writes a PNG of the whole window as it shows it; throws when it cannot be written.</summary>
    public void ScreenshotWindow(string path)
    {
        if (!_window.ScreenshotWindow(path)) throw new IOException("The window's screenshot could not be written to " + path);
    }
}
