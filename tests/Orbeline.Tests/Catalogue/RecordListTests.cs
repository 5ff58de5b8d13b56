/*
 * Checks RecordList, which reads and writes satellites as "name;longitude;orientation" pieces
 * separated by "|". Reading trims each piece, skips those without exactly three fields and then
 * applies an optional filter; ReadRecords also gives each record a label made from the fields as
 * written. The other tests cover the sign that SatelliteLongitude derives from the orientation,
 * and writing, whose result must read back to equal records.
 */
using Orbeline.Catalogue;

namespace Orbeline.Tests.Catalogue;

public class RecordListTests
{
    // The third line starts and ends with a space; the fourth has a fourth field.
    private const string Example =
        "Testsat Alpha;19.2;E|\n" +
        "Testsat Beta;13;W|\n" +
        " Testsat Gamma ; 30.5;W |\n" +
        "Testsat Delta;abc;E;x|\n";

    [Fact]
    public void Example_reads_as_its_three_records()
    {
        // The fourth piece is left out for its four fields, not for its longitude "abc". Gamma
        // keeps the space before its semicolon, since only the ends of the whole piece are
        // trimmed.
        List<Satellite> satellites = RecordList.Read(Example);

        Assert.Equal(
            new[]
            {
                new Satellite("Testsat Alpha", 19.2f, "E"),
                new Satellite("Testsat Beta", 13f, "W"),
                new Satellite("Testsat Gamma ", 30.5f, "W"),
            },
            satellites);
        Assert.Equal(new[] { 19.2f, -13f, -30.5f }, satellites.Select(s => (float)s.signedLongitude));
    }

    /// <summary>
    /// A last piece without a closing "|" still counts. "A;1|B;2;W;x|C" gives 0 because its pieces
    /// have two, four and one fields, while "A;;E" has three, one of them empty, and counts.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("|||", 0)]
    [InlineData(" \t\r\n ", 0)]
    [InlineData("A;1;E", 1)]
    [InlineData("A;1;E||B;2;W|", 2)]
    [InlineData("A;1|B;2;W;x|C", 0)]
    [InlineData("A;1;E\r\n|\r\nB;2;W\r\n", 2)]
    [InlineData("A;;E|", 1)]
    public void Counts_only_pieces_of_exactly_three_fields(string? text, int expected)
    {
        Assert.Equal(expected, RecordList.Read(text).Count);
    }

    [Theory]
    [InlineData("19,2", 0f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData(" 19.2 ", 19.2f)]
    [InlineData("1.92e1", 19.2f)]
    [InlineData("+5", 5f)]
    public void Longitude_that_is_not_a_number_reads_as_zero_and_the_record_stays(string field, float expected)
    {
        Satellite satellite = Assert.Single(RecordList.Read("Sat;" + field + ";E|"));
        Assert.Equal(expected, satellite.longitude);
        Assert.Equal("Sat", satellite.name);
    }

    [Theory]
    [InlineData("W", -5.0)]
    [InlineData("E", 5.0)]
    [InlineData("w", 5.0)]
    [InlineData(" W", 5.0)]
    [InlineData("West", 5.0)]
    [InlineData("", 5.0)]
    [InlineData(null, 5.0)]
    public void Only_a_capital_W_makes_the_longitude_negative(string? orientation, double expected)
    {
        Assert.Equal(expected, SatelliteLongitude.Signed(5f, orientation));
    }

    [Fact]
    public void White_space_at_the_ends_of_a_piece_goes_but_inside_it_stays()
    {
        Satellite satellite = Assert.Single(RecordList.Read("\n  Hot Bird ; 13 ; W  |"));

        Assert.Equal("Hot Bird ", satellite.name);
        Assert.Equal(13f, satellite.longitude);
        Assert.Equal(" W", satellite.orientation);
        // The orientation keeps its leading space, so it is not exactly "W" and the longitude
        // stays positive.
        Assert.Equal(13.0, satellite.signedLongitude);
    }

    [Fact]
    public void Keep_filter_drops_records_and_keeps_text_order()
    {
        List<Satellite> west = RecordList.Read(Example, s => s.orientation == "W");

        Assert.Equal(new[] { "Testsat Beta", "Testsat Gamma " }, west.Select(s => s.name));
    }

    [Fact]
    public void Skipped_piece_is_compared_before_trimming_and_labels_keep_the_longitude_as_written()
    {
        // The longitude 1.3e1 tells the two forms apart: the label repeats it as written, while
        // the satellite holds 13.
        const string favourites = "Testsat Alpha;19.2;E|Testsat Beta;1.3e1;W|\nTestsat Alpha;19.2;E|";

        List<SatelliteRecord> records = RecordList.ReadRecords(favourites, skippedPiece: "Testsat Alpha;19.2;E");

        // The first Alpha equals the key and is skipped; the second carries a line break before it.
        Assert.Equal(new[] { "Testsat Beta 1.3e1 W", "Testsat Alpha 19.2 E" }, records.Select(r => r.label));
        Assert.Equal(13f, records[0].satellite.longitude);
        // The label joins the fields with single spaces; the name's trailing space and the
        // longitude's leading one make three in a row.
        Assert.Equal("Testsat Gamma   30.5 W", RecordList.ReadRecords(Example)[2].label);
    }

    [Fact]
    public void Written_list_reads_back_to_the_same_records()
    {
        // The sum 0.1f + 0.2f is written as 0.3, which reads back to the same float. The trailing
        // space survives because it stands before a semicolon, inside the piece.
        var satellites = new[]
        {
            new Satellite("Astra 1KR/1L/1M/1N", 19.2f, "E"),
            new Satellite("Trailing space ", 13f, "W"),
            new Satellite("Tiny", 0.1f + 0.2f, "E"),
        };

        string text = RecordList.Write(satellites);

        Assert.Equal("Astra 1KR/1L/1M/1N;19.2;E|Trailing space ;13;W|Tiny;0.3;E|", text);
        Assert.Equal(satellites, RecordList.Read(text));
        Assert.Equal("", RecordList.Write(Array.Empty<Satellite>()));
    }

    [Fact]
    public void Record_texts_use_the_general_numeric_form_or_the_text_given()
    {
        Assert.Equal("Hot Bird 13F/13G;13;E", RecordList.RecordText("Hot Bird 13F/13G", 13.0f, "E"));
        // Record closes its text with "|", which RecordText leaves off, and a longitude given as
        // text goes in untouched, spaces and zeros included.
        Assert.Equal("Mine; 7.50 ;W|", RecordList.Record("Mine", " 7.50 ", "W"));
    }

    [Theory]
    [InlineData("Hot Bird 13F/13G", true)]
    [InlineData("Es'hail 2", true)]
    [InlineData("Half;sat", false)]
    [InlineData("Split|sat", false)]
    public void Fields_holding_a_separator_cannot_be_carried(string name, bool expected)
    {
        // A separator in a name would break the record on reading: "Half;sat" would make four
        // fields and be skipped, and "Split|sat" would leave a record named "sat".
        Assert.Equal(expected, RecordList.CanCarry(name));
    }
}
