using System.Text;
using Orbeline.Engine;

namespace Orbeline.Platform.Settings;

/// <summary>
/// The values that change between deployments: service addresses, the map keys, the identity of the app
/// and the choice of location provider and camera. None of the map keys ever appears in
/// <see cref="ToString"/>, so the settings can be logged safely.
/// </summary>
public sealed record DeploymentSettings
{
    public const string DefaultStaticMapEndpoint = "https://maps.googleapis.com/maps/api/staticmap";
    public const string DefaultProbeUrl = "https://www.google.com/";
    public const string DefaultVersionServer = "https://www.mervanto.com";
    public const string DefaultSupportEmail = "support@mervanto.com";
    public const string DefaultStoreUrl = "https://play.google.com";
    public const string StorePagePath = "/store/apps/details";
    public const string DefaultAppIdentifier = "com.Mervanto.Orbeline";
    public const string DefaultLocation = "simulated";
    public const string DefaultGpsd = "127.0.0.1:2947";
    public const string DefaultCamera = "virtual";
    public const string DefaultMapSource = "auto";
    public const string DefaultDevice = "simulated";
    public const string DefaultTileUrl = "https://tile.openstreetmap.org/{z}/{x}/{y}.png";

    public static DeploymentSettings Defaults { get; } = new();

    public string StaticMapEndpoint { get; init; } = DefaultStaticMapEndpoint;
    public string MapsKeyFr { get; init; } = "";
    public string MapsKeyEn { get; init; } = "";
    public string MapsKeyEs { get; init; } = "";
    public string MapsKeyAlIt { get; init; } = "";
    public string ProbeUrl { get; init; } = DefaultProbeUrl;
    public string VersionServer { get; init; } = DefaultVersionServer;
    public string SupportEmail { get; init; } = DefaultSupportEmail;

    /// <summary>The store's base address; the app's page is at <see cref="StorePagePath"/> below it.</summary>
    public string StoreUrl { get; init; } = DefaultStoreUrl;

    public string AppIdentifier { get; init; } = DefaultAppIdentifier;

    /// <summary>
    /// "simulated", "gpsd" or "geoclue"; empty (the default) for the body's own: the simulated fix on the
    /// simulated phone, GeoClue2 on the real device.
    /// </summary>
    public string Location { get; init; } = "";

    /// <summary>The location provider the "location" setting and the body choose.</summary>
    public string LocationFor(bool realDevice) =>
        !string.IsNullOrWhiteSpace(Location) ? Location.Trim() : realDevice ? "geoclue" : DefaultLocation;

    /// <summary>The D-Bus address GeoClue2 is reached at; empty for the system bus.</summary>
    public string GeoClueBus { get; init; } = "";

    /// <summary>"simulated" (the phone beside its simulator panel) or "real" (this machine's own sensors, the phone's screen alone).</summary>
    public string Device { get; init; } = DefaultDevice;

    /// <summary>The device's "real" when the setting asks for this machine's own body.</summary>
    public bool IsRealDevice => string.Equals(Device.Trim(), "real", StringComparison.OrdinalIgnoreCase);

    /// <summary>Where the kernel's IIO devices are listed; empty for /sys/bus/iio/devices.</summary>
    public string IioRoot { get; init; } = "";

    /// <summary>The attitude filter's gain, per second, as text; empty for the filter's own.</summary>
    public string FusionGain { get; init; } = "";

    /// <summary>The gpsd daemon as host:port.</summary>
    public string Gpsd { get; init; } = DefaultGpsd;

    /// <summary>"virtual" or "webcam".</summary>
    public string Camera { get; init; } = DefaultCamera;

    /// <summary>"auto" (the static map when the language's key is set, else tiles), "static", "tiles" or "none".</summary>
    public string MapSource { get; init; } = DefaultMapSource;

    /// <summary>The tile server's address with {z}, {x} and {y} in it.</summary>
    public string TileUrl { get; init; } = DefaultTileUrl;

    /// <summary>
    /// An online geocoder's base address (its search is at <c>search?q=…&amp;format=json</c> below it), for
    /// addresses the list of towns lacks; empty, the default, asks none.
    /// </summary>
    public string GeocoderUrl { get; init; } = "";

    /// <summary>Every setting but the keys, which show only whether they are set.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("DeploymentSettings { ");
        text.Append("staticMapEndpoint = ").Append(Shown(StaticMapEndpoint));
        text.Append(", mapsKeyFr = ").Append(Hidden(MapsKeyFr));
        text.Append(", mapsKeyEn = ").Append(Hidden(MapsKeyEn));
        text.Append(", mapsKeyEs = ").Append(Hidden(MapsKeyEs));
        text.Append(", mapsKeyAlIt = ").Append(Hidden(MapsKeyAlIt));
        text.Append(", probeUrl = ").Append(Shown(ProbeUrl));
        text.Append(", versionServer = ").Append(Shown(VersionServer));
        text.Append(", supportEmail = ").Append(Shown(SupportEmail));
        text.Append(", storeUrl = ").Append(Shown(StoreUrl));
        text.Append(", appIdentifier = ").Append(Shown(AppIdentifier));
        text.Append(", location = ").Append(Shown(LocationFor(IsRealDevice)));
        text.Append(", gpsd = ").Append(Shown(Gpsd));
        text.Append(", geoclueBus = ").Append(Shown(GeoClueBus));
        text.Append(", device = ").Append(Shown(Device));
        text.Append(", iioRoot = ").Append(Shown(IioRoot));
        text.Append(", fusionGain = ").Append(Shown(FusionGain));
        text.Append(", camera = ").Append(Shown(Camera));
        text.Append(", mapSource = ").Append(Shown(MapSource));
        text.Append(", tileUrl = ").Append(Shown(WithoutQuery(TileUrl)));
        text.Append(", geocoderUrl = ").Append(GeocoderUrl.Length == 0 ? "(not set)" : Shown(WithoutQuery(GeocoderUrl)));
        return text.Append(" }").ToString();
    }

    private static string Hidden(string key) => key.Length == 0 ? "(not set)" : "(set)";

    /// <summary>
    /// An address without its query: tile services other than the default one take their key in the query,
    /// and a key is never shown.
    /// </summary>
    public static string WithoutQuery(string address)
    {
        int q = address.IndexOf('?');
        return q < 0 ? address : address[..q] + "?…";
    }

    // Settings come from a file and the environment: each is shown as one bounded, printable piece.
    private static string Shown(string value) => LogText.Outside(value);
}
