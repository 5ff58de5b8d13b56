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

    public static int Run(string latitudeText, string longitudeText, string satelliteText, AnglesChoices choices, CommandStreams streams,
        Func<double, double, double?>? declinationAt)
    {
        string? error = SiteText.TryRead(latitudeText, longitudeText, satelliteText, out double latitude, out double longitude, out double satellite);
        if (error != null) return OrbelineCommandLine.Refuse(streams.Error, "angles: " + error, OrbelineCommandLine.AnglesUsage);
        AnglesReport.Compute(latitude, longitude, satellite, choices, declinationAt).WriteLines(streams.Out);
        streams.Out.Flush();
        return 0;
    }

    public static int RunBatch(string file, AnglesChoices choices, CommandStreams streams, Func<double, double, double?>? declinationAt)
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

        var batch = new AnglesBatch(choices, declinationAt);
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
