/*
 * Checks DiskCache against real files in a temporary folder: entries are written, read back,
 * pushed out by size, or replaced by content and file kinds that must be refused. Writes and the
 * clean-up at start may still be under way when a call returns, so tests go through Written,
 * dispose the cache or poll before they look at the result. Failures are expected to show as a
 * null read and a log line, not as an exception. File sizes are taken from DiskCache.Format, so
 * the caps follow the format.
 */
using System.Text;
using Orbeline.Engine;
using Orbeline.Platform.Cache;

namespace Orbeline.Tests.Cache;

public sealed class DiskCacheTests : IDisposable
{
    private static readonly DateTimeOffset Stored = new(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a folder of its own,
    /// removed by Dispose.
    /// </summary>
    private readonly TempFolder _folder = new();

    public DiskCacheTests() => Log.BeginRun().EchoToStandardError = false;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Neither the times nor the validators vary unless a test asks for it, so entries with equally
    /// long bodies format to the same size, on which the caps below rely.
    /// </summary>
    private static CacheEntry Entry(int bytes, byte fill = 7, string? etag = null) =>
        new(Enumerable.Repeat(fill, bytes).ToArray(), Stored, Stored.AddMinutes(5), etag, null);

    /// <summary>
    /// Waits up to 10 seconds for the pending writes, and fails here and not in a later assertion
    /// if they do not end.
    /// </summary>
    private static void Written(DiskCache cache) => Assert.True(cache.Flush(TimeSpan.FromSeconds(10)), "the writes never ended");

    /// <summary>The names are the SHA-256 of the key, as they always were, so that what an earlier run kept is found.</summary>
    [Theory]
    [InlineData("https://maps.test/staticmap?center=48.85,2.35&zoom=17&size=640x640&key=k", "ee0ab9e3697f4a70e05fbf41f96e17a9006a1d5b52a82d0cb6cb07e527acbf06")]
    [InlineData("élévation 東京 🛰", "8303ed5821d8809d941a75977e474ad3c1ee1c19f866ee83891fe68ea5f5acbf")]
    public void An_entry_is_named_by_the_SHA_256_of_its_key(string key, string name)
    {
        using var cache = new DiskCache(_folder.File("names"));

        Assert.Equal(name + DiskCache.Extension, Path.GetFileName(cache.PathOf(key)));
    }

    [Fact]
    public void An_entry_comes_back_as_written_under_a_name_that_shows_nothing_of_its_key()
    {
        // The marker at the end of the key is what the last assertion searches for in the stored
        // bytes.
        const string key = "static-map https://maps.test/staticmap?center=48.856600,2.352200 secret-part";
        using var cache = new DiskCache(_folder.File("map"));

        cache.Write(key, Entry(100, etag: "\"v7\"") with { LastModified = "Tue, 01 Dec 2026 09:00:00 GMT" });
        Written(cache);

        var back = cache.Read(key);
        Assert.NotNull(back);
        Assert.Equal(Enumerable.Repeat((byte)7, 100), back.Body);
        Assert.Equal((Stored, Stored.AddMinutes(5), "\"v7\"", "Tue, 01 Dec 2026 09:00:00 GMT"),
            (back.StoredAt, back.FreshUntil, back.ETag, back.LastModified));
        Assert.Null(cache.Read(key + " other"));

        string file = Assert.Single(Directory.GetFiles(_folder.File("map")));
        Assert.Matches("^[0-9a-f]{64}\\.entry$", Path.GetFileName(file));
        // Latin-1 turns each byte into one character, so the search covers the whole file whether
        // or not it is valid text.
        Assert.DoesNotContain("secret", Encoding.Latin1.GetString(File.ReadAllBytes(file)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_cache_stays_within_its_size_by_dropping_the_entries_written_longest_ago()
    {
        int fileSize = DiskCache.Format(Entry(1000)).Length;
        string folder = _folder.File("map");
        // An entry from an earlier run is counted, and is the oldest.
        string earlierPath;
        // There is no flush in this block: disposing must finish the write, because setting the
        // time of a missing file throws.
        using (var earlier = new DiskCache(folder))
        {
            earlier.Write("earlier", Entry(1000));
            earlierPath = earlier.PathOf("earlier");
        }
        // Three days back makes this the oldest entry whatever the resolution of the file times.
        File.SetLastWriteTimeUtc(earlierPath, DateTime.UtcNow.AddDays(-3));

        // Exactly three files fit. The earlier one, a and b fill the cache, then c pushes out the
        // earlier one and d pushes out a.
        using var cache = new DiskCache(folder, maxBytes: 3L * fileSize);
        foreach (string key in new[] { "a", "b", "c", "d" })
        {
            cache.Write(key, Entry(1000));
            // Waiting after each write fixes the order in which the entries reach the disk.
            Written(cache);
        }

        Assert.Null(cache.Read("earlier"));
        Assert.Null(cache.Read("a"));
        Assert.All(new[] { "b", "c", "d" }, key => Assert.NotNull(cache.Read(key)));
        Assert.Equal(3, Directory.GetFiles(folder).Length);

        // A body larger than the whole cache is not kept, and pushes nothing out.
        cache.Write("huge", Entry(4 * fileSize));
        Written(cache);
        Assert.Null(cache.Read("huge"));
        Assert.NotNull(cache.Read("b"));
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        byte[] good = DiskCache.Format(Entry(50));
        // The body is 50 bytes of value 7, which are valid UTF-8, so decoding and encoding again
        // changes only what is replaced. Replace returns the text as it was when it finds no
        // match, so these cases depend on the header's exact spelling: if that changes, a case
        // holds a good entry and its test fails.
        string text = Encoding.UTF8.GetString(good);
        return new()
        {
            { "not ours", "PNG and more"u8.ToArray() },
            { "cut short", good[..^10] },
            { "longer than it says", [.. good, 1, 2, 3] },
            { "no header line", good[..17] },
            { "header not JSON", Encoding.UTF8.GetBytes(text.Replace("{\"stored\"", "{stored", StringComparison.Ordinal)) },
            { "a time out of range", Encoding.UTF8.GetBytes(text.Replace("\"stored\":", "\"stored\":99999", StringComparison.Ordinal)) },
            { "a validator of the wrong kind", Encoding.UTF8.GetBytes(text.Replace("\"etag\":null", "\"etag\":12", StringComparison.Ordinal)) },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_no_entry_is_logged_removed_and_read_as_none(string what, byte[] content)
    {
        using var cache = new DiskCache(_folder.Path);
        // The content goes to the very path that Read looks up for this key, so it is the content
        // and not the name that is refused.
        string path = cache.PathOf("key");
        File.WriteAllBytes(path, content);

        Assert.Null(cache.Read("key"));

        Assert.False(File.Exists(path), what);
        Assert.True(Log.Contains("OrbelineLog DiskCache: " + path + " is not a cache entry, removed"), what);
    }

    [Fact]
    public void An_entry_that_is_a_pipe_or_a_link_to_a_device_is_removed_unopened()
    {
        using var cache = new DiskCache(_folder.Path);
        // Opening a pipe that has no writer blocks, and reading /dev/zero never reaches an end, so
        // a cache that opened either would hang.
        SpecialFiles.MakePipe(cache.PathOf("pipe"));
        File.CreateSymbolicLink(cache.PathOf("zero"), "/dev/zero");

        Assert.Null(SpecialFiles.Within(() => cache.Read("pipe"), "a pipe"));
        Assert.Null(SpecialFiles.Within(() => cache.Read("zero"), "/dev/zero"));

        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        // Removed by the read, or by the look through the folder that a start makes, whichever came first.
        Assert.Contains(Log.Lines(), l => l.StartsWith("OrbelineLog DiskCache: " + cache.PathOf("pipe") + " is ", StringComparison.Ordinal)
            && l.EndsWith("not a regular file, removed", StringComparison.Ordinal));
    }

    [Fact]
    public void At_start_the_folder_is_brought_within_the_cap_and_what_is_no_entry_goes()
    {
        // Sets up four entries of one size, with a cap below that has room for two.
        int fileSize = DiskCache.Format(Entry(1000)).Length;
        using (var earlier = new DiskCache(_folder.Path))
        {
            foreach (string key in new[] { "a", "b", "c", "d" })
            {
                earlier.Write(key, Entry(1000));
                Written(earlier);
                // The letter sets the age: a is 25 hours old, b 24, c 23 and d 22, so a and b are
                // the ones to go.
                File.SetLastWriteTimeUtc(earlier.PathOf(key), DateTime.UtcNow.AddHours(key[0] - 'z'));
            }
        }
        // The link carries the extension of an entry, so the extension alone must not be enough to
        // keep it.
        string zero = Path.Combine(_folder.Path, "0000" + DiskCache.Extension);
        File.CreateSymbolicLink(zero, "/dev/zero");

        // A smaller cap: nothing is written, yet the oldest go.
        using var cache = new DiskCache(_folder.Path, maxBytes: 2L * fileSize);
        // The clean-up runs beside the test, so the folder is polled until two names are left. If
        // the time runs out the loop just ends, and the comparison after it fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Directory.GetFileSystemEntries(_folder.Path).Length > 2 && DateTime.UtcNow < deadline) Thread.Sleep(10);

        // Both sides are sorted because a directory listing has no guaranteed order.
        Assert.Equal(new[] { cache.PathOf("c"), cache.PathOf("d") }.Order(), Directory.GetFileSystemEntries(_folder.Path).Order());
        Assert.NotNull(cache.Read("d"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_once_and_nothing_fails()
    {
        // A regular file stands where the parent folder should be, so creating the cache's folder
        // must fail.
        File.WriteAllText(_folder.File("file"), "in the way");
        using var cache = new DiskCache(Path.Combine(_folder.File("file"), "map"));

        // Five writes meet the same obstacle, yet one log line is expected. The flush must still
        // succeed, so failed writes may not stay pending.
        for (int i = 0; i < 5; i++) cache.Write("k" + i, Entry(10));
        Written(cache);

        Assert.Null(cache.Read("k0"));
        Assert.Single(Log.Lines(), l => l.Contains("DiskCache: cannot create", StringComparison.Ordinal));
    }
}
