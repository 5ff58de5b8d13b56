/*
 * Turns a comma-separated position into a LocationFix, taking it only when each number is finite
 * and in range; on failure the result is LocationFix.None.
 */
using System.Globalization;

namespace Orbeline.Platform.Location;

public static class LocationFixText
{
    public const float DefaultHorizontalAccuracy = 5f, DefaultVerticalAccuracy = 5f;

    /// <summary>Reads "LAT,LON[,HACC,VACC]" as given to --fix; both accuracies or neither.</summary>
    public static bool TryParse(string? text, out LocationFix fix)
    {
        fix = LocationFix.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string[] parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length is not (2 or 4)) return false;
        // Parsed parts overwrite these from the left, so "52,4" keeps both accuracies at 5.
        var values = new float[4] { 0f, 0f, DefaultHorizontalAccuracy, DefaultVerticalAccuracy };
        // NaN must be refused here: the range comparisons below are all false for it and would let
        // it through.
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                return false;
        if (values[0] is < -90f or > 90f || values[1] is < -180f or > 180f || values[2] < 0f || values[3] < 0f) return false;
        fix = new LocationFix(values[0], values[1], values[2], values[3]);
        return true;
    }
}
