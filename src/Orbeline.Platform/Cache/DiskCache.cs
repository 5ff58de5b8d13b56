using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Orbeline.Engine;
using Orbeline.Platform.Files;

namespace Orbeline.Platform.Cache;

/// <summary>One kept answer: the body as it came, when it was stored, and how long the server said it stays good.</summary>
public sealed record CacheEntry(byte[] Body, DateTimeOffset StoredAt, DateTimeOffset FreshUntil, string? ETag, string? LastModified)
{
    public bool IsFreshAt(DateTimeOffset now) => now < FreshUntil;
}

/// <summary>
/// Answers kept on disk, one file per entry named by a hash of its key (so no key, address or secret can
/// be read from the folder's listing), bounded in total size: the entries written longest ago go first.
/// Entries are written in the background, each atomically (a temporary file, flushed, then renamed over the
/// old one), so a reader finds the old entry or the new one, never half of one. Reads run on the caller's
/// thread, which is never the frame's. A folder that cannot be written or a file that cannot be read is
/// logged and skipped: the cache only ever saves work, it is never needed.
/// </summary>
public sealed class DiskCache : IDisposable
{
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>The largest body kept; a file claiming more is not read.</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    public const string Extension = ".entry";

    private const int MaxHeaderBytes = 4096;

    /// <summary>The largest file an entry can be: its header and the largest body.</summary>
    private const int MaxEntryBytes = MaxBodyBytes + MaxHeaderBytes + 64;
    private const int FailuresLogged = 5;
    private static readonly byte[] Magic = "ORBELINE CACHE 1\n"u8.ToArray();

    private readonly Channel<(string path, CacheEntry entry)> _queue =
        Channel.CreateUnbounded<(string, CacheEntry)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly object _indexGate = new();
    private Dictionary<string, (long size, DateTime written)>? _index;
    private long _total;
    private int _pending;
    private volatile bool _unwritable;
    private int _failures;

    public DiskCache(string folder, long maxBytes = DefaultMaxBytes)
    {
        Folder = folder;
        MaxBytes = maxBytes;
        _writer = Task.Run(WriteLoop);
    }

    public string Folder { get; }
    public long MaxBytes { get; }

