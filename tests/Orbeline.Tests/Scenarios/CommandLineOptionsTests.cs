/*
 * Checks how command-line arguments become options, by two readers that must agree. PlainAppFlags
 * reads the plain starts and declines the rest; the full parser, behind OrbelineCommandLine, takes
 * what was declined and either reads it or refuses it with a reason. The first tests fix the
 * meaning of the flags, their defaults and the refusals. The later ones compare the two readers,
 * on chosen starts and then on random runs of tokens.
 */
using CsCheck;
using Orbeline.Desktop.Commands;
using Orbeline.Platform.Location;

namespace Orbeline.Tests.Scenarios;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void Every_flag_is_read_into_the_options()
    {
        Assert.True(CommandLineOptions.TryParse(
            ["--headless", "--scenario", "s.scn", "--screen", "720x1600", "--home", "/tmp/h", "--fix", "48.85,2.35,12.5,20", "--msaa", "--device", "real"],
            out var o, out string? error), error);
        // The options are compared as a whole, so a flag that was not given must also have kept
        // its default.
        Assert.Equal(new CommandLineOptions
        {
            Headless = true, ScenarioFile = "s.scn", ScreenWidth = 720, ScreenHeight = 1600, ScreenGiven = true, Home = "/tmp/h",
            Fix = new LocationFix(48.85f, 2.35f, 12.5f, 20f), Msaa = true, RealDevice = true,
        }, o);
        Assert.True(PlainAppFlags.TryRead(["--device", "simulated", "--headless"], out o));
        Assert.Equal(false, o.RealDevice);
        // Only the two known words are taken, and the refusal names them both.
        Assert.False(CommandLineOptions.TryParse(["--device", "phone"], out _, out error));
        Assert.Contains("--device wants simulated or real", error);
        // The speed may have a decimal comma, so "2,5" is 2.5. In a fix the comma separates the
        // numbers, and decimals need a point.
        Assert.True(CommandLineOptions.TryParse(["--track", "walk.gpx", "--track-speed", "2,5"], out o, out error), error);
        Assert.Equal(("walk.gpx", 2.5), (o.TrackFile, o.TrackSpeed));
        Assert.True(CommandLineOptions.TryParse(["--window", "1280x800", "--record", "session.scn"], out o, out error), error);
        // The cast gives the expected pair the nullable type of Window, so that both sides are
        // compared as one type.
        Assert.Equal(((int, int)?)(1280, 800), o.Window);
        Assert.Equal("session.scn", o.RecordFile);
    }

    [Fact]
    public void No_flag_means_the_window_on_the_default_screen()
    {
        Assert.True(CommandLineOptions.TryParse([], out var o, out _));
        Assert.False(o.Headless);
        Assert.Null(o.ScenarioFile);
        // With no flag given, the size still has a value, while the file and the fix stay null.
        Assert.Equal((1080, 1920), (o.ScreenWidth, o.ScreenHeight));
        Assert.Null(o.Fix);
    }

    [Fact]
    public void A_fix_without_accuracies_gets_the_default_ones()
    {
        Assert.True(CommandLineOptions.TryParseFix("-33.9,151.2", out var fix));
        // A fix has two numbers or four. With two, the same default serves as horizontal and
        // vertical accuracy.
        Assert.Equal(new LocationFix(-33.9f, 151.2f, CommandLineOptions.DefaultFixAccuracy, CommandLineOptions.DefaultFixAccuracy), fix);
    }

    /// <summary>
    /// Each row breaks one rule: a value that is missing, empty or malformed, a number out of range
    /// (a longitude of 190, a negative accuracy, a speed of 0), a fix of three numbers, or flags
    /// that do not fit together, such as a track speed without a track, or a track with a fix.
    /// </summary>
    [Theory]
    [InlineData("--window")]
    [InlineData("--window", "320x200")]
    [InlineData("--record", "s.scn", "--headless")]
    [InlineData("--headless", "--screen", "1080")]
    [InlineData("--screen", "1080x-5")]
    [InlineData("--screen", "8x8")]
    [InlineData("--fix", "48.8")]
    [InlineData("--fix", "48.8,2.3,5")]
    [InlineData("--fix", "48.8,190")]
    [InlineData("--fix", "48.8,2.3,-1,5")]
    [InlineData("--fix", "48,8;2,3")]
    [InlineData("--home")]
    [InlineData("--home", "")]
    [InlineData("--track-speed", "3")]
    [InlineData("--track", "t.nmea", "--track-speed", "0")]
    [InlineData("--track", "t.nmea", "--track-speed", "5000")]
    [InlineData("--track", "t.nmea", "--fix", "48.8,2.3")]
    [InlineData("angles", "48.85", "2.35", "19.2E")]
    public void Bad_flags_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(CommandLineOptions.TryParse(args, out _, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>The plain starts, which are read without the full parser: each reads as the parser reads it.</summary>
    [Theory]
    [InlineData]
    [InlineData("--home", "/tmp/h", "--scenario", "first-frame.scn", "--verbose")]
    [InlineData("--msaa", "--screen", "720x1600", "--fix", "48.85,2.35,12.5,20", "--headless")]
    [InlineData("--track", "walk.gpx", "--track-speed", "2,5", "--home", "h")]
    [InlineData("--scenario", "a b.scn", "--home", "/tmp/a:b=c")]
    [InlineData("--window", "1280x800", "--record", "session.scn", "--fix", "48.85,2.35")]
    public void A_plain_start_is_read_as_the_full_parser_reads_it(params string[] args)
    {
        // The plain reader must accept these itself, otherwise there would be nothing to compare.
        // One row has a colon and an equals sign inside a path: they are part of the value there,
        // although the full parser also knows the form --home=/tmp/h.
        Assert.True(PlainAppFlags.TryRead(args, out var plain));
        Assert.True(OrbelineCommandLine.TryParseOptions(args, out var parsed, out string? error), error);
        Assert.Equal(parsed, plain);
    }

    /// <summary>
    /// What is declined goes to the full parser, which still reads the forms only it knows, and still refuses
    /// with its reason and the usage line.
    /// </summary>
    [Theory]
    [InlineData(0, "--home=/tmp/h")]
    [InlineData(0, "--headless", "true")]
    [InlineData(2, "--home", "h", "--home", "i")]
    [InlineData(2, "--screen", "8x8")]
    [InlineData(2, "--fix", "48.8,2.3", "--track", "t.nmea")]
    [InlineData(2, "--track-speed", "3")]
    [InlineData(2, "--frobnicate")]
    [InlineData(0, "--verbose", "--verbose")]
    [InlineData(2, "--track", "t.nmea", "--track-speed", "-2")]
    public void What_a_plain_start_declines_the_full_parser_reads_or_refuses(int code, params string[] args)
    {
        // Declined does not mean wrong: a repeated --verbose is declined here and still starts the
        // app with code 0, while a repeated --home is refused with code 2.
        Assert.False(PlainAppFlags.TryRead(args, out _));
        var error = new StringWriter();
        // The callback stands where the app would start, so the test counts starts without opening
        // anything: one for code 0, none for a refusal.
        int started = 0;
        int result = OrbelineCommandLine.Run(args, new CommandStreams(TextWriter.Null, error, () => TextReader.Null), _ =>
        {
            started++;
            return 0;
        });
        Assert.Equal((code, code == 0 ? 1 : 0), (result, started));
        // Line endings are made alike first, so the usage text is found on every platform.
        if (code == OrbelineCommandLine.BadArguments) Assert.Contains(OrbelineCommandLine.Usage, error.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Any run of flags, values and the full parser's own tokens: whatever the plain reading accepts, the full
    /// parser accepts as well, with the same options.
    /// </summary>
    [Fact]
    public void The_plain_reading_never_differs_from_the_full_parser()
    {
        // Good values stand beside near misses, empty text, and tokens that mean something to the
        // full parser alone, such as a response file or a help flag, so that random runs reach the
        // places where two readers could part.
        string[] tokens =
        [
            "--headless", "--msaa", "--verbose", "--scenario", "--home", "--screen", "--fix", "--track", "--track-speed", "--window", "--record",
            "1280x800", "320x200", "icons",
            "s.scn", "/tmp/h", "720x1600", "1080x1920", "8x8", "48.85,2.35", "48.8,2.3,5,5", "48,8", "2,5", "3", "0", "1000", "1001",
            "", " ", "-1", "--", "-h", "--help", "/?", "--version", "angles", "pref-stress", "@args.rsp", "[diagram]", "--home=/x",
            "--screen:720x1600", "true", "false",
        ];
        // The bounds are inclusive: from no token at all up to seven, enough for three flags with
        // their values and one more.
        Gen.Int[0, tokens.Length - 1].Array[0, 7].Sample(picks =>
        {
            string[] args = Array.ConvertAll(picks, i => tokens[i]);
            // The check goes one way only: a declined run passes, as the full parser is then free
            // to read or refuse it. An accepted one must be accepted by the full parser too, with
            // equal options.
            if (!PlainAppFlags.TryRead(args, out var plain)) return true;
            return OrbelineCommandLine.TryParseOptions(args, out var parsed, out _) && parsed == plain;
        }, iter: 20000);
    }
}
