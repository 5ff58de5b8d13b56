using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Files;

namespace Orbeline.Platform.Preferences;

/// <summary>
/// The preference store kept in one JSON file, <c>{"key": {"type": "text", "value": "..."}, ...}</c>.
/// A change is made in memory at once and written to the disk off the caller's thread: a writer on the
/// thread pool puts the whole store in a temporary file beside the real one, flushes it to the disk and
/// renames it over the file, so a crash or a kill at any moment leaves either the old or the new file.
/// Changes made while a write is under way are written together by the next one. <see cref="Flush()"/>
/// (and <see cref="Dispose"/>, at quit) waits for the last write. A file that cannot be read is set aside
/// under a "corrupt" name and the store starts empty; nothing stored is ever silently lost.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>Far more than any store holds; a larger file is set aside without being read.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>How long quitting waits for the last write before it gives up on it (a hung disk).</summary>
    public static readonly TimeSpan QuitWaitLimit = TimeSpan.FromSeconds(10);

    private readonly string _path;
    private readonly string _temporaryPath;
    private readonly SortedDictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly BackgroundWrite _writeJob;

    // The log of the run that opened the store: the writer's thread belongs to no run.
    private readonly LogSink _log = Log.Sink;

    // Guards the values and the write counters: the caller changes them, the writer copies them.
    private readonly object _gate = new();
    private long _changes; // changes made so far
    private long _saved;   // changes the last finished write covered
    private bool _writing; // a write job is queued or running

    // Used by the writer only, one write at a time.
    private readonly List<KeyValuePair<string, StoredValue>> _copy = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);

    /// <summary>How the file is written, made by the first write (on the writer's thread), not by the start that reads it.</summary>
    private static class Writing
    {
        // The file is read by people too: accented satellite names stay as written rather than as \u escapes.
        // It is never embedded in a web page, so the HTML-safe escaping is not needed.
        public static readonly JsonWriterOptions Options = new()
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
    }

    public FilePreferenceStore(string path)
    {
        _path = Path.GetFullPath(path);
        _temporaryPath = _path + ".tmp";
        _writeJob = new BackgroundWrite(this);
        // A store of the same file opened earlier in this process (a run before a restart) finishes its
        // writes first, as a quitting app would: this one then reads what it left.
        OpenStores.Replace(_path, this);
        Load();
    }

    /// <summary>The file that holds the store.</summary>
    public string FilePath => _path;

    /// <summary>Where an unreadable file was moved when this store was opened, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Text ? v.Text : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.Float : defaultValue;
    }

    /// <summary>Stores a text; half of a surrogate pair, which no file can hold, is kept as U+FFFD.</summary>
    public void SetString(string key, string value) => Put(key, StoredValue.OfText(ValidText(value ?? "")));

    public void SetInt(string key, int value) => Put(key, StoredValue.OfInt(value));

    /// <summary>Stores a float; an infinity or NaN is refused with a log line and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error("Preferences: " + PreferenceTypeNames.Format(value) + " is not a number the store keeps; \""
                + LogText.Outside(key) + "\" unchanged");
            return;
        }
        Put(key, StoredValue.OfFloat(value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Changed();
        }
    }

    public IReadOnlyList<PreferenceEntry> Snapshot()
    {
        lock (_gate)
        {
            var entries = new List<PreferenceEntry>(_values.Count);
            foreach (var (key, value) in _values) entries.Add(new PreferenceEntry(key, value.Type, value.Invariant()));
            return entries;
        }
    }

    /// <summary>Waits until every change made before the call is on the disk (or its write has failed and was logged).</summary>
    public void Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>As <see cref="Flush()"/>, giving up after <paramref name="limit"/>; false when it gave up.</summary>
    public bool Flush(TimeSpan limit)
    {
        long deadline = limit == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_gate)
        {
            long target = _changes;
            while (_saved < target)
            {
                if (deadline == long.MaxValue)
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Waits for the last write, as quitting the app does.</summary>
    public void Dispose()
    {
        if (!Flush(QuitWaitLimit))
            Log.Error("Preferences: the last write to " + _path + " did not finish within "
                + QuitWaitLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        OpenStores.Remove(_path, this);
    }

    private void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsValidText(key))
        {
            Log.Error("Preferences: the key \"" + LogText.Outside(key) + "\" is not valid text; not stored");
            return;
        }
        lock (_gate)
        {
            // Rewriting an unchanged value would cost a disk write for nothing.
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            Changed();
        }
    }

    // Called under the gate: the change is counted and a write is queued unless one will pick it up.
    private void Changed()
    {
        _changes++;
        if (_writing) return;
        _writing = true;
        ThreadPool.UnsafeQueueUserWorkItem(_writeJob, preferLocal: false);
    }

    /// <summary>The writer: writes until the file holds every change counted, then ends.</summary>
    private void WriteUntilSaved()
    {
        while (true)
        {
            long upTo;
            lock (_gate)
            {
                if (_saved == _changes)
                {
                    _writing = false;
                    return;
                }
                upTo = _changes;
                // A copy of references, so the caller never waits for the serialising or the disk.
                _copy.Clear();
                foreach (var pair in _values) _copy.Add(pair);
            }
            try
            {
                Save();
            }
            catch (Exception e)
            {
                // Nothing may end the writer silently: the value stays in memory and the next change retries.
                WriterError("Preferences could not write " + _path + ": " + e.GetType().Name + ": " + e.Message);
            }
            _copy.Clear(); // a replaced large value is not kept alive by the writer
            lock (_gate)
            {
                _saved = upTo;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void WriterError(string line) => _log.Write(Log.ErrorPrefix + line);

    private void Save()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, Writing.Options))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _copy)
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
            WriterError("Preferences could not write " + _path + ": " + e.Message);
            TryDelete(_temporaryPath);
        }
    }

    private void Load()
    {
        // A temporary file left by a run killed in mid-write was never renamed: the real file is the good one.
        TryDelete(_temporaryPath);

        // Only a regular file of the home, and no larger than any store: a named pipe would hold the start,
        // a link to a device would never end.
        var read = OwnFile.Read(_path, MaxFileBytes);
        switch (read.Status)
        {
            case OwnFileStatus.Missing:
                return;
            case OwnFileStatus.Refused:
                SetAside(read.Problem!);
                return;
            case OwnFileStatus.Failed:
                SetAside("unreadable (" + read.Problem + ")");
                return;
        }
        byte[] bytes = read.Bytes!;

        string? fault = Parse(bytes, _values);
        if (fault is null) return;
        _values.Clear();
        SetAside(fault);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; the reason when they are not a store.</summary>
    private static string? Parse(byte[] bytes, SortedDictionary<string, StoredValue> into)
    {
        // An editor may have put a byte-order mark in front.
        ReadOnlyMemory<byte> json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string name = property.Name;
                if (into.ContainsKey(name)) return "key \"" + name + "\" repeated";
                if (!TryReadValue(property.Value, out var value)) return "bad entry \"" + name + "\"";
                into.Add(name, value);
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException)
        {
            // A name or a text holding bytes that are not UTF-8, or an escaped half of a surrogate pair.
            return "holding text that is not valid UTF-8";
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
        // The reason may quote the file: one printable line of it.
        reason = LogText.Outside(reason);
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

    /// <summary>Whether every surrogate of the text is half of a pair: only such a text can be written as UTF-8.</summary>
    private static bool IsValidText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }

    private static string ValidText(string text)
    {
        if (IsValidText(text)) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (!char.IsSurrogate(chars[i])) continue;
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The writer's work item, queued without allocating anything per change.</summary>
    private sealed class BackgroundWrite(FilePreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteUntilSaved();
    }

    /// <summary>
    /// The stores open in this process, by file, the last opened on each until it is disposed: a store opened on a
    /// file waits for the writes of the one before it, and the process's exit waits for the last write of each.
    /// </summary>
    private static class OpenStores
    {
        private static readonly Dictionary<string, FilePreferenceStore> s_byPath = new(StringComparer.Ordinal);
        private static bool s_exitHooked;

        public static void Replace(string path, FilePreferenceStore store)
        {
            FilePreferenceStore? earlier = null;
            lock (s_byPath)
            {
                s_byPath.TryGetValue(path, out earlier);
                s_byPath[path] = store;
                if (!s_exitHooked)
                {
                    s_exitHooked = true;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();
                }
            }
            earlier?.Flush(QuitWaitLimit);
        }

        public static void Remove(string path, FilePreferenceStore store)
        {
            lock (s_byPath)
            {
                if (s_byPath.TryGetValue(path, out var held) && ReferenceEquals(held, store))
                    s_byPath.Remove(path);
            }
        }

        private static void FlushAll()
        {
            List<FilePreferenceStore> open;
            lock (s_byPath) open = [.. s_byPath.Values];
            foreach (var store in open) store.Flush(QuitWaitLimit);
        }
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
