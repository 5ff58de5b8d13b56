using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Scenarios;

/// <summary>
/// The state of the running app as one JSON object: the open scene, the time, every object in tree order
/// with what a person sees of it, the stored preferences, the kept log lines and the phone's body; after
/// them, the application state and whether the surroundings hide the chosen satellite.
/// </summary>
public static class UiDump
{
    /// <summary>
    /// Writes the dump to a file, creating its folder when needed. The dump is made whole in memory first:
    /// a dump that fails leaves no truncated file behind.
    /// </summary>
    public static void WriteFile(string path, Runtime runtime, IPreferenceStore? preferences, IDeviceSimulator? device)
    {
        string full = Path.GetFullPath(path);
        var dump = new MemoryStream();
        Write(dump, runtime, preferences, device);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(full);
        dump.Position = 0;
        dump.CopyTo(stream);
    }

    public static void Write(Stream stream, Runtime runtime, IPreferenceStore? preferences, IDeviceSimulator? device)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        var scene = runtime.scenes.activeScene;
        if (scene == null) json.WriteNull("scene");
        else json.WriteNumber("scene", scene.buildIndex);
        Number(json, "time", runtime.time.time);

        json.WriteStartArray("objects");
        scene?.Walk(go => WriteObject(json, go));
        runtime.persistent.Walk(go => WriteObject(json, go));
        json.WriteEndArray();

        json.WriteStartObject("preferences");
        if (preferences != null)
        {
            foreach (var entry in preferences.Snapshot())
            {
                json.WriteStartObject(entry.Key);
                json.WriteString("type", entry.Type.Name());
                json.WriteString("value", entry.Value);
                json.WriteEndObject();
            }
        }
        json.WriteEndObject();

        json.WriteStartArray("log");
        foreach (string line in Log.Lines()) json.WriteStringValue(line);
        json.WriteEndArray();

        json.WritePropertyName("device");
        if (device == null) json.WriteNullValue();
        else device.WriteDump(json);

