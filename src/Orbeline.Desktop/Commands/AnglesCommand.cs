using System.Globalization;
using System.Text;
using Orbeline.Chart;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.Platform.Pictures;

namespace Orbeline.Desktop.Commands;

/// <summary>One run of the angles command for one site, as the command line asked for it.</summary>
/// <param name="Place">The site's name, looked up in place of LAT and LON.</param>
/// <param name="Chart">A file to draw the sky chart into (.svg or .png).</param>
/// <param name="Obstacles">What stands around the site: the line of sight is checked past them, and the chart shades them.</param>
public sealed record AnglesRequest(string? Latitude, string? Longitude, string Satellite, string? Place, AnglesChoices Choices,
    bool Json = false, string? Chart = null, IReadOnlyList<Obstacle>? Obstacles = null);

/// <summary>
/// <c>angles LAT LON SAT</c> prints the pointing angles of a satellite from a site, one "name value" line
/// each; <c>angles --csv FILE|-</c> does the same for every row of a CSV file. Both write what one
/// <see cref="AnglesReport"/> holds.
/// </summary>
public static class AnglesCommand
{
    /// <summary>Exit code of a batch in which some rows could not be read (the others were written).</summary>
    public const int SomeRowsBad = 1;

    /// <summary>Exit code of a chart that could not be written (the figures were).</summary>
    public const int ChartNotWritten = 1;

    /// <summary>
    /// One site and satellite. <paramref name="magneticWarning"/> says, when asked, why the magnetic figures may
    /// be off (null while the model holds): it closes the lines when they hold a magnetic figure.
    /// </summary>
    public static int Run(AnglesRequest request, CommandStreams streams, Func<double, double, double?>? declinationAt, PlaceLookup places,
        Func<IPictureText> pictureText, Func<string?>? magneticWarning = null)
    {
        double latitude, longitude, satellite;
        PlaceChoice? place = null;
        if (request.Place is string name)
        {
            place = places.Find(name, out string? unknown);
            if (place == null) return OrbelineCommandLine.Refuse(streams.Error, "angles: " + unknown, OrbelineCommandLine.AnglesUsage);
            string? badSatellite = SiteText.TryReadSatelliteAlone(request.Satellite, out satellite);
            if (badSatellite != null) return OrbelineCommandLine.Refuse(streams.Error, "angles: " + badSatellite, OrbelineCommandLine.AnglesUsage);
            (latitude, longitude) = (place.Latitude, place.Longitude);
        }
        else
        {
            string? error = SiteText.TryRead(request.Latitude, request.Longitude, request.Satellite, out latitude, out longitude, out satellite);
            if (error != null) return OrbelineCommandLine.Refuse(streams.Error, "angles: " + error, OrbelineCommandLine.AnglesUsage);
        }

        var report = AnglesReport.Compute(latitude, longitude, satellite, request.Choices, declinationAt);
        string? warning = report.Has(AnglesReport.Value.Declination) ? magneticWarning?.Invoke() : null;
        var obstacles = request.Obstacles ?? [];
        SightLine? sight = obstacles.Count > 0
            ? SightText.Of(obstacles, (float)report[AnglesReport.Value.Azimuth], (float)report[AnglesReport.Value.Elevation])
            : null;

        if (request.Json)
        {
            new AnglesJson().Write(streams.Out, 0, latitude, longitude, satellite, place, report, sight, warning);
        }
        else
        {
            if (place != null) streams.Out.WriteLine(place.Line());
            report.WriteLines(streams.Out);
            if (sight is SightLine line) streams.Out.WriteLine(SightText.Line(line, obstacles));
            if (warning != null) streams.Out.WriteLine(AnglesReport.WarningStart + warning);
        }
        streams.Out.Flush();

        if (request.Chart is not string chart) return 0;
        string site = place?.Label ?? string.Create(CultureInfo.InvariantCulture, $"{latitude:0.####}, {longitude:0.####}");
        string satelliteName = ChartFile.SatelliteName(satellite);
        var scene = new SkyChartScene(latitude, longitude, satellite, satelliteName, obstacles,
            SkyChartTexts.English($"Sky from {site} · satellite {satelliteName}"));
        string? notWritten = ChartFile.Write(chart, scene, pictureText);
        if (notWritten == null) return 0;
        streams.Error.WriteLine($"angles: the chart {chart} cannot be written: {notWritten}");
        return ChartNotWritten;
    }

    /// <summary>Every row of a CSV file; a magnetic warning goes in the error column of each row that has magnetic figures.</summary>
    public static int RunBatch(string file, AnglesChoices choices, CommandStreams streams, Func<double, double, double?>? declinationAt,
        Func<string?>? magneticWarning = null, PlaceLookup? places = null, bool json = false)
    {
        TextReader input;
        try
        {
            input = file == "-" ? streams.OpenInput() : new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return OrbelineCommandLine.Refuse(streams.Error, $"angles: cannot read {file}: {e.Message}", OrbelineCommandLine.AnglesUsage);
        }

        var batch = new AnglesBatch(choices, declinationAt, declinationAt != null ? magneticWarning?.Invoke() : null, places, json);
        using (input)
        {
            try
            {
                batch.Run(input, streams.Out);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                streams.Out.Flush();
                streams.Error.WriteLine($"angles: reading {file} stopped after {batch.Rows.ToString(CultureInfo.InvariantCulture)} rows: {e.Message}");
                return SomeRowsBad;
            }
        }
        if (batch.BadRows == 0) return 0;
        streams.Error.WriteLine(
            $"angles: {batch.BadRows.ToString(CultureInfo.InvariantCulture)} of {batch.Rows.ToString(CultureInfo.InvariantCulture)} rows could not be read " +
            $"(the first at line {batch.FirstBadLine.ToString(CultureInfo.InvariantCulture)}): their reason is in the error column");
        return SomeRowsBad;
    }
}
