using Orbeline.Platform.Location;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// The app's own flags read in their plain form (<c>--flag VALUE</c>, each flag once, every value valid),
/// without building the full command-line parser, whose construction alone costs a start about as much as
/// a tenth of opening the window. Anything else (a command, <c>--help</c>, <c>--flag=VALUE</c>, a response
/// file, a value that looks like a flag, a bad value, two flags that cannot go together) is declined and
/// left to the full parser, so its readings, help texts and error messages stay the only ones.
/// </summary>
public static class PlainAppFlags
{
    /// <summary>
    /// Tokens that the full parser takes for something other than a value wherever they stand: its
    /// commands and its help and version flags. A value spelled like one of them is declined.
    /// </summary>
    private static readonly string[] Reserved = ["angles", "pref-stress", "icons", "--help", "-h", "-?", "/h", "/?", "--version"];

    /// <summary>
    /// The options of a plain start; false (and the defaults) when the arguments are anything else, which the
    /// full parser is then to read.
    /// </summary>
    public static bool TryRead(IReadOnlyList<string> args, out CommandLineOptions options)
    {
        options = new CommandLineOptions();
        bool headless = false, msaa = false, verbose = false;
        string? scenario = null, home = null, track = null, record = null;
        (int width, int height)? screen = null, window = null;
        LocationFix? fix = null;
        double? trackSpeed = null;
        bool? realDevice = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--headless":
                    if (headless) return false;
                    headless = true;
                    continue;
                case "--msaa":
                    if (msaa) return false;
                    msaa = true;
                    continue;
                case "--verbose":
                    if (verbose) return false;
                    verbose = true;
                    continue;
            }
            // Every other flag takes the next token as its value.
            if (i + 1 >= args.Count || !IsPlainValue(args[i + 1])) return false;
            string value = args[++i];
            switch (flag)
            {
                case "--scenario" when scenario == null:
                    scenario = value;
                    break;
                case "--home" when home == null:
                    home = value;
                    break;
                case "--record" when record == null:
                    record = value;
                    break;
                case "--track" when track == null:
                    track = value;
                    break;
                case "--screen" when screen == null:
                    if (!CommandLineOptions.TryParseScreen(value, out int w, out int h)) return false;
                    screen = (w, h);
                    break;
                case "--window" when window == null:
                    if (!CommandLineOptions.TryParseWindow(value, out int ww, out int wh)) return false;
                    window = (ww, wh);
                    break;
                case "--fix" when fix == null:
                    if (!CommandLineOptions.TryParseFix(value, out LocationFix read)) return false;
                    fix = read;
                    break;
                case "--device" when realDevice == null:
                    if (!CommandLineOptions.TryParseDevice(value, out bool real)) return false;
                    realDevice = real;
                    break;
                case "--track-speed" when trackSpeed == null:
                    if (!OrbelineCommandLine.TryReadTrackSpeed(value, out double speed)) return false;
                    trackSpeed = speed;
                    break;
                default:
                    return false;
            }
        }
        // What the full parser refuses together, it says better.
        if ((fix != null && track != null) || (trackSpeed != null && track == null) || (record != null && headless)) return false;
        options = new CommandLineOptions
        {
            Headless = headless,
            ScenarioFile = scenario,
            ScreenWidth = screen?.width ?? CommandLineOptions.DefaultScreenWidth,
            ScreenHeight = screen?.height ?? CommandLineOptions.DefaultScreenHeight,
            ScreenGiven = screen != null,
            RealDevice = realDevice,
            Home = home,
            Fix = fix,
            TrackFile = track,
            RecordFile = record,
            TrackSpeed = trackSpeed ?? 1.0,
            Window = window,
            Msaa = msaa,
            Verbose = verbose,
        };
        return true;
    }

    /// <summary>
    /// A value the full parser would read as it stands: not empty, not a flag or a negative number (either
    /// begins with '-'), not a response file ('@') or a directive ('['), not one of its commands or help flags.
    /// </summary>
    private static bool IsPlainValue(string value) =>
        value.Length > 0 && value[0] is not ('-' or '@' or '[') && Array.IndexOf(Reserved, value) < 0;
}
