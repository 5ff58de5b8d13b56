using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// What the window shows beside the phone (the simulator panel). It takes its own input and tells the window
/// when its look changed, so the window draws it again only then.
/// </summary>
public interface IWindowPanel
{
    /// <summary>
    /// Once a frame, outside any render target: takes the mouse and keys over its area (window pixels), makes
    /// any picture of its own, and returns true when what it would draw differs from what it drew last.
    /// </summary>
    bool Update(Rectangle area, FontSet fonts);

    /// <summary>Draws itself, within its area, into the current target.</summary>
    void Draw(Rectangle area, FontSet fonts);
}
