using Orbeline.Desktop.Commands;

namespace Orbeline.Tests.Core;

public class AnglesCommandTests
{
    /// <summary>Runs the command line as the executable does; the app itself must not start.</summary>
    internal static (int Code, string Out, string Err) Run(string[] args, Func<double, double, double?>? declination = null, string? input = null,
        Func<string?>? magneticWarning = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The input is handed over as a function that opens it; with no input given, a command
        // that reads it finds an empty text.
        var streams = new CommandStreams(stdout, stderr, () => new StringReader(input ?? ""));
        // The third argument is what would start the app. It throws here, so a command line that
        // falls through to the app fails the test instead of opening a window.
        int code = OrbelineCommandLine.Run(args, streams, _ => throw new InvalidOperationException("the app was started"), declination,
            magneticWarning);
        // Line ends are made the same on every platform, so the tests can compare with plain \n.
        return (code, stdout.ToString().Replace("\r\n", "\n"), stderr.ToString().Replace("\r\n", "\n"));
    }

    /// <summary>
    /// A satellite without a letter counts as east when positive and west when negative: 19.2 is
    /// 19.2E and -30 is 30W.
    /// </summary>
    [Theory]
    [InlineData("48.85", "2.35", "19.2E", "158.09", "31.64", "-14.21")]
    [InlineData("48.85", "2.35", "13E", "165.98", "33.01", "-9.17")]
    [InlineData("48.85", "2.35", "5W", "189.72", "33.50", "6.38")]
    [InlineData("-33.92", "18.42", "19.2", "1.40", "50.56", "1.16")]
    [InlineData("38.72", "-9.14", "-30", "211.35", "40.17", "23.95")]
    [InlineData("45.0", "170.0", "170W", "152.76", "34.48", "-18.88")]
    [InlineData("-17.7", "178.0", "172W", "30.11", "66.26", "28.55")]
    [InlineData("0.0", "10.0", "19.2e", "90.00", "79.17", "-90.00")]
    [InlineData("0", "10", "5W", "270.00", "72.38", "90.00")]
    [InlineData("0", "10", "10E", "90.00", "90.00", "0.00")] // right under the satellite
    [InlineData("48,85", "2,35", "5w", "189.72", "33.50", "6.38")] // the decimal comma, and w is west
    [InlineData("48.85", "2.35", "5 W", "189.72", "33.50", "6.38")]
    [InlineData("38.72°", "-9.14°", "30°W", "211.35", "40.17", "23.95")] // as the app writes them
    // Site and satellite on either side of the 180° meridian, one place: no full turn between them.
    [InlineData("-45", "180", "-180", "0.00", "38.17", "0.00")]
    [InlineData("0", "180", "180W", "90.00", "90.00", "0.00")]
    public void Prints_the_three_angles_with_two_decimals(string lat, string lon, string sat, string az, string el, string skew)
    {
        var (code, output, error) = Run(["angles", lat, lon, sat]);

        Assert.Equal(0, code);
        Assert.Equal($"azimuth {az}\nelevation {el}\nskew {skew}\n", output);
        Assert.Empty(error);
    }

    /// <summary>
    /// The magnetic azimuth is the true one, 158.09 here, less the declination: 1.5 gives 156.59
    /// and -2 gives 160.09. With 170 the difference is -11.91, and a full turn is added to make
    /// 348.09.
    /// </summary>
    [Theory]
    [InlineData(1.5, "156.59", "1.50")]
    [InlineData(-2.0, "160.09", "-2.00")]
    [InlineData(170.0, "348.09", "170.00")] // wraps below zero into [0, 360)
    public void Adds_the_magnetic_azimuth_and_the_declination_when_the_declination_is_known(double declination, string magnetic, string written)
    {
        var (_, output, _) = Run(["angles", "48.85", "2.35", "19.2E"], (_, _) => declination);

        Assert.EndsWith($"skew -14.21\nmagnetic-azimuth {magnetic}\ndeclination {written}\n", output);
    }

