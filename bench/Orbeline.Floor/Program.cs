using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor the window is measured against: a bare Raylib-cs program with nothing of the app in it, in a
// window of the app's default size and flags.
//   window        opens the window, shows one cleared frame, closes
//   loop SHAPES AREA TEXTS GLYPHS SIZE [FRAMES]
//                 draws in every frame, at 60 fps, that many rectangles covering that many pixels in all, and
//                 that many texts of that many characters in all at that pixel size, and prints what a frame cost
// The window benchmark runs both beside the app; they can be run alone as well.

const int Width = 1280, Height = 800;

if (args.Length == 1 && args[0] == "window") return Window();
if (args.Length >= 6 && args[0] == "loop" && Count(args[1], out int shapes) && Count(args[2], out int area)
    && Count(args[3], out int texts) && Count(args[4], out int glyphs) && Count(args[5], out int size))
{
    int frames = args.Length > 6 && Count(args[6], out int f) && f > 0 ? f : 240;
    return Loop(new Draws(shapes, area, texts, glyphs, Math.Max(1, size)), frames);
}
Console.Error.WriteLine("usage: Orbeline.Floor window | loop SHAPES AREA TEXTS GLYPHS SIZE [FRAMES]");
return 2;

static bool Count(string text, out int value) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

static void Open()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
    Raylib.InitWindow(Width, Height, "Floor");
}

static int Window()
{
    Open();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(38, 41, 48, 255));
    Raylib.EndDrawing();
    // The line the app writes when its first frame is shown, which the start-up benchmark waits for.
    Console.Error.WriteLine("Window: first frame shown");
    Raylib.CloseWindow();
    return 0;
}

static int Loop(Draws draws, int frames)
{
    Open();
    Raylib.SetTargetFPS(60);
    for (int i = 0; i < 60; i++) Draw(draws, i);
    var process = Process.GetCurrentProcess();
    process.Refresh();
    var cpu0 = process.TotalProcessorTime;
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    var wall = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) Draw(draws, i);
    wall.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    process.Refresh();
    double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
    long peak = process.PeakWorkingSet64;
    Raylib.CloseWindow();
    // One line for the window benchmark: CPU ms per frame, frames per second, managed bytes per frame, peak RSS in MB.
    Console.WriteLine(FormattableString.Invariant(
        $"floor {cpu / frames:F3} {frames / wall.Elapsed.TotalSeconds:F2} {bytes / (double)frames:F1} {peak / 1048576.0:F1}"));
    return 0;
}

/// <summary>
/// One frame: the rectangles, all of one size, in rows across the window (over one another where they cover
/// more than it), then the texts, each a DrawText of the mean length, in rows as well.
/// </summary>
static void Draw(Draws d, int frame)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(38, 41, 48, 255));
    int w = Math.Max(1, (int)MathF.Sqrt(2f * d.area / Math.Max(1, d.shapes))), h = Math.Max(1, w / 2);
    int columns = Math.Max(1, Width / w);
    for (int i = 0; i < d.shapes; i++)
    {
        int x = i % columns * w, y = i / columns * h % Math.Max(1, Height - h);
        Raylib.DrawRectangle(x + frame % 4, y, w, h, new Color(40 + i % 200, 90, 160, 255));
    }
    int lineHeight = d.size + 4;
    for (int i = 0; i < d.texts; i++)
    {
        int x = i % 4 * (Width / 4), y = i / 4 * lineHeight % Math.Max(1, Height - lineHeight);
        Raylib.DrawText(d.text, x + 8 + frame % 4, y + 2, d.size, Color.White);
    }
    Raylib.EndDrawing();
}

/// <summary>What a frame issues; the texts are all of the mean length.</summary>
sealed record Draws(int shapes, int area, int texts, int glyphs, int size)
{
    public string text { get; } = new('a', texts > 0 ? Math.Clamp((int)MathF.Round((float)glyphs / texts), 1, 60) : 1);
}
