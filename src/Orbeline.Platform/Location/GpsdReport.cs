using System.Globalization;
using System.Text.Json;

namespace Orbeline.Platform.Location;

/// <summary>The parts of a time-position-velocity report that make a fix; any field but the class may be missing.</summary>
public readonly record struct GpsdPositionReport(int Mode, double? Latitude, double? Longitude,
    double? Eph, double? Epx, double? Epy, double? Epv, DateTimeOffset? Time = null)
{
    /// <summary>The daemon's word for "a 2D or 3D fix"; below it the receiver has no position.</summary>
    public const int FirstFixMode = 2;

    /// <summary>The report says the receiver has no fix (mode 0 "unknown" or 1 "no fix").</summary>
    public bool SaysNoFix => Mode < FirstFixMode;

    /// <summary>
    /// The fix this report gives, or null when it has none: a mode below 2, no position, or values no
    /// receiver gives (a latitude beyond ±90, a longitude beyond ±180, an accuracy that is negative or
    /// coarser than <see cref="LocationFix.UnknownAccuracy"/>), which are not trusted.
    /// Horizontal accuracy is eph, else the larger of epx and epy; vertical is epv, and 0 for a 2D fix, which
    /// has no altitude to be wrong about. An estimate the daemon did not send is unknown: it reads
    /// <see cref="LocationFix.UnknownAccuracy"/>, never as a precise fix.
    /// </summary>
    public LocationFix? ToFix()
    {
        if (SaysNoFix || Latitude is not { } lat || Longitude is not { } lon) return null;
        double horizontal = Eph ?? (Epx, Epy) switch
        {
            ({ } x, { } y) => Math.Max(x, y),
            ({ } x, null) => x,
            (null, { } y) => y,
            _ => LocationFix.UnknownAccuracy,
        };
        double vertical = Mode >= 3 ? Epv ?? LocationFix.UnknownAccuracy : 0.0;
        return LocationFix.FromReport(lat, lon, horizontal, vertical);
    }
}

public static class GpsdReportParser
{
    /// <summary>
    /// Reads one line of the daemon's output; true only for a well-formed TPV report. Never throws: any
    /// other line, however broken, is simply not a report.
    /// </summary>
    public static bool TryParsePosition(string line, out GpsdPositionReport report)
    {
        report = default;
        if (string.IsNullOrWhiteSpace(line)) return false;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            // Compared as bytes: a class holding an escaped half surrogate cannot be made a string, but it is not "TPV".
            if (!root.TryGetProperty("class", out JsonElement cls) || cls.ValueKind != JsonValueKind.String || !cls.ValueEquals("TPV"))
                return false;
            int mode = Number(root, "mode") is { } m && m is >= 0 and <= 3 ? (int)m : 0;
            report = new GpsdPositionReport(mode, Number(root, "lat"), Number(root, "lon"),
                Number(root, "eph"), Number(root, "epx"), Number(root, "epy"), Number(root, "epv"), Time(root));
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The report's time ("2026-03-01T10:00:00.000Z"), when it has one that reads as a UTC moment.</summary>
    private static DateTimeOffset? Time(JsonElement root) =>
        root.TryGetProperty("time", out JsonElement e) && e.ValueKind == JsonValueKind.String
        && DateTimeOffset.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t)
            ? t : null;

    private static double? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) ? v : null;
}
