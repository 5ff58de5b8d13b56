/*
 * Runs the angles command through AnglesCommandTests.Run and checks what it writes with --json.
 * The first test runs each argument list twice, as text and as JSON, and lets the text lines
 * decide which properties to look for. The others check the raw characters written, a CSV batch
 * with a bad row in it, and the warning, for which the command line is called directly with its
 * own streams.
 */
using System.Globalization;
using System.Text.Json;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Tests.Core;

public class AnglesJsonTests
{
    /// <summary>
    /// The clock is held at one day, so the magnetic figures do not change with the day the tests
    /// run.
    /// </summary>
    private static readonly Func<double, double, double?> Declination = DeclinationHook.Create(() => new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc));

    [Theory]
    [InlineData("48.85", "2.35", "19.2E")]
    [InlineData("45", "10", "15E", "--offset", "22,5", "--motor")]
    [InlineData("-33.92", "18.42", "19.2", "--motor")] // a motor angle to the west
    [InlineData("48.85", "2.35", "100W")] // below the horizon
    [InlineData("38.72", "-9.14", "30W", "--obstacle", "211,45,10", "--obstacle", "90,10")]
    [InlineData("--place", "Paris", "13E", "--motor")]
    public void The_object_holds_every_figure_the_text_prints_as_the_same_number(params string[] args)
    {
        var (textCode, text, _) = AnglesCommandTests.Run(["angles", .. args], Declination);
        var (code, json, error) = AnglesCommandTests.Run(["angles", .. args, "--json"], Declination);

        Assert.Equal(0, textCode);
        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Single(json.TrimEnd('\n').Split('\n'));
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        int figures = 0;
        foreach (string line in text.TrimEnd('\n').Split('\n'))
        {
            // A text line is a name and then its value: "azimuth 158.09" asks for a JSON number
            // azimuth equal to 158.09. A line whose second word is no number, as "place Paris,
            // France", is passed over here and checked further down.
            string[] words = line.Split(' ');
            if (words.Length >= 2 && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                Assert.Equal(JsonValueKind.Number, root.GetProperty(words[0]).ValueKind);
                Assert.Equal(value, root.GetProperty(words[0]).GetDouble());
                figures++;
                if (words[0] == "motor-angle" && words.Length == 3) Assert.Equal(words[2], root.GetProperty("motor-side").GetString());
            }
        }
        // Without a least count, a text whose lines no longer parsed would compare nothing and
        // still pass.
        Assert.True(figures >= 5, text);
        Assert.Equal(!text.Contains("below the horizon"), root.GetProperty("above-horizon").GetBoolean());
        if (text.Contains("line-of-sight"))
            Assert.Equal(text.Contains("line-of-sight clear") ? "clear" : "hidden", root.GetProperty("line-of-sight").GetString());
        if (text.StartsWith("place "))
        {
            var place = root.GetProperty("place");
            Assert.StartsWith("place " + place.GetProperty("label").GetString() + " (", text);
            Assert.Equal(place.GetProperty("latitude").GetDouble(), root.GetProperty("latitude").GetDouble());
        }
    }

    [Fact]
    public void Coordinates_and_names_are_written_as_a_person_reads_them()
    {
        // A typed -0 is the coordinate 0; a name keeps its letters and a sentence its quotes.
        Assert.StartsWith("{\"latitude\":0,\"longitude\":0,\"satellite\":0,", AnglesCommandTests.Run(["angles", "-0", "-0", "-0", "--json"]).Out);
        Assert.Contains("\"label\":\"São Paulo, Brazil\"", AnglesCommandTests.Run(["angles", "--place", "Sao Paulo", "70W", "--json"]).Out);
        Assert.Contains("no town called \\\"xyzzy\\\"", AnglesCommandTests.Run(["angles", "--csv", "-", "--json"], null, "xyzzy,1E\n").Out);
    }

    [Fact]
    public void A_batch_writes_one_object_a_row_its_errors_included()
    {
        string csv = "lat,lon,sat\n48.85,2.35,19.2E\n91,0,5W\nLisbon,30W\n";

        var (code, output, _) = AnglesCommandTests.Run(["angles", "--csv", "-", "--json"], Declination, csv);

        // The row with latitude 91 is enough to make the exit code 1, yet the rows around it are
        // still worked out.
        Assert.Equal(1, code);
        string[] lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal(3, lines.Length);
        var rows = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal([2, 3, 4], rows.Select(r => r.GetProperty("line").GetInt32()));
        Assert.Equal(158.09, rows[0].GetProperty("azimuth").GetDouble());
        Assert.Contains("latitude \"91\"", rows[1].GetProperty("error").GetString());
        Assert.False(rows[1].TryGetProperty("azimuth", out _));
        // This row has two fields under a header of three, and is taken as a town and a satellite.
        Assert.Equal("PT", rows[2].GetProperty("place").GetProperty("country").GetString());
    }

    [Fact]
    public void A_warning_about_the_magnetic_figures_comes_with_them()
    {
        var stdout = new StringWriter();
        var streams = new Orbeline.Desktop.Commands.CommandStreams(stdout, new StringWriter(), () => new StringReader(""));

        // The callback that would start the app throws, so the test fails if the command gets that
        // far; the last argument supplies the warning's text.
        Orbeline.Desktop.Commands.OrbelineCommandLine.Run(["angles", "48.85", "2.35", "19.2E", "--json"], streams,
            _ => throw new InvalidOperationException("the app was started"), Declination, () => "the model holds until 2030");

        using var document = JsonDocument.Parse(stdout.ToString());
        Assert.Equal("the model holds until 2030", document.RootElement.GetProperty("warning").GetString());
    }
}
