using System.Globalization;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// How the app itself is to run, as the flags said: <c>--headless</c>, <c>--scenario FILE</c>,
/// <c>--screen WxH</c>, <c>--home DIR</c>, <c>--fix LAT,LON[,HACC,VACC]</c>, <c>--track FILE</c>,
/// <c>--track-speed X</c>, <c>--window WxH</c>, <c>--msaa</c> and <c>--verbose</c>. No flag at all opens the window at the splash.
/// </summary>
public sealed record CommandLineOptions
{
    public const int DefaultScreenWidth = AppFacts.DefaultScreenWidth;
    public const int DefaultScreenHeight = AppFacts.DefaultScreenHeight;

    /// <summary>Accuracies of a <c>--fix</c> given without them, in metres.</summary>
    public const float DefaultFixAccuracy = LocationFixText.DefaultHorizontalAccuracy;

    public bool Headless { get; init; }
    public string? ScenarioFile { get; init; }
    public int ScreenWidth { get; init; } = DefaultScreenWidth;
    public int ScreenHeight { get; init; } = DefaultScreenHeight;

    /// <summary><c>--screen</c> was given: the phone screen has that size even where the display would set it (device mode).</summary>
    public bool ScreenGiven { get; init; }

    /// <summary>
    /// <c>--device real</c> (true) runs on this machine's own sensors, location and camera, with the phone's
    /// screen alone; <c>--device simulated</c> (false) on the simulated phone; null leaves it to the "device" setting.
    /// </summary>
    public bool? RealDevice { get; init; }

    /// <summary>Reads <c>--device</c>'s value.</summary>
    public static bool TryParseDevice(string text, out bool real)
    {
        real = text == "real";
        return text is "real" or "simulated";
    }
    public string? Home { get; init; }

    /// <summary>The simulated position to start with, when one was given.</summary>
    public LocationFix? Fix { get; init; }

    /// <summary>A recorded track (NMEA or GPX) that the simulated position follows, when one was given.</summary>
    public string? TrackFile { get; init; }

    /// <summary>How many times faster than recorded the track plays.</summary>
    public double TrackSpeed { get; init; } = 1.0;

    /// <summary>Where the window's session is written as a scenario, when it is recorded.</summary>
    public string? RecordFile { get; init; }

    /// <summary>The window's size when it opens, when one was given.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>The window draws everything straight at every present (to compare its pictures with).</summary>
    public bool FullRedraw { get; init; }

    /// <summary>The window smooths the edges of its shapes with multisampling.</summary>
    public bool Msaa { get; init; }

    /// <summary>Every log line goes to standard error, the native libraries' own included.</summary>
    public bool Verbose { get; init; }

    /// <summary>Reads the app's flags; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string? error) =>
        OrbelineCommandLine.TryParseOptions(args, out options, out error);

    /// <summary>Reads "WxH" (e.g. 1080x1920); false for anything else or a side outside 16 to 8192 pixels.</summary>
    public static bool TryParseScreen(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 16 and <= MaxSide && height is >= 16 and <= MaxSide;
    }

    /// <summary>The largest width or height a screen or a window may be given.</summary>
    public const int MaxSide = 8192;

    public const int MinWindowWidth = 480, MinWindowHeight = 360;

    /// <summary>Reads a window's "WxH"; false for anything else, or a window smaller than the layout is made for.</summary>
    public static bool TryParseWindow(string text, out int width, out int height) =>
        TryParseScreen(text, out width, out height) && width >= MinWindowWidth && height >= MinWindowHeight;

    /// <summary>Reads "LAT,LON[,HACC,VACC]" as the location service's own reader does.</summary>
    public static bool TryParseFix(string text, out LocationFix fix) => LocationFixText.TryParse(text, out fix);
}
