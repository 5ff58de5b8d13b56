using Orbeline.Desktop.Commands;
using Orbeline.Platform.Location;

namespace Orbeline.Tests.Scenarios;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void Every_flag_is_read_into_the_options()
    {
        Assert.True(CommandLineOptions.TryParse(
            ["--headless", "--scenario", "s.scn", "--screen", "720x1600", "--home", "/tmp/h", "--fix", "48.85,2.35,12.5,20", "--msaa"],
            out var o, out string? error), error);
        Assert.Equal(new CommandLineOptions
        {
            Headless = true, ScenarioFile = "s.scn", ScreenWidth = 720, ScreenHeight = 1600, Home = "/tmp/h",
            Fix = new LocationFix(48.85f, 2.35f, 12.5f, 20f), Msaa = true,
        }, o);
        Assert.True(CommandLineOptions.TryParse(["--track", "walk.gpx", "--track-speed", "2,5"], out o, out error), error);
        Assert.Equal(("walk.gpx", 2.5), (o.TrackFile, o.TrackSpeed));
    }

    [Fact]
    public void No_flag_means_the_window_on_the_default_screen()
    {
        Assert.True(CommandLineOptions.TryParse([], out var o, out _));
        Assert.False(o.Headless);
        Assert.Null(o.ScenarioFile);
        Assert.Equal((1080, 1920), (o.ScreenWidth, o.ScreenHeight));
        Assert.Null(o.Fix);
    }

    [Fact]
    public void A_fix_without_accuracies_gets_the_default_ones()
    {
        Assert.True(CommandLineOptions.TryParseFix("-33.9,151.2", out var fix));
        Assert.Equal(new LocationFix(-33.9f, 151.2f, CommandLineOptions.DefaultFixAccuracy, CommandLineOptions.DefaultFixAccuracy), fix);
    }

    [Theory]
    [InlineData("--window")]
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
}
