using Orbeline.Desktop.Commands;

namespace Orbeline.Desktop.Window;

/// <summary>How the desktop window is set up: its size, the phone screen's pixel size, its rate and how it draws.</summary>
public sealed class DesktopOptions
{
    /// <summary>The phone screen in pixels (what the app lays itself out for).</summary>
    public int ScreenWidth { get; init; } = CommandLineOptions.DefaultScreenWidth;
    public int ScreenHeight { get; init; } = CommandLineOptions.DefaultScreenHeight;

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 800;
    public string Title { get; init; } = "Orbeline";
    public int TargetFps { get; init; } = 60;

    /// <summary>How often a window in which nothing changed is drawn again, per second.</summary>
    public double IdlePresentsPerSecond { get; init; } = 2;

    /// <summary>
    /// Asks for 4× multisampling: smoother edges where a shape's edge is not along the pixels (the bezel's
    /// corners, the panel's knobs, turned widgets and 3D lines on the phone), at several times the CPU of a
    /// frame under software OpenGL. Off by default: text and upright widgets gain nothing from it.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>Width in window pixels of the region beside the phone reserved for the simulator panel.</summary>
    public int PanelWidth { get; init; } = 400;
}

/// <summary>
/// The mouse over the phone screen in one frame, in phone pixels (y down); <paramref name="LeftPressed"/>: the
/// left button went down since the last frame, anywhere in the window, however briefly.
/// </summary>
public readonly record struct PhonePointer(bool Inside, Orbeline.Engine.Vector2 Position, Orbeline.Engine.Vector2 Delta,
    bool LeftDown, bool RightDown, bool RightPressed, bool LeftPressed = false);
