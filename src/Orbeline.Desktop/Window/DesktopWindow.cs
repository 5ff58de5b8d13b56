using Raylib_cs;
using Orbeline.Engine;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The open window and one frame of it: read the mouse and keys into the runtime, run the app's frame with
/// the real frame time, then draw only what changed: the phone screen into its picture when something on it
/// changed, the panel into its own when its look changed, and the window (bezel, phone, panel) when either
/// did or the window itself changed; otherwise the frame draws nothing and the window is shown again now and
/// then. Frames keep their rate either way, so the app's time and a return to drawing are never late.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>A frame longer than this (the window was dragged, the machine stalled) counts as this long.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private static readonly RColor Background = new(38, 41, 48, 255);
    private static readonly RColor PanelBackground = new(28, 30, 36, 255);

    private readonly DesktopOptions _options;
    private Runtime _runtime = null!;
    private WindowHooks _hooks = new();
    private readonly WindowInput _input = new();
    private readonly PhoneScreen _phone = new();
    private readonly PanelSurface? _panelSurface;
    private IWindowPanel _panel = new TitlePanel();
    private readonly FontSet _fonts;
    private readonly SceneRenderer _renderer;
    private readonly FramePacer _pacer;
    private readonly RedrawGate _gate;
    private UiEvents? _uiEvents;
    private WindowLayout _layout;
    private bool _wasShaking;
    private bool _disposed;

    /// <summary>
    /// Opens the window (on the thread that will run its frames, as OpenGL wants), with nothing of the app in
    /// it yet: a host may put the app together on another thread meanwhile, then <see cref="Attach"/> it.
    /// </summary>
    public DesktopWindow(DesktopOptions options)
    {
        _options = options;
        // Finding and reading the fonts needs no window: it runs while the window opens.
        var fonts = Task.Run(FontSet.Locate);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.windowWidth, options.windowHeight, options.title);
        // A window that did not open (no display, no OpenGL) would crash the first call that draws.
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("Orbeline cannot open its window: the display refused it (see the warnings above); run it on a desktop, or with --headless.");
        Raylib.SetWindowMinSize(480, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window keeps its own rate: Raylib's would hold only the frames that present.
        Raylib.SetTargetFPS(0);
        _pacer = new FramePacer(options.targetFps);
        _gate = new RedrawGate(options.idlePresentsPerSecond) { everyFrame = options.redrawEveryFrame };
        _fonts = FontSet.Load(fonts.GetAwaiter().GetResult());
        _renderer = new SceneRenderer(_fonts);
        // With multisampling the panel is drawn straight into the window, where the samples smooth its shapes.
        _panelSurface = options.msaa ? null : new PanelSurface();
        _layout = Layout();
    }

    /// <summary>Puts the app and the host's additions into the window; frames can run from now on.</summary>
    public void Attach(Runtime runtime, WindowHooks hooks)
    {
        _runtime = runtime;
        _hooks = hooks;
        // Said in the app's run, so that its log holds it.
        Log.Debug(_fonts.description);
        _renderer.textures.hostPictures = hooks.hostPictures;
        if (hooks.panel != null) _panel = hooks.panel;
        // The touch dispatch is the app's from its construction: looked up once, not in every frame.
        _uiEvents = runtime.FindHook<UiEvents>();
        _layout = Layout();
    }

    /// <summary>The window was closed (the app's quit handlers have run) or the app quit by itself.</summary>
    public bool closed { get; private set; }

    /// <summary>Frames in which the phone screen was drawn, and in which the window was presented, since it opened.</summary>
    public long phoneDraws { get; private set; }
    public long presents { get; private set; }

    /// <summary>One real frame: input, the app's frame, drawing what changed, end-of-frame waits, the wait for the next frame.</summary>
    public void Frame()
    {
        if (closed) return;
        if (Raylib.WindowShouldClose())
        {
            _runtime.Quit();
            closed = true;
            return;
        }
        float dt = _pacer.BeginFrame();
        var layout = Layout();
        bool windowChanged = !layout.SameAs(_layout);
        _layout = layout;
        var pointer = _input.Poll(_runtime.input, _layout);
        _hooks.phonePointer?.Invoke(pointer);

        _runtime.Frame(MathF.Min(dt, MaxFrameSeconds));
        bool picturesChanged = _hooks.beforeDraw?.Invoke() == true;
        picturesChanged |= _renderer.textures.AnyChanged();

        double now = _pacer.now;
        bool phoneDrawn = DrawPhoneIfChanged(picturesChanged || _input.active);
        bool panelDrawn = DrawPanelIfChanged();
        bool shaking = _hooks.vibrating?.Invoke() == true;
        // The phone trembles while it vibrates, and is put back in place once it stops.
        windowChanged |= shaking || _wasShaking;
        _wasShaking = shaking;
        if (_gate.ShouldPresent(phoneDrawn || panelDrawn || windowChanged, now))
        {
            Present(shaking);
            _gate.Presented(now);
        }
        else
        {
            // EndDrawing reads the devices when a frame presents; a frame that does not reads them here.
            Raylib.PollInputEvents();
        }

        _runtime.EndFrame();
        if (_runtime.hasQuit) closed = true;
        _pacer.WaitForNextFrame();
    }

    /// <summary>Display pixels per window unit (more than one on a high-density display).</summary>
    private static float DisplayScale() =>
        Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;

    private bool DrawPhoneIfChanged(bool otherChange)
    {
        float dpi = DisplayScale();
        var screen = _layout.screen;
        bool resized = _phone.Resize((int)MathF.Round(screen.width * dpi), (int)MathF.Round(screen.height * dpi));
        bool caret = _uiEvents?.focused != null && Caret.IsOn(_runtime.time.unscaledTime);
        long version = _runtime.visibleVersion;
        if (!_gate.PhoneChanged(version, caret, otherChange || resized)) return false;
        _phone.Render(_renderer, _runtime);
        _gate.PhoneDrawn(version, caret);
        phoneDraws++;
        return true;
    }

    private bool DrawPanelIfChanged()
    {
        var area = ToRectangle(_layout.panelRect);
        if (area.Width <= 0f) return false;
        bool changed = _panel.Update(area, _fonts) | _gate.everyFrame;
        if (_panelSurface == null) return changed;
        changed |= _panelSurface.Resize(area);
        if (changed) _panelSurface.Redraw(_panel, area, _fonts, PanelBackground);
        return changed;
    }

    private void Present(bool shaking)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        if (shaking)
        {
            // A vibration shows as a quick side-to-side tremble of the phone.
            Rlgl.PushMatrix();
            Rlgl.Translatef(ShakeOffset(_runtime.time.unscaledTime, _layout.bezel.width), 0f, 0f);
        }
        DrawBezel();
        _phone.DrawInto(ToRectangle(_layout.screen), DisplayScale());
        if (shaking) Rlgl.PopMatrix();
        DrawPanel();
        Raylib.EndDrawing();
        DrawCount.EndFrame();
        // The start-up benchmark times the program to this line.
        if (presents++ == 0) Log.Debug("Window: first frame shown");
    }

    /// <summary>Horizontal offset of a trembling phone: about 25 swings a second, 1.5 % of its width.</summary>
    public static float ShakeOffset(double seconds, float phoneWidth) =>
        MathF.Sin((float)(seconds % 1.0 * 2.0 * Math.PI * 25.0)) * phoneWidth * 0.015f;

    /// <summary>Writes the phone screen as it is now, at the phone's own pixel size, as a PNG.</summary>
    public bool Screenshot(string path) => PhoneScreen.SaveAtPhoneSize(path, _renderer, _runtime);

    private WindowLayout Layout() =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.screenWidth, _options.screenHeight, _options.panelWidth);

    private void DrawBezel()
    {
        var bezel = _layout.bezel;
        float radius = MathF.Min(bezel.width, bezel.height) * 0.09f;
        float roundness = 2f * radius / MathF.Min(bezel.width, bezel.height);
        Raylib.DrawRectangleRounded(ToRectangle(bezel), roundness, 16, new RColor(14, 15, 18, 255));
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(bezel), roundness, 16, 2f, new RColor(90, 94, 104, 255));
        var screen = _layout.screen;
        // Earpiece above the screen.
        float slotW = screen.width * 0.22f, slotH = MathF.Max(3f, (screen.y - bezel.y) * 0.12f);
        Raylib.DrawRectangleRounded(new Rectangle(screen.x + (screen.width - slotW) * 0.5f, bezel.y + (screen.y - bezel.y - slotH) * 0.5f, slotW, slotH),
            1f, 8, new RColor(45, 47, 53, 255));
        Raylib.DrawRectangleRec(ToRectangle(screen), RColor.Black);
        for (int i = 0; i < 4; i++) DrawCount.Shape();
    }

    private void DrawPanel()
    {
        var panel = _layout.panelRect;
        if (panel.width <= 0f) return;
        var rect = ToRectangle(panel);
        if (_panelSurface != null) _panelSurface.DrawInto(rect);
        else
        {
            Raylib.DrawRectangleRec(rect, PanelBackground);
            _panel.Draw(rect, _fonts);
        }
        Raylib.DrawLineEx(new System.Numerics.Vector2(panel.x, 0), new System.Numerics.Vector2(panel.x, panel.height), 1f, new RColor(70, 74, 84, 255));
        DrawCount.Shape();
    }

    /// <summary>A short line of window text with the renderer's font, allocation-free.</summary>
    public static void DrawLabel(FontFace face, string text, float x, float y, float size, RColor color)
    {
        DrawCount.Text(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != ' ')
            {
                face.Glyph(c, size, 1f, out var page, out var source, out var placed);
                Raylib.DrawTexturePro(page, source, new Rectangle(MathF.Round(x + placed.x), MathF.Round(y + placed.y), placed.width, placed.height),
                    System.Numerics.Vector2.Zero, 0f, color);
            }
            x += face.Advance(c, size);
        }
    }

    private static Rectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>The panel of a window given none: its title.</summary>
    private sealed class TitlePanel : IWindowPanel
    {
        private bool _drawn;

        public bool Update(Rectangle area, FontSet fonts) => !_drawn;

        public void Draw(Rectangle area, FontSet fonts)
        {
            DrawLabel(fonts.regular, "Simulator", area.X + 20f, area.Y + 18f, 28f, new RColor(220, 224, 232, 255));
            _drawn = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        _fonts.Dispose();
        _phone.Dispose();
        _panelSurface?.Dispose();
        Raylib.CloseWindow();
    }
}
