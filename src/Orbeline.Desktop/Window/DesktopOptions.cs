using Orbeline.Desktop.Commands;

namespace Orbeline.Desktop.Window;

/// <summary>How the desktop window is set up: its size, the phone screen's pixel size, its rate and how it draws.</summary>
public sealed class DesktopOptions
{
    /// <summary>The phone screen in pixels (what the app lays itself out for).</summary>
    public int screenWidth { get; init; } = CommandLineOptions.DefaultScreenWidth;
    public int screenHeight { get; init; } = CommandLineOptions.DefaultScreenHeight;

    public int windowWidth { get; init; } = 1280;
    public int windowHeight { get; init; } = 800;
    public string title { get; init; } = "Orbeline";
    public int targetFps { get; init; } = 60;

    /// <summary>How often a window in which nothing changed is presented again, per second.</summary>
    public double idlePresentsPerSecond { get; init; } = 10;

    /// <summary>
    /// Asks for 4× multisampling: smoother edges on the window's own shapes (the bezel's corners, the panel's
    /// knobs and rounded buttons, which are then drawn straight into the window), at a cost of several times
    /// the CPU of a frame under software OpenGL. The phone screen is drawn without it either way.
    /// </summary>
    public bool msaa { get; init; }

    /// <summary>Draws the phone screen and the panel in every frame, as if everything changed each time (benchmarks).</summary>
    public bool redrawEveryFrame { get; init; }

    /// <summary>Width in window pixels of the region beside the phone reserved for the simulator panel.</summary>
    public int panelWidth { get; init; } = 400;
}

/// <summary>The mouse over the phone screen in one frame, in phone pixels (y down).</summary>
public readonly record struct PhonePointer(bool inside, Orbeline.Engine.Vector2 position, Orbeline.Engine.Vector2 delta,
    bool leftDown, bool rightDown, bool rightPressed);
