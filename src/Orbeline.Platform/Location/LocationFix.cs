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
}
