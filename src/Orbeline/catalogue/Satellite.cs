namespace Orbeline.Catalogue;

/// <summary>
/// A geostationary satellite as the record lists carry it: a display name, the magnitude of its
/// orbital longitude, and the side of that longitude ("E" or "W").
/// </summary>
/// <param name="name">Display name, exactly as the record gives it (spaces included).</param>
/// <param name="longitude">Unsigned orbital longitude in degrees.</param>
/// <param name="orientation">"E" for east, "W" for west.</param>
public sealed record Satellite(string name, float longitude, string orientation)
{
    /// <summary>East-positive longitude for the look-angle calculator.</summary>
    public double signedLongitude => SatelliteLongitude.Signed(longitude, orientation);
}

/// <summary>Turns an unsigned longitude and its side into the east-positive value the geometry takes.</summary>
public static class SatelliteLongitude
{
    /// <summary>
    /// Only the exact text "W" means west; any other side text, a lower-case "w" or a missing one
    /// included, counts as east. The float is negated first and then widened to double.
    /// </summary>
    public static double Signed(float longitude, string? orientation) =>
        string.Equals(orientation, "W", StringComparison.Ordinal) ? -longitude : longitude;
}
