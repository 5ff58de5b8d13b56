using Orbeline.Engine;

namespace Orbeline.Map;

/// <summary>Where the map's picture comes from.</summary>
public enum MapSource
{
    /// <summary>The keyed static-map service: one picture per request.</summary>
    Static,

    /// <summary>A tile server: the picture is stitched from the tiles around the site.</summary>
    Tiles,

    /// <summary>No pictures: the plain grid only.</summary>
    None,
}

/// <summary>Reads the "mapSource" setting: auto (the default), static, tiles or none.</summary>
public static class MapSourceSetting
{
    public const string Auto = "auto";

    /// <summary>
    /// The source for a setting and the language's key: "auto" takes the static map when the key is set and
    /// tiles otherwise, since the static map refuses every request without one. An unknown value is logged
    /// and read as "auto".
    /// </summary>
    public static MapSource Resolve(string? setting, string key)
    {
        string name = string.IsNullOrWhiteSpace(setting) ? Auto : setting.Trim().ToLowerInvariant();
        switch (name)
        {
            case "static": return MapSource.Static;
            case "tiles": return MapSource.Tiles;
            case "none": return MapSource.None;
            case Auto: break;
            default:
                Log.Error($"GoogleMap: unknown map source \"{LogText.Outside(setting)}\", using auto");
                break;
        }
        return key.Length > 0 ? MapSource.Static : MapSource.Tiles;
    }
}
