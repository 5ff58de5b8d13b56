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

    /// <summary>Whether a site has been chosen: latitude 0 with longitude 0 is the record's "none yet".</summary>
    public static bool IsSet(GoogleMapLocation? site) => site != null && (site.latitude != 0 || site.longitude != 0);
}
