using System.Text.Json;
using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The window's part of the UI dump: its size, whether it is full screen, the display's scale, where the phone
/// screen and the panel sit (window pixels), how often it drew, and the panel's own state (its controls where
/// a test or a person would click them).
/// </summary>
public sealed class WindowDump(DesktopWindow window) : IDumpSection
{
    public string Name => "window";

    public void Write(Utf8JsonWriter json)
    {
        var layout = window.CurrentLayout;
        json.WriteStartObject();
        json.WriteNumber("width", window.Width);
        json.WriteNumber("height", window.Height);
        json.WriteBoolean("fullScreen", window.FullScreen);
        json.WriteNumber("scale", window.Scale);
        json.WriteString("panelPlace", layout.Place switch { PanelPlace.Beside => "beside", PanelPlace.Under => "under", _ => "none" });
        Rect(json, "screen", layout.Screen);
        Rect(json, "panel", layout.PanelRect);
        json.WriteNumber("presents", window.Presents);
        json.WriteNumber("panelRedraws", window.PanelRedraws);
        json.WritePropertyName("simulator");
        window.Panel.WriteDump(json);
        json.WriteEndObject();
    }

    private static void Rect(Utf8JsonWriter json, string name, Rect r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(r.x);
        json.WriteNumberValue(r.y);
        json.WriteNumberValue(r.width);
        json.WriteNumberValue(r.height);
        json.WriteEndArray();
    }
}