        // Beyond the agreed fields, after them: what helps reading a dump by eye.
        json.WriteString("sceneName", scene?.name);
        Number(json, "unscaledTime", runtime.time.unscaledTime);
        json.WriteNumber("frame", runtime.time.frameCount);
        json.WriteNumber("screenWidth", runtime.screenWidth);
        json.WriteNumber("screenHeight", runtime.screenHeight);
        WriteAppState(json);
        WriteLineOfSight(json, preferences, device);
        if (runtime.services.TryGet<IDumpSection>() is { } host)
        {
            json.WritePropertyName(host.Name);
            host.Write(json);
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// The line from the site to the chosen satellite and what hides it: the horizon, an obstacle (its index
    /// in the device's "obstacles", from 0, and what it is) or nothing; null without a choice, a site or a device.
    /// </summary>
    private static void WriteLineOfSight(Utf8JsonWriter json, IPreferenceStore? preferences, IDeviceSimulator? device)
    {
        json.WritePropertyName("lineOfSight");
        if (preferences == null || device == null || !LineOfSight.ToChosenSatellite(preferences, device.Surroundings, out var sight))
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        json.WriteString("satellite", sight.Satellite);
        Number(json, "azimuth", sight.Azimuth);
        Number(json, "elevation", sight.Elevation);
        json.WriteBoolean("clear", sight.Clear);
        if (sight.BelowHorizon) json.WriteString("hiddenBy", "horizon");
        else if (sight.HiddenBy >= 0) json.WriteString("hiddenBy", device.Surroundings.Obstacles[sight.HiddenBy].ToString());
        else json.WriteNull("hiddenBy");
        if (sight.HiddenBy >= 0 && !sight.BelowHorizon) json.WriteNumber("obstacle", sight.HiddenBy);
        else json.WriteNull("obstacle");
        json.WriteEndObject();
    }

    /// <summary>The application state every screen shares, so a scenario's dump shows what a run decided.</summary>
    private static void WriteAppState(Utf8JsonWriter json)
    {
        json.WriteStartObject("state");
        var site = ParametreScript.centerLocation;
        if (site == null) json.WriteNull("centerLocation");
        else
        {
            json.WriteStartArray("centerLocation");
            NumberValue(json, site.latitude);
            NumberValue(json, site.longitude);
            json.WriteEndArray();
        }
        json.WriteNumber("zoom", ParametreScript.zoom);
        json.WriteBoolean("isUserCorrection", ParametreScript.isUserCorrection);
        json.WriteBoolean("isGPSRunning", ParametreScript.isGPSRunning);
        json.WriteBoolean("isTheFirstRun", ParametreScript.isTheFirstRun);
        json.WriteBoolean("isTheFirstRunAfterInstall", ParametreScript.isTheFirstRunAfterInstall);
        json.WriteBoolean("isChoosingOneSatScene", ParametreScript.isChoosingOneSatScene);
        json.WriteBoolean("isInstallation", ParametreScript.isInstallation);
        json.WriteBoolean("isCommingBackFromList", ParametreScript.isCommingBackFromList);
        json.WriteNumber("previousLevel", ParametreScript.previousLevel);
        json.WriteNumber("toolToLoad", ParametreScript.toolToLoad);
        json.WriteBoolean("isListSceneVisited", ParametreScript.isListSceneVisited);
        json.WriteBoolean("isRASceneVisited", ParametreScript.isRASceneVisited);
        json.WriteBoolean("isAppRated", ParametreScript.isAppRated);
        json.WriteBoolean("showVersionMsg", ParametreScript.showVersionMsg);
        json.WriteString("language", ParametreScript.language);
        json.WritePropertyName("version");
        NumberValue(json, ParametreScript.version);
        json.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter json, GameObject go)
    {
        json.WriteStartObject();
        json.WriteString("path", go.path);
        json.WriteString("name", go.name);
        json.WriteString("tag", go.tag);
        json.WriteBoolean("active", go.activeInHierarchy);

        string? text = FrameDriver.TextOf(go);
        if (text == null) json.WriteNull("text");
        else json.WriteString("text", text);

        var graphic = WidgetColor.GraphicOf(go);
        json.WritePropertyName("color");
        if (graphic != null) Colour(json, graphic.color);
        else if (go.GetComponent<Renderer>() is { } renderer) Colour(json, renderer.color);
        else json.WriteNullValue();

        var rect = go.GetComponent<RectTransform>();
        Rect r = rect != null ? rect.screenRect : new Rect(0, 0, 0, 0);
        json.WriteStartArray("rect");
        NumberValue(json, r.x);
        NumberValue(json, r.y);
        NumberValue(json, r.width);
        NumberValue(json, r.height);
        json.WriteEndArray();

        var selectable = go.GetComponent<Selectable>();
        if (selectable == null) json.WriteNull("interactable");
        else json.WriteBoolean("interactable", selectable.interactable);

        json.WriteBoolean("activeSelf", go.activeSelf);
        json.WritePropertyName("drawnColor");
        if (graphic == null) json.WriteNullValue();
        else Colour(json, graphic.drawnColor);
        // An object of the 3D world (no widget rectangle): where it stands.
        if (rect == null)
        {
            Vector3 p = go.transform.position;
            json.WriteStartArray("position");
            NumberValue(json, p.x);
            NumberValue(json, p.y);
            NumberValue(json, p.z);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    private static void Colour(Utf8JsonWriter json, Color c)
    {
        json.WriteStartArray();
        NumberValue(json, c.r);
        NumberValue(json, c.g);
        NumberValue(json, c.b);
        NumberValue(json, c.a);
        json.WriteEndArray();
    }

    // JSON has no NaN or infinity; a broken number is written as null rather than failing the dump.
    private static void Number(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        NumberValue(json, value);
    }

    private static void NumberValue(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteNullValue();
    }

    private static void NumberValue(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteNullValue();
    }
}
