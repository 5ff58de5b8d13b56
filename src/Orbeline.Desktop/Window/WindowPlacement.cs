using System.Globalization;
using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Files;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The window's size from one run to the next: the size it had when it last closed (not full screen), kept in a
/// small file in the program's state folder, used again when it still fits the display; otherwise a size made
/// for the display, with the phone most of its height and the panel beside it.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the layout is made for.</summary>
    public const int MinWidth = 480, MinHeight = 360;

    /// <summary>The share of the display's height a window made for it takes, and the most of its width.</summary>
    private const float HeightShare = 0.85f, WidthShare = 0.92f;

    private readonly string _file;

    /// <param name="stateFolder">Where the size is kept; created when it is first written.</param>
    public WindowPlacement(string stateFolder)
    {
        _file = Path.Combine(stateFolder, FileName);
        Remembered = Read(_file);
    }

    /// <summary>The size the window had when it last closed, or null (the first run, or a file that says nothing sound).</summary>
    public (int Width, int Height)? Remembered { get; }

    /// <summary>The remembered size when it fits a display of this size, else one made for it.</summary>
    public (int Width, int Height) SizeFor(int displayWidth, int displayHeight, float scale, int screenWidth, int screenHeight, float panelWidth)
    {
        if (Remembered is var (w, h) && w <= displayWidth && h <= displayHeight) return (w, h);
        return Fit(displayWidth, displayHeight, scale, screenWidth, screenHeight, panelWidth);
    }

    /// <summary>
    /// A window for a display: the phone as tall as most of the display's height, the panel beside it, no wider
    /// than most of the display's width (the phone is made smaller to keep to that), never below the least size.
    /// </summary>
    public static (int Width, int Height) Fit(int displayWidth, int displayHeight, float scale, int screenWidth, int screenHeight, float panelWidth)
    {
        float margin = WindowLayout.Margin * scale;
        float height = MathF.Floor(displayHeight * HeightShare);
        float phone = (height - 2f * margin) / (1f + 2f * 0.09f);
        var (w, h) = WindowLayout.SizeFor(phone, screenWidth, screenHeight, panelWidth, scale);
        float widest = MathF.Floor(displayWidth * WidthShare);
        if (w > widest)
        {
            // The width grows in step with the phone's height beyond the panel's fixed part.
            var (w0, _) = WindowLayout.SizeFor(0f, screenWidth, screenHeight, panelWidth, scale);
            float perPixel = (w - w0) / phone;
            phone = MathF.Max(0f, (widest - w0) / MathF.Max(perPixel, 1e-3f));
            (w, h) = WindowLayout.SizeFor(phone, screenWidth, screenHeight, panelWidth, scale);
        }
        // Wide enough for the whole panel within its share of the width, where the display allows it.
        int panelWhole = (int)MathF.Ceiling(panelWidth * scale / (1f - WindowLayout.PhoneShare));
        w = Math.Max(w, Math.Min(panelWhole, (int)widest));
        return (Math.Clamp(w, MinWidth, Math.Max(MinWidth, displayWidth)), Math.Clamp(h, MinHeight, Math.Max(MinHeight, displayHeight)));
    }

    /// <summary>Keeps the size for the next run (written whole, then put in place); a failure is logged, never thrown.</summary>
    public void Remember(int width, int height)
    {
        if (width < MinWidth || height < MinHeight) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            string temporary = _file + ".tmp";
            File.WriteAllText(temporary, string.Create(CultureInfo.InvariantCulture, $"{{ \"width\": {width}, \"height\": {height} }}\n"));
            File.Move(temporary, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("Window: its size could not be kept for the next run: " + e.Message);
        }
    }

    private static (int, int)? Read(string file)
    {
        var read = OwnFile.Read(file, 4096);
        if (read.Status == OwnFileStatus.Missing) return null;
        if (read.Status != OwnFileStatus.Read)
        {
            Log.Debug("Window: " + file + " is not read (" + read.Problem + "): the window is made for the display");
            return null;
        }
        try
        {
            using var json = JsonDocument.Parse(read.Bytes);
            var root = json.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out int width)
                && root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int height)
                && width is >= MinWidth and <= 16384 && height is >= MinHeight and <= 16384)
                return (width, height);
        }
        catch (JsonException)
        {
        }
        Log.Debug("Window: " + file + " holds no size: the window is made for the display");
        return null;
    }
}
