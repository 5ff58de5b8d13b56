using Orbeline.Platform.Device;

namespace Orbeline.Desktop.Window;

/// <summary>How the desktop window is set up: its size, the phone screen's pixel size, its rate and how it draws.</summary>
public sealed class DesktopOptions
{
    /// <summary>The phone screen in pixels (what the app lays itself out for).</summary>
    public int ScreenWidth { get; init; } = AppFacts.DefaultScreenWidth;
    public int ScreenHeight { get; init; } = AppFacts.DefaultScreenHeight;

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

    /// <summary>Width of the simulator panel beside the phone, at a display scale of 1 (0: no panel).</summary>
    public int PanelWidth { get; init; } = 400;

    /// <summary>
    /// The phone's screen alone, filling a borderless window the size of the display, with no bezel and no
    /// panel (the app on a real device). A screen size of 0 then means the display's own, turned to portrait.
    /// </summary>
    public bool PhoneOnly { get; init; }

    /// <summary>
    /// Sizes the window for the display it opens on, as it was when it last closed if that still fits
    /// (<see cref="WindowWidth"/> and <see cref="WindowHeight"/> are then only its first guess); null keeps
    /// those as given.
    /// </summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>
    /// Draws everything straight into the window at every present: the panel without its picture of its own
    /// (what that picture shows is checked against it).
    /// </summary>
    public bool FullRedraw { get; init; }
}
