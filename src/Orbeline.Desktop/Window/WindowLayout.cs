using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Where things sit in the window: the portrait phone screen scaled to fit the height inside its bezel on the
/// left, and the simulator panel on the right. Also maps window pixels to phone-screen pixels and back.
/// </summary>
public readonly struct WindowLayout
{
    public const float Margin = 16f;

    public WindowLayout(float windowWidth, float windowHeight, int screenWidth, int screenHeight, float panelWidth)
    {
        float panel = MathF.Max(0f, MathF.Min(panelWidth, windowWidth * 0.5f));
        float areaWidth = windowWidth - panel;
        // The bezel adds a border around the screen proportional to its size, thicker at top and bottom.
        float side = 0.04f, ends = 0.09f;
        float availH = MathF.Max(1f, windowHeight - 2f * Margin);
        float availW = MathF.Max(1f, areaWidth - 2f * Margin);
        float scale = MathF.Min(availH / (screenHeight * (1f + 2f * ends)), availW / (screenWidth * (1f + 2f * side)));
        scale = MathF.Max(scale, 1e-3f);
        float w = screenWidth * scale, h = screenHeight * scale;
        float x = (areaWidth - w) * 0.5f, y = (windowHeight - h) * 0.5f;
        this.Scale = scale;
        Screen = new Rect(x, y, w, h);
        Bezel = new Rect(x - w * side, y - h * ends, w * (1f + 2f * side), h * (1f + 2f * ends));
        PanelRect = new Rect(areaWidth, 0f, panel, windowHeight);
    }

    /// <summary>Window pixels per phone pixel.</summary>
    public float Scale { get; }

    /// <summary>The phone screen in window pixels.</summary>
    public Rect Screen { get; }
    public Rect Bezel { get; }
    public Rect PanelRect { get; }

    public Vector2 ToPhone(Vector2 window) => new((window.x - Screen.x) / Scale, (window.y - Screen.y) / Scale);

    public Vector2 ToWindow(Vector2 phone) => new(Screen.x + phone.x * Scale, Screen.y + phone.y * Scale);

    public bool IsOnScreen(Vector2 window) => Screen.Contains(window);

    /// <summary>Everything sits where it sat in the other layout.</summary>
    public bool SameAs(in WindowLayout other) => Screen == other.Screen && Bezel == other.Bezel && PanelRect == other.PanelRect;
}