    /// <summary>The file an entry's key is kept in.</summary>
    public string PathOf(string key) =>
        Path.Combine(Folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key))) + Extension);

    /// <summary>The entry kept under a key; null when there is none or it cannot be read (logged). Blocks on the disk.</summary>
    public CacheEntry? Read(string key)
    {
        string path = PathOf(key);
        // Only a regular file of the folder, no larger than an entry: a named pipe would hold the request for
        // ever, a link to a device would never end.
        var read = OwnFile.Read(path, MaxEntryBytes);
        switch (read.Status)
        {
            case OwnFileStatus.Missing:
                return null;
            case OwnFileStatus.Refused:
                SetAside(path, "is " + read.Problem);
                return null;
            case OwnFileStatus.Failed:
                Failure("cannot read " + Shown(path) + " (" + LogText.Outside(read.Problem) + ")");
                return null;
        }
        byte[] bytes = read.Bytes!;
        var entry = Parse(bytes);
        if (entry == null) SetAside(path, "is not a cache entry");
        return entry;
    }

    /// <summary>Queues an entry to be written; returns at once. Bodies larger than the cache are not kept.</summary>
    public void Write(string key, CacheEntry entry)
    {
        if (_unwritable || entry.Body.Length > MaxBodyBytes || entry.Body.Length > MaxBytes) return;
        Interlocked.Increment(ref _pending);
        if (!_queue.Writer.TryWrite((PathOf(key), entry))) Interlocked.Decrement(ref _pending);
    }

    /// <summary>Waits until every queued entry is written, or the limit passes; false when some are still queued.</summary>
    public bool Flush(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (Volatile.Read(ref _pending) > 0)
        {
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Writes what is queued (for a short while at most) and stops the writer.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        try
        {
            _writer.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException e)
        {
            Log.Error("DiskCache: the writer stopped (" + e.InnerException?.GetType().Name + ")");
        }
    }

    /// <summary>The bytes of a file holding an entry: a first line naming the format, a line of JSON, the body.</summary>
    public static byte[] Format(CacheEntry entry)
    {
        using var file = new MemoryStream(entry.Body.Length + 256);
        file.Write(Magic);
        using (var json = new Utf8JsonWriter(file))
        {
            json.WriteStartObject();
            json.WriteNumber("stored", entry.StoredAt.ToUnixTimeMilliseconds());
            json.WriteNumber("fresh", entry.FreshUntil.ToUnixTimeMilliseconds());
            json.WriteString("etag", entry.ETag);
            json.WriteString("lastModified", entry.LastModified);
            json.WriteNumber("length", entry.Body.Length);
            json.WriteEndObject();
        }
        file.WriteByte((byte)'\n');
        file.Write(entry.Body);
        return file.ToArray();
    }

    /// <summary>The entry a file's bytes hold; null (never an exception) when they are not one.</summary>
    public static CacheEntry? Parse(ReadOnlySpan<byte> bytes)
    {
        if (!bytes.StartsWith(Magic)) return null;
        var rest = bytes[Magic.Length..];
        int end = rest[..Math.Min(rest.Length, MaxHeaderBytes)].IndexOf((byte)'\n');
        if (end < 0) return null;
        var body = rest[(end + 1)..];
        try
        {
            using var header = JsonDocument.Parse(rest[..end].ToArray());
            var root = header.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            long length = root.GetProperty("length").GetInt64();
            if (length != body.Length || length > MaxBodyBytes) return null;
            var stored = DateTimeOffset.FromUnixTimeMilliseconds(root.GetProperty("stored").GetInt64());
            var fresh = DateTimeOffset.FromUnixTimeMilliseconds(root.GetProperty("fresh").GetInt64());
            return new CacheEntry(body.ToArray(), stored, fresh, TextOrNull(root, "etag"), TextOrNull(root, "lastModified"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException
            or FormatException or ArgumentException)
        {
            return null;
        }
    }

    private static string? TextOrNull(JsonElement root, string name)
    {
        var value = root.GetProperty(name);
        return value.ValueKind == JsonValueKind.Null ? null : value.GetString();
    }

    private async Task WriteLoop()
    {
        // The folder is brought within its size at start, not only on the first write of a run: a cap made
        // smaller, or files put there by hand, would otherwise stay until something new is kept.
        try
        {
            if (Directory.Exists(Folder))
            {
                EnsureIndex();
                Evict();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure("cannot look through " + Shown(Folder) + " (" + e.GetType().Name + ")");
        }
        await foreach (var (path, entry) in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                if (!_unwritable) WriteOne(path, entry);
            }
            catch (Exception e)
            {
                // Whatever goes wrong with one entry costs that entry only: the writer goes on with the next.
                Failure("cannot write " + Shown(path) + " (" + e.GetType().Name + ")");
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    private void WriteOne(string path, CacheEntry entry)
    {
        if (!Directory.Exists(Folder))
        {
            try
            {
                Directory.CreateDirectory(Folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _unwritable = true;
                Log.Error("DiskCache: cannot create " + Shown(Folder) + " (" + e.GetType().Name + "), map pictures are not kept in this run");
                return;
            }
        }
        EnsureIndex();
        byte[] bytes = Format(entry);
        // One writer per process; the process id keeps two programs sharing the folder apart.
        string temporary = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
        lock (_indexGate)
        {
            var index = _index!;
            if (index.TryGetValue(path, out var old)) _total -= old.size;
            index[path] = (bytes.Length, DateTime.UtcNow);
            _total += bytes.Length;
        }
        Evict();
    }

    /// <summary>What the folder holds, read once on the first write; temporary files a stopped writer left are removed.</summary>
    private void EnsureIndex()
    {
        if (_index != null) return;
        var index = new Dictionary<string, (long, DateTime)>();
        long total = 0;
        foreach (var file in new DirectoryInfo(Folder).EnumerateFiles())
        {
            // The cache makes no links: a link (to a device, say), a named pipe or a device node (which list
            // as empty files) is no entry of its own, and is removed unopened.
            if (file.Name.EndsWith(Extension, StringComparison.Ordinal)
                && (file.LinkTarget != null || (file.Length == 0 && OwnFile.IsSpecial(file.FullName))))
            {
                SetAside(file.FullName, file.LinkTarget != null ? "is a link, not an entry" : "is not a regular file");
            }
            else if (file.Name.EndsWith(Extension, StringComparison.Ordinal))
            {
                index[file.FullName] = (file.Length, file.LastWriteTimeUtc);
                total += file.Length;
            }
            else if (file.Name.EndsWith(".tmp", StringComparison.Ordinal) && file.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-10))
            {
                TryDelete(file.FullName);
            }
        }
        lock (_indexGate)
        {
            _index = index;
            _total = total;
        }
    }

    /// <summary>Removes the entries written longest ago until the cache is within its size again.</summary>
    private void Evict()
    {
        List<KeyValuePair<string, (long size, DateTime written)>> oldestFirst;
        lock (_indexGate)
        {
            if (_total <= MaxBytes) return;
            oldestFirst = _index!.OrderBy(static e => e.Value.written).ToList();
        }
        foreach (var (path, (size, _)) in oldestFirst)
        {
            lock (_indexGate)
            {
                if (_total <= MaxBytes) return;
                _index!.Remove(path);
                _total -= size;
            }
            TryDelete(path);
        }
    }

    private void SetAside(string path, string why)
    {
        Failure(Shown(path) + " " + why + ", removed");
        TryDelete(path);
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure("cannot remove " + Shown(path) + " (" + e.GetType().Name + ")");
        }
    }

    /// <summary>The first few failures are logged; a cache on a broken disk must not flood the log.</summary>
    private void Failure(string what)
    {
        int n = Interlocked.Increment(ref _failures);
        if (n <= FailuresLogged) Log.Error("DiskCache: " + what);
        if (n == FailuresLogged) Log.Error("DiskCache: further failures of the cache are not logged in this run");
    }

    private static string Shown(string path) => LogText.Outside(path, 4096);
}
