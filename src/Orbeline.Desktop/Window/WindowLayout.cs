using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>Where the simulator panel sits: beside the phone (a wide window), under it (a narrow one), or nowhere.</summary>
public enum PanelPlace { None, Beside, Under }

/// <summary>
/// Where things sit in the window: the portrait phone screen scaled to fit its part of the window inside its
/// bezel, and the simulator panel beside it on the right or, when the window is too narrow for that, under it.
/// The phone always keeps at least <see cref="PhoneShare"/> of the window's width (panel beside) or height
/// (panel under): the panel never crowds it out, and scrolls what it cannot show. Rectangles lie on whole
/// pixels, so the panel's picture lands pixel for pixel. Also maps window pixels to phone-screen pixels and back.
/// </summary>
public readonly struct WindowLayout
{
    public const float Margin = 16f;

    /// <summary>The least share of the window the phone keeps, across the panel.</summary>
    public const float PhoneShare = 0.6f;

    /// <summary>The narrowest the panel is laid beside the phone, at a scale of 1; narrower, it goes under.</summary>
    public const float MinPanelWidth = 260f;

    /// <summary>The least height the panel takes under the phone, at a scale of 1.</summary>
    public const float MinPanelHeight = 240f;

    // The bezel adds a border around the screen proportional to its size, thicker at top and bottom.
    private const float Side = 0.04f, Ends = 0.09f;

    /// <param name="panelWidth">The panel's width beside a phone with room to spare, at a scale of 1; 0 for no panel.</param>
    /// <param name="scale">The display's scale (2 on a HiDPI screen): the panel's sizes and the margins grow with it.</param>
    /// <param name="bare">The phone's screen alone (a real device): no bezel, no margin, no panel, as large as the window lets it be.</param>
    public WindowLayout(float windowWidth, float windowHeight, int screenWidth, int screenHeight, float panelWidth, float scale = 1f, bool bare = false)
    {
        windowWidth = MathF.Floor(windowWidth);
        windowHeight = MathF.Floor(windowHeight);
        scale = MathF.Max(0.5f, scale);
        float margin = Margin * scale;
        Place = PanelPlace.None;
        Rect phoneArea = new(0f, 0f, windowWidth, windowHeight);
        PanelRect = new Rect(windowWidth, 0f, 0f, windowHeight);

        if (panelWidth > 0f && !bare)
        {
            float most = 1f - PhoneShare;
            float beside = Whole(MathF.Min(panelWidth * scale, windowWidth * most));
            // Under the phone the panel takes the height the phone cannot use at the window's full width, within its bounds.
            float phoneAtFullWidth = PhoneHeightFor(windowWidth - 2f * margin, screenWidth, screenHeight) + 2f * margin;
            float tallest = windowHeight * most;
            float under = Whole(Math.Clamp(windowHeight - phoneAtFullWidth, MathF.Min(MinPanelHeight * scale, tallest), tallest));
            bool besideFits = beside >= MinPanelWidth * scale;
            bool underFits = windowHeight * most >= MinPanelHeight * scale;
            float besideScale = PhoneScale(windowWidth - beside, windowHeight, margin, screenWidth, screenHeight);
            float underScale = PhoneScale(windowWidth, windowHeight - under, margin, screenWidth, screenHeight);
            // Where neither fits (a very small window), under: there its text keeps its size, and it scrolls.
            bool goUnder = besideFits && underFits ? underScale > besideScale : !besideFits;
            if (goUnder)
            {
                Place = PanelPlace.Under;
                phoneArea = new Rect(0f, 0f, windowWidth, windowHeight - under);
                PanelRect = new Rect(0f, windowHeight - under, windowWidth, under);
            }
            else
            {
                Place = PanelPlace.Beside;
                phoneArea = new Rect(0f, 0f, windowWidth - beside, windowHeight);
                PanelRect = new Rect(windowWidth - beside, 0f, beside, windowHeight);
            }
        }

        float s = MathF.Max(bare ? MathF.Min(windowWidth / screenWidth, windowHeight / screenHeight)
            : PhoneScale(phoneArea.width, phoneArea.height, margin, screenWidth, screenHeight), 1e-3f);
        float w = screenWidth * s, h = screenHeight * s;
        float x = phoneArea.x + (phoneArea.width - w) * 0.5f, y = phoneArea.y + (phoneArea.height - h) * 0.5f;
        Scale = s;
        Screen = new Rect(x, y, w, h);
        Bezel = bare ? Screen : new Rect(x - w * Side, y - h * Ends, w * (1f + 2f * Side), h * (1f + 2f * Ends));
    }

    /// <summary>Window pixels per phone pixel.</summary>
    public float Scale { get; }

    /// <summary>The phone screen in window pixels.</summary>
    public Rect Screen { get; }
    public Rect Bezel { get; }
    public Rect PanelRect { get; }
    public PanelPlace Place { get; }

    /// <summary>The window's size that shows a phone screen <paramref name="phoneHeight"/> window pixels tall with the panel beside it.</summary>
    public static (int width, int height) SizeFor(float phoneHeight, int screenWidth, int screenHeight, float panelWidth, float scale)
    {
        float margin = Margin * scale;
        float phoneWidth = phoneHeight * screenWidth / screenHeight;
        // Room on both sides of the bezel, so the phone does not touch the panel.
        float width = phoneWidth * (1f + 2f * Side) * 1.3f + 2f * margin + panelWidth * scale;
        float height = phoneHeight * (1f + 2f * Ends) + 2f * margin;
        return ((int)MathF.Ceiling(width), (int)MathF.Ceiling(height));
    }

    private static float PhoneScale(float areaWidth, float areaHeight, float margin, int screenWidth, int screenHeight)
    {
        float availH = MathF.Max(1f, areaHeight - 2f * margin);
        float availW = MathF.Max(1f, areaWidth - 2f * margin);
        return MathF.Min(availH / (screenHeight * (1f + 2f * Ends)), availW / (screenWidth * (1f + 2f * Side)));
    }

    /// <summary>Down to a whole pixel, a share that works out whole (0.4 × 980) staying whole.</summary>
    private static float Whole(float pixels) => MathF.Floor(pixels + 1e-3f);

    /// <summary>The bezel's height when the phone fills a width.</summary>
    private static float PhoneHeightFor(float width, int screenWidth, int screenHeight) =>
        MathF.Max(0f, width) / (screenWidth * (1f + 2f * Side)) * screenHeight * (1f + 2f * Ends);

    public Vector2 ToPhone(Vector2 window) => new((window.x - Screen.x) / Scale, (window.y - Screen.y) / Scale);

    public Vector2 ToWindow(Vector2 phone) => new(Screen.x + phone.x * Scale, Screen.y + phone.y * Scale);

    public bool IsOnScreen(Vector2 window) => Screen.Contains(window);

    /// <summary>Everything sits where it sat in the other layout.</summary>
    public bool SameAs(in WindowLayout other) => Screen == other.Screen && Bezel == other.Bezel && PanelRect == other.PanelRect;
}
