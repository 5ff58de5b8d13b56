/*
 * Checks how the angles command takes a town's name instead of coordinates, both after --place and
 * in a CSV batch. Each test runs the command through AnglesCommandTests.Run and reads its exit
 * code and output. Where a town's angles matter, they are compared with those of a second run
 * given coordinates, or with figures written out in full. The batch tests also settle which wins
 * when a row has both a name and coordinates.
 */
using System.Globalization;
using Orbeline.Desktop.Commands;

namespace Orbeline.Tests.Core;

public class AnglesPlaceTests
{
    /// <summary>
    /// Keeps the lines whose second word is a number, keyed by their first word, so "place Lisbon,
    /// Portugal" drops out. A name printed twice with a number would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, double> Figures(string output) =>
        output.TrimEnd('\n').Split('\n')
            .Select(l => l.Split(' '))
            .Where(f => f.Length >= 2 && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            .ToDictionary(f => f[0], f => double.Parse(f[1], CultureInfo.InvariantCulture));

    [Fact]
    public void A_town_gives_the_angles_of_its_coordinates_and_says_which_town_it_took()
    {
        var (code, output, error) = AnglesCommandTests.Run(["angles", "--place", "Lisbon", "30W"]);
        var typed = Figures(AnglesCommandTests.Run(["angles", "38.72", "-9.14", "30W"]).Out);

        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.StartsWith("place Lisbon, Portugal (38.7167, -9.1333)\n", output);
        var named = Figures(output);
        // The typed coordinates are rounded: 38.72 against 38.7167 and -9.14 against -9.1333. The
        // angles can therefore only be near each other, not equal.
        Assert.InRange(named["azimuth"] - typed["azimuth"], -0.1, 0.1);
        Assert.InRange(named["elevation"] - typed["elevation"], -0.1, 0.1);
    }

    /// <summary>
    /// An empty hint is found in any output, so those cases rest on the place line alone. Where
    /// that line ends in \n, it also proves that no remark follows the coordinates.
    /// </summary>
    [Theory]
    [InlineData("Paris", "place Paris, France (48.8534, 2.3488): the largest of ", "add the country for another, as \"Paris, US\"")]
    [InlineData("paris, us", "place Paris, United States (33.6609, -95.5555)\n", "")]
    [InlineData("SÃO PAULO", "place São Paulo, Brazil", "")]
    // The next largest Springfields are American too: a country would pick none of them.
    [InlineData("Springfield", "place Springfield, United States", "called Springfield, all in United States; give LAT LON for another\n")]
    // No town of that very name: the largest whose name starts so, said as such.
    [InlineData("New York", "place New York City, United States (40.7143, -74.0060): no town is called \"New York\"; this is the largest whose name starts so\n", "")]
    public void Of_several_towns_of_one_name_the_largest_is_taken_unless_a_country_is_given(string name, string placeLine, string hint)
    {
        var (code, output, _) = AnglesCommandTests.Run(["angles", "--place", name, "13E"]);

        Assert.Equal(0, code);
        Assert.StartsWith(placeLine, output);
        Assert.Contains(hint, output);
    }

    [Theory]
    [InlineData(new[] { "--place", "xyzzy", "30W" }, "no town called \"xyzzy\" is known")]
    [InlineData(new[] { "--place", "Lisbon", "30X" }, "the satellite \"30X\" is not")]
    [InlineData(new[] { "--place", "Lisbon", "38.7", "-9.1", "30W" }, "wants the satellite alone after it")]
    [InlineData(new[] { "--place", "", "30W" }, "--place wants a town's name")]
    public void A_name_that_cannot_be_taken_is_a_bad_argument_said_in_a_sentence(string[] args, string sentence)
    {
        var (code, output, error) = AnglesCommandTests.Run(["angles", .. args]);

        Assert.Equal(OrbelineCommandLine.BadArguments, code);
        Assert.Empty(output);
        Assert.Contains(sentence, error);
    }

    [Fact]
    public void A_batch_takes_towns_in_a_place_column_and_names_the_town_taken()
    {
        string csv = "place;satellite\nLisbon;30W\nxyzzy;19.2E\n\"Paris, US\";97W\n";

        var (code, output, error) = AnglesCommandTests.Run(["angles", "--csv", "-"], null, csv);

        Assert.Equal(AnglesCommand.SomeRowsBad, code);
        string[] lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal("line,place,latitude,longitude,satellite,azimuth,elevation,skew,magnetic-azimuth,declination,above-horizon,error", lines[0]);
        // The two empty fields after the skew are the magnetic azimuth and declination, as this
        // run is given no declination function; the one after "yes" is the error.
        Assert.Equal("2,\"Lisbon, Portugal\",38.7167,-9.1333,30W,211.36,40.17,23.96,,,yes,", lines[1]);
        // A row whose town is unknown keeps its name but leaves the nine fields up to the error
        // empty, its satellite included. Quotes are stripped first because the message itself
        // quotes the name.
        Assert.StartsWith("3,xyzzy,,,,,,,,,,no town called", lines[2].Replace("\"", ""));
        Assert.StartsWith("4,\"Paris, United States\",33.6609,-95.5555,97W,", lines[3]);
        Assert.Contains("1 of 3 rows could not be read", error);
        // Without a header, a row of a town and a satellite is a place row too.
        Assert.Equal("1" + lines[1][1..], AnglesCommandTests.Run(["angles", "--csv", "-"], null, "Lisbon,30W\n").Out.Split('\n')[1]);
    }

    [Fact]
    public void In_a_batch_with_a_place_column_the_coordinates_a_row_gives_are_its_site_and_the_town_fills_in_only_where_they_are_empty()
    {
        string csv = "latitude,longitude,satellite,place\n43.3,5.4,19.2E,Paris\n,,19.2E,Paris\n91,5.4,19.2E,Home\n";

        var (code, output, _) = AnglesCommandTests.Run(["angles", "--csv", "-"], null, csv);

        Assert.Equal(AnglesCommand.SomeRowsBad, code);
        string[] lines = output.TrimEnd('\n').Split('\n');
        var marseille = AnglesCommandTests.Run(["angles", "43.3", "5.4", "19.2E"]).Out.Split('\n');
        // The first three lines of the single run give azimuth, elevation and skew. The name stays
        // "Paris" as typed, not "Paris, France", because the row's own coordinates were used.
        Assert.Equal("2,Paris,43.3,5.4,19.2E," + string.Join(",", marseille.Take(3).Select(l => l.Split(' ')[1])) + ",,,yes,", lines[1]);
        Assert.StartsWith("3,\"Paris, France\",48.8534,2.3488,19.2E,", lines[2]);
        // A latitude that is present but out of range is an error; the name is not looked up in
        // its stead.
        Assert.StartsWith("4,Home,", lines[3]);
        Assert.Contains("the latitude \"\"91\"\" is not", lines[3]);
    }
}
