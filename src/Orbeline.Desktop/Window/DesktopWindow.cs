using Raylib_cs;
using Orbeline.Engine;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The open window and one frame of it: read the mouse and keys into the runtime, run the app's frame with
/// the real frame time, draw the phone screen off-screen, then the window (bezel, phone, simulator panel).
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>A frame longer than this (the window was dragged, the machine stalled) counts as this long.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    private readonly WindowInput _input = new();
    private readonly PhoneScreen _phone;
    private readonly FontSet _fonts;
    private readonly SceneRenderer _renderer;
    private WindowLayout _layout;
    private bool _disposed;

    public DesktopWindow(Runtime runtime, DesktopOptions options)
    {
        _runtime = runtime;
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.windowWidth, options.windowHeight, options.title);
        // A window that did not open (no display, no OpenGL) would crash the first call that draws.
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("Orbeline cannot open its window: the display refused it (see the warnings above); run it on a desktop, or with --headless.");
        Raylib.SetWindowMinSize(480, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.targetFps);
        _phone = new PhoneScreen(runtime.screenWidth, runtime.screenHeight);
        _fonts = FontSet.Load();
        _renderer = new SceneRenderer(_fonts, options.hostPictures);
        _layout = Layout();
    }

    /// <summary>The window was closed (the app's quit handlers have run) or the app quit by itself.</summary>
    public bool closed { get; private set; }

    /// <summary>One real frame: input, the app's frame, drawing, end-of-frame waits.</summary>
    public void Frame()
    {
        if (closed) return;
        if (Raylib.WindowShouldClose())
        {
            _runtime.Quit();
            closed = true;
            return;
        }
        _layout = Layout();
        var pointer = _input.Poll(_runtime.input, _layout);
        _options.phonePointer?.Invoke(pointer);

        float dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
        _runtime.Frame(dt);
        _options.beforeDraw?.Invoke();

        Raylib.BeginTextureMode(_phone.target);
        _renderer.Render(_runtime);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(38, 41, 48, 255));
        bool shaking = _options.vibrating?.Invoke() == true;
        if (shaking)
        {
            // A vibration shows as a quick side-to-side tremble of the phone.
            Rlgl.PushMatrix();
            Rlgl.Translatef(ShakeOffset(_runtime.time.unscaledTime, _layout.bezel.width), 0f, 0f);
        }
        DrawBezel();
        _phone.DrawInto(ToRectangle(_layout.screen));
        if (shaking) Rlgl.PopMatrix();
        DrawPanel();
        Raylib.EndDrawing();

        _runtime.EndFrame();
        if (_runtime.hasQuit) closed = true;
    }

    /// <summary>Horizontal offset of a trembling phone: about 25 swings a second, 1.5 % of its width.</summary>
    public static float ShakeOffset(double seconds, float phoneWidth) =>
        MathF.Sin((float)(seconds % 1.0 * 2.0 * Math.PI * 25.0)) * phoneWidth * 0.015f;

    /// <summary>Writes the phone screen's last frame as a PNG.</summary>
    public bool Screenshot(string path) => _phone.Save(path);

    private WindowLayout Layout() =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _runtime.screenWidth, _runtime.screenHeight, _options.panelWidth);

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
    }

    private void DrawPanel()
    {
        var panel = _layout.panelRect;
        if (panel.width <= 0f) return;
        var rect = ToRectangle(panel);
        Raylib.DrawRectangleRec(rect, new RColor(28, 30, 36, 255));
        Raylib.DrawLineEx(new System.Numerics.Vector2(panel.x, 0), new System.Numerics.Vector2(panel.x, panel.height), 1f, new RColor(70, 74, 84, 255));
        if (_options.drawPanel != null)
        {
            _options.drawPanel(rect, _fonts);
            return;
        }
        var face = _fonts.regular;
        DrawLabel(face, "Simulator", panel.x + 20f, 18f, 28f, new RColor(220, 224, 232, 255));
    }

    /// <summary>A short line of window text with the renderer's font, allocation-free.</summary>
    public static void DrawLabel(FontFace face, string text, float x, float y, float size, RColor color)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != ' ')
            {
                face.Glyph(c, size, out var source, out var placed);
                Raylib.DrawTexturePro(face.font.Texture, source, new Rectangle(x + placed.x, y + placed.y, placed.width, placed.height),
                    System.Numerics.Vector2.Zero, 0f, color);
            }
            x += face.Advance(c, size);
        }
    }

    private static Rectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        _fonts.Dispose();
        _phone.Dispose();
        Raylib.CloseWindow();
    }
}
