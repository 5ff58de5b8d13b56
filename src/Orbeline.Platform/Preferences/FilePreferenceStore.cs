using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Orbeline.Engine;

namespace Orbeline.Platform.Preferences;

/// <summary>
/// The preference store kept in one JSON file, <c>{"key": {"type": "text", "value": "..."}, ...}</c>.
/// Every change is written through at once: the whole store goes to a temporary file beside the real one,
/// is flushed to the disk and then renamed over it, so a crash or a kill at any moment leaves either the
/// old or the new file. A file that cannot be read is set aside under a "corrupt" name and the store starts
/// empty; nothing stored is ever silently lost.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly string _path;
    private readonly string _temporaryPath;
    private readonly SortedDictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);

    // The file is read by people too: accented satellite names stay as written rather than as \u escapes.
    // It is never embedded in a web page, so the HTML-safe escaping is not needed.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public FilePreferenceStore(string path)
    {
        _path = Path.GetFullPath(path);
        _temporaryPath = _path + ".tmp";
        Load();
    }

    /// <summary>The file that holds the store.</summary>
    public string FilePath => _path;

    /// <summary>Where an unreadable file was moved when this store was opened, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Text ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.Float : defaultValue;

    public void SetString(string key, string value) => Put(key, StoredValue.OfText(value ?? ""));

    public void SetInt(string key, int value) => Put(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, StoredValue.OfFloat(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public IReadOnlyList<PreferenceEntry> Snapshot()
    {
        var entries = new List<PreferenceEntry>(_values.Count);
        foreach (var (key, value) in _values) entries.Add(new PreferenceEntry(key, value.Type, value.Invariant()));
        return entries;
    }

    private void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Rewriting an unchanged value would cost a disk flush for nothing.
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _values[key] = value;
        Save();
    }

    private void Save()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WriteStartObject(key);
                writer.WriteString("type", value.Type.Name());
                writer.WriteString("value", value.Invariant());
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }

        try
        {
            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(_temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(_temporaryPath, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the file keeps its last good content.
            Log.Error("Preferences could not write " + _path + ": " + e.Message);
            TryDelete(_temporaryPath);
        }
    }

    private void Load()
    {
        // A temporary file left by a run killed in mid-write was never renamed: the real file is the good one.
        TryDelete(_temporaryPath);

        byte[] bytes;
        try
        {
            if (!File.Exists(_path)) return;
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("unreadable (" + e.Message + ")");
            return;
        }

        string? fault = Parse(bytes, _values);
        if (fault is null) return;
        _values.Clear();
        SetAside(fault);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; the reason when they are not a store.</summary>
    private static string? Parse(byte[] bytes, SortedDictionary<string, StoredValue> into)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (into.ContainsKey(property.Name)) return "key \"" + property.Name + "\" repeated";
                if (!TryReadValue(property.Value, out var value)) return "bad entry \"" + property.Name + "\"";
                into.Add(property.Name, value);
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON (" + e.Message + ")";
        }
    }

    private static bool TryReadValue(JsonElement element, out StoredValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
            || !PreferenceTypeNames.TryParse(typeElement.GetString()!, out var type)
            || !element.TryGetProperty("value", out var valueElement))
            return false;

        // Numbers are written as strings; a hand-edited file may hold them as JSON numbers.
        string? text = valueElement.ValueKind switch
        {
            JsonValueKind.String => valueElement.GetString(),
            JsonValueKind.Number when type != PreferenceType.Text => valueElement.GetRawText(),
            _ => null,
        };
        if (text is null) return false;

        switch (type)
        {
            case PreferenceType.Text:
                value = StoredValue.OfText(text);
                return true;
            case PreferenceType.Int when PreferenceTypeNames.TryParseInt(text, out int i):
                value = StoredValue.OfInt(i);
                return true;
            case PreferenceType.Float when PreferenceTypeNames.TryParseFloat(text, out float f):
                value = StoredValue.OfFloat(f);
                return true;
            default:
                return false;
        }
    }

    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string target = _path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = _path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path, target);
            SetAsidePath = target;
            Log.Error("Preferences " + _path + " is " + reason + "; moved it to " + target + " and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences " + _path + " is " + reason + " and could not be moved aside (" + e.Message + "); started with empty preferences");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private readonly struct StoredValue
    {
        public PreferenceType Type { get; private init; }
        public string Text { get; private init; }
        public int Int { get; private init; }
        public float Float { get; private init; }

        public static StoredValue OfText(string text) => new() { Type = PreferenceType.Text, Text = text };
        public static StoredValue OfInt(int value) => new() { Type = PreferenceType.Int, Text = "", Int = value };
        public static StoredValue OfFloat(float value) => new() { Type = PreferenceType.Float, Text = "", Float = value };

        public string Invariant() => Type switch
        {
            PreferenceType.Int => PreferenceTypeNames.Format(Int),
            PreferenceType.Float => PreferenceTypeNames.Format(Float),
            _ => Text,
        };

        public bool SameAs(StoredValue other) => Type == other.Type && Type switch
        {
            PreferenceType.Text => string.Equals(Text, other.Text, StringComparison.Ordinal),
            PreferenceType.Int => Int == other.Int,
            _ => Float.Equals(other.Float),
        };
    }
}
