using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Files;

namespace Orbeline.Platform.Settings;

/// <summary>
/// Builds the deployment settings from three layers: settings.json in the home folder, then the
/// ORBELINE_* environment variables, then values given on the command line. A missing file means the
/// defaults; a broken one is reported in the log and the defaults are used. Values never reach the log.
/// </summary>
public static class DeploymentSettingsLoader
{
    /// <summary>Far more than any settings file holds; a larger one is not read.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>One setting: its name in settings.json, its environment variable and how it is applied.</summary>
    public sealed record Entry(string JsonKey, string EnvironmentVariable, Func<DeploymentSettings, string, DeploymentSettings> Apply);

    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new("staticMapEndpoint", "ORBELINE_STATIC_MAP_ENDPOINT", (s, v) => s with { StaticMapEndpoint = v }),
        new("mapsKeyFr", "ORBELINE_MAPS_KEY_FR", (s, v) => s with { MapsKeyFr = v }),
        new("mapsKeyEn", "ORBELINE_MAPS_KEY_EN", (s, v) => s with { MapsKeyEn = v }),
        new("mapsKeyEs", "ORBELINE_MAPS_KEY_ES", (s, v) => s with { MapsKeyEs = v }),
        new("mapsKeyAlIt", "ORBELINE_MAPS_KEY_ALIT", (s, v) => s with { MapsKeyAlIt = v }),
        new("probeUrl", "ORBELINE_PROBE_URL", (s, v) => s with { ProbeUrl = v }),
        new("versionServer", "ORBELINE_VERSION_SERVER", (s, v) => s with { VersionServer = v }),
        new("supportEmail", "ORBELINE_SUPPORT_EMAIL", (s, v) => s with { SupportEmail = v }),
        new("storeUrl", "ORBELINE_STORE_URL", (s, v) => s with { StoreUrl = v }),
        new("appIdentifier", "ORBELINE_APP_IDENTIFIER", (s, v) => s with { AppIdentifier = v }),
        new("location", "ORBELINE_LOCATION", (s, v) => s with { Location = v }),
        new("gpsd", "ORBELINE_GPSD", (s, v) => s with { Gpsd = v }),
        new("geoclueBus", "ORBELINE_GEOCLUE_BUS", (s, v) => s with { GeoClueBus = v }),
        new("device", "ORBELINE_DEVICE", (s, v) => s with { Device = v }),
        new("iioRoot", "ORBELINE_IIO_ROOT", (s, v) => s with { IioRoot = v }),
        new("fusionGain", "ORBELINE_FUSION_GAIN", (s, v) => s with { FusionGain = v }),
        new("camera", "ORBELINE_CAMERA", (s, v) => s with { Camera = v }),
        new("mapSource", "ORBELINE_MAP_SOURCE", (s, v) => s with { MapSource = v }),
        new("tileUrl", "ORBELINE_TILE_URL", (s, v) => s with { TileUrl = v }),
        new("geocoderUrl", "ORBELINE_GEOCODER_URL", (s, v) => s with { GeocoderUrl = v }),
    ];

    /// <summary>
    /// The settings for a home folder. <paramref name="environment"/> reads a variable (null when unset; an
    /// empty value counts as unset); <paramref name="overrides"/> holds command-line values by JSON key.
    /// </summary>
    public static DeploymentSettings Load(string home, Func<string, string?> environment,
        IReadOnlyDictionary<string, string>? overrides = null)
    {
        var settings = FromFile(Path.Combine(home, OrbelineHome.SettingsFileName));
        foreach (var entry in Entries)
        {
            string? value = environment(entry.EnvironmentVariable);
            if (!string.IsNullOrEmpty(value)) settings = entry.Apply(settings, value);
        }
        if (overrides != null)
        {
            foreach (var (key, value) in overrides)
            {
                var entry = Find(key);
                if (entry == null) Log.Error($"Settings: unknown setting \"{LogText.Outside(key)}\" ignored");
                else settings = entry.Apply(settings, value);
            }
        }
        return settings;
    }

    /// <summary>The settings written in a settings.json file over the defaults; the defaults when it is missing or broken.</summary>
    public static DeploymentSettings FromFile(string path)
    {
        // Only a regular file of the home, and no larger than any settings: a named pipe would hold the
        // start, a link to a device would never end. The file is the deployer's own: it stays where it is.
        var read = OwnFile.Read(path, MaxFileBytes);
        switch (read.Status)
        {
            case OwnFileStatus.Missing:
                return DeploymentSettings.Defaults;
            case OwnFileStatus.Refused:
                Log.Error($"Settings: {LogText.Outside(path, 4096)} is {LogText.Outside(read.Problem, 4096)}, using the defaults");
                return DeploymentSettings.Defaults;
            case OwnFileStatus.Failed:
                Log.Error($"Settings: cannot read {LogText.Outside(path, 4096)} ({LogText.Outside(read.Problem)}), using the defaults");
                return DeploymentSettings.Defaults;
        }
        // As File.ReadAllText reads it: UTF-8, a byte-order mark of any kind honoured.
        using var text = new StreamReader(new MemoryStream(read.Bytes!), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return FromJson(text.ReadToEnd(), path);
    }

    /// <summary>
    /// The settings a settings.json text holds; <paramref name="origin"/> names it in log lines. Never
    /// throws: a text that is not a JSON object gives the defaults, a value that cannot be used is skipped.
    /// </summary>
    public static DeploymentSettings FromJson(string text, string origin)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The parser's message may quote the file, and the file holds keys: give only the position.
            Log.Error($"Settings: {origin} is not valid JSON (line {Position(e.LineNumber)}, byte {Position(e.BytePositionInLine)}), using the defaults");
            return DeploymentSettings.Defaults;
        }
        catch (ArgumentException)
        {
            Log.Error($"Settings: {origin} is not valid JSON text, using the defaults");
            return DeploymentSettings.Defaults;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings: {origin} does not hold a JSON object, using the defaults");
                return DeploymentSettings.Defaults;
            }
            var settings = DeploymentSettings.Defaults;
            int index = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                index++;
                // A name or a value escaping half a surrogate pair ("\ud800") is not text: it cannot be read.
                if (!TryText(() => property.Name, out string name))
                {
                    Log.Error($"Settings: the name of entry {index} in {origin} is not valid text, ignored");
                    continue;
                }
                var entry = Find(name);
                if (entry == null)
                    Log.Debug($"Settings: unknown setting \"{LogText.Outside(name)}\" in {origin} ignored");
                else if (property.Value.ValueKind != JsonValueKind.String)
                    Log.Error($"Settings: \"{name}\" in {origin} is not a text value, ignored");
                else if (!TryText(() => property.Value.GetString()!, out string value))
                    Log.Error($"Settings: \"{name}\" in {origin} is not valid text, ignored");
                else
                    settings = entry.Apply(settings, value);
            }
            return settings;
        }
    }

    private static bool TryText(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static Entry? Find(string jsonKey)
    {
        foreach (var entry in Entries)
            if (entry.JsonKey == jsonKey) return entry;
        return null;
    }

    private static string Position(long? value) =>
        value is long v ? (v + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
}
