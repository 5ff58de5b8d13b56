using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// What the window shows beside the phone (the simulator panel). It takes the window's reading of the mouse
/// and keys, and tells the window when its look changed, so the window draws it again only then.
/// </summary>
public interface IWindowPanel
{
    /// <summary>
    /// Once a frame, before the app's frame: takes the mouse (its presses however quick) and the keys that
    /// are not the phone's, over its area (window pixels), at the display's scale.
    /// </summary>
    void Input(Rectangle area, in WindowPointer pointer, ReadOnlySpan<HostKey> keys, float scale);

    /// <summary>
    /// Once a frame after the app's, outside any render target: makes any picture of its own, and returns
    /// true when what it would draw differs from what it drew last.
    /// </summary>
    bool Update(Rectangle area, FontSet fonts);

    /// <summary>Draws itself, within its area, into the current target.</summary>
    void Draw(Rectangle area, FontSet fonts);

    /// <summary>Its part of the UI dump, one JSON value (its controls, for the window tests).</summary>
    void WriteDump(System.Text.Json.Utf8JsonWriter json) => json.WriteNullValue();
}
