/*
 * Feeds mutated samples to the program's readers through FuzzRun.Check, where an exception or a
 * failed assertion fails the case. A test brings well-formed samples and pieces of the syntax its
 * reader looks for, so that mutations reach past the first check, and then asserts what must hold
 * of the result whatever the bytes were. Readers that take a path get a file written for the case;
 * the others get bytes or text directly. Quiet wraps the runs, and CheckTrack holds the assertions
 * shared by the two track formats.
 */
using System.Text;
using Orbeline.Catalogue;
using Orbeline.Scenarios;
using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Location.Tracks;
using Orbeline.Platform.Preferences;
using Orbeline.Platform.Settings;
using Orbeline.Platform.Web;
using Orbeline.Screens.Main;
using Orbeline.Tests.Location;
using Orbeline.Tests.Scenarios;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Fuzzing;

/// <summary>
/// Every reader of outside bytes against mutated inputs: none lets an exception out, and each gives its
/// documented outcome (a file set aside, a setting skipped, a load failed as a whole, a line skipped, an
/// error text, a track refused with its reason). The suite runs a few hundred cases per reader; see <see cref="FuzzRun"/> for a long run.
/// </summary>
public sealed class ReaderFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Preference_files()
    {
        using var folder = new TempFolder();
        string written = folder.File("written.json");
        // The store writes this sample itself, so it has the form the program really saves. It is
        // read only after the block, once the store is disposed of.
        using (var store = new FilePreferenceStore(written))
        {
            store.SetString("satName", "Hot Bird 13 \"é\"");
            store.SetFloat("satLongitude", 13f);
            store.SetString("satEW", "E");
            store.SetInt("notFirstExecution", 0);
            store.SetString("favorisSatellitesList", "Astra 1KR;19.2;E|Hot Bird;13;E|");
            store.SetFloat("num_CommentSatBrnInfo_show", 100f);
        }
        byte[][] samples =
        [
            File.ReadAllBytes(written),
            """{ "a": {"type": "int", "value": 12}, "b": {"type": "float", "value": 2.5}, "c": {"type": "text", "value": ""} }"""u8.ToArray(),
        ];
        // Numbers the files of the cases. It is raised with Interlocked because FuzzRun.Threads
        // may run several cases at once, and a shared path would let one case read or delete
        // another's file.
        int cases = 0;
        Quiet(() => FuzzRun.Check(Mutations.Of(samples, "\"type\"", "\"value\"", "\"text\"", "\"int\"", "\"float\""), bytes =>
        {
            string path = Path.Combine(folder.Path, "case-" + Interlocked.Increment(ref cases) + ".json");
            File.WriteAllBytes(path, bytes);
            var store = new FilePreferenceStore(path);
            // A file that cannot be read is moved aside whole: the store starts empty, and the
            // copy must equal the input byte for byte, so that nothing in it is lost.
            if (store.SetAsidePath is { } aside)
            {
                Assert.Empty(store.Snapshot());
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                File.Delete(aside);
            }
            else
            {
                // An accepted file stays in its place. A number beyond the float range, such as a
                // spliced 1e39, must not come out of it as infinity.
                Assert.True(File.Exists(path));
                foreach (var entry in store.Snapshot())
                    if (entry.Type == PreferenceType.Float) Assert.True(float.IsFinite(store.GetFloat(entry.Key)));
                File.Delete(path);
            }
        }, output.WriteLine));
    }

    [Fact]
    public void Settings_files()
    {
        using var folder = new TempFolder();
        // The second sample has a comment and a trailing comma, which strict JSON forbids but
        // people write by hand.
        string[] samples =
        [
            """{ "mapsKeyEn": "your-key", "location": "gpsd", "gpsd": "127.0.0.1:2947", "camera": "virtual" }""",
            "// a comment\n{ \"probeUrl\": \"http://127.0.0.1:9/\", \"versionServer\": \"http://127.0.0.1:9\", }",
        ];
        int cases = 0;
        Quiet(() => FuzzRun.Check(Mutations.Of(samples.Select(Encoding.UTF8.GetBytes).ToArray(), "\"location\"", "/*", "*/", "//"), bytes =>
        {
            string path = Path.Combine(folder.Path, "settings-" + Interlocked.Increment(ref cases) + ".json");
            File.WriteAllBytes(path, bytes);
            var settings = DeploymentSettingsLoader.FromFile(path);
            // Settings come back whatever the bytes were, with ProbeUrl present even when the file
            // gives no usable one.
            Assert.NotNull(settings.ProbeUrl);
            // The text form must stay on one line, even when a spliced newline has landed inside a
            // value.
            Assert.DoesNotContain('\n', settings.ToString());
            File.Delete(path);
        }, output.WriteLine));
    }

    [Fact]
    public void Language_files()
    {
        using var folder = new TempFolder();
        byte[][] samples =
        [
            System.Text.Encoding.UTF8.GetBytes(Orbeline.Platform.Files.Packaged.ReadText(typeof(Lang).Assembly, "Language/LanguageEn" + Lang.FileExtension)!),
            """<?xml version="1.0" encoding="utf-8"?><r><s name="A">x &amp; <b>y</b></s><s name="B"/></r>"""u8.ToArray(),
        ];
        int cases = 0;
        Quiet(() => FuzzRun.Check(Mutations.Of(samples, "<s name=\"A\">", "</s>", "<?pi x?>", "<!-- c -->", "&#xD800;", "&#0;",
            "<![CDATA[", "]]>", " xmlns:p=\"urn:p\"", "p:", "&#x1F6F0;", "\r\n", "<!DOCTYPE r>", "&lt;", "'", "=", "/>", " standalone=\"no\""), bytes =>
        {
            // Lang takes the path without its extension and adds Lang.FileExtension itself, so
            // only the file operations here name it.
            string path = Path.Combine(folder.Path, "lang-" + Interlocked.Increment(ref cases));
            File.WriteAllBytes(path + Lang.FileExtension, bytes);
            var table = new Lang(path);
            // A load fails as a whole: strings read before the fault must not remain in the table.
            if (!table.IsLoaded) Assert.Empty(table.Strings);
            // The same verdict and the same table as the framework's XML reader.
            var expected = Orbeline.Tests.I18n.FrameworkXmlTable.Read(File.ReadAllText(path + Lang.FileExtension, System.Text.Encoding.UTF8));
            // The expected table is null where the framework's reader rejects the text, so Lang
            // has to refuse exactly those files, neither more nor fewer.
            Assert.Equal(expected != null, table.IsLoaded);
            if (expected != null) Assert.Equal(expected, table.Strings);
            File.Delete(path + Lang.FileExtension);
        }, output.WriteLine));
    }

    [Fact]
    public void Record_lists()
    {
        // The cut at 2000 characters keeps the cases short and may fall inside a record. The
        // second sample has a longitude with spaces around it.
        string[] samples = [PackagedCatalogue.ReadText()[..2000], "Astra 1KR;19.2;E|Hot Bird;13;E|Mine; 7.5 ;W|"];
        Quiet(() => FuzzRun.Check(Mutations.Text(samples), text =>
        {
            foreach (var record in RecordList.ReadRecords(text))
                Assert.True(float.IsFinite(record.satellite.longitude));
            // Run only to see that nothing is thrown; the filter reads the longitude of the
            // records it is given.
            RecordList.Read(text, s => s.longitude > 0);
        }, output.WriteLine));
    }

    [Fact]
    public void Scenario_files()
    {
        string[] samples =
        [
            "wait 0.5\nframes 3\ntap Press\nexpect Counter text 1\ntype Name Ana Maria\ntoggle Sound on # a comment\nkey back\n",
            "pref set a text hello world\npref set b int -4\npref set c float 2.5\nexpect pref c 2.5\npref delete a\nexpect pref a absent\n",
            "pose 90 30 0\nlocation fix 48.85 2.35 20 10\nlocation enabled off\nlocation status running\nsensor compass on\nexpect log fixture\nexpect scene 0\n",
            "drag Press 10 -20\nexpect Hidden hidden\nexpect Press color 0.2 0.4 0.6 1\ntap text:Press\nquit\n",
        ];
        // One simulator per thread, so that cases running side by side do not steer the same
        // device. trackAllValues is needed for the loop at the end, which disposes of those made
        // on other threads too. The clock is fixed, so a replayed seed does not meet another time
        // of day.
        using var device = new ThreadLocal<VirtualDevice>(() => VirtualDevice.CreateDefault(() => new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc)), trackAllValues: true);
        Quiet(() => FuzzRun.Check(Mutations.Text(samples, "wait ", "tap ", "expect ", "pref set ", "color ", "text:", "location fix "), text =>
        {
            // Scenario files name neither a dump nor a screenshot here: a mutated one must not write anywhere.
            if (text.Contains("dump", StringComparison.Ordinal) || text.Contains("screenshot", StringComparison.Ordinal)) return;
            using var screen = new FixtureScreen();
            screen.runtime.services.Register<IDeviceSimulator>(device.Value!);
            var runner = new ScenarioRunner(new FrameBudget(screen.runtime));
            var errors = new StringWriter();
            int code = runner.Run("fuzz.scn", text, errors);
            // A mutated script may hold or fail, but Run must end with one of these two codes, and
            // a failure must open its error text with the script's name.
            Assert.True(code is ScenarioRunner.Held or ScenarioRunner.Failed);
            Assert.True(code == ScenarioRunner.Held || errors.ToString().StartsWith("scenario fuzz.scn:", StringComparison.Ordinal), errors.ToString());
        }, output.WriteLine));
        foreach (var one in device.Values) one.Dispose();
    }

    [Fact]
    public void Gpsd_lines()
    {
        // The second sample mixes in a \r\n line end, a report of another class and a position
        // report of mode 1, which carries no coordinates.
        string[] samples =
        [
            """{"class":"VERSION","release":"3.22"}""" + "\n" + """{"class":"TPV","device":"/dev/pts/1","mode":3,"lat":38.72,"lon":-9.14,"eph":17.1,"epv":8}""" + "\n",
            """{"class":"TPV","mode":2,"lat":-33.92,"lon":18.42,"epx":7,"epy":9}""" + "\r\n" + """{"class":"SKY","satellites":[]}""" + "\n" + """{"class":"TPV","mode":1}""" + "\n",
        ];
        Quiet(() => FuzzRun.Check(Mutations.Of(samples.Select(Encoding.UTF8.GetBytes).ToArray(), "\"lat\":", "\"mode\":", "\"TPV\"", "200", "-5"), bytes =>
        {
            var reader = new GpsdLineReader(new MemoryStream(bytes));
            // Null marks the end of the stream. The bytes are already in memory, so waiting for
            // the task here does not hold up the thread.
            while (reader.ReadLineAsync(CancellationToken.None).GetAwaiter().GetResult() is { } line)
            {
                // A line yields no fix when it is not a position report or when ToFix gives null
                // for it. With 200 spliced in as a latitude, either no fix comes out or one within
                // the range below.
                if (!GpsdReportParser.TryParsePosition(line, out var report) || report.ToFix() is not { } fix) continue;
                Assert.InRange(fix.Latitude, -90f, 90f);
                Assert.InRange(fix.Longitude, -180f, 180f);
                Assert.True(float.IsFinite(fix.HorizontalAccuracy) && fix.HorizontalAccuracy >= 0f);
                Assert.True(float.IsFinite(fix.VerticalAccuracy) && fix.VerticalAccuracy >= 0f);
            }
        }, output.WriteLine));
    }

    [Fact]
    public void Cache_entries()
    {
        var entry = new Orbeline.Platform.Cache.CacheEntry(TinyPng.Solid(4, 4, 1, 2, 3), DateTimeOffset.UnixEpoch.AddDays(20000),
            DateTimeOffset.UnixEpoch.AddDays(20001), "\"v1\"", "Tue, 01 Dec 2026 09:00:00 GMT");
        // Format writes both samples, so they follow the entry form as it stands. The second is
        // the smallest kind, with no ETag and an empty body.
        byte[][] samples = [Orbeline.Platform.Cache.DiskCache.Format(entry), Orbeline.Platform.Cache.DiskCache.Format(entry with { ETag = null, Body = [] })];
        Quiet(() => FuzzRun.Check(Mutations.Of(samples, "\"stored\"", "\"fresh\"", "\"length\"", "null", "\n"), bytes =>
        {
            // Null means the bytes were refused, a fair answer to a mutation. The body is compared
            // with the mutated bytes and not with the entry above, so a byte flipped inside the
            // body may pass.
            var read = Orbeline.Platform.Cache.DiskCache.Parse(bytes);
            // What is read back is whole: a body of the length the header gives, which is all that follows it.
            if (read != null) Assert.True(bytes.AsSpan().EndsWith(read.Body) && read.Body.Length <= Orbeline.Platform.Cache.DiskCache.MaxBodyBytes);
        }, output.WriteLine));
    }

    [Fact]
    public void Nmea_logs()
    {
        // The second sample has a bad checksum and goes from 86399 seconds, the last second of a
        // day, to 0.5, so the time order is also tried across midnight.
        byte[][] samples =
        [
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Location", "lisbon-still.nmea")),
            Encoding.UTF8.GetBytes(TrackFiles.North(4, badChecksumAt: 1) + TrackFiles.Rmc(86399, 38.75, 9.14) + "\n" + TrackFiles.Gga(0.5, 38.76, 9.14)),
        ];
        Quiet(() => FuzzRun.Check(Mutations.Of(samples, "$GPGGA,", "$GNRMC,", "*", ",N,", ",S,", ",E,", ",W,", ",A,", ",V,", "*00", "235959"), bytes =>
            CheckTrack(bytes, "fuzz.nmea"), output.WriteLine));
    }

    [Fact]
    public void Gpx_files()
    {
        // The first sample is a track whose points carry times and accuracies. The second is a
        // route without times of its own: its one time element sits inside extensions and holds no
        // time.
        string[] samples =
        [
            """<?xml version="1.0"?><gpx version="1.1" xmlns="http://www.topografix.com/GPX/1/1"><trk><trkseg>""" +
            """<trkpt lat="48.85" lon="2.35"><time>2026-03-01T10:00:00Z</time><hdop>1.2</hdop></trkpt>""" +
            """<trkpt lat="48.86" lon="-179.9"><time>2026-03-01T10:00:05Z</time><vdop>2</vdop></trkpt></trkseg></trk></gpx>""",
            """<gpx version="1.0"><rte><rtept lat="-33.9" lon="151.2"/><rtept lat="-34" lon="151.3"><extensions><time>x</time></extensions></rtept></rte></gpx>""",
        ];
        Quiet(() => FuzzRun.Check(Mutations.Of(samples.Select(Encoding.UTF8.GetBytes).ToArray(), "<trkpt ", "</trkpt>", " lat=\"", " lon=\"", "<time>", "</time>",
            "<hdop>", "<!-- c -->", "&#xD800;", "2026-13-01T00:00:00Z"), bytes => CheckTrack(bytes, "fuzz.gpx"), output.WriteLine));
    }

    /// <summary>A track read from any bytes is either refused with a reason or plays fixes in range, in time order.</summary>
    private static void CheckTrack(byte[] bytes, string name)
    {
        var track = RecordedTrack.Read(new MemoryStream(bytes), name, out string? problem);
        // Exactly one of the two is null: a refusal without a reason fails here, and so does a
        // reason given beside a usable track.
        Assert.True((track == null) == (problem != null));
        if (track == null) return;
        Assert.True(double.IsFinite(track.Duration) && track.Duration >= 0);
        for (int i = 0; i < track.Count; i++)
        {
            // Equal times are allowed, only a step back fails. The first point has none before it
            // to compare with.
            Assert.True(i == 0 || track[i].Seconds >= track[i - 1].Seconds);
            Assert.InRange(track[i].Latitude, -90f, 90f);
            Assert.InRange(track[i].Longitude, -180f, 180f);
        }
        // FixAt has to answer for any moment, also before the start (-7) and far past the end of
        // an ordinary track (1e9 seconds, over 31 years).
        foreach (double at in new[] { 0, 0.5, track.Duration / 3, track.Duration, -7, 1e9 })
        {
            var fix = track.FixAt(at);
            Assert.InRange(fix.Latitude, -90f, 90f);
            Assert.InRange(fix.Longitude, -180f, 180f);
            Assert.True(float.IsFinite(fix.HorizontalAccuracy) && fix.HorizontalAccuracy >= 0f);
        }
    }

    [Fact]
    public void Web_bodies()
    {
        // A picture, two version numbers, one of them with a line end, and a page sent in place of
        // either.
        byte[][] samples = [TinyPng.Solid(8, 6, 10, 200, 30), "3.21"u8.ToArray(), "3.3\n"u8.ToArray(), "<html>not here</html>"u8.ToArray()];
        Quiet(() => FuzzRun.Check(Mutations.Of(samples, "IHDR", "IDAT", "IEND", "\u00ff\u00d8\u00ff"), bytes =>
        {
            var picture = HttpWebClient.ReadBody(bytes, picture: true);
            // ReadBody gives either a texture or an error, never both or neither. A texture must
            // also have sides from 1 to MaxPictureSide, whatever size a mutated header claims.
            Assert.True((picture.Error == null) == (picture.Texture != null));
            if (picture.Texture is { } t) Assert.True(t.width is > 0 and <= HttpWebClient.MaxPictureSide && t.height is > 0 and <= HttpWebClient.MaxPictureSide);

            // The same bytes are read once more as a version file, cut to the limit for one, since
            // repeated or inserted pieces can make a case longer than its sample.
            var text = HttpWebClient.ReadBody(bytes.AsSpan(0, Math.Min(bytes.Length, WebLimits.VersionFile.MaxBytes)), picture: false);
            var outcome = VersionCheck.Evaluate(null, text.Text, 3.2f);
            // Text from a remote body can end up in this line, so it must not bring a line break
            // or control character into the log.
            if (outcome.LogLine is { } line) Assert.True(IsOnePrintableLine(line), line);
        }, output.WriteLine));
    }

    /// <summary>
    /// Refuses control characters (\n, \r and \0 among them), the Unicode line and paragraph
    /// separators and unpaired halves of surrogate pairs. An empty line passes.
    /// </summary>
    private static bool IsOnePrintableLine(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return false;
            // A high half followed by a low one is a whole character, so i steps over both: D83D
            // DEF0 passes, while DEF0 alone is caught by the next branch.
            if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Runs with a log of its own, kept off standard error: the readers log a line for most broken inputs,
    /// which would flood the terminal and push out other tests' lines.
    /// </summary>
    private static void Quiet(Action run)
    {
        // Has to come before run(), or the first lines would still go to the log in use until
        // then.
        Log.BeginRun().EchoToStandardError = false;
        run();
    }

    /// <summary>A frame driver that runs at most a second's frames per case: a mutated wait cannot hold the run.</summary>
    private sealed class FrameBudget(Runtime runtime) : FrameDriver(runtime)
    {
        private int _frames;

        public override void Step(float seconds = FixedStep)
        {
            // The count covers the whole case and not one command. From the 61st call on, Step
            // returns without advancing the runtime, so a frame count mutated into a huge one
            // costs only empty calls.
            if (_frames++ < 60) base.Step(seconds);
        }
    }
}
