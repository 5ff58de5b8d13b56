using System.Globalization;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// A site and a satellite as a person writes them on the command line or in a batch file: degrees with "." or
/// the decimal comma (as the app's coordinates dialog takes them), north and east positive; a satellite as
/// 19.2E, 5W or a signed longitude. W and w both mean west here: the app's stored form reads only "W" as
/// west, but a person typing 5w means west. Values pass through single precision, as typed and stored ones do
/// in the app.
/// </summary>
public static class SiteText
{
    /// <summary>Longer than any number a person writes for an angle; a longer field is not one.</summary>
    private const int MaxNumberLength = 40;

    public const string LatitudeForm = "degrees from -90 to 90, north positive, like 48.85";
    public const string LongitudeForm = "degrees from -180 to 180, east positive, like 2.35 or -9.14";
    public const string SatelliteForm = "a longitude like 19.2E, 5W or -5 (east positive; W or w is west)";

    /// <summary>Reads a site and a satellite; null when all three are good, otherwise what is wrong with the first bad one.</summary>
    public static string? TryRead(ReadOnlySpan<char> latitudeText, ReadOnlySpan<char> longitudeText, ReadOnlySpan<char> satelliteText,
        out double latitude, out double longitude, out double satellite)
    {
        longitude = satellite = 0;
        if (!TryReadDegrees(latitudeText, 90, out latitude))
            return Refusal("latitude", latitudeText, LatitudeForm);
        if (!TryReadDegrees(longitudeText, 180, out longitude))
            return Refusal("longitude", longitudeText, LongitudeForm);
        if (!TryReadSatellite(satelliteText, out satellite))
            return Refusal("satellite", satelliteText, SatelliteForm);
        latitude = (float)latitude;
        longitude = (float)longitude;
        return null;
    }

    /// <summary>Reads a satellite alone (the site given otherwise); null when it is good, otherwise what is wrong with it.</summary>
    public static string? TryReadSatelliteAlone(ReadOnlySpan<char> text, out double longitude) =>
        TryReadSatellite(text, out longitude) ? null : Refusal("satellite", text, SatelliteForm);

    /// <summary>A satellite longitude as 19.2E, 5w (a magnitude with its side) or a signed value, east positive.</summary>
    public static bool TryReadSatellite(ReadOnlySpan<char> text, out double longitude)
    {
        longitude = 0;
        text = text.Trim();
        if (text.IsEmpty) return false;
        char side = char.ToUpperInvariant(text[^1]);
        if (side is 'E' or 'W')
        {
            ReadOnlySpan<char> magnitudeText = text[..^1].TrimEnd();
            if (magnitudeText.StartsWith("-") || magnitudeText.StartsWith("+")) return false;
            if (!TryReadDegrees(magnitudeText, 180, out double magnitude)) return false;
            longitude = (float)(side == 'W' ? -magnitude : magnitude);
            return true;
        }
        if (!TryReadDegrees(text, 180, out double signed)) return false;
        longitude = (float)signed;
        return true;
    }

    /// <summary>
    /// A plain decimal number of degrees within ±<paramref name="limit"/>: a sign, digits, one "." or ","; no
    /// exponent, no thousands separator, no infinity. A "°" may follow it, as the app writes angles ("30°W").
    /// </summary>
    public static bool TryReadDegrees(ReadOnlySpan<char> text, double limit, out double value)
    {
        value = 0;
        text = text.Trim();
        if (text.EndsWith("°")) text = text[..^1].TrimEnd();
        if (text.IsEmpty || text.Length > MaxNumberLength) return false;
        // The decimal comma is read as the point; a second separator makes it no number.
        Span<char> number = stackalloc char[text.Length];
        text.CopyTo(number);
        int comma = number.IndexOf(',');
        if (comma >= 0)
        {
            if (number.Contains('.') || number[(comma + 1)..].Contains(',')) return false;
            number[comma] = '.';
        }
        return double.TryParse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && double.IsFinite(value) && Math.Abs(value) <= limit;
    }

    private static string Refusal(string what, ReadOnlySpan<char> text, string form) =>
        text.Trim().IsEmpty
            ? $"the {what} is missing: {form}"
            : $"the {what} \"{Shown(text)}\" is not {form}";

    /// <summary>The refused text as the message shows it: trimmed, and cut when it is long.</summary>
    private static string Shown(ReadOnlySpan<char> text)
    {
        text = text.Trim();
        return text.Length <= MaxNumberLength ? text.ToString() : string.Concat(text[..MaxNumberLength], "…");
    }
}
