using Orbeline.Platform.Location;

namespace Orbeline.Tests.Location;

public class GpsdReportTests
{
    public static TheoryData<string, LocationFix?> Reports => new()
    {
        // A 3D fix with every estimate: eph wins over epx/epy.
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":2.35,"eph":12.5,"epx":7,"epy":9,"epv":20}""", new LocationFix(48.85f, 2.35f, 12.5f, 20f) },
        // No eph: the larger of epx and epy.
        { """{"class":"TPV","mode":3,"lat":-33.92,"lon":18.42,"epx":7,"epy":9,"epv":20}""", new LocationFix(-33.92f, 18.42f, 9f, 20f) },
        // eph and epv without epx and epy.
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":2.35,"eph":6.5,"epv":11}""", new LocationFix(48.85f, 2.35f, 6.5f, 11f) },
        // The first 3D report may carry eph but no epv: vertical is unknown, and an unknown error is never a small one.
        { """{"class":"TPV","device":"/dev/pts/1","mode":3,"lat":38.72,"lon":-9.14,"eph":17.1}""", new LocationFix(38.72f, -9.14f, 17.1f, LocationFix.UnknownAccuracy) },
        { """{"class":"TPV","mode":2,"lat":1.5,"lon":2.5}""", new LocationFix(1.5f, 2.5f, LocationFix.UnknownAccuracy, 0f) },
        // A 2D fix has no vertical estimate even if one is sent.
        { """{"class":"TPV","mode":2,"lat":1.5,"lon":2.5,"epx":4,"epv":30}""", new LocationFix(1.5f, 2.5f, 4f, 0f) },
        // No fix yet, or a fix mode without a position.
        { """{"class":"TPV","mode":1,"lat":48.85,"lon":2.35}""", null },
        { """{"class":"TPV","mode":3}""", null },
        { """{"class":"TPV","mode":3,"lat":48.85}""", null },
        // Values no receiver gives are not trusted: the whole report is dropped.
        { """{"class":"TPV","mode":3,"lat":200,"lon":500,"eph":5}""", null },
        { """{"class":"TPV","mode":3,"lat":90.0001,"lon":2.35}""", null },
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":-180.5}""", null },
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":2.35,"eph":-3}""", null },
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":2.35,"eph":5,"epv":-0.5}""", null },
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":2.35,"eph":1e308}""", null },
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":2.35,"eph":1e30,"epv":3}""", null },
        { """{"class":"TPV","mode":3,"lat":48.85,"lon":2.35,"eph":5,"epv":200000}""", null },
        { """{"class":"TPV","mode":1e300,"lat":48.85,"lon":2.35}""", null },
        // The edges of the ranges are positions.
        { """{"class":"TPV","mode":2,"lat":-90,"lon":180,"eph":0}""", new LocationFix(-90f, 180f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Position_reports_map_to_fixes(string line, LocationFix? expected)
    {
        Assert.True(GpsdReportParser.TryParsePosition(line, out GpsdPositionReport report));
        Assert.Equal(expected, report.ToFix());
    }

    [Theory]
    [InlineData("""{"class":"VERSION","release":"3.22"}""")]
    [InlineData("""{"class":"SKY","satellites":[]}""")]
    [InlineData("""{"mode":3,"lat":1,"lon":2}""")]
    [InlineData("""{"class":"TPV","mode":3,"lat":1""")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("""{"class":"TPV\ud800","mode":3,"lat":1,"lon":2}""")]
    [InlineData("""{"class":"\udc00","mode":3,"lat":1,"lon":2}""")]
    public void Other_lines_are_not_position_reports(string line) =>
        Assert.False(GpsdReportParser.TryParsePosition(line, out _));
}

public class GpsdLineReaderTests
{
    [Fact]
    public async Task Reads_lines_across_reads_and_skips_one_too_long_to_hold()
    {
        string huge = new('x', GpsdLineReader.MaxLineBytes + 10);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes("{\"a\":1}\r\n" + huge + "\n{\"b\":2}\nno end");
        var reader = new GpsdLineReader(new MemoryStream(bytes));

        Assert.Equal("{\"a\":1}", await reader.ReadLineAsync(CancellationToken.None));
        Assert.Equal("{\"b\":2}", await reader.ReadLineAsync(CancellationToken.None));
        // The peer hung up in the middle of a line: it is incomplete and dropped.
        Assert.Null(await reader.ReadLineAsync(CancellationToken.None));
    }
}
