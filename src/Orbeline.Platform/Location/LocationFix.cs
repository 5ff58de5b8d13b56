namespace Orbeline.Platform.Location;

/// <summary>A position report in single precision, as the app reads it. A latitude of 0 means no fix.</summary>
public readonly record struct LocationFix(float Latitude, float Longitude, float HorizontalAccuracy, float VerticalAccuracy)
{
    public static LocationFix None => default;

    /// <summary>
    /// The accuracy, in metres, of a fix whose source states none: as coarse as any fix taken, so that an
    /// unknown error never passes for a small one.
    /// </summary>
    public const float UnknownAccuracy = 100_000f;

    public bool HasPosition => Latitude != 0f;

    /// <summary>
    /// The fix a receiver or a location service reports, or null for values none gives: a latitude beyond ±90,
    /// a longitude beyond ±180, not a number, or an accuracy that is negative or coarser than
    /// <see cref="UnknownAccuracy"/>. Such a report is not trusted.
    /// </summary>
    public static LocationFix? FromReport(double latitude, double longitude, double horizontalAccuracy, double verticalAccuracy)
    {
        if (!(Math.Abs(latitude) <= 90.0) || !(Math.Abs(longitude) <= 180.0)) return null;
        if (!IsUsableAccuracy(horizontalAccuracy) || !IsUsableAccuracy(verticalAccuracy)) return null;
        return new LocationFix((float)latitude, (float)longitude, (float)horizontalAccuracy, (float)verticalAccuracy);
    }

    private static bool IsUsableAccuracy(double metres) => metres is >= 0.0 and <= UnknownAccuracy;
}
