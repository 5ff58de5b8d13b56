using System.Globalization;
using System.Text;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// <c>angles LAT LON SAT</c> prints the pointing angles of a satellite from a site, one "name value" line
/// each; <c>angles --csv FILE|-</c> does the same for every row of a CSV file. Both write what one
/// <see cref="AnglesReport"/> holds.
/// </summary>
public static class AnglesCommand
{
    /// <summary>Exit code of a batch in which some rows could not be read (the others were written).</summary>
    public const int SomeRowsBad = 1;

    /// <summary>
    /// One site and satellite. <paramref name="magneticWarning"/> says, when asked, why the magnetic figures may
    /// be off (null while the model holds): it closes the lines when they hold a magnetic figure.
    /// </summary>
    public static int Run(string latitudeText, string longitudeText, string satelliteText, AnglesChoices choices, CommandStreams streams,
        Func<double, double, double?>? declinationAt, Func<string?>? magneticWarning = null)
    {
        string? error = SiteText.TryRead(latitudeText, longitudeText, satelliteText, out double latitude, out double longitude, out double satellite);
        if (error != null) return OrbelineCommandLine.Refuse(streams.Error, "angles: " + error, OrbelineCommandLine.AnglesUsage);
        var report = AnglesReport.Compute(latitude, longitude, satellite, choices, declinationAt);
        string? warning = report.Has(AnglesReport.Value.Declination) ? magneticWarning?.Invoke() : null;
        report.WriteLines(streams.Out, warning);
        streams.Out.Flush();
        return 0;
    }

    /// <summary>Every row of a CSV file; a magnetic warning goes in the error column of each row that has magnetic figures.</summary>
    public static int RunBatch(string file, AnglesChoices choices, CommandStreams streams, Func<double, double, double?>? declinationAt,
        Func<string?>? magneticWarning = null)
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

        var batch = new AnglesBatch(choices, declinationAt, declinationAt != null ? magneticWarning?.Invoke() : null);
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
