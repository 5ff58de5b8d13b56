using System.Text.Json;

namespace Orbeline.Platform.Location;

/// <summary>The parts of a time-position-velocity report that make a fix; any field but the class may be missing.</summary>
public readonly record struct GpsdPositionReport(int Mode, double? Latitude, double? Longitude,
    double? Eph, double? Epx, double? Epy, double? Epv)
{
    /// <summary>The daemon's word for "a 2D or 3D fix"; below it the receiver has no position.</summary>
    public const int FirstFixMode = 2;

    /// <summary>The report says the receiver has no fix (mode 0 "unknown" or 1 "no fix").</summary>
    public bool SaysNoFix => Mode < FirstFixMode;

    /// <summary>
    /// The fix this report gives, or null when it has none: a mode below 2, no position, or values no
    /// receiver gives (a latitude beyond ±90, a longitude beyond ±180, an accuracy that is negative or
    /// too large for a float), which are not trusted.
    /// Horizontal accuracy is eph, else the larger of epx and epy; vertical is epv. An estimate the daemon
    /// did not send reads 0, as a phone reports a fix without an accuracy.
    /// </summary>
    public LocationFix? ToFix()
    {
        if (SaysNoFix || Latitude is not { } lat || Longitude is not { } lon) return null;
        if (!(Math.Abs(lat) <= 90.0) || !(Math.Abs(lon) <= 180.0)) return null;
        double horizontal = Eph ?? (Epx, Epy) switch
        {
            ({ } x, { } y) => Math.Max(x, y),
            ({ } x, null) => x,
            (null, { } y) => y,
            _ => 0.0,
        };
        double vertical = Mode >= 3 ? Epv ?? 0.0 : 0.0;
        var fix = new LocationFix((float)lat, (float)lon, (float)horizontal, (float)vertical);
        return IsUsableAccuracy(fix.HorizontalAccuracy) && IsUsableAccuracy(fix.VerticalAccuracy) ? fix : null;
    }

    private static bool IsUsableAccuracy(float metres) => float.IsFinite(metres) && metres >= 0f;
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
                Number(root, "eph"), Number(root, "epx"), Number(root, "epy"), Number(root, "epv"));
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static double? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) ? v : null;
}
