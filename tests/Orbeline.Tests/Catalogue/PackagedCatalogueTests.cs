/*
 * Checks the packaged satellite list itself: the form of its records, the uniqueness of their
 * names and how many satellites can be seen from places on Earth. The tests read the real list
 * through PackagedCatalogue, so an edit to the data can fail them without any change of code. A
 * satellite counts as visible when SatCalcul.getElevation, given its signed longitude, returns
 * more than zero.
 */
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Geometry;

namespace Orbeline.Tests.Catalogue;

public class PackagedCatalogueTests
{
    /// <summary>
    /// Read once for the class. A missing file yields an empty text, not an exception, so it would
    /// show as too few records below.
    /// </summary>
    private static readonly string Text = PackagedCatalogue.ReadText();

    [Fact]
    public void Every_record_reads_with_a_longitude_in_the_arc()
    {
        // Split here without RecordList, which silently skips a piece that has not exactly three
        // fields; equal counts prove that none was skipped.
        string[] pieces = Text.Split('|').Select(p => p.Trim()).Where(p => p.Length > 0).ToArray();
        List<Satellite> satellites = RecordList.Read(Text);

        Assert.True(satellites.Count >= 150, $"only {satellites.Count} records");
        Assert.Equal(pieces.Length, satellites.Count);
        foreach (string piece in pieces)
        {
            string[] fields = piece.Split(';');
            // RecordList keeps a record with an unreadable longitude and reads it as 0, so only
            // parsing the field here reveals a bad number.
            Assert.True(NumberText.TryParse(fields[1], out float longitude), piece);
            Assert.InRange(longitude, 0f, 180f);
            // Written as the writers write it, so texts built from these values compare equal.
            Assert.Equal(NumberText.Format(longitude), fields[1]);
            Assert.Contains(fields[2], new[] { "E", "W" });
            Assert.False(string.IsNullOrWhiteSpace(fields[0]), piece);
            // Reading trims the ends of the whole piece only, so a space before the first
            // semicolon would stay in the name.
            Assert.Equal(fields[0].Trim(), fields[0]);
        }
        Assert.Equal(satellites.Count, satellites.Select(s => s.name).Distinct().Count());
    }

    [Fact]
    public void Exactly_one_record_stands_at_19_2_east()
    {
        // Exact equality works because the text 19.2 and the literal round to the same float.
        Satellite astra = Assert.Single(PackagedCatalogue.Read(), s => s.longitude == 19.2f && s.orientation == "E");
        Assert.StartsWith("Astra", astra.name);
    }

    [Theory]
    [InlineData(48.85, 2.35, "Paris")]
    [InlineData(-33.87, 151.21, "Sydney")]
    [InlineData(-41.29, 174.78, "Wellington")]
    [InlineData(21.31, -157.86, "Honolulu")]
    [InlineData(-17.54, -149.57, "Papeete")]
    [InlineData(61.22, -149.90, "Anchorage")]
    [InlineData(64.15, -21.94, "Reykjavik")]
    [InlineData(-33.92, 18.42, "Cape Town")]
    [InlineData(35.68, 139.69, "Tokyo")]
    [InlineData(-54.80, -68.30, "Ushuaia")]
    [InlineData(-0.18, -78.47, "Quito")]
    [InlineData(25.20, 55.27, "Dubai")]
    [InlineData(28.61, 77.21, "New Delhi")]
    public void Several_satellites_stand_above_the_horizon_around_the_world(double latitude, double longitude, string site)
    {
        int visible = PackagedCatalogue.Read()
            .Count(s => SatCalcul.getElevation(latitude, longitude, s.signedLongitude) > 0f);

        Assert.True(visible >= 10, $"{site}: {visible} satellites above the horizon");
    }

    [Fact]
    public void Every_site_between_the_polar_circles_sees_several_satellites()
    {
        List<Satellite> satellites = PackagedCatalogue.Read();
        var poorest = (visible: int.MaxValue, latitude: 0.0, longitude: 0.0);
        // The grid has 45 latitudes and 72 longitudes, 3240 sites in all. Longitude 180 is left
        // out because it is the same meridian as -180.
        for (double latitude = -66; latitude <= 66; latitude += 3)
        for (double longitude = -180; longitude < 180; longitude += 5)
        {
            int visible = satellites.Count(s => SatCalcul.getElevation(latitude, longitude, s.signedLongitude) > 0f);
            // The strict comparison keeps the first of equally poor sites, which the failure
            // message then names.
            if (visible < poorest.visible) poorest = (visible, latitude, longitude);
        }

        Assert.True(poorest.visible >= 10, $"{poorest.visible} satellites at {poorest.latitude}, {poorest.longitude}");
    }

    [Fact]
    public void Missing_file_gives_an_empty_catalogue_and_an_error_line()
    {
        // The random folder name ensures that the file is missing and lets the log line be
        // recognised by its path.
        string path = Path.Combine(Path.GetTempPath(), "orbeline-no-such-dir-" + Guid.NewGuid().ToString("N"), "satellites.txt");

        Assert.Equal("", PackagedCatalogue.ReadText(path));
        Assert.Contains(Log.Lines(), line => line.StartsWith("OrbelineLog PackagedCatalogue", StringComparison.Ordinal) && line.Contains(path));
    }
}
