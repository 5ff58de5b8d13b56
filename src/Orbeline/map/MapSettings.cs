using Orbeline.Engine;
using Orbeline.Platform.Settings;

namespace Orbeline.Map;

/// <summary>The deployment settings the map reads: the map source, the static-map endpoint, the tile server, the probe and the four keys.</summary>
public interface IMapSettings
{
    string MapSource { get; }
    string TileUrl { get; }
    string StaticMapEndpoint { get; }
    string ProbeUrl { get; }
    string MapsKeyFr { get; }
    string MapsKeyEn { get; }
    string MapsKeyEs { get; }
    string MapsKeyAlIt { get; }
}

/// <summary>The map's view of the deployment settings.</summary>
public sealed class DeploymentMapSettings(DeploymentSettings settings) : IMapSettings
{
    public string MapSource => settings.MapSource;
    public string TileUrl => settings.TileUrl;
    public string StaticMapEndpoint => settings.StaticMapEndpoint;
    public string ProbeUrl => settings.ProbeUrl;
    public string MapsKeyFr => settings.MapsKeyFr;
    public string MapsKeyEn => settings.MapsKeyEn;
    public string MapsKeyEs => settings.MapsKeyEs;
    public string MapsKeyAlIt => settings.MapsKeyAlIt;
}
