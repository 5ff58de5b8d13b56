using Orbeline.Desktop.Commands;
using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>How the desktop window is set up: the phone screen's pixel size and the hooks of the side panel.</summary>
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

    /// <summary>The simulator panel, given its rectangle and the window's fonts; a title alone when null.</summary>
    public IWindowPanel? panel { get; init; }

    /// <summary>Called every frame with the mouse as seen over the phone screen (right-button drags set the pose).</summary>
    public Action<PhonePointer>? phonePointer { get; init; }

    /// <summary>
    /// Called every frame after the app's frame and before the phone screen is drawn, outside any render
    /// target: the host makes its own pictures (the camera's) here, and returns true when one of them changed.
    /// </summary>
    public Func<bool>? beforeDraw { get; init; }

    /// <summary>True while the phone vibrates: the window shakes the phone frame.</summary>
    public Func<bool>? vibrating { get; init; }

    /// <summary>The host's own pictures, drawn wherever the app uses a texture naming one as its external source.</summary>
    public IHostPictures? hostPictures { get; init; }

    /// <summary>The loudspeaker, closed with the window.</summary>
    public Orbeline.Platform.Audio.IAudioOutput? audio { get; init; }
}

/// <summary>The mouse over the phone screen in one frame, in phone pixels (y down).</summary>
public readonly record struct PhonePointer(bool inside, Orbeline.Engine.Vector2 position, Orbeline.Engine.Vector2 delta,
    bool leftDown, bool rightDown, bool rightPressed);
