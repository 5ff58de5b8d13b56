/*
 * Turns the program's arguments into one job: the app with its options, or a command that runs
 * instead of it. Run and TryParseOptions each build a fresh Tree, whose custom parsers check
 * single values, whose validators check combinations, and whose actions hold the streams and
 * callbacks given to its constructor. Run refuses on a parse error with the usage text of the
 * command concerned, and otherwise invokes the chosen action, whose result is the exit code.
 * TryParseOptions uses the same tree with an action that only stores the options. The actions
 * don't check values again, so they must run only after a parse without errors.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Orbeline.Desktop.Window;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Location.Tracks;
using Orbeline.Platform.Pictures;
using Orbeline.Screens.Tools;

namespace Orbeline.Desktop.Commands;

/// <summary>Where a command reads and writes: the process's own streams, or a test's.</summary>
/// <param name="OpenInput">Opens standard input, for <c>angles --csv -</c>.</param>
public sealed record CommandStreams(TextWriter Out, TextWriter Error, Func<TextReader> OpenInput);

/// <summary>
/// The executable's command line: with no command the app itself (in the window, or headless), and the
/// commands that run without it: <c>angles</c> (one site and satellite, or a CSV batch) and the hidden
/// <c>pref-stress</c>. Every command takes <c>--help</c>. Arguments that cannot be understood end the
/// program with a sentence saying what is wrong, the command's usage line and <see cref="BadArguments"/>.
/// </summary>
public static class OrbelineCommandLine
{
    /// <summary>Exit code for arguments that cannot be understood.</summary>
    public const int BadArguments = 2;

    /// <summary>
    /// Written by hand, so a change to the options in BuildRoot or BuildAngles has to be repeated
    /// here. The entries marked hidden (--full-redraw, pref-stress and icons) are left out.
    /// </summary>
    public const string Usage =
        "usage: Orbeline.Desktop [--headless] [--scenario FILE] [--screen WxH] [--window WxH] [--home DIR] [--fix LAT,LON[,HACC,VACC]] [--track FILE [--track-speed X]] [--record FILE] [--device simulated|real] [--msaa] [--verbose]\n" +
        "       Orbeline.Desktop angles LAT LON SAT [--offset DEG] [--motor] [--json] [--chart FILE.svg|.png] [--obstacle BEARING,HEIGHT[,WIDTH]]...\n" +
        "       Orbeline.Desktop angles --place NAME SAT [the same options]\n" +
        "       Orbeline.Desktop angles --csv FILE|- [--offset DEG] [--motor] [--json]\n" +
        "       (--help after a command tells more)";

    /// <summary>
    /// Shown in place of Usage when the arguments of angles are refused. Its three forms are the
    /// ones the validator in BuildAngles lets through: three positions, a place with the satellite
    /// alone, or a CSV file.
    /// </summary>
    public const string AnglesUsage =
        "usage: angles LAT LON SAT [--offset DEG] [--motor] [--json] [--chart FILE.svg|.png] [--obstacle BEARING,HEIGHT[,WIDTH]]...\n" +
        "       angles --place NAME SAT [the same options]   or   angles --csv FILE|- [--offset DEG] [--motor] [--json]\n" +
        "       (degrees, north and east positive; SAT as 19.2E, 5W or a signed longitude; W or w is west)";

    /// <summary>
    /// SECONDS is in brackets because its argument has a default value; FILE has none and must be
    /// given.
    /// </summary>
    public const string PrefStressUsage = "usage: pref-stress FILE [SECONDS]";

    /// <summary>The icon's name in the desktop's icon theme, as the desktop entry names it.</summary>
    public const string IconName = "orbeline";

    /// <summary>The slowest a track plays: a hundredth of its recorded pace.</summary>
    public const double MinTrackSpeed = 0.01;

    /// <summary>
    /// Runs the command line: a command's own work, or <paramref name="runApp"/> with the app's options.
    /// <paramref name="declinationAt"/> (latitude, longitude → magnetic declination in degrees, east
    /// positive, or null when unknown) adds the magnetic azimuth and the declination to the angles;
    /// <paramref name="magneticWarning"/> says why they may be off (the model out of its dates), or null.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, CommandStreams streams, Func<CommandLineOptions, int> runApp,
        Func<double, double, double?>? declinationAt = null, Func<string?>? magneticWarning = null, PlaceLookup? places = null,
        Func<IPictureText>? pictureText = null)
    {
        // The defaults are filled in here, so the tree gets a place lookup and a picture factory
        // even when the caller gave none. The picture text itself is made only when the factory is
        // called, so a run without a chart need not create one.
        var line = new Tree(streams, runApp, declinationAt, magneticWarning, places ?? PlaceLookup.Shipped(), pictureText ?? (() => new PictureText()));
        ParseResult parse = line.Root.Parse(args);
        // A request for help wins over errors: "angles --help" has no LAT LON SAT, which the
        // validator would object to, and must still print its help. Otherwise only the first error
        // is told, since one mistake can bring others after it.
        if (parse.Errors.Count > 0 && parse.Action is not System.CommandLine.Help.HelpAction)
            return Refuse(streams.Error, parse.Errors[0].Message, UsageOf(parse.CommandResult.Command, line));
        // The action's return value becomes the exit code. With the library's own exception
        // handler off, an exception thrown by a command or by the app reaches the caller of Run
        // instead of being printed and turned into an exit code.
        return parse.Invoke(new InvocationConfiguration { Output = streams.Out, Error = streams.Error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Reads the app's own flags (no command); on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParseOptions(IReadOnlyList<string> args, out CommandLineOptions options, out string? error)
    {
        // Filled by the root action below, which stands in for running the app. It stays null
        // unless that action really runs.
        CommandLineOptions? read = null;
        // The tree is the one Run uses, so a flag is accepted or refused here by the same rules.
        // The null writers and the empty input keep the parse from touching the process's own
        // streams.
        var line = new Tree(new CommandStreams(TextWriter.Null, TextWriter.Null, () => TextReader.Null), o =>
        {
            read = o;
            return 0;
        }, null, null, PlaceLookup.Shipped(), () => new PictureText());
        ParseResult parse = line.Root.Parse(args);
        // Set before the first return, so that a caller who gets false still holds an options
        // object with the defaults, not null.
        options = new CommandLineOptions();
        if (parse.Errors.Count > 0)
        {
            error = parse.Errors[0].Message;
            return false;
        }
        // A command parses without error too, but its action would do the command's work instead
        // of storing options. It is refused here, before Invoke: "icons DIR" must not write icons
        // when only flags were to be read.
        if (parse.CommandResult.Command != line.Root)
        {
            error = $"\"{parse.CommandResult.Command.Name}\" is a command, not a flag of the app";
            return false;
        }
        // Runs the storing action before returning, so read can be looked at on the next line.
        parse.Invoke(new InvocationConfiguration { Output = TextWriter.Null, Error = TextWriter.Null });
        options = read ?? options;
        error = null;
        // False when another action ran in place of the root's, as --help does: there are no
        // options then, and error is null because nothing was wrong with the text. A caller can't
        // take a false result to mean that error holds a message.
        return read != null;
    }

    /// <summary>Says what is wrong and how the command is used, and gives <see cref="BadArguments"/>.</summary>
    public static int Refuse(TextWriter error, string message, string? usage = Usage)
    {
        // The message comes first and the usage after it, each on the error writer, so that
        // standard output carries only results. A null usage leaves the message alone.
        error.WriteLine(message);
        if (usage != null) error.WriteLine(usage);
        return BadArguments;
    }

    /// <summary>
    /// Compares by reference, so the tree must be the one that produced the parse; a command from
    /// another tree would fall through to Usage. The icons command has no usage text of its own and
    /// gets Usage as well.
    /// </summary>
    private static string UsageOf(Command command, Tree line) =>
        command == line.Angles ? AnglesUsage : command == line.PrefStress ? PrefStressUsage : Usage;

    /// <summary>How many times faster than recorded a track is to play, from <see cref="MinTrackSpeed"/> to the player's most.</summary>
    public static bool TryReadTrackSpeed(string text, out double speed) =>
        TryReadNumber(text, MinTrackSpeed, TrackPlayer.MaxSpeed, out speed);

    /// <summary>A number as a person writes it, "." or the decimal comma, no exponent.</summary>
    private static bool TryReadNumber(string text, double min, double max, out double value) =>
        SiteText.TryReadDegrees(text, double.MaxValue, out value) && value >= min && value <= max;

    /// <summary>The commands and their options, built for one parse.</summary>
    private sealed class Tree
    {
        /// <summary>
        /// The root is where parsing starts. Angles and PrefStress are also kept as fields because
        /// UsageOf compares the parsed command with them.
        /// </summary>
        public readonly RootCommand Root;
        public readonly Command Angles;
        public readonly Command PrefStress;

        /// <summary>
        /// Builds everything for one parse. The actions capture the arguments of this constructor,
        /// so a tree is tied to the streams and callbacks it was built with.
        /// </summary>
        public Tree(CommandStreams streams, Func<CommandLineOptions, int> runApp, Func<double, double, double?>? declinationAt,
            Func<string?>? magneticWarning, PlaceLookup places, Func<IPictureText> pictureText)
        {
            Root = BuildRoot(runApp);
            Angles = BuildAngles(streams, declinationAt, magneticWarning, places, pictureText);
            PrefStress = BuildPrefStress(streams);
            Root.Add(Angles);
            Root.Add(PrefStress);
            Root.Add(BuildIcons(streams));
        }

        /// <summary>
        /// The app's own flags, the rules between them, and the action that packs them into
        /// CommandLineOptions for runApp. A new flag needs its option, its place in the root's list
        /// and its line in the action; if it is missing from the list, the parser doesn't know it.
        /// </summary>
        private static RootCommand BuildRoot(Func<CommandLineOptions, int> runApp)
        {
            var headless = new Option<bool>("--headless")
            {
                Description = "Runs without a window: with a scenario, time advances in fixed steps of 1/60 s as fast as possible; without one, in real time until the app quits, Ctrl+C or a kill.",
            };
            var scenario = new Option<string>("--scenario")
            {
                HelpName = "FILE",
                Description = "Runs a scenario file and exits: 0 when every step held, 1 otherwise.",
                CustomParser = r => NonEmpty(r, "--scenario", "a scenario file"),
            };
            // Nullable, so that an absent flag differs from a size that was typed: the action
            // below derives ScreenGiven from it. Typing the default size still counts as given.
            var screen = new Option<(int Width, int Height)?>("--screen")
            {
                HelpName = "WxH",
                Description = "The phone screen's size in pixels (default 1080x1920).",
                CustomParser = r =>
                {
                    string text = Token(r);
                    if (CommandLineOptions.TryParseScreen(text, out int w, out int h)) return (w, h);
                    // Each custom parser reports a bad value by AddError and returns a filler. The
                    // filler is not used, because an error in the parse keeps the action from
                    // running.
                    r.AddError($"--screen wants WIDTHxHEIGHT in pixels, like 1080x1920, not \"{text}\"");
                    return null;
                },
            };
            var home = new Option<string>("--home")
            {
                HelpName = "DIR",
                Description = "The home folder (preferences and settings); else $ORBELINE_HOME, else $XDG_CONFIG_HOME/orbeline.",
                CustomParser = r => NonEmpty(r, "--home", "a folder"),
            };
            var fix = new Option<LocationFix?>("--fix")
            {
                HelpName = "LAT,LON[,HACC,VACC]",
                Description = "The simulated location's fix, degrees and metres (accuracies default to 5 m).",
                CustomParser = r =>
                {
                    string text = Token(r);
                    if (CommandLineOptions.TryParseFix(text, out LocationFix read)) return read;
                    r.AddError($"--fix wants LAT,LON or LAT,LON,HACC,VACC in degrees and metres, not \"{text}\"");
                    return null;
                },
            };
            var track = new Option<string>("--track")
            {
                HelpName = "FILE",
                Description = "Plays a recorded track as the simulated location, looping: an NMEA 0183 log (GGA, RMC) or a GPX file.",
                CustomParser = r => NonEmpty(r, "--track", "an NMEA or GPX file"),
            };
            // Nullable without a default value, so the validator can tell whether the flag was
            // typed; the 1.0 for real time is put in by the action.
            var trackSpeed = new Option<double?>("--track-speed")
            {
                HelpName = "X",
                Description = "Plays the track X times faster than it was recorded (default 1, real time).",
                CustomParser = r =>
                {
                    string text = r.Tokens[0].Value;
                    if (TryReadTrackSpeed(text, out double speed)) return speed;
                    r.AddError($"--track-speed wants how many times faster than recorded, from {MinTrackSpeed.ToString(CultureInfo.InvariantCulture)} to {TrackPlayer.MaxSpeed.ToString(CultureInfo.InvariantCulture)}, like 10, not \"{text}\"");
                    return null;
                },
            };

            // Stricter than --screen at the low end only: 400x800 is a good phone screen, but is
            // refused here because 400 is below MinWindowWidth, 480. Both share the upper limit,
            // MaxSide.
            var window = new Option<(int Width, int Height)?>("--window")
            {
                HelpName = "WxH",
                Description = "The window's size in pixels when it opens (default: the size it had when it last closed, else one that fits the display).",
                CustomParser = r =>
                {
                    string text = Token(r);
                    if (CommandLineOptions.TryParseWindow(text, out int w, out int h)) return (w, h);
                    r.AddError($"--window wants WIDTHxHEIGHT in pixels from {CommandLineOptions.MinWindowWidth}x{CommandLineOptions.MinWindowHeight} to {CommandLineOptions.MaxSide}x{CommandLineOptions.MaxSide}, like 1280x800, not \"{text}\"");
                    return null;
                },
            };

            var record = new Option<string>("--record")
            {
                HelpName = "FILE",
                Description = "Writes what you do in the window (taps, drags, keys, typing, the panel's pose and location) as a scenario that --headless --scenario FILE replays.",
                CustomParser = r => NonEmpty(r, "--record", "a file to write the scenario to"),
            };

            var fullRedraw = new Option<bool>("--full-redraw")
            {
                Description = "Draws the whole window straight at every present, without the panel's picture of its own (to compare with).",
                Hidden = true,
            };

            // Stays text after the check, and the action makes the three-way choice of it. The
            // parser lets only "real" and "simulated" through, so comparing with "real" is enough
            // there.
            var device = new Option<string>("--device")
            {
                HelpName = "simulated|real",
                Description = "The phone's body: the simulated phone beside its panel (the default), or this machine's own sensors, location and camera, with the phone's screen alone, full screen (else the \"device\" setting).",
                CustomParser = r =>
                {
                    string text = Token(r);
                    if (CommandLineOptions.TryParseDevice(text, out _)) return text;
                    r.AddError($"--device wants simulated or real, not \"{text}\"");
                    return null;
                },
            };

            var msaa = new Option<bool>("--msaa")
            {
                Description = "Smooths slanted edges in the window with 4x multisampling, at several times the CPU of a frame under software OpenGL.",
            };

            var verbose = new Option<bool>("--verbose")
            {
                Description = "Writes every log line to standard error, the window's, OpenGL's and the sound libraries' own included (without it: errors and a few notices).",
            };

            var root = new RootCommand("Orbeline: aim a satellite dish. Without a command, opens the app's window at its splash screen.")
            {
                headless, scenario, screen, window, home, fix, track, trackSpeed, record, device, msaa, fullRedraw, verbose,
            };
            // Rules between flags, which no single parser can see. Their errors join the parse's
            // own, so Run refuses before the app starts. The chain adds at most one error. The
            // headless rule asks for the value and not for the flag's presence, so "--record FILE
            // --headless false" is allowed.
            root.Validators.Add(r =>
            {
                if (r.GetResult(fix) != null && r.GetResult(track) != null)
                    r.AddError("--fix and --track both set the simulated location: give one of them");
                else if (r.GetResult(trackSpeed) != null && r.GetResult(track) == null)
                    r.AddError("--track-speed needs --track FILE");
                else if (r.GetResult(record) != null && r.GetValue(headless))
                    r.AddError("--record writes what is done in the window: it goes without --headless");
            });
            root.SetAction(parse =>
            {
                // Null when --screen was not given; width and height then fall back to the
                // defaults together.
                var size = parse.GetValue(screen);
                var windowSize = parse.GetValue(window);
                // Every option must be copied here to reach the app. RealDevice keeps three
                // states: "real" gives true, "simulated" gives false, and no flag gives null,
                // which leaves the choice to the setting.
                return runApp(new CommandLineOptions
                {
                    Headless = parse.GetValue(headless),
                    ScenarioFile = parse.GetValue(scenario),
                    ScreenWidth = size?.Width ?? CommandLineOptions.DefaultScreenWidth,
                    ScreenHeight = size?.Height ?? CommandLineOptions.DefaultScreenHeight,
                    ScreenGiven = size != null,
                    RealDevice = parse.GetValue(device) is { } body ? body == "real" : null,
                    Home = parse.GetValue(home),
                    Fix = parse.GetValue(fix),
                    TrackFile = parse.GetValue(track),
                    RecordFile = parse.GetValue(record),
                    TrackSpeed = parse.GetValue(trackSpeed) ?? 1.0,
                    Window = windowSize,
                    Msaa = parse.GetValue(msaa),
                    FullRedraw = parse.GetValue(fullRedraw),
                    Verbose = parse.GetValue(verbose),
                });
            });
            return root;
        }

        /// <summary>
        /// One command with three forms. The parser can't tell them apart by itself, so each
        /// position is optional to it and the validator below decides how many are needed. The
        /// positions stay text here and go to AnglesCommand as typed.
        /// </summary>
        private static Command BuildAngles(CommandStreams streams, Func<double, double, double?>? declinationAt, Func<string?>? magneticWarning,
            PlaceLookup places, Func<IPictureText> pictureText)
        {
            // Positions fill from the left. With --place the only one typed is the satellite, so
            // it lands in this argument although it is named LAT; the action moves it to its
            // proper place.
            var latitude = new Argument<string?>("LAT")
            {
                Arity = ArgumentArity.ZeroOrOne,
                Description = "The site's latitude in degrees, north positive (48.85 or 48,85).",
            };
            var longitude = new Argument<string?>("LON")
            {
                Arity = ArgumentArity.ZeroOrOne,
                Description = "The site's longitude in degrees, east positive (2.35, -9.14).",
            };
            var satellite = new Argument<string?>("SAT")
            {
                Arity = ArgumentArity.ZeroOrOne,
                Description = "The satellite's longitude: 19.2E, 5W (W or w is west) or a signed value, east positive.",
            };
            var csv = new Option<string>("--csv")
            {
                HelpName = "FILE|-",
                Description = "Reads rows of LAT, LON and SAT from a CSV file (- for standard input; a header row allowed; \",\", \";\" or tab between fields) " +
                    "and writes one CSV row for each, with its line number; a row that cannot be read gets the reason in the error column.",
                CustomParser = r => NonEmpty(r, "--csv", "a CSV file, or - for standard input"),
            };
            // Nullable because 0 is an offset too: "--offset 0" still adds the offset-elevation
            // line, equal to the elevation, while no flag leaves that line out.
            var offset = new Option<float?>("--offset")
            {
                HelpName = "DEG",
                Description = $"The offset angle of the dish, 0 to {DishOffset.Max.ToString(CultureInfo.InvariantCulture)}: adds the elevation to set on an offset dish's own scale.",
                CustomParser = r =>
                {
                    string text = Token(r);
                    if (TryReadNumber(text, 0, DishOffset.Max, out double read)) return (float)read;
                    r.AddError($"--offset wants the dish's offset angle in degrees from 0 to {DishOffset.Max.ToString(CultureInfo.InvariantCulture)}, like 22.5, not \"{text}\"");
                    return null;
                },
            };
            var motor = new Option<bool>("--motor")
            {
                Description = "Adds a polar mount's angles: its elevation, the dish's declination offset and the motor angle with its side (18.68 east; east positive in CSV).",
            };
            var place = new Option<string>("--place")
            {
                HelpName = "NAME",
                Description = "The site by a town's name instead of LAT LON (towns of 15 000 inhabitants or more, GeoNames, CC BY 4.0); " +
                    "of several of that name the largest, said on the place line; a country after a comma picks another (\"Paris, US\").",
                CustomParser = r => NonEmpty(r, "--place", "a town's name, like Lisbon"),
            };
            var json = new Option<bool>("--json")
            {
                Description = "Writes the figures as one JSON object, numbers under the text lines' names (with --csv, one JSON line per row).",
            };
            // The extension has to be checked here, because ChartFile.Write treats any path that
            // doesn't end in .svg as a PNG. Capitals are accepted, as in SKY.SVG.
            var chart = new Option<string>("--chart")
            {
                HelpName = "FILE.svg|.png",
                Description = "Draws the sky from the site as a polar chart (north up): the horizon, the geostationary arc with its longitudes " +
                    "every 10°, the satellite, the obstacles, and whether the line of sight is clear; SVG or PNG by the file's extension.",
                CustomParser = r =>
                {
                    string text = Token(r);
                    if (ChartFile.IsSvg(text) || ChartFile.IsPng(text)) return text;
                    r.AddError($"--chart wants a file ending in .svg or .png, not \"{text}\"");
                    return null;
                },
            };
            // Each use of the flag takes one value, and the parser below receives the values of
            // all uses together. Without AllowMultipleArgumentsPerToken, a word after the first
            // value is not swallowed as another obstacle, so "--obstacle 200,25 48.85 2.35 19.2E"
            // keeps its three positions.
            var obstacle = new Option<Obstacle[]>("--obstacle")
            {
                HelpName = "BEARING,HEIGHT[,WIDTH]",
                Description = "Something standing around the site, in degrees: the bearing of its middle, the elevation of its top and its width " +
                    $"(default {Obstacle.DefaultWidth(ObstacleKind.Building, 0).ToString(CultureInfo.InvariantCulture)}); repeat it for more. " +
                    "Adds the line of sight past them.",
                Arity = ArgumentArity.OneOrMore,
                AllowMultipleArgumentsPerToken = false,
                CustomParser = r =>
                {
                    var read = new Obstacle[r.Tokens.Count];
                    for (int i = 0; i < read.Length; i++)
                    {
                        // Writes straight into the array's slot. The first value that can't be
                        // read ends the loop with its own text in the message, so later bad values
                        // are not reported.
                        if (TryReadObstacle(r.Tokens[i].Value, out read[i])) continue;
                        r.AddError($"--obstacle wants BEARING,HEIGHT or BEARING,HEIGHT,WIDTH in degrees (bearing 0 to 360, height " +
                            $"{Obstacle.MinHeight.ToString(CultureInfo.InvariantCulture)} to {Obstacle.MaxHeight.ToString(CultureInfo.InvariantCulture)}, " +
                            $"width {Obstacle.MinWidth.ToString(CultureInfo.InvariantCulture)} to {Obstacle.MaxWidth.ToString(CultureInfo.InvariantCulture)}), " +
                            $"like 200,25,15, not \"{r.Tokens[i].Value}\"");
                        return [];
                    }
                    return read;
                },
            };

            var command = new Command("angles",
                "Prints the azimuth, elevation and skew of a satellite seen from a site, two decimals each, then the magnetic azimuth " +
                "and the magnetic declination at today's date, and says when the satellite is below the horizon.")
            {
                latitude, longitude, satellite, csv, offset, motor, place, json, chart, obstacle,
            };
            // Settles which of the three forms was typed. The tests run from the batch form to the
            // plain one and stop at the first that fails, so one mistake gives one sentence.
            command.Validators.Add(r =>
            {
                // Counts the words typed in the three positions, not which were meant: "angles
                // 48.85 2.35" gives 2 and is refused by the last rule, "angles --place Lisbon 30W"
                // gives 1 and passes. A fourth word fits no position and is the parser's own
                // error.
                int given = (r.GetResult(latitude)?.Tokens.Count ?? 0) + (r.GetResult(longitude)?.Tokens.Count ?? 0)
                    + (r.GetResult(satellite)?.Tokens.Count ?? 0);
                bool batch = r.GetResult(csv) != null, named = r.GetResult(place) != null;
                if (batch && given > 0) r.AddError("angles takes either LAT LON SAT or --csv FILE, not both");
                else if (batch && named) r.AddError("angles takes --place NAME SAT or --csv FILE (with a place column), not both");
                else if (batch && (r.GetResult(chart) != null || r.GetResult(obstacle) != null))
                    r.AddError("--chart and --obstacle are for one site: give LAT LON SAT or --place NAME SAT, not --csv");
                else if (named && given != 1) r.AddError("angles --place NAME wants the satellite alone after it, like: angles --place Lisbon 30W");
                else if (!batch && !named && given < 3) r.AddError("angles needs LAT LON SAT (or --place NAME SAT, or --csv FILE)");
            });
            // Relies on the validator: the null-forgiving marks below hold only because a plain
            // request has three positions and a named one has exactly one.
            command.SetAction(parse =>
            {
                var choices = new AnglesChoices(parse.GetValue(offset), parse.GetValue(motor));
                bool asJson = parse.GetValue(json);
                // The batch form leaves first, without chart or obstacles, which the validator has
                // already refused beside --csv.
                if (parse.GetValue(csv) is string file) return AnglesCommand.RunBatch(file, choices, streams, declinationAt, magneticWarning, places, asJson);
                string? named = parse.GetValue(place);
                // For a named site the satellite's text is taken from the LAT position, where the
                // parser put it; latitude and longitude are null and the name goes along instead.
                // For a plain site the name is null.
                var request = named != null
                    ? new AnglesRequest(null, null, parse.GetValue(latitude)!, named, choices)
                    : new AnglesRequest(parse.GetValue(latitude), parse.GetValue(longitude), parse.GetValue(satellite)!, null, choices);
                request = request with { Json = asJson, Chart = parse.GetValue(chart), Obstacles = parse.GetValue(obstacle) };
                return AnglesCommand.Run(request, streams, declinationAt, places, pictureText, magneticWarning);
            });
            return command;
        }

        /// <summary>"BEARING,HEIGHT[,WIDTH]" in degrees, as a building standing there.</summary>
        private static bool TryReadObstacle(string text, out Obstacle obstacle)
        {
            obstacle = default;
            // The comma separates the parts here, so it can't also be a decimal comma: "200,5,25"
            // is bearing 200, height 5 and width 25, never 200.5 and 25. Fractions need a point.
            string[] parts = text.Split(',');
            if (parts.Length is < 2 or > 3) return false;
            // The reader is given the upper limit, and the lower end is checked after it. For the
            // bearing both 0 and 360 are let in.
            if (!SiteText.TryReadDegrees(parts[0], 360, out double bearing) || bearing < 0) return false;
            if (!SiteText.TryReadDegrees(parts[1], Obstacle.MaxHeight, out double height) || height < Obstacle.MinHeight) return false;
            // The default may depend on the height, so it is worked out after the height is read.
            double width = Obstacle.DefaultWidth(ObstacleKind.Building, (float)height);
            // The count is tested first, so with two parts nothing is read and the default width
            // stays. With three, the reader overwrites it, and a width that is unreadable or below
            // the least refuses the whole obstacle.
            if (parts.Length == 3 && (!SiteText.TryReadDegrees(parts[2], Obstacle.MaxWidth, out width) || width < Obstacle.MinWidth)) return false;
            obstacle = new Obstacle(ObstacleKind.Building, (float)bearing, (float)height, (float)width).Normalised();
            return true;
        }

        /// <summary>
        /// The file must be given; the time may be left out and then comes from PrefStressCommand's
        /// default. The command's own result is the exit code.
        /// </summary>
        private static Command BuildPrefStress(CommandStreams streams)
        {
            var file = new Argument<string>("FILE") { Description = "The preference file to write." };
            var seconds = new Argument<double>("SECONDS")
            {
                Arity = ArgumentArity.ZeroOrOne,
                Description = "How long to write before stopping (default 60).",
                DefaultValueFactory = _ => PrefStressCommand.DefaultStressSeconds,
                CustomParser = r =>
                {
                    string text = Token(r);
                    // double.Epsilon is the smallest number above 0, so this lower bound refuses 0
                    // and negative times while letting any positive fraction through.
                    if (TryReadNumber(text, double.Epsilon, double.MaxValue, out double read)) return read;
                    r.AddError($"pref-stress wants a number of seconds above 0, not \"{text}\"");
                    return 0;
                },
            };
            var command = new Command("pref-stress", "Writes preferences in a loop until killed (the crash-safety test uses it).")
            {
                file, seconds,
            };
            // Hidden only keeps it out of the help listing; the command still parses and runs when
            // typed.
            command.Hidden = true;
            command.SetAction(parse => PrefStressCommand.Run(parse.GetValue(file)!, parse.GetValue(seconds), streams.Out));
            return command;
        }

        /// <summary>
        /// Writes its files through the window library, so it tests for that library first. Failure
        /// gives 1 and not BadArguments, because the arguments themselves were understood.
        /// </summary>
        private static Command BuildIcons(CommandStreams streams)
        {
            var folder = new Argument<string>("FOLDER") { Description = "The icon theme's folder (share/icons/hicolor)." };
            var command = new Command("icons", "Writes the program's icon into an icon theme, SIZExSIZE/apps/orbeline.png at each usual size (the installation uses it).")
            {
                folder,
            };
            command.Hidden = true;
            command.SetAction(parse =>
            {
                // Must come before WriteTheme: when the library is not there, the user gets one
                // sentence on the error stream and exit code 1, and no icon is attempted.
                if (!Window.RaylibLibrary.IsAvailable)
                {
                    streams.Error.WriteLine(Window.RaylibLibrary.Missing);
                    return 1;
                }
                // WriteTheme reports success as a boolean, turned here into the exit code: true is
                // 0, false is 1. It is given the error writer for its own messages.
                return Window.WindowIcon.WriteTheme(parse.GetValue(folder)!, IconName, streams.Error) ? 0 : 1;
            });
            return command;
        }

        /// <summary>The value given, "" when there is none (the parser then says that it is missing).</summary>
        private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

        /// <summary>
        /// Shared by the options whose value is any text but the empty one, such as --home "". It
        /// checks nothing else, so a file that doesn't exist passes here. The wording of what must
        /// fit the sentence: "--home" and "a folder" give "--home wants a folder, not an empty
        /// value".
        /// </summary>
        private static string? NonEmpty(ArgumentResult r, string flag, string what)
        {
            string text = Token(r);
            if (text.Length > 0) return text;
            r.AddError($"{flag} wants {what}, not an empty value");
            return null;
        }
    }
}
