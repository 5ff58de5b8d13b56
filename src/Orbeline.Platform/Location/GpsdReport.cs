using System.Text.Json;

namespace Orbeline.Platform.Location;

/// <summary>The parts of a time-position-velocity report that make a fix; any field but the class may be missing.</summary>
public readonly record struct GpsdPositionReport(int Mode, double? Latitude, double? Longitude,
    double? Eph, double? Epx, double? Epy, double? Epv)
{
    /// <summary>
    /// The fix this report gives, or null when it has none (mode below 2, or no position).
    /// Horizontal accuracy is eph, else the larger of epx and epy; vertical is epv. An estimate the daemon
    /// did not send reads 0, as a phone reports a fix without an accuracy.
    /// </summary>
    public LocationFix? ToFix()
    {
        if (Mode < 2 || Latitude is not { } lat || Longitude is not { } lon) return null;
        if (!double.IsFinite(lat) || !double.IsFinite(lon)) return null;
        double horizontal = Eph ?? (Epx, Epy) switch
        {
            ({ } x, { } y) => Math.Max(x, y),
            ({ } x, null) => x,
            (null, { } y) => y,
            _ => 0.0,
        };
        double vertical = Mode >= 3 ? Epv ?? 0.0 : 0.0;
        return new LocationFix((float)lat, (float)lon, (float)horizontal, (float)vertical);
    }
}

public static class GpsdReportParser
{
    /// <summary>Reads one line of the daemon's output; true only for a well-formed TPV report.</summary>
    public static bool TryParsePosition(string line, out GpsdPositionReport report)
    {
        report = default;
        if (string.IsNullOrWhiteSpace(line)) return false;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("class", out JsonElement cls) || cls.ValueKind != JsonValueKind.String || cls.GetString() != "TPV")
                return false;
            int mode = Number(root, "mode") is { } m ? (int)m : 0;
            report = new GpsdPositionReport(mode, Number(root, "lat"), Number(root, "lon"),
                Number(root, "eph"), Number(root, "epx"), Number(root, "epy"), Number(root, "epv"));
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static double? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) ? v : null;
}
