namespace Orbeline.State;

/// <summary>
/// The installation site. Latitude 0 together with longitude 0 means that no site has been chosen yet.
/// </summary>
public sealed class GoogleMapLocation
{
    /// <summary>Never filled; kept for the record's shape.</summary>
    public string address = "";

    /// <summary>Degrees, north positive.</summary>
    public double latitude;

    /// <summary>Degrees, east positive.</summary>
    public double longitude;

    public GoogleMapLocation()
    {
    }

    public GoogleMapLocation(double latitude, double longitude)
    {
        this.latitude = latitude;
        this.longitude = longitude;
    }
}
