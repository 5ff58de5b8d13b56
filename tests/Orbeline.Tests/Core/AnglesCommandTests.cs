using Orbeline.Desktop;

namespace Orbeline.Tests.Core;

public class AnglesCommandTests
{
    private static (int Code, bool Handled, string Out, string Err) Run(string[] args, Func<double, double, double?>? declination = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ToolCommands.TryRun(args, stdout, stderr, out bool handled, declination);
        return (code, handled, stdout.ToString().Replace("\r\n", "\n"), stderr.ToString());
    }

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
    public void Prints_the_three_angles_with_two_decimals(string lat, string lon, string sat, string az, string el, string skew)
    {
        var (code, handled, output, error) = Run(["angles", lat, lon, sat]);

        Assert.True(handled);
        Assert.Equal(0, code);
        Assert.Equal($"azimuth {az}\nelevation {el}\nskew {skew}\n", output);
        Assert.Empty(error);
    }

    [Theory]
    [InlineData(1.5, "156.59")]
    [InlineData(-2.0, "160.09")]
    [InlineData(170.0, "348.09")] // wraps below zero into [0, 360)
    public void Adds_the_magnetic_azimuth_when_a_declination_is_known(double declination, string magnetic)
    {
        var (_, _, output, _) = Run(["angles", "48.85", "2.35", "19.2E"], (_, _) => declination);

        Assert.EndsWith($"skew -14.21\nmagnetic-azimuth {magnetic}\n", output);
    }

    [Fact]
    public void Leaves_the_magnetic_azimuth_out_when_the_declination_is_unknown()
    {
        var (_, _, output, _) = Run(["angles", "48.85", "2.35", "19.2E"], (_, _) => null);

        Assert.DoesNotContain("magnetic", output);
    }

    [Theory]
    [InlineData("48.85", "2.35")]
    [InlineData("48.85", "2.35", "19.2E", "extra")]
    [InlineData("48,85", "2.35", "19.2E")]
    [InlineData("north", "2.35", "19.2E")]
    [InlineData("91", "2.35", "19.2E")]
    [InlineData("48.85", "181", "19.2E")]
    [InlineData("48.85", "2.35", "-5W")]
    [InlineData("48.85", "2.35", "19.2N")]
    [InlineData("48.85", "2.35", "E")]
    [InlineData("NaN", "2.35", "19.2E")]
    [InlineData("48.85", "2.35", "1e2")]
    public void Bad_arguments_print_the_usage_and_exit_with_2(params string[] rest)
    {
        var (code, handled, output, error) = Run(["angles", .. rest]);

        Assert.True(handled);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith("usage: angles LAT LON SAT", error);
    }

    [Theory]
    [InlineData]
    [InlineData("--headless")]
    [InlineData("--scenario", "x.txt")]
    public void Other_command_lines_are_left_to_the_window(params string[] args)
    {
        var (code, handled, output, error) = Run(args);

        Assert.False(handled);
        Assert.Equal(0, code);
        Assert.Empty(output + error);
    }

    [Fact]
    public void The_preference_stress_needs_a_file()
    {
        var (code, handled, _, error) = Run(["pref-stress"]);

        Assert.True(handled);
        Assert.Equal(2, code);
        Assert.StartsWith("usage: pref-stress", error);
    }
}