    [Fact]
    public void Leaves_the_magnetic_lines_out_when_the_declination_is_unknown()
    {
        var (_, output, _) = Run(["angles", "48.85", "2.35", "19.2E"], (_, _) => null);

        Assert.DoesNotContain("magnetic", output);
        Assert.DoesNotContain("declination", output);
    }

    [Fact]
    public void Says_when_the_satellite_is_below_the_horizon()
    {
        // A satellite below the horizon is an answer and not an error: the exit code stays 0 and
        // the negative elevation is printed, with the sentence as the last line.
        var (code, output, _) = Run(["angles", "48.85", "2.35", "100W"]);

        Assert.Equal(0, code);
        Assert.Contains("elevation -16.43\n", output);
        Assert.EndsWith(AnglesReport.BelowHorizonLine + "\n", output);
        Assert.DoesNotContain("below", Run(["angles", "48.85", "2.35", "19.2E"]).Out);
    }

    [Fact]
    public void The_offset_and_the_motor_add_their_lines_after_the_others()
    {
        var (code, output, _) = Run(["angles", "45", "10", "15E", "--offset", "22,5", "--motor"]);

        Assert.Equal(0, code);
        string[] lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal(["azimuth", "elevation", "skew", "offset-elevation", "mount-elevation", "declination-offset", "motor-angle"],
            lines.Select(l => l.Split(' ')[0]));
        double elevation = double.Parse(lines[1].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // The expected figure is worked out from the printed elevation, less the offset. The
        // offset is given with a decimal comma, so this also shows that 22,5 was read as 22.5.
        Assert.Equal((elevation - 22.5).ToString("F2", System.Globalization.CultureInfo.InvariantCulture), lines[3].Split(' ')[1]);
        Assert.Equal("mount-elevation 45.00", lines[4]);
        Assert.Equal("declination-offset 6.83", lines[5]);
        Assert.Matches(@"^motor-angle 5\.\d\d east$", lines[6]);
        // With the satellite on the site's own meridian the motor stands in the middle, and no
        // side is written after the zero.
        Assert.Equal("motor-angle 0.00", Run(["angles", "45", "10", "10E", "--motor"]).Out.TrimEnd('\n').Split('\n')[^1]);
    }

    /// <summary>
    /// The site is at 10E, so 5E lies 5° to its west, 20W 30° to its west and 60E 50° to its east.
    /// The motor turns a little further than that difference, and the patterns leave the decimals
    /// open.
    /// </summary>
    [Theory]
    [InlineData("5E", @"5\.\d\d west")]
    [InlineData("20W", @"3\d\.\d\d west")]
    [InlineData("60E", @"5\d\.\d\d east")]
    public void The_motor_angle_is_a_size_and_a_side_never_a_signed_one(string satellite, string expected)
    {
        string last = Run(["angles", "45", "10", satellite, "--motor"]).Out.TrimEnd('\n').Split('\n')[^1];

        Assert.Matches("^motor-angle " + expected + "$", last);
    }

    /// <summary>
    /// In the first case the satellite is 97.65° of longitude away. The bearing 84.22 and its
    /// mirror image 95.78 add up to 180, so a formula that loses the quadrant gives a believable
    /// but wrong figure.
    /// </summary>
    [Theory]
    [InlineData("48.85", "2.35", "100E", "84.22")]   // the tangent's quadrant gave 95.78
    [InlineData("48.85", "2.35", "100W", "279.36")]
    [InlineData("-33.92", "18.42", "150W", "200.16")]
    [InlineData("45", "170", "60E", "284.43")]      // the short way crosses 180°
    [InlineData("38.72", "-9.14", "180E", "345.58")]
    public void A_satellite_more_than_90_degrees_away_gets_its_true_bearing(string lat, string lon, string sat, string azimuth)
    {
        var (code, output, _) = Run(["angles", lat, lon, sat]);

        Assert.Equal(0, code);
        Assert.StartsWith($"azimuth {azimuth}\n", output);
        Assert.EndsWith(AnglesReport.BelowHorizonLine + "\n", output);
    }

    [Fact]
    public void A_magnetic_model_out_of_its_dates_adds_a_warning_line_and_the_figures_still_come()
    {
        Func<double, double, double?> declination = (_, _) => 2.0;
        var (code, output, _) = Run(["angles", "48.85", "2.35", "100E"], declination, magneticWarning: () => "out of its dates");

        Assert.Equal(0, code);
        // The true azimuth 84.22 less the declination of 2 gives 82.22. The warning comes after
        // the line about the horizon, at the very end.
        Assert.Contains("magnetic-azimuth 82.22\n", output);
        Assert.EndsWith(AnglesReport.BelowHorizonLine + "\nwarning: out of its dates\n", output);
        // Without a magnetic figure there is nothing to warn about.
        Assert.DoesNotContain("warning", Run(["angles", "48.85", "2.35", "19.2E"], (_, _) => null, magneticWarning: () => "out").Out);
    }

    /// <summary>
    /// The first string is the expected reason, the rest are the arguments. A sign together with a
    /// side letter, an exponent, and a comma together with a point are refused rather than guessed
    /// at.
    /// </summary>
    [Theory]
    [InlineData("the latitude \"north\" is not degrees from -90 to 90", "north", "2.35", "19.2E")]
    [InlineData("the latitude \"91\"", "91", "2.35", "19.2E")]
    [InlineData("the latitude \"NaN\"", "NaN", "2.35", "19.2E")]
    [InlineData("the latitude \"4,8.5\"", "4,8.5", "2.35", "19.2E")]
    [InlineData("the longitude \"181\" is not degrees from -180 to 180", "48.85", "181", "19.2E")]
    [InlineData("the satellite \"-5W\" is not a longitude like 19.2E, 5W or -5", "48.85", "2.35", "-5W")]
    [InlineData("the satellite \"19.2N\"", "48.85", "2.35", "19.2N")]
    [InlineData("the satellite \"E\"", "48.85", "2.35", "E")]
    [InlineData("the satellite \"1e2\"", "48.85", "2.35", "1e2")]
    [InlineData("angles needs LAT LON SAT", "48.85", "2.35")]
    [InlineData("Unrecognized command or argument 'extra'", "48.85", "2.35", "19.2E", "extra")]
    [InlineData("either LAT LON SAT or --csv FILE, not both", "48.85", "2.35", "19.2E", "--csv", "-")]
    [InlineData("--offset wants the dish's offset angle in degrees from 0 to 45", "48.85", "2.35", "19.2E", "--offset", "50")]
    public void Bad_arguments_say_what_is_wrong_then_the_usage_and_exit_with_2(string reason, params string[] rest)
    {
        var (code, output, error) = Run(["angles", .. rest]);

        Assert.Equal(2, code);
        Assert.Empty(output);
        // The reason has to fit on the first error line, because the usage is looked for on the
        // second.
        Assert.Contains(reason, error.Split('\n')[0]);
        Assert.StartsWith("usage: angles LAT LON SAT", error.Split('\n')[1]);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("angles", "--help")]
    [InlineData("angles", "-h")]
    [InlineData("angles", "48.85", "--help")] // help wins over what is missing
    public void Help_is_printed_for_every_command(params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(0, code);
        Assert.Contains("Usage:", output);
        Assert.Contains("--help", output);
        Assert.Empty(error);
        // The help of angles explains its side letters, while the help without a command lists the
        // options of the app itself.
        if (args[0] == "angles") Assert.Contains("W or w is west", output);
        else Assert.Contains("--scenario <FILE>", output);
    }

    [Fact]
    public void The_preference_stress_needs_a_file()
    {
        var (code, _, error) = Run(["pref-stress"]);

        // A missing file is treated like other bad arguments: exit code 2 and the usage of the
        // command.
        Assert.Equal(2, code);
        Assert.Contains("usage: pref-stress", error);
    }
}
