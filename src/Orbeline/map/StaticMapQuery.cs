using System.Globalization;
using Orbeline.Catalogue;

namespace Orbeline.Map;

/// <summary>
/// The texts of a static-map request: the centre, the query and the address. Values go in as they are,
/// without percent-encoding; the key is always the last parameter so that the logged form can drop it.
/// </summary>
public static class StaticMapQuery
{
    /// <summary>A typed or stored site: six decimals each.</summary>
    public static string SiteCentre(double latitude, double longitude) =>
        latitude.ToString("F6", CultureInfo.InvariantCulture) + "," + longitude.ToString("F6", CultureInfo.InvariantCulture);

    /// <summary>A location fix: the general form of each single-precision value.</summary>
    public static string FixCentre(float latitude, float longitude) =>
        NumberText.Format(latitude) + "," + NumberText.Format(longitude);

    public static string Query(string centre, int zoom, int size, bool doubleResolution, GoogleMap.MapType mapType) =>
        "center=" + centre
        + "&zoom=" + zoom.ToString(CultureInfo.InvariantCulture)
        + "&size=" + string.Format(CultureInfo.InvariantCulture, "{0}x{0}", size)
        + "&scale=" + (doubleResolution ? "2" : "1")
        + "&maptype=" + MapTypeName(mapType);

    public static string Url(string endpoint, string query, string key) =>
        string.Format(CultureInfo.InvariantCulture, "{0}?{1}&key={2}", endpoint, query, key);

    /// <summary>The address as the log shows it: everything but the key part.</summary>
    public static string LoggedUrl(string endpoint, string query) => endpoint + "?" + query;

    /// <summary>The name a picture is kept under on disk: the request without its key, which never reaches the disk.</summary>
    public static string CacheKey(string endpoint, string query) => "static-map " + LoggedUrl(endpoint, query);

    public static string MapTypeName(GoogleMap.MapType mapType) => mapType switch
    {
        GoogleMap.MapType.Satellite => "satellite",
        GoogleMap.MapType.Terrain => "terrain",
        GoogleMap.MapType.Hybrid => "hybrid",
        _ => "roadmap",
    };

    /// <summary>The key of a language group: Fr; Es and Po; Al and It; every other language.</summary>
    public static string KeyFor(string language, IMapSettings settings) => language switch
    {
        "Fr" => settings.MapsKeyFr,
        "Es" or "Po" => settings.MapsKeyEs,
        "Al" or "It" => settings.MapsKeyAlIt,
        _ => settings.MapsKeyEn,
    };

    /// <summary>The name in settings.json of the key <see cref="KeyFor"/> takes for a language.</summary>
    public static string KeySettingFor(string language) => language switch
    {
        "Fr" => "mapsKeyFr",
        "Es" or "Po" => "mapsKeyEs",
        "Al" or "It" => "mapsKeyAlIt",
        _ => "mapsKeyEn",
    };

    /// <summary>A text with the key taken out, for the log (an error message might quote the address).</summary>
    public static string WithoutKey(string text, string key) =>
        key.Length == 0 ? text : text.Replace(key, "", StringComparison.Ordinal);
}
