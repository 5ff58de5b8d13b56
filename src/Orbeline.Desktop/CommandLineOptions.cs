using System.Globalization;
using Orbeline.Platform.Location;

namespace Orbeline.Desktop;

/// <summary>
/// The executable's flags: <c>--headless</c>, <c>--scenario FILE</c>, <c>--screen WxH</c>,
/// <c>--home DIR</c> and <c>--fix LAT,LON[,HACC,VACC]</c>. No flag at all opens the window at the splash.
/// </summary>
public sealed record CommandLineOptions
{
    public const string Usage =
        "usage: Orbeline.Desktop [--headless] [--scenario FILE] [--screen WxH] [--home DIR] [--fix LAT,LON[,HACC,VACC]]\n" +
        "       Orbeline.Desktop angles LAT LON SAT";

    /// <summary>Exit code for flags that cannot be understood.</summary>
    public const int BadArguments = 2;

    public const int DefaultScreenWidth = 1080;
    public const int DefaultScreenHeight = 1920;

    /// <summary>Accuracies of a <c>--fix</c> given without them, in metres.</summary>
    public const float DefaultFixAccuracy = LocationFixText.DefaultHorizontalAccuracy;

    public bool Headless { get; init; }
    public string? ScenarioFile { get; init; }
    public int ScreenWidth { get; init; } = DefaultScreenWidth;
    public int ScreenHeight { get; init; } = DefaultScreenHeight;
    public string? Home { get; init; }

    /// <summary>The simulated position to start with, when one was given.</summary>
    public LocationFix? Fix { get; init; }

    /// <summary>Reads the flags; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string? error)
    {
        options = new CommandLineOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (flag == "--headless")
            {
                options = options with { Headless = true };
                continue;
            }
            if (flag is not ("--scenario" or "--screen" or "--home" or "--fix"))
            {
                error = $"unknown argument \"{flag}\"";
                return false;
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"{flag} needs a value";
                return false;
            }
            string value = args[++i];
            switch (flag)
            {
                case "--scenario":
                    options = options with { ScenarioFile = value };
                    break;
                case "--home":
                    options = options with { Home = value };
                    break;
                case "--screen":
                    if (!TryParseScreen(value, out int w, out int h))
                    {
                        error = $"--screen wants WIDTHxHEIGHT in pixels, like 1080x1920, not \"{value}\"";
                        return false;
                    }
                    options = options with { ScreenWidth = w, ScreenHeight = h };
                    break;
                case "--fix":
                    if (!TryParseFix(value, out LocationFix fix))
                    {
                        error = $"--fix wants LAT,LON or LAT,LON,HACC,VACC in degrees and metres, not \"{value}\"";
                        return false;
                    }
                    options = options with { Fix = fix };
                    break;
            }
        }
        return true;
    }

    /// <summary>Reads "WxH" (e.g. 1080x1920); false for anything else or a side outside 16 to 8192 pixels.</summary>
    public static bool TryParseScreen(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 16 and <= 8192 && height is >= 16 and <= 8192;
    }

    /// <summary>Reads "LAT,LON[,HACC,VACC]" as the location service's own reader does.</summary>
    public static bool TryParseFix(string text, out LocationFix fix) => LocationFixText.TryParse(text, out fix);
}
