using System.Globalization;
using System.Text;

namespace Orbeline.Tests.Location;

/// <summary>Small recorded tracks made for the tests: NMEA sentences with their checksums, and GPX text.</summary>
internal static class TrackFiles
{
    /// <summary>"$BODY*HH" with the checksum the sentence must carry.</summary>
    public static string Sentence(string body)
    {
        byte sum = 0;
        foreach (char c in body) sum ^= (byte)c;
        return "$" + body + "*" + sum.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>A GGA at a time of day (seconds), a latitude north and a longitude west of Greenwich, with an HDOP.</summary>
    public static string Gga(double seconds, double latitude, double longitudeWest, string hdop = "0.8", string quality = "1") =>
        Sentence(FormattableString.Invariant(
            $"GPGGA,{Time(seconds)},{Minutes(latitude, 2)},N,{Minutes(longitudeWest, 3)},W,{quality},09,{hdop},12.0,M,51.0,M,,"));

    public static string Rmc(double seconds, double latitude, double longitudeWest, string date = "231226", string status = "A") =>
        Sentence(FormattableString.Invariant($"GNRMC,{Time(seconds)},{status},{Minutes(latitude, 2)},N,{Minutes(longitudeWest, 3)},W,0.0,0.0,{date},,,A"));

    /// <summary>A log of <paramref name="count"/> GGA sentences a second apart from Lisbon, going north by 0.001° a second.</summary>
    public static string North(int count, int badChecksumAt = -1)
    {
        var log = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            string line = Gga(9 * 3600 + 30 * 60 + i, 38.72 + i * 0.001, 9.14);
            if (i == badChecksumAt) line = Damaged(line);
            log.Append(line).Append("\r\n");
        }
        return log.ToString();
    }

    /// <summary>The sentence with a checksum one off the right one.</summary>
    public static string Damaged(string sentence) => sentence[..^1] + (sentence[^1] == '0' ? '1' : '0');

    public static MemoryStream Bytes(string text) => new(Encoding.UTF8.GetBytes(text));

    private static string Time(double seconds) =>
        FormattableString.Invariant($"{(int)(seconds / 3600) % 24:00}{(int)(seconds / 60) % 60:00}{seconds % 60:00.00}");

    private static string Minutes(double degrees, int digits)
    {
        int whole = (int)degrees;
        return whole.ToString(new string('0', digits), CultureInfo.InvariantCulture) + ((degrees - whole) * 60).ToString("00.0000", CultureInfo.InvariantCulture);
    }
}
