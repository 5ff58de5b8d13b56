/*
 * Checks the sky chart at two levels. Some tests run the angles command with --chart, read the SVG
 * or PNG back and look for the satellite where the printed angles put it; others call
 * SkyChart.Draw and inspect the shapes it returns, with no file involved. SkyChart.FrameFor links
 * the two, turning an azimuth and an elevation into a point of the picture. The helpers at the end
 * count pixels by colour, which is how the painted PNG is checked for its texts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using Orbeline.Chart;
using Orbeline.Desktop.Commands;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Tests.Core;

namespace Orbeline.Tests.Chart;

public class SkyChartTests
{
    /// <summary>
    /// Keeps the output lines of exactly two words, name and figure, so a sentence such as the one
    /// about the horizon drops out. A missing azimuth or elevation fails the lookup, and a name
    /// printed twice fails in ToDictionary.
    /// </summary>
    private static (float Azimuth, float Elevation) Angles(string output)
    {
        var figures = output.Split('\n').Select(l => l.Split(' ')).Where(f => f.Length == 2).ToDictionary(f => f[0], f => f[1]);
        return (float.Parse(figures["azimuth"], CultureInfo.InvariantCulture), float.Parse(figures["elevation"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_svg_draws_the_satellite_where_the_printed_azimuth_and_elevation_put_it_and_a_reader_accepts_it()
    {
        using var work = new TempFolder();
        string file = work.File("sky.svg");

        // The obstacle stands around azimuth 150. Even 30° to either side of that it would end at
        // 180, short of the satellite at 211.35, so the line of sight is expected to be clear.
        var (code, output, error) = AnglesCommandTests.Run(["angles", "38.72", "-9.14", "30W", "--chart", file, "--obstacle", "150,20,30"]);

        Assert.Equal(0, code);
        Assert.Empty(error);
        var svg = XDocument.Load(file).Root!;
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(ns + "svg", svg.Name);
        var (azimuth, elevation) = Angles(output);
        // The point comes from the angles as printed, rounded to two decimals, so the mark in the
        // file is allowed to be 0.6 of a unit away from it.
        var expected = SkyChart.FrameFor(ChartFile.Width).At(azimuth, elevation);
        // The satellite's mark is told from other circles by its fill; Single fails if there is no
        // such circle or a second one.
        var mark = svg.Elements(ns + "circle").Single(c => (string?)c.Attribute("fill") == "#d91a1a");
        Assert.InRange(float.Parse((string)mark.Attribute("cx")!, CultureInfo.InvariantCulture) - expected.x, -0.6f, 0.6f);
        Assert.InRange(float.Parse((string)mark.Attribute("cy")!, CultureInfo.InvariantCulture) - expected.y, -0.6f, 0.6f);
        string[] texts = svg.Elements(ns + "text").Select(t => t.Value).ToArray();
        Assert.Contains("Line of sight: clear", texts);
        Assert.Contains("az 211.35°   el 40.17°", texts);
        Assert.Single(svg.Elements(ns + "path")); // the obstacle

        // What stands above has already been checked when the test is skipped here; the rest needs
        // an outside program to render the SVG.
        Assert.SkipUnless(Executable.OnPath("rsvg-convert"), "rsvg-convert is not installed (the test script installs it)");
        var convert = Process.Start(new ProcessStartInfo("rsvg-convert", [file, "-o", work.File("sky.png")]) { RedirectStandardError = true })!;
        // The error stream is read to its end before waiting. The other way round, a converter
        // with much to say could fill the pipe and block, and the wait would not end.
        string complaint = convert.StandardError.ReadToEnd();
        convert.WaitForExit();
        Assert.True(convert.ExitCode == 0, complaint);
        var rendered = Texture2D.Decode(File.ReadAllBytes(work.File("sky.png")));
        Assert.Equal(ChartFile.Width, rendered!.width);
        Assert.True(IsSatelliteRed(rendered.GetPixel((int)expected.x, (int)expected.y)));
    }

    [Fact]
    public void The_png_is_painted_with_the_same_marks_and_texts()
    {
        using var work = new TempFolder();
        string file = work.File("sky.png");

        // This obstacle stands at the satellite's azimuth and reaches 45°, above the satellite's
        // 40.17°, so the sight is hidden. The red pixel checked below also shows that the mark is
        // painted over the obstacle.
        var (code, output, _) = AnglesCommandTests.Run(["angles", "38.72", "-9.14", "30W", "--chart", file, "--obstacle", "211,45,10"]);

        Assert.Equal(0, code);
        var picture = Texture2D.Decode(File.ReadAllBytes(file))!;
        Assert.Equal((ChartFile.Width, SkyChart.HeightFor(ChartFile.Width)), (picture.width, picture.height));
        var (azimuth, elevation) = Angles(output);
        var frame = SkyChart.FrameFor(ChartFile.Width);
        var at = frame.At(azimuth, elevation);
        Assert.True(IsSatelliteRed(picture.GetPixel((int)at.x, (int)at.y)));
        // The obstacle darkens the sky below the satellite; the sky beside it is left as it is.
        var shaded = picture.GetPixel((int)frame.At(211f, 20f).x, (int)frame.At(211f, 20f).y);
        var open = picture.GetPixel((int)frame.At(100f, 20f).x, (int)frame.At(100f, 20f).y);
        Assert.True(shaded.b < open.b - 0.2f, $"{shaded} under the obstacle, {open} beside it");
        // The title and the line of sight are written in letters: dark pixels in their bands.
        Assert.True(DarkPixels(picture, 20, 60) > 500);
        // The band lies 90 to 125 pixels below the chart's circle, and the line about the hidden
        // sight is expected there in red. The satellite's own mark is above the band and does not
        // add to the count.
        Assert.True(RedPixels(picture, (int)(frame.Centre.y + frame.Radius + 90), (int)(frame.Centre.y + frame.Radius + 125)) > 500);
    }

    /// <summary>
    /// From the site used below, 30W stands at azimuth 211.35 and elevation 40.17. A building of
    /// 45° or a tree of 50° at azimuth 211 therefore hides it, and one of 30° does not.
    /// </summary>
    public static TheoryData<string, Obstacle[], string> Sights => new()
    {
        { "30W", [], "Line of sight: clear" },
        { "30W", [new Obstacle(ObstacleKind.Building, 211f, 45f, 10f)], "Line of sight: hidden by the obstacle at 211°" },
        { "30W", [new Obstacle(ObstacleKind.Tree, 211f, 50f, 20f)], "Line of sight: hidden by the obstacle at 211°" },
        { "30W", [new Obstacle(ObstacleKind.Building, 211f, 30f, 10f)], "Line of sight: clear" }, // lower than the satellite
        { "120W", [], "Line of sight: the satellite is below the horizon" },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void The_line_under_the_chart_says_whether_the_line_of_sight_is_clear(string satellite, Obstacle[] obstacles, string line)
    {
        SiteText.TryReadSatellite(satellite, out double longitude);
        var scene = new SkyChartScene(38.72, -9.14, longitude, satellite, obstacles, SkyChartTexts.English("t"));

        var drawing = SkyChart.Draw(scene, 800);

        var texts = drawing.Shapes.OfType<TextShape>().Select(t => t.Text).ToList();
        Assert.Contains(line, texts);
        // A satellite below the horizon has no place on the chart, so no mark is expected for it;
        // in the other cases there is exactly one, even behind an obstacle.
        Assert.Equal(line.Contains("below") ? 0 : 1, drawing.Shapes.OfType<CircleShape>().Count(c => c.Fill == SkyChart.SatelliteColour));
        // A building is one block, a tree its trunk (and its crown over it).
        Assert.Equal(obstacles.Length, drawing.Shapes.OfType<SectorShape>().Count(s => s.Fill == SkyChart.ObstacleFill));
    }

    [Fact]
    public void The_arc_names_its_longitudes_every_ten_degrees_above_the_horizon()
    {
        var scene = new SkyChartScene(48.85, 2.35, 19.2, "19.2°E", [], SkyChartTexts.English("t"));

        var labels = SkyChart.Draw(scene, 1000).Shapes.OfType<TextShape>().Select(t => t.Text).ToHashSet();

        // The first set must be contained in the second, so further labels on the arc do not fail
        // the test.
        Assert.Superset(new HashSet<string> { "0°", "10°E", "30°E", "40°W", "60°E" }, labels);
        Assert.DoesNotContain("20°E", labels); // the satellite's own longitude carries its name
        Assert.DoesNotContain("90°E", labels); // below the horizon from Paris
    }

    [Theory]
    [InlineData(0.0, 0.0, 0.0)] // on the equator under the satellite: the arc runs right under its label
    [InlineData(38.72, -9.14, -30.0)]
    public void No_longitude_of_the_arc_is_written_under_the_satellites_label(double latitude, double longitude, double satellite)
    {
        var shapes = SkyChart.Draw(new SkyChartScene(latitude, longitude, satellite, "Hispasat 30W-5/30W-6 30°W", [], SkyChartTexts.English("t")), 1000).Shapes;

        var box = shapes.OfType<PolygonShape>().Single(p => p.Fill == SkyChart.LabelBackground).Points;
        // The box around the label's background is taken from its corner points, whatever their
        // order.
        var (x0, y0, x1, y1) = (box.Min(p => p.x), box.Min(p => p.y), box.Max(p => p.x), box.Max(p => p.y));
        var longitudes = shapes.OfType<TextShape>().Where(t => t.Colour == SkyChart.ArcLabel).ToList();
        // Without this check a chart with no longitudes at all would pass, as the loop would have
        // nothing to look at.
        Assert.NotEmpty(longitudes);
        foreach (var text in longitudes)
        {
            // The width of a text is estimated at 0.6 of its size per character, half of it on
            // each side of the baseline point: four characters of size 20 reach 24 to the left and
            // right. Rows grow downwards, so the text stands between baseline minus size and
            // baseline.
            float half = text.Text.Length * text.Size * 0.3f;
            bool under = text.Baseline.x + half > x0 && text.Baseline.x - half < x1 && text.Baseline.y > y0 && text.Baseline.y - text.Size < y1;
            Assert.False(under, $"{text.Text} at {text.Baseline} under the label ({x0:0}, {y0:0}) to ({x1:0}, {y1:0})");
        }
    }

    /// <summary>
    /// A wrong ending is a bad argument and exits with 2. The second name ends in .svg and gets
    /// past that check, but the NUL in its path makes the writing fail, which exits with 1.
    /// </summary>
    [Theory]
    [InlineData("sky.jpg", 2, "--chart wants a file ending in .svg or .png")]
    [InlineData("missing-folder\0/sky.svg", 1, "the chart")]
    public void A_chart_that_cannot_be_written_says_so(string name, int exit, string sentence)
    {
        using var work = new TempFolder();

        var (code, _, error) = AnglesCommandTests.Run(["angles", "38.72", "-9.14", "30W", "--chart", work.File(name)]);

        Assert.Equal(exit, code);
        Assert.Contains(sentence, error);
    }

    /// <summary>
    /// The fill #d91a1a comes to about 0.85 red and 0.10 green and blue, so these limits leave room
    /// for rendering differences.
    /// </summary>
    private static bool IsSatelliteRed(Color c) => c.r > 0.7f && c.g < 0.3f && c.b < 0.3f;

    private static int DarkPixels(Texture2D picture, int fromRow, int toRow) =>
        Count(picture, fromRow, toRow, c => c.r < 0.4f && c.g < 0.4f && c.b < 0.4f);

    private static int RedPixels(Texture2D picture, int fromRow, int toRow) => Count(picture, fromRow, toRow, c => c.r > 0.6f && c.g < 0.35f);

    /// <summary>
    /// Goes over the full width of the rows from fromRow up to, but not including, toRow. The rows
    /// must lie inside the picture.
    /// </summary>
    private static int Count(Texture2D picture, int fromRow, int toRow, Func<Color, bool> counted)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < picture.width; x++)
                if (counted(picture.GetPixel(x, y))) n++;
        return n;
    }
}
