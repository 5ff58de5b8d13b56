/*
 * Checks how EffectiveCatalogue puts the text of added satellites before the packaged text and
 * reads both as one list, with an optional filter over the whole. The added text is already newest
 * first, so keeping text order is enough.
 */
using Orbeline.Catalogue;

namespace Orbeline.Tests.Catalogue;

public class EffectiveCatalogueTests
{
    private const string Packaged = "Astra 1KR/1L/1M/1N;19.2;E|\nHot Bird 13F/13G;13;E|\n";

    [Fact]
    public void Added_satellites_come_first_newest_first_then_the_catalogue_in_order()
    {
        const string added = "Newer;7.5;W|Older;45;E|";

        List<Satellite> satellites = EffectiveCatalogue.Read(added, Packaged);

        Assert.Equal(
            new[] { "Newer", "Older", "Astra 1KR/1L/1M/1N", "Hot Bird 13F/13G" },
            satellites.Select(s => s.name));
        Assert.Equal(-7.5, satellites[0].signedLongitude);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_added_satellites_the_catalogue_stands_alone(string? added)
    {
        // With nothing added the packaged text must come back unchanged, line breaks included.
        Assert.Equal(Packaged, EffectiveCatalogue.Text(added, Packaged));
        Assert.Equal(2, EffectiveCatalogue.Read(added, Packaged).Count);
    }

    [Fact]
    public void Keep_filter_applies_to_added_and_packaged_records_alike()
    {
        // The only added record lies west, so it is dropped while both packaged ones stay.
        List<Satellite> east = EffectiveCatalogue.Read("Mine;5;W|", Packaged, s => s.orientation == "E");

        Assert.Equal(new[] { "Astra 1KR/1L/1M/1N", "Hot Bird 13F/13G" }, east.Select(s => s.name));
    }
}
