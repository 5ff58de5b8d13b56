/*
 * Checks the file-backed preference store through its public calls and through the bytes it leaves
 * on disk. Every test has its own temporary folder and one path in it; a restart is played by
 * opening a second store on that same path. The tests cover typed values and their JSON form,
 * files that must be accepted, files that must be moved aside, and writes that stall or fail.
 * Tests of refused input plant something at the path first, then look at the empty store, the
 * moved file and the log. The native calls at the end of the pipe test's code exist to make a
 * write hang and then release it.
 */
using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Preferences;

namespace Orbeline.Tests.Preferences;

public sealed partial class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no run sees
    /// another's files.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly string _path;

    /// <summary>
    /// Only names the file and leaves nothing there: several tests put a folder, a pipe or a link
    /// at this very path, which would fail if something already stood in the way.
    /// </summary>
    public FilePreferenceStoreTests() => _path = _folder.File("preferences.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opens another store on the same path, without closing the earlier one. Called a second time
    /// in a test, it stands for the next start of the program.
    /// </summary>
    private FilePreferenceStore Open() => new(_path);

    [Fact]
    public void Values_come_back_after_a_restart_with_the_type_they_were_written_with()
    {
        var store = Open();
        store.SetString("satName", "Hot Bird 13 \"é\" <>");
        store.SetInt("notFirstExecution", 0);
        // The lowest int is the edge case for a parser that reads the digits first and negates
        // afterwards, since 2147483648 does not fit an int.
        store.SetInt("big", int.MinValue);
        store.SetFloat("satLongitude", 19.2f);
        store.SetFloat("tiny", 1e-30f);
        store.SetString("empty", "");

        var reopened = Open();

        Assert.Equal("Hot Bird 13 \"é\" <>", reopened.GetString("satName"));
        // The default differs from the stored 0, so a lost key would show as -1 instead of passing
        // unnoticed.
        Assert.Equal(0, reopened.GetInt("notFirstExecution", -1));
        Assert.Equal(int.MinValue, reopened.GetInt("big"));
        Assert.Equal(19.2f, reopened.GetFloat("satLongitude"));
        Assert.Equal(1e-30f, reopened.GetFloat("tiny"));
        // Reading an absent key as text also gives "", so only HasKey can tell a stored empty
        // string from a missing one.
        Assert.True(reopened.HasKey("empty"));
        // The snapshot comes back sorted by key, not in the order of writing, which began with
        // satName.
        Assert.Equal(
            ["big", "empty", "notFirstExecution", "satLongitude", "satName", "tiny"],
            reopened.Snapshot().Select(e => e.Key));
        // The value is held as text in its shortest form: 19.2f gives "19.2", not the digits of
        // the float widened to a double.
        Assert.Equal(new PreferenceEntry("satLongitude", PreferenceType.Float, "19.2"), reopened.Find("satLongitude"));
    }

    [Fact]
    public void A_typed_read_of_a_key_of_another_type_answers_the_default()
    {
        var store = Open();
        store.SetFloat("satLongitude", 19.2f);
        store.SetString("satEW", "W");
        store.SetInt("marker", 0);

        Assert.Equal("none", store.GetString("satLongitude", "none"));
        // No conversion takes place between numeric types: 19.2 read as an int gives the default
        // 7, not 19. The int 0 read as a float below likewise gives -1.
        Assert.Equal(7, store.GetInt("satLongitude", 7));
        Assert.Equal(-1f, store.GetFloat("satEW", -1f));
        Assert.Equal(-1f, store.GetFloat("marker", -1f));
        Assert.Equal("", store.GetString("absent"));
        // A read that falls back to its default leaves the entry where it is.
        Assert.True(store.HasKey("marker"));
    }

    [Fact]
    public void Writing_a_key_again_replaces_its_value_and_its_type()
    {
        var store = Open();
        store.SetString("language", "Fr");
        store.SetInt("language", 3);

        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("language"));
        // One key holds one entry whatever its type. If each type had its own slot, "Fr" would
        // still be found here.
        Assert.Equal("", reopened.GetString("language"));
    }

    [Fact]
    public void A_deleted_key_stays_deleted_after_a_restart()
    {
        var store = Open();
        store.SetString("satName", "Astra");
        store.SetInt("isAppRated", 0);
        store.DeleteKey("satName");
        // Deleting a key that does not exist must neither throw nor disturb the other entries.
        store.DeleteKey("never-there");

        var reopened = Open();
        Assert.False(reopened.HasKey("satName"));
        Assert.True(reopened.HasKey("isAppRated"));
    }

    [Fact]
    public void The_file_is_plain_json_and_no_temporary_file_is_left_behind()
    {
        var store = Open();
        store.SetString("satEW", "E");
        store.SetFloat("satLongitude", 0.1f);
        store.SetInt("notFirstExecution", 0);
        store.SetString("satName", "Türksat 4A");
        // Waits for pending writes, so that the file and the folder listing below show the final
        // state.
        store.Flush();

        string text = File.ReadAllText(_path);
        Assert.Contains("\"Türksat 4A\"", text); // readable as written, not as \u escapes
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        Assert.Equal("text", root.GetProperty("satEW").GetProperty("type").GetString());
        Assert.Equal("E", root.GetProperty("satEW").GetProperty("value").GetString());
        Assert.Equal("float", root.GetProperty("satLongitude").GetProperty("type").GetString());
        // Numbers are written as JSON strings; GetString would throw on a JSON number. The text is
        // "0.1", the shortest that reads back as the same float.
        Assert.Equal("0.1", root.GetProperty("satLongitude").GetProperty("value").GetString());
        Assert.Equal("int", root.GetProperty("notFirstExecution").GetProperty("type").GetString());
        // The listing must hold the preference file alone, so a leftover temporary file would make
        // it longer and fail the test.
        Assert.Equal([Path.GetFileName(_path)], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_hand_edited_file_with_numbers_as_json_numbers_is_read()
    {
        // The store itself writes numbers as strings, but a person editing the file may well leave
        // the quotes out, so both forms have to load.
        File.WriteAllText(_path, """{ "a": {"type": "int", "value": 12}, "b": {"type": "float", "value": 2.5} }""");

        var store = Open();

        // A null SetAsidePath is how the store says that it accepted the file it found, or found
        // none.
        Assert.Null(store.SetAsidePath);
        Assert.Equal(12, store.GetInt("a"));
        Assert.Equal(2.5f, store.GetFloat("b"));
    }

    /// <summary>
    /// One fault condemns the whole file. The rows are, in order: empty, cut short, not an object,
    /// an entry that is not an object, an unknown type, an int with a fraction, an int too large,
    /// no value, a number given as text, a key given twice, half a surrogate pair in a value and
    /// then in a key, and a float beyond the largest finite one (about 3.4e38).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"satName\": {\"type\": \"text\", \"value\": \"Ast")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": \"plain\"}")]
    [InlineData("{\"a\": {\"type\": \"double\", \"value\": \"1\"}}")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": \"1.5\"}}")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": \"99999999999\"}}")]
    [InlineData("{\"a\": {\"type\": \"text\"}}")]
    [InlineData("{\"a\": {\"type\": \"text\", \"value\": 3}}")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": \"1\"}, \"a\": {\"type\": \"int\", \"value\": \"2\"}}")]
    [InlineData("{\"a\": {\"type\": \"text\", \"value\": \"\\ud800\"}}")]
    [InlineData("{\"\\udc00key\": {\"type\": \"int\", \"value\": \"1\"}}")]
    [InlineData("{\"a\": {\"type\": \"float\", \"value\": \"1e39\"}}")]
    public void A_corrupt_file_is_set_aside_logged_and_replaced_by_an_empty_store(string content)
    {
        File.WriteAllText(_path, content);

        var store = Open();

        Assert.Empty(store.Snapshot());
        Assert.NotNull(store.SetAsidePath);
        // Only the start of the name is fixed; what follows the dash is left to the store.
        Assert.StartsWith(_path + ".corrupt-", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!)); // kept for the user, not lost
        // The file is moved, not copied, which leaves the path free for the next write.
        Assert.False(File.Exists(_path));
        Assert.True(Log.Contains("OrbelineLog Preferences " + _path));

        // Setting a file aside must not leave the store read-only: the next write makes a new file
        // that loads normally.
        store.SetInt("notFirstExecution", 0);
        Assert.True(Open().HasKey("notFirstExecution"));
    }

    [Fact]
    public void A_hand_edit_in_another_encoding_is_set_aside_byte_for_byte()
    {
        // "Café" saved as Latin-1: the é is a lone 0xE9 byte, which is not UTF-8.
        byte[] latin1 = [.. "{\"satName\": {\"type\": \"text\", \"value\": \"Caf"u8, 0xE9, .. "\"}}"u8];
        File.WriteAllBytes(_path, latin1);

        var store = Open();

        Assert.Empty(store.Snapshot());
        // Compared as bytes because decoding as UTF-8 would turn the lone 0xE9 into U+FFFD and
        // hide any change.
        Assert.Equal(latin1, File.ReadAllBytes(store.SetAsidePath!));
        Assert.True(Log.Contains("OrbelineLog Preferences " + _path + " is holding text that is not valid UTF-8"));
    }

    /// <summary>
    /// Each kind would harm a plain read: opening a pipe that has no writer blocks, /dev/zero has
    /// no end, and the large file would fill memory. The store has to judge by what the path is and
    /// how long it is, before reading.
    /// </summary>
    [Theory]
    [InlineData("pipe", "a named pipe, not a regular file")]
    [InlineData("device", "a link to /dev/zero, outside its folder")]
    [InlineData("huge", "larger (126 MB) than such a file can be (16 MB)")]
    public void What_is_not_a_store_file_is_set_aside_unread_and_the_store_starts_empty(string kind, string reason)
    {
        switch (kind)
        {
            case "pipe": SpecialFiles.MakePipe(_path); break;
            case "device": File.CreateSymbolicLink(_path, "/dev/zero"); break;
            case "huge":
                // Sets the length without writing any content: 126 × 1024 × 1024 bytes, well over
                // the 16 MB named in the expected message.
                using (var file = File.Create(_path)) file.SetLength(126L * 1024 * 1024);
                break;
        }
        // What the opening thread allocates: the process's count takes in whatever the tests beside it allocate.
        long allocated = 0;
        var store = SpecialFiles.Within(() =>
        {
            // Both readings are taken inside the delegate because the counter belongs to the
            // current thread, and the delegate need not run on the test's own.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var opened = Open();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return opened;
        }, "opening the store");

        // Reading the 126 MB file into memory would go far past this bound, while refusing it by
        // its length stays well under.
        Assert.True(allocated < 16L * 1024 * 1024, "the file was read to be refused");
        Assert.Empty(store.Snapshot());
        Assert.StartsWith(_path + ".corrupt-", store.SetAsidePath);
        Assert.False(File.Exists(_path) || Directory.Exists(_path));
        Assert.True(Log.Contains("OrbelineLog Preferences " + _path + " is " + reason + "; moved it to "));
        store.SetInt("notFirstExecution", 0);
        store.Flush();
        Assert.True(Open().HasKey("notFirstExecution"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        // The encoding puts the bytes EF BB BF before the JSON, as some editors do; they must be
        // skipped, not taken for corruption.
        File.WriteAllText(_path, """{ "language": {"type": "text", "value": "Es"} }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = Open();

        Assert.Null(store.SetAsidePath);
        Assert.Equal("Es", store.GetString("language"));
    }

    [Fact]
    public void What_no_file_can_hold_is_refused_or_mended_so_the_next_start_reads_the_store()
    {
        var store = Open();
        store.SetFloat("f", 2.5f);

        // Infinity and NaN are refused and the earlier 2.5 stays. Had they been saved, the next
        // start could not have read the value as a float the store keeps.
        store.SetFloat("f", float.PositiveInfinity);
        store.SetFloat("f", float.NaN);
        // Half a surrogate pair has no UTF-8 form. In a value it is replaced by U+FFFD and the
        // rest is kept; in a key, as on the next line, the whole write is dropped.
        store.SetString("half", "A\ud800B");
        store.SetString("\udc00key", "x");

        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.True(Log.Contains("OrbelineLog Preferences: Infinity is not a number the store keeps; \"f\" unchanged"));
        var reopened = Open();
        // This is the point of refusing early: one unreadable entry would cause the whole file to
        // be set aside at the next start.
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(2.5f, reopened.GetFloat("f"));
        Assert.Equal("A\uFFFDB", reopened.GetString("half"));
        Assert.Equal(["f", "half"], reopened.Snapshot().Select(e => e.Key));
    }

    [Fact]
    public void A_disk_that_hangs_never_holds_the_caller_and_the_changes_land_once_it_is_back()
    {
        var store = Open();
        // A named pipe where the temporary file goes: the writer's open waits until someone reads it.
        Assert.Equal(0, Mkfifo(_path + ".tmp", 0b110_000_000));

        var watch = System.Diagnostics.Stopwatch.StartNew();
        store.SetInt("round", 0);
        // With the writer stuck on the pipe, all these calls must return at once, so the disk work
        // cannot happen on the calling thread.
        for (int i = 1; i <= 1000; i++) store.SetInt("round", i);
        Assert.True(watch.ElapsedMilliseconds < 500, "the caller waited for the disk");
        // Reads are answered from memory and show the newest value even though nothing has reached
        // the file.
        Assert.Equal(1000, store.GetInt("round"));
        // A Flush with a time limit gives up and returns false while writes are still pending.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(200)));

        // The disk comes back (the pipe is read): the writer goes on, and the next write, which no longer
        // meets the pipe, brings every change to the file.
        // Read with the system's own calls: the runtime's open takes a shared lock on the pipe, which fails
        // (or makes the writer's exclusive one fail) when the two opens, released together, race for it.
        DrainPipe(_path + ".tmp");
        store.Flush();
        store.SetInt("after", 1);
        store.Flush();
        var reopened = Open();
        // Only the last of the values written during the hang matters; the earlier rounds need not
        // reach the disk one by one.
        Assert.Equal(1000, reopened.GetInt("round"));
        Assert.Equal(1, reopened.GetInt("after"));
    }

    /// <summary>
    /// LibraryImport generates the marshalling code at build time, which is why the class and these
    /// methods are partial. mkfifo returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int Mkfifo(string path, int mode);

    /// <summary>
    /// Plays the reader the blocked writer is waiting for: opening this end lets the writer's open
    /// complete.
    /// </summary>
    private static void DrainPipe(string path)
    {
        int fd = PosixOpen(path, 0); // O_RDONLY: waits for the writer
        Assert.True(fd >= 0, "the pipe could not be opened");
        var buffer = new byte[4096];
        // read returns 0 once the writer has closed its end, and a negative number on error;
        // either ends the loop. The content is thrown away.
        while (PosixRead(fd, buffer, buffer.Length) > 0) { }
        PosixClose(fd);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int PosixOpen(string path, int flags);

    /// <summary>
    /// The count and the result are nint because the C function uses pointer-sized integers for
    /// both. Out marks the buffer as filled by the callee.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint PosixRead(int fd, [System.Runtime.InteropServices.Out] byte[] buffer, nint count);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "close")]
    private static partial int PosixClose(int fd);

    [Fact]
    public void Two_corrupt_files_in_the_same_second_are_both_kept()
    {
        // Plain words are not JSON, so each opening moves the file aside. The two follow at once,
        // so a name built from the time to the second alone would clash.
        File.WriteAllText(_path, "first");
        string? first = Open().SetAsidePath;
        File.WriteAllText(_path, "second");
        string? second = Open().SetAsidePath;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void A_missing_folder_is_created_on_the_first_write()
    {
        string nested = Path.Combine(_folder.Path, "home", "orbeline", "preferences.json");
        var store = new FilePreferenceStore(nested);
        // Opening with no folder is an ordinary first start: the store is empty and nothing is
        // thrown.
        Assert.Empty(store.Snapshot());

        store.SetString("language", "En");

        Assert.Equal("En", new FilePreferenceStore(nested).GetString("language"));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_keeps_the_value_for_the_run_and_logs()
    {
        // A folder standing where the file should be: the rename fails whoever runs the test.
        Directory.CreateDirectory(_path);
        var store = Open();

        store.SetString("language", "Es");
        Assert.Equal("Es", store.GetString("language"));
        // Flush must return even though the write fails; by then the failure has been logged,
        // which the next check relies on.
        store.Flush();

        Assert.True(Log.Contains("OrbelineLog Preferences could not write " + _path));
    }

    /// <summary>
    /// The value is parsed and then stored in the store's own form, so "19.20" is shown as "19.2".
    /// </summary>
    [Theory]
    [InlineData("text", "hello", PreferenceType.Text, "hello")]
    [InlineData("int", "-42", PreferenceType.Int, "-42")]
    [InlineData("float", "19.20", PreferenceType.Float, "19.2")]
    public void A_scenario_line_writes_a_typed_value(string type, string value, PreferenceType stored, string shown)
    {
        var store = Open();

        Assert.True(store.TrySet("k", type, value));

        Assert.Equal(new PreferenceEntry("k", stored, shown), store.Find("k"));
    }

    /// <summary>
    /// Refused here are an unknown type, a fraction for an int, a decimal comma, and floats that
    /// are not finite: 1e39 of either sign is out of range, and NaN is no number to keep.
    /// </summary>
    [Theory]
    [InlineData("double", "1")]
    [InlineData("int", "1.5")]
    [InlineData("float", "1,5")]
    [InlineData("float", "1e39")]
    [InlineData("float", "-1e39")]
    [InlineData("float", "NaN")]
    public void A_bad_scenario_value_writes_nothing(string type, string value)
    {
        var store = Open();

        Assert.False(store.TrySet("k", type, value));
        // A refused value must not leave an empty or default entry behind under the key.
        Assert.False(store.HasKey("k"));
    }
}
