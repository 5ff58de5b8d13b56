using Raylib_cs;
using Orbeline.Engine;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The open window and one frame of it: read the mouse and keys into the runtime, run the app's frame with
/// the real frame time, then draw the window (bezel, phone screen at the size it is shown, simulator panel)
/// only when something in it changed; a frame in which nothing did draws nothing, and the window is drawn
/// again now and then. Frames keep their rate either way, so the app's time and a return to drawing are
/// never late.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>A frame longer than this (the window was dragged, the machine stalled) counts as this long.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    /// <summary>
    /// How often, at most, the panel is drawn again for what it reads out while no hand is on it: figures that
    /// change faster cannot be read, and each drawing of the whole panel costs the software renderer about as
    /// much as half a frame of the phone.
    /// </summary>
    public const double PanelReadoutsPerSecond = 10;

    private static readonly RColor Background = new(38, 41, 48, 255);

    private readonly DesktopOptions _options;
    private Runtime _runtime = null!;
    private WindowHooks _hooks = new();
    private readonly WindowInput _input;
    private Background<X11Buttons?>? _buttons;
    private IWindowPanel _panel = new TitlePanel();
    private readonly FontSet _fonts;
    private readonly SceneRenderer _renderer;
    private readonly FramePacer _pacer;
    private readonly RedrawGate _gate;
    private UiEvents? _uiEvents;
    private WindowLayout _layout;
    private bool _wasShaking;
    private bool _wasFocused = true;
    private bool _firstFrameHandled;
    private bool _disposed;
    private readonly ScreenSaverHold _screenSaver;
    private readonly PhonePicture _picture = new();
    private bool _caretDrawn;
    private readonly ReadoutPace _panelPace = new(PanelReadoutsPerSecond);
    private string? _windowShot;
    private bool _windowShotSaved;
    private readonly PanelSurface _panelSurface = new();
    private float _displayScale = 1f;

    /// <summary>
    /// Opens the window (on the thread that will run its frames, as OpenGL wants), with nothing of the app in
    /// it yet: a host may put the app together on another thread meanwhile, then <see cref="Attach"/> it.
    /// </summary>
    public DesktopWindow(DesktopOptions options)
    {
        _options = options;
        // Finding and reading the fonts needs no window: it runs while the window opens.
        var fonts = Background<FontSet.Located>.Run("Fonts", FontSet.Locate);
        // So does drawing the window's icon.
        var icon = Background<byte[][]>.Run("Icon", WindowIcon.Draw);
        Raylib.SetTraceLogLevel(NativeChatter.Level);
        // The phone's screen alone is a borderless window as large as the display (a size of 0 is the display's).
        var flags = (options.PhoneOnly ? ConfigFlags.UndecoratedWindow : ConfigFlags.ResizableWindow) | ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // A window sized for the display opens hidden and shows once it has its size.
        var placement = options.PhoneOnly ? null : options.Placement;
        if (placement != null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        var (width, height) = options.PhoneOnly ? (0, 0) : placement?.Remembered ?? (options.WindowWidth, options.WindowHeight);
        Raylib.InitWindow(width, height, options.Title);
        // A window that did not open (no display, no OpenGL) would crash the first call that draws.
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("Orbeline cannot open its window: the display refused it (--verbose shows why); run it on a desktop, or with --headless.");
        _displayScale = DisplayScale.Of();
        WindowIcon.Apply(icon.Result());
        if (placement != null) FitDisplay(placement);
        if (options.PhoneOnly) Raylib.SetWindowPosition(0, 0);
        else Raylib.SetWindowMinSize(480, 360);
        (PhoneScreenWidth, PhoneScreenHeight) = options.ScreenWidth > 0 && options.ScreenHeight > 0
            ? (options.ScreenWidth, options.ScreenHeight)
            : PortraitOf(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input = new WindowInput();
        // The mouse button's own connection to the X server is opened beside the first frame, which would
        // otherwise wait for its round trips; until it is there, the button is read once a frame.
        _buttons = Background<X11Buttons?>.Run("Mouse button", X11Buttons.TryOpen);
        _screenSaver = new ScreenSaverHold(ScreenSaverHold.WindowId);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window keeps its own rate: Raylib's would hold only the frames that draw.
        Raylib.SetTargetFPS(0);
        _pacer = new FramePacer(options.TargetFps);
        _gate = new RedrawGate(options.IdlePresentsPerSecond);
        _fonts = FontSet.Load(fonts.Result());
        _renderer = new SceneRenderer(_fonts);
        _layout = Layout();
    }

    /// <summary>The phone screen's size in pixels, as given, or (phone screen alone) the display's turned to portrait.</summary>
    public int PhoneScreenWidth { get; }
    public int PhoneScreenHeight { get; }

    /// <summary>
    /// The portrait screen a display shows: itself when it stands upright, else its own shape turned upright and
    /// fitted to its height (a 1920 × 1080 display shows a 608 × 1080 phone screen).
    /// </summary>
    public static (int Width, int Height) PortraitOf(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (Commands.CommandLineOptions.DefaultScreenWidth, Commands.CommandLineOptions.DefaultScreenHeight);
        if (displayHeight >= displayWidth) return (displayWidth, displayHeight);
        int width = (int)MathF.Round((float)displayHeight * displayHeight / displayWidth);
        return (Math.Max(16, width), displayHeight);
    }

    /// <summary>Around the phone: the desk's grey beside the simulator, black around the screen alone.</summary>
    private RColor WindowBackground => _options.PhoneOnly ? RColor.Black : Background;

    /// <summary>Puts the app and the host's additions into the window; frames can run from now on.</summary>
    public void Attach(Runtime runtime, WindowHooks hooks)
    {
        _runtime = runtime;
        _hooks = hooks;
        // Said in the app's run, so that its log holds it.
        Log.Debug(_fonts.Description);
        _renderer.Textures.HostPictures = hooks.HostPictures;
        if (hooks.Panel != null) _panel = hooks.Panel;
        _input.Observer = hooks.InputObserver;
        // The touch dispatch is the app's from its construction: looked up once, not in every frame.
        _uiEvents = runtime.FindHook<UiEvents>();
        _layout = Layout();
        runtime.services.Register<IDumpSection>(new WindowDump(this));
    }

    /// <summary>Where the phone and the panel sit now.</summary>
    public WindowLayout CurrentLayout => _layout;

    /// <summary>The window's size in its pixels.</summary>
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The panel beside the phone (its title alone when the host gave none).</summary>
    public IWindowPanel Panel => _panel;

    /// <summary>Times the panel's picture was drawn again since the window opened.</summary>
    public long PanelRedraws => _panelSurface.Redraws;

    /// <summary>The window was closed (the app's quit handlers have run) or the app quit by itself.</summary>
    public bool Closed { get; private set; }

    /// <summary>Draws in every frame, as if everything changed each time (benchmarks).</summary>
    public bool RedrawEveryFrame
    {
        get => _gate.EveryFrame;
        set => _gate.EveryFrame = value;
    }

    /// <summary>Frames that drew the window since it opened.</summary>
    public long Presents { get; private set; }

    /// <summary>One real frame: input, the app's frame, drawing if anything changed, end-of-frame waits, the wait for the next frame.</summary>
    public void Frame()
    {
        if (Closed) return;
        if (Raylib.WindowShouldClose())
        {
            _runtime.Quit();
            Closed = true;
            return;
        }
        if (_buttons is { Done: true }) AdoptButtons();
        float dt = _pacer.BeginFrame();
        _displayScale = DisplayScale.Of();
        var layout = Layout();
        bool changed = !layout.SameAs(_layout);
        _layout = layout;
        var pointer = _input.Poll(_runtime.input, _layout);
        if (TakeWindowKeys()) return;
        var panelArea = ToRectangle(_layout.PanelRect);
        if (panelArea.Width > 0f) _panel.Input(panelArea, pointer, _input.HostKeys, _displayScale);

        _runtime.Frame(MathF.Min(dt, MaxFrameSeconds));
        _hooks.InputObserver?.AfterFrame();
        _screenSaver.Follow(_hooks.KeepScreenOn?.Invoke() == true);
        bool hostPictures = _hooks.HostPictures?.Update(MathF.Round(_layout.Screen.width) / _runtime.screenWidth) == true;
        changed |= hostPictures;
        changed |= _renderer.Textures.AnyChanged();
        changed |= _input.Active;
        // The window's first frame shows the phone and an empty panel, as soon as it can: the panel's contents,
        // whose first layout and glyphs cost about a frame's time, are drawn from the next frame on.
        bool panelContents = Presents > 0;
        bool panelChanged = false;
        double now = _pacer.Now;
        if (panelArea.Width > 0f && panelContents)
        {
            bool hand = Raylib.CheckCollisionPointRec(new System.Numerics.Vector2(pointer.Window.x, pointer.Window.y), panelArea)
                || _input.HostKeys.Length > 0;
            bool look = _panelPace.Allows(_panel.Update(panelArea, _fonts), hand, now);
            panelChanged = _options.FullRedraw ? look : _panelSurface.Refresh(_panel, panelArea, _fonts, look);
            if (panelChanged) _panelPace.Drawn(now);
        }
        changed |= panelChanged;
        bool shaking = _hooks.Vibrating?.Invoke() == true;
        // The phone trembles while it vibrates, and is put back in place once it stops.
        changed |= shaking || _wasShaking;
        _wasShaking = shaking;
        // Coming back to the front may follow being covered: what it shows is shown again at once.
        bool focused = Raylib.IsWindowFocused();
        changed |= focused != _wasFocused;
        _wasFocused = focused;
        changed |= _windowShot != null;

        bool caret = _uiEvents?.focused != null && Caret.IsOn(_runtime.time.unscaledTime);
        long version = _runtime.visibleVersion;
        if (_gate.ShouldDraw(version, caret, changed, now))
        {
            Draw(shaking, panelArea, panelContents, new Redraw(WholePhone: false, hostPictures, caret != _caretDrawn));
            _gate.Drawn(version, caret, now);
            _caretDrawn = caret;
        }
        else
        {
            // EndDrawing reads the devices when a frame draws; a frame that does not reads them here.
            Raylib.PollInputEvents();
        }

        _runtime.EndFrame();
        if (_runtime.hasQuit) Closed = true;
        if (Presents > 0 && !_firstFrameHandled)
        {
            _firstFrameHandled = true;
            _hooks.FirstFrameShown?.Invoke();
        }
        _pacer.WaitForNextFrame();
    }

    /// <summary>What a frame that draws must draw again of the phone: the whole screen, or where it changed (the host's pictures, the caret with the rest).</summary>
    private readonly record struct Redraw(bool WholePhone, bool HostPictures, bool Caret);

    /// <summary>
    /// Draws the window: the phone screen into its picture, kept from one frame to the next, only where it changed
    /// (the whole of it when more than half did), then the background, the bezel, the phone's picture and the
    /// panel's. With multisampling, which a texture does not keep, or when asked to, everything is drawn straight
    /// to the window.
    /// </summary>
    private void Draw(bool shaking, Rectangle panelArea, bool panelContents, Redraw redraw)
    {
        // A vibration shows as a quick side-to-side tremble of the phone.
        // (Of the phone's frame: the screen alone stays put.)
        float shake = shaking && !_options.PhoneOnly ? ShakeOffset(_runtime.time.unscaledTime, _layout.Bezel.width) : 0f;
        var screen = _layout.Screen;
        // On whole pixels, so that the phone's small text lands glyph for pixel.
        int x = (int)MathF.Round(screen.x + shake), y = (int)MathF.Round(screen.y);
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var view = new PhoneView(x, y, (int)MathF.Round(screen.width), (int)MathF.Round(screen.height), width, height);
        if (_options.Msaa || _options.FullRedraw)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(WindowBackground);
            DrawBezel(shake);
            _renderer.Render(_runtime, view);
        }
        else
        {
            bool whole = redraw.WholePhone || _gate.EveryFrame || !_picture.Fits(view.Width, view.Height);
            var inPicture = PhoneView.Filling(view.Width, view.Height);
            bool wholePhone = _renderer.Damage.Find(_runtime, inPicture, whole, redraw.HostPictures, redraw.Caret);
            if (wholePhone || _renderer.Damage.Boxes.Count > 0)
            {
                _picture.Begin(view.Width, view.Height);
                if (wholePhone) _renderer.Render(_runtime, inPicture);
                else _renderer.Render(_runtime, inPicture, _renderer.Damage.Boxes);
                _picture.End();
            }
            Raylib.BeginDrawing();
            // Nothing in the window around the phone's picture has depth: the colour alone is cleared.
            GlClear.Color(WindowBackground);
            DrawBezel(shake);
            _picture.Show(view.X, view.Y);
        }
        if (panelArea.Width > 0f) DrawPanel(panelArea, panelContents);
        if (_windowShot != null) _windowShotSaved = WindowScreenshot.SaveDrawnFrame(_windowShot);
        Raylib.EndDrawing();
        DrawCount.EndFrame();
        // The start-up benchmark times the program to this line.
        if (Presents++ == 0) Log.Debug("Window: first frame shown");
    }

    /// <summary>
    /// How many of the phone screen's pixels, as the window shows them now (drawn where they changed), differ
    /// from the same screen drawn whole; 0 when they are identical. Nothing of the app moves meanwhile.
    /// </summary>
    public int PhonePixelsDifferingFromWholeRedraw()
    {
        // Drawn whole in every frame, the window has nothing drawn in parts to compare.
        if (_options.Msaa || _options.FullRedraw || Presents == 0) return 0;
        var shown = _picture.Read();
        Draw(false, ToRectangle(_layout.PanelRect), true, new Redraw(WholePhone: true, HostPictures: false, Caret: false));
        var whole = _picture.Read();
        try
        {
            int count = shown.Width * shown.Height * 3, differing = 0;
            unsafe
            {
                byte* a = (byte*)shown.Data, b = (byte*)whole.Data;
                for (int i = 0; i < count; i += 3)
                    if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) differing++;
            }
            return differing;
        }
        finally
        {
            Raylib.UnloadImage(shown);
            Raylib.UnloadImage(whole);
        }
    }

    private void AdoptButtons()
    {
        _input.UseButtons(_buttons!.Result());
        _buttons = null;
    }

    /// <summary>Horizontal offset of a trembling phone: about 25 swings a second, 1.5 % of its width.</summary>
    public static float ShakeOffset(double seconds, float phoneWidth) =>
        MathF.Sin((float)(seconds % 1.0 * 2.0 * Math.PI * 25.0)) * phoneWidth * 0.015f;

    /// <summary>Writes the phone screen as it is now, at the phone's own pixel size, as a PNG.</summary>
    public bool Screenshot(string path) => PhoneScreenshot.Save(path, _renderer, _runtime);

    /// <summary>Runs a frame that draws the whole window and writes what it shows as a PNG; false when it could not be written.</summary>
    public bool ScreenshotWindow(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        _windowShot = path;
        _windowShotSaved = false;
        Frame();
        _windowShot = null;
        return _windowShotSaved;
    }

    private WindowLayout Layout() =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), PhoneScreenWidth, PhoneScreenHeight,
            _options.PhoneOnly ? 0 : _options.PanelWidth, _displayScale, bare: _options.PhoneOnly);

    /// <summary>The window's own keys: F11 turns full screen on and off, Ctrl+Q quits as closing the window does. True when it quit.</summary>
    private bool TakeWindowKeys()
    {
        foreach (var key in _input.HostKeys)
        {
            if (key.Key == KeyboardKey.F11) ToggleFullScreen();
            else if (key.Key == KeyboardKey.Q && key.Control)
            {
                _runtime.Quit();
                Closed = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>Full screen as a borderless window over the whole display, which keeps the display's mode; again, the window as it was.</summary>
    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Debug(FullScreen ? "Window: full screen" : "Window: back in its window");
    }

    /// <summary>The window covers the display, borderless.</summary>
    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The display's scale: 2 on a screen of twice the usual density, as the desktop says it (the panel's text and controls follow it).</summary>
    public float Scale => _displayScale;

    /// <summary>
    /// Gives a window opened hidden its size for the display it is on (the remembered one when it still fits),
    /// centres it there, and shows it.
    /// </summary>
    private void FitDisplay(WindowPlacement placement)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            var (w, h) = placement.SizeFor(mw, mh, _displayScale, _options.ScreenWidth, _options.ScreenHeight, _options.PanelWidth);
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// The phone's frame: a rounded body with an outline and an earpiece. Only the ring around the screen is
    /// filled (the screen is drawn over the rest), as a rounded piece along each end and a strip down each side,
    /// which costs a fraction of filling the whole body.
    /// </summary>
    private void DrawBezel(float shake)
    {
        if (_options.PhoneOnly) return; // the screen alone has no frame
        var bezel = _layout.Bezel;
        var screen = _layout.Screen;
        var body = new Rectangle(bezel.x + shake, bezel.y, bezel.width, bezel.height);
        float radius = MathF.Min(bezel.width, bezel.height) * 0.09f;
        float roundness = 2f * radius / MathF.Min(bezel.width, bezel.height);
        var fill = new RColor(14, 15, 18, 255);
        float top = screen.y - bezel.y, bottom = bezel.yMax - screen.yMax, side = screen.x - bezel.x;
        // Each end piece reaches a corner's radius past the screen's edge, under the screen and the side strips.
        float endHeight = MathF.Min(bezel.height, MathF.Max(top, bottom) + 2f * radius);
        float endRoundness = 2f * radius / MathF.Min(bezel.width, endHeight);
        Raylib.DrawRectangleRounded(new Rectangle(body.X, body.Y, body.Width, endHeight), endRoundness, 16, fill);
        Raylib.DrawRectangleRounded(new Rectangle(body.X, body.Y + body.Height - endHeight, body.Width, endHeight), endRoundness, 16, fill);
        Raylib.DrawRectangleRec(new Rectangle(body.X, screen.y - 1f, side + 1f, screen.height + 2f), fill);
        Raylib.DrawRectangleRec(new Rectangle(screen.xMax + shake - 1f, screen.y - 1f, body.X + body.Width - screen.xMax - shake + 1f, screen.height + 2f), fill);
        Raylib.DrawRectangleRoundedLinesEx(body, roundness, 16, 2f, new RColor(90, 94, 104, 255));
        // Earpiece above the screen.
        float slotW = screen.width * 0.22f, slotH = MathF.Max(3f, top * 0.12f);
        Raylib.DrawRectangleRounded(new Rectangle(screen.x + shake + (screen.width - slotW) * 0.5f, bezel.y + (top - slotH) * 0.5f, slotW, slotH),
            1f, 8, new RColor(45, 47, 53, 255));
        DrawCount.Shape(body.Width * endHeight);
        DrawCount.Shape(body.Width * endHeight);
        DrawCount.Shape(side * screen.height);
        DrawCount.Shape(side * screen.height);
        DrawCount.Shape(2f * (body.Width + body.Height) * 2f);
        DrawCount.Shape(slotW * slotH);
    }

    private void DrawPanel(Rectangle area, bool contents)
    {
        if (contents && !_options.FullRedraw) _panelSurface.Draw(area);
        else
        {
            // The panel scrolls: what lies beyond its area is cut off.
            Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
            if (contents) PanelSurface.DrawDirect(_panel, area, _fonts);
            else
            {
                Raylib.DrawRectangleRec(area, PanelSurface.Background);
                DrawCount.Shape(area.Width * area.Height);
            }
            Raylib.EndScissorMode();
        }
        // The line between the phone and the panel: down its left edge beside the phone, along its top under it.
        var color = new RColor(70, 74, 84, 255);
        if (_layout.Place == PanelPlace.Under)
            Raylib.DrawLineEx(new System.Numerics.Vector2(area.X, area.Y), new System.Numerics.Vector2(area.X + area.Width, area.Y), 1f, color);
        else
            Raylib.DrawLineEx(new System.Numerics.Vector2(area.X, area.Y), new System.Numerics.Vector2(area.X, area.Y + area.Height), 1f, color);
        DrawCount.Shape(MathF.Max(area.Width, area.Height));
    }

    /// <summary>A short line of window text with the renderer's font, allocation-free.</summary>
    public static void DrawLabel(FontFace face, string text, float x, float y, float size, RColor color)
    {
        DrawCount.Text(text.Length, size);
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

        public void Input(Rectangle area, in WindowPointer pointer, ReadOnlySpan<HostKey> keys, float scale) { }

        public bool Update(Rectangle area, FontSet fonts) => !_drawn;

        public void Draw(Rectangle area, FontSet fonts)
        {
            DrawLabel(fonts.Regular, "Simulator", area.X + 20f, area.Y + 18f, 28f, new RColor(220, 224, 232, 255));
            _drawn = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _screenSaver.Dispose();
        // The size it closes at is the next run's, unless it closes full screen.
        if (_options.Placement != null && !FullScreen) _options.Placement.Remember(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _panelSurface.Dispose();
        if (_buttons != null) AdoptButtons();
        _input.Dispose();
        _picture.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
