/*
 * Checks the place search against the shipped gazetteer, and the loading against small files
 * written for the test. Search and FindNamed fill an array the caller brings with indexes of
 * places and return how many they found; names, countries and populations are then looked up by
 * index. The expected places and their order come from the shipped data, so a change to that data
 * alone can fail a test here.
 */
using Orbeline.Gazetteer;
using GazetteerData = Orbeline.Gazetteer.Gazetteer;

namespace Orbeline.Tests.Gazetteer;

public class GazetteerTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which only query it. A failed load is reported here by
    /// name instead of as a null reference in some later test.
    /// </summary>
    private static readonly GazetteerData Shipped = GazetteerData.SharedNow() ?? throw new InvalidOperationException("the gazetteer did not load");

    /// <summary>
    /// Cuts the array to the count, since the slots after it hold no result. The country code is
    /// added because names repeat: there is a Paris in FR and one in US.
    /// </summary>
    private static string[] Found(string query, int room = 8)
    {
        var found = new int[room];
        int count = Shipped.Search(query, found);
        return found[..count].Select(i => Shipped[i].Name + ", " + Shipped[i].CountryCode).ToArray();
    }

    [Theory]
    [InlineData("Lisb", "Lisbon, PT")]
    [InlineData("lisb", "Lisbon, PT")]
    [InlineData("São Pau", "São Paulo, BR")]
    [InlineData("sao pau", "São Paulo, BR")]
    [InlineData("LODZ", "Łódź, PL")]
    [InlineData("Zürich", "Zürich, CH")]
    [InlineData("zurich", "Zürich, CH")]
    [InlineData("ndjam", "N'Djamena, TD")]
    [InlineData("saint-den", "Saint-Denis, RE")]
    public void Finds_a_place_by_the_start_of_its_name_whatever_its_accents_and_case(string query, string first)
    {
        // Only the first hit is compared, as others may follow. LODZ finding Łódź shows that
        // folding does more than strip accents: Unicode does not split ł into an l and a mark.
        Assert.Equal(first, Found(query)[0]);
    }

    [Fact]
    public void Offers_at_most_eight_places_whose_names_start_so_first_and_the_larger_first()
    {
        var found = new int[8];
        int count = Shipped.Search("san", found);

        Assert.Equal(8, count);
        int[] populations = found.Select(i => Shipped[i].Population).ToArray();
        // Sorting the eight by population must change nothing, which proves their order but not
        // that no larger place was left out.
        Assert.Equal(populations.OrderByDescending(p => p), populations);
        Assert.All(found, i => Assert.StartsWith("san", Shipped.Keys.Fold(Shipped[i].Name)));
        // A later word matches too, after the names that start so.
        string[] york = Found("york");
        Assert.Equal("York, GB", york[0]);
        Assert.Contains("New York City, US", york);
    }

    [Theory]
    [InlineData("")]
    [InlineData("li")]
    [InlineData("  l-i ")]
    [InlineData("xyzzy")]
    public void Offers_nothing_for_fewer_than_three_letters_or_an_unknown_name(string query)
    {
        // "  l-i " is six characters long but has only two letters, so the minimum of three counts
        // letters and not what was typed.
        Assert.Empty(Found(query));
    }

    [Fact]
    public void A_search_while_typing_allocates_nothing()
    {
        var found = new int[8];
        string[] typed = ["Lis", "Lisb", "São P", "Zürich", "saint-d", "new y"];
        // A first search before the measurement, so that one-time costs of the first call are not
        // counted.
        Shipped.Search("Lisb", found);
        // Counts the allocations of this thread alone, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string query in typed) Shipped.Search(query, found);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("Paris", "FR", 2)]
    [InlineData("paris, us", "US", 1)]
    [InlineData("Paris, États-Unis", "US", 1)]
    [InlineData("Paris, Vereinigte Staaten", "US", 1)]
    [InlineData("LISBON", "PT", 1)]
    public void Names_the_places_called_exactly_so_the_largest_first(string name, string country, int atLeast)
    {
        var found = new int[4];
        int count = Shipped.FindNamed(name, found);

        // A lower bound, so more places of the same name do no harm. A country after the comma
        // narrows the choice, and its name may be in another language: États-Unis leaves the
        // places in US.
        Assert.True(count >= atLeast, $"{count} places called {name}");
        Assert.Equal(country, Shipped[found[0]].CountryCode);
        Assert.Equal(0, Shipped.FindNamed("xyzzy", found));
        // The whole name has to match here, while Search finds Lisbon from the same four letters.
        Assert.Equal(0, Shipped.FindNamed("Lisb", found));
    }

    [Fact]
    public void Every_name_of_the_asset_folds_as_its_ascii_name_does()
    {
        // The script writes the ASCII names and the app folds typed text: both must agree, or a name typed
        // with its accents would miss the place it names.
        var disagreeing = GazetteerData.PackagedText(GazetteerData.PlacesFile)!.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(line => !line.StartsWith('#'))
            .Select(line => line.Split('\t'))
            .Where(f => f[1].Length > 0 && Shipped.Keys.Fold(f[0]) != Shipped.Keys.Fold(f[1]))
            .Select(f => f[0] + " / " + f[1])
            .ToList();

        Assert.Empty(disagreeing);
        // An empty list of disagreements would also come from an empty file, so the count shows
        // that there was something to compare.
        Assert.True(Shipped.Count > 20000, $"{Shipped.Count} places");
    }

    [Fact]
    public void Names_the_country_in_the_apps_language()
    {
        var found = new int[1];
        Shipped.FindNamed("Lisbon", found);

        Assert.Equal("Portugal", Shipped.CountryOf(found[0], "En"));
        Assert.Equal("Portogallo", Shipped.CountryOf(found[0], "It"));
        Shipped.FindNamed("Munich", found);
        Assert.Equal("Allemagne", Shipped.CountryOf(found[0], "Fr"));
        // The language codes are the app's own: Al selects the German names.
        Assert.Equal("Deutschland", Shipped.CountryOf(found[0], "Al"));
    }

    [Fact]
    public void Rows_that_cannot_be_read_are_left_out_and_a_missing_file_is_said()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(GazetteerData.LettersFile), "# letters\nã\ta\n");
        File.WriteAllText(folder.File(GazetteerData.CountriesFile), "# countries\nPT\tPortugal\tPortugal\tPortugal\tPortugal\tPortogallo\tPortugal\n");
        File.WriteAllText(folder.File(GazetteerData.PlacesFile),
            "# places\nLisbon\t\tPT\t38.7167\t-9.1333\t517802\n" +
            "Nowhere\t\tPT\t91\t0\t20000\n" + // a latitude beyond the pole
            "Short\tPT\t1\n" + // too few fields
            "Porto\t\tpt\t41.15\t-8.61\t249633\n" + // not a country code
            "Braga\t\tXX\t41.55\t-8.42\t121910\n"); // a code the countries file lacks: named by its code

        // A bad row costs only itself and is not reported as a problem. The rows kept are numbered
        // without gaps, so Braga, fifth in the file, has index 1.
        var read = GazetteerData.Load(folder.Path, out string? problem);

        Assert.Null(problem);
        Assert.Equal(["Lisbon", "Braga"], Enumerable.Range(0, read!.Count).Select(read.NameOf));
        Assert.Equal("XX", read.CountryOf(1, "Fr"));

        // Without its files the load gives null and a reason, in contrast to the bad rows above.
        Assert.Null(GazetteerData.Load(Path.Combine(folder.Path, "absent"), out problem));
        Assert.Contains("cannot be read", problem);
    }
}
