namespace Orbeline.Platform.Location;

/// <summary>A position report in single precision, as the app reads it. A latitude of 0 means no fix.</summary>
public readonly record struct LocationFix(float Latitude, float Longitude, float HorizontalAccuracy, float VerticalAccuracy)
{
    public static LocationFix None => default;

    public bool HasPosition => Latitude != 0f;
}
