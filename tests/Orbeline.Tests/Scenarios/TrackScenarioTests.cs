using System.Text.Json;
using Orbeline.Tests.Location;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// <c>--track</c> through the real executable: the simulated location follows the recorded log at the speed
/// asked for, a sentence with a bad checksum is skipped with a log line, and a file with no track in it is a
/// bad argument. The log goes north from Lisbon by 0.001° a second.
/// </summary>
public sealed class TrackScenarioTests
{
    [Fact]
    public void Headless_the_location_moves_as_the_log_says_at_the_speed_asked_for()
    {
        using var work = new TempFolder();
        File.WriteAllText(work.File("north.nmea"), TrackFiles.North(61, badChecksumAt: 5));
        File.WriteAllLines(work.File("track.scn"), ["wait 10", "expect log north.nmea line 6: bad checksum, sentence skipped", "dump d.json"]);

        var (code, output) = Executable.Run(work.Path, "--headless", "--home", work.File("home"), "--track", "north.nmea", "--track-speed", "3",
            "--scenario", "track.scn");

        Assert.True(code == 0, output);
        var location = Location(work.File("d.json"));
        // Ten simulated seconds at three times the recorded pace: thirty seconds along.
        Assert.Equal(38.75, location.GetProperty("latitude").GetDouble(), 3);
        Assert.Equal(-9.14, location.GetProperty("longitude").GetDouble(), 3);
    }

    [Fact]
    public void In_the_window_the_location_moves_with_real_time()
    {
        using var work = new TempFolder();
        File.WriteAllText(work.File("north.nmea"), TrackFiles.North(61));
        File.WriteAllLines(work.File("track.scn"), ["wait 3", "dump d.json"]);

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, "--home", work.File("home"), "--track", "north.nmea", "--track-speed", "5",
            "--scenario", "track.scn");

        Assert.True(code == 0, output);
        // Three seconds or a few more (the start) at five times the pace: fifteen seconds along or more, not yet a lap.
        Assert.InRange(Location(work.File("d.json")).GetProperty("latitude").GetDouble(), 38.734, 38.779);
    }

    [Theory]
    [InlineData("hello\n", "--track: nothing.nmea holds no position")]
    [InlineData("<?xml version=\"1.0\u00DC\"?>", "--track: nothing.nmea holds no position: it is not valid GPX")]
    [InlineData(null, "--track: cannot read ")]
    public void A_file_without_a_track_is_refused_in_one_line(string? content, string reason)
    {
        using var work = new TempFolder();
        // Written byte for byte: U+00DC stands for the lone byte 0xDC, which is not UTF-8.
        if (content != null) File.WriteAllBytes(work.File("nothing.nmea"), System.Text.Encoding.Latin1.GetBytes(content));

        var (code, output) = Executable.Run(work.Path, "--headless", "--home", work.File("home"), "--track", "nothing.nmea");

        Assert.Equal(2, code);
        // The arguments were right, the file is not: no usage, one line that names it.
        Assert.StartsWith(reason, output);
        Assert.Single(output.TrimEnd('\n').Split('\n'));
    }

    private static JsonElement Location(string dump)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return json.RootElement.GetProperty("device").GetProperty("location").Clone();
    }
}
