/*
 * Checks the way from a recorded log to moving fixes. NmeaReader and GpxReader turn text into
 * TrackPoint lists, RecordedTrack picks a reader by content and interpolates between the points,
 * and TrackPlayer and SimulatedLocationProvider play the track against a clock that the test
 * passes in. Input comes from the TrackFiles helpers or from literals. Skipped sentences and
 * points show up as lines in the static Log, which the tests read back through Log.Lines(), so the
 * wording of those messages is part of what is tested.
 */
using Orbeline.Engine;
using Orbeline.Platform.Location;
using Orbeline.Platform.Location.Tracks;
using static Orbeline.Tests.Location.TrackFiles;

namespace Orbeline.Tests.Location;

public sealed class RecordedTrackTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The tests that
    /// count or search Log.Lines() depend on it: lines left by another case would upset a count
    /// such as the one against MaxLoggedProblems.
    /// </summary>
    public RecordedTrackTests() => Log.BeginRun().EchoToStandardError = false;

    /// <summary>
    /// Rows built with Sentence carry a right checksum, so their result comes from the content and
    /// not from the checksum test. The literal rows are there for the checksum itself: right, in
    /// lower case, off by one, absent, cut to one digit, and not hexadecimal. A new row for Other
    /// or Unreadable needs Sentence too, or it would end as BadChecksum.
    /// </summary>
    public static TheoryData<string, NmeaLine> Lines => new()
    {
        { "$GPGGA,093000.00,3843.2000,N,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,*49", NmeaLine.Position }, // from the gpsd fixture
        { "$GPRMC,093000.00,A,3843.2000,N,00908.4000,W,0.0,0.0,231226,,,A*4B", NmeaLine.Position },
        { "  $GPRMC,093000.00,A,3843.2000,N,00908.4000,W,0.0,0.0,231226,,,A*4b \r", NmeaLine.Position }, // lower-case hex, spaces
        { "$GPGGA,093000.00,3843.2000,N,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,*48", NmeaLine.BadChecksum },
        { "$GPGGA,093000.00,3843.2000,N,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,", NmeaLine.BadChecksum }, // none at all
        { "$GPGGA,093000.00,3843.2000,N,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,*4", NmeaLine.BadChecksum },
        { "$GPGGA,093000.00,3843.2000,N,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,*ZZ", NmeaLine.BadChecksum },
        { Sentence("GPGGA,093000.00,3843.2000,N,00908.4000,W,0,00,,,M,,M,,"), NmeaLine.Other },        // no fix yet
        { Sentence("GPRMC,093000.00,V,3843.2000,N,00908.4000,W,0.0,0.0,231226,,,N"), NmeaLine.Other },   // void
        { Sentence("GPGSA,A,3,02,05,07,09,13,15,20,24,30,,,,1.4,0.8,1.1"), NmeaLine.Other },
        { Sentence("PGRME,15.0,M,45.0,M,25.0,M"), NmeaLine.Other },                                       // proprietary
        { Sentence("GPGGA,093000.00,9843.2000,N,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,"), NmeaLine.Unreadable }, // 98°
        { Sentence("GPGGA,093000.00,3863.2000,N,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,"), NmeaLine.Unreadable }, // 63 minutes
        { Sentence("GPGGA,093000.00,3843.2000,X,00908.4000,W,1,09,0.8,12.0,M,51.0,M,,"), NmeaLine.Unreadable },
        { Sentence("GPRMC,093000.00,A,3843.2000,N,00908.4000,W,0.0,0.0,311326,,,A"), NmeaLine.Unreadable },    // month 13
        { Sentence("GPGGA,1"), NmeaLine.Unreadable },
        { "GPGGA,093000.00,3843.2000,N", NmeaLine.NotASentence },
        { "", NmeaLine.NotASentence },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_line_of_a_log_is_told_apart(string line, NmeaLine kind)
    {
        Assert.Equal(kind, NmeaReader.Parse(line, out _));
    }

    [Fact]
    public void A_position_sentence_gives_signed_degrees_and_its_dilution()
    {
        // The fields pack degrees and minutes together: 3352.0000 is 33° 52', and 15112.6000 is
        // 151° 12.6'. S makes the latitude negative and E leaves the longitude positive. The
        // altitude fields are empty here, and the sentence still has to count as a position.
        Assert.Equal(NmeaLine.Position, NmeaReader.Parse(Sentence("GNGGA,235959.50,3352.0000,S,15112.6000,E,2,12,1.5,,M,,M,,"), out var p));

        // 23:59:59.50 is 23 × 3600 + 59 × 60 + 59.5 = 86399.5 seconds since midnight.
        Assert.Equal(86399.5, p.TimeOfDay);
        Assert.Equal(-(33 + 52.0 / 60), p.Latitude, 9);
        Assert.Equal(151 + 12.6 / 60, p.Longitude, 9);
        Assert.Equal(1.5f, p.HorizontalDilution);
    }

    [Fact]
    public void A_log_becomes_points_one_a_moment_across_midnight_and_bad_sentences_are_skipped_with_a_log_line()
    {
        string log = string.Join("\n",
            Rmc(86398, 38.72, 9.14),
            Gga(86398, 38.72, 9.14, hdop: "2.0"),   // the same moment: one point, with the GGA's dilution
            Gga(86399, 38.721, 9.14),
            Damaged(Gga(86399, 38.721, 9.14)),     // damaged on the way
            Gga(0.5, 38.722, 9.14),                 // past midnight, no date
            "garbage", "",
            Gga(1.5, 38.723, 9.14));

        var points = NmeaReader.Read(new StringReader(log), "walk.nmea");

        // Taken relative to the first point, at 86398 s. The time 0.5 falls on the next day, so it
        // counts as 86400.5 and lies 2.5 s after the start; 1.5 lies 3.5 s after it. Without the
        // day carried over, the last two would be far below zero.
        Assert.Equal([0.0, 1.0, 2.5, 3.5], points.Select(p => p.Seconds - points[0].Seconds));
        Assert.Equal([38.72f, 38.721f, 38.722f, 38.723f], points.Select(p => p.Latitude));
        Assert.All(points, p => Assert.Equal(-9.14f, p.Longitude, 4));
        Assert.Equal(10f, points[0].HorizontalAccuracy); // HDOP 2 at 5 m
        // Gga writes an HDOP of 0.8 unless told otherwise, and 0.8 × 5 m gives 4 m.
        Assert.Equal(4f, points[1].HorizontalAccuracy);
        Assert.Contains(Log.Lines(), l => l.StartsWith(Log.ErrorPrefix + "Track: walk.nmea line 4: bad checksum, sentence skipped: $GPGGA,", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_a_few_bad_sentences_are_written_out_the_rest_are_counted()
    {
        // The characters of "GPGGA,x" XOR to 02, so the 00 written here is wrong and the 40 lines
        // fail on their checksum. The good sentence at the end shows that reading goes on after
        // them.
        string log = string.Concat(Enumerable.Repeat("$GPGGA,x*00\n", 40)) + Gga(10, 1, 1);

        Assert.Single(NmeaReader.Read(new StringReader(log), "noisy.nmea"));
        // The closing summary does not contain the searched words, so it is left out of this
        // count. With 40 bad lines and 35 reported as "more", MaxLoggedProblems has to be 5 for
        // both assertions to hold; changing the constant means changing the 35 below.
        Assert.Equal(NmeaReader.MaxLoggedProblems, Log.Lines().Count(l => l.Contains("bad checksum, sentence skipped")));
        Assert.Contains(Log.Lines(), l => l.Contains("noisy.nmea: 35 more sentences skipped"));
    }

    private const string Gpx11 = """
        <?xml version="1.0" encoding="UTF-8"?>
        <gpx version="1.1" creator="test" xmlns="http://www.topografix.com/GPX/1/1" xmlns:x="urn:ext">
          <wpt lat="1" lon="1"/>
          <trk><name>walk</name>
            <trkseg>
              <trkpt lat="48.85" lon="2.35"><ele>35</ele><time>2026-03-01T10:00:00Z</time><hdop>1.2</hdop><extensions><x:e><time>bogus</time></x:e></extensions></trkpt>
              <trkpt lat="48.86" lon="2.36"><time>2026-03-01T11:00:10+01:00</time></trkpt>
            </trkseg>
            <trkseg>
              <trkpt lat="91" lon="2.37"><time>2026-03-01T10:00:20Z</time></trkpt>
              <trkpt lat="48.87" lon="2.37"><time>2026-03-01T10:00:30Z</time><vdop>3</vdop></trkpt>
            </trkseg>
          </trk>
        </gpx>
        """;

    [Theory]
    [InlineData("1/1")]
    [InlineData("1/0")] // the older version, as many loggers still write it
    public void A_gpx_track_gives_its_points_in_order_with_their_times(string version)
    {
        // Changes the namespace alone; the version attribute stays at 1.1 in both cases. For "1/1"
        // the text comes out as it was.
        string gpx = Gpx11.Replace("GPX/1/1", "GPX/" + version);

        var points = GpxReader.Read(Bytes(gpx), "walk.gpx");

        // 11:00:10+01:00 is 10:00:10 UTC, hence 10 s after the first point. The 30 shows that the
        // second segment goes on along the same time line, and that the refused point at 20 s
        // leaves no entry.
        Assert.Equal([0.0, 10.0, 30.0], points.Select(p => p.Seconds));
        Assert.Equal([48.85f, 48.86f, 48.87f], points.Select(p => p.Latitude));
        // An HDOP of 1.2 × 5 m gives 6 m, and a point without one gets 5 m. The VDOP of 3 gives
        // the 15 m below in the same way.
        Assert.Equal([6f, 5f, 5f], points.Select(p => p.HorizontalAccuracy));
        Assert.Equal(15f, points[2].VerticalAccuracy);
        Assert.Contains(Log.Lines(), l => l.Contains("walk.gpx line 10: a point without a readable latitude and longitude, skipped"));
    }

    [Fact]
    public void A_gpx_cut_off_mid_file_keeps_its_points_and_one_without_a_track_plays_its_route()
    {
        // Keeps the text up to the third track point and then breaks off inside an attribute, so
        // the XML is broken after two complete points.
        string cut = Gpx11[..Gpx11.IndexOf("<trkpt lat=\"91\"", StringComparison.Ordinal)] + "<trkpt lat=\"48";
        Assert.Equal(2, GpxReader.Read(Bytes(cut), "cut.gpx").Count);
        Assert.Contains(Log.Lines(), l => l.Contains("cut.gpx is not valid GPX from line"));

        // Neither route point has a time, so they come out one second apart. The waypoint at
        // latitude 9 must not appear among them.
        string route = """<gpx><rte><rtept lat="1" lon="2"/><rtept lat="1.5" lon="2"/></rte><wpt lat="9" lon="9"/></gpx>""";
        Assert.Equal([(0.0, 1f), (1.0, 1.5f)], GpxReader.Read(Bytes(route), "route.gpx").Select(p => (p.Seconds, p.Latitude)));
    }

    [Fact]
    public void A_gpx_with_a_document_type_is_refused_and_nothing_is_expanded()
    {
        // If the entity were expanded, the latitude would read 48.85 and the file would give a
        // point. A null track therefore shows that the document type stopped the read.
        string gpx = """<?xml version="1.0"?><!DOCTYPE gpx [<!ENTITY a "48.85">]><gpx><trk><trkseg><trkpt lat="&a;" lon="2"/></trkseg></trk></gpx>""";

        var track = RecordedTrack.Read(Bytes(gpx), "dtd.gpx", out string? problem);

        Assert.Null(track);
        // The part in brackets starts with the message of .NET's own XML reader, so just its
        // beginning is compared.
        Assert.Contains("dtd.gpx holds no position: it is not valid GPX (For security reasons DTD is prohibited", problem);
    }

    [Fact]
    public void A_declaration_the_xml_reader_chokes_on_refuses_the_file_with_its_reason()
    {
        // A byte that is not UTF-8 inside the version sends the framework's reader past its own buffer.
        byte[] bytes = [.. "<?xml version=\"1.0"u8, 0xDC, .. "\"?>"u8];

        // The bytes go in directly because TrackFiles.Bytes encodes a string, and encoding to
        // UTF-8 cannot yield a stray 0xDC.
        var track = RecordedTrack.Read(new MemoryStream(bytes), "bad.gpx", out string? problem);

        Assert.Null(track);
        Assert.Equal("bad.gpx holds no position: it is not valid GPX (its XML declaration cannot be read)", problem);
    }

    [Fact]
    public void A_file_is_read_as_gpx_or_nmea_by_its_content()
    {
        using var folder = new TempFolder();
        // WriteAllText adds no byte order mark by default, so the one in the string is the one in
        // the file. The extensions mislead on purpose: GPX in a .txt file and, below, NMEA in a
        // .gpx file.
        File.WriteAllText(folder.File("track.txt"), "\uFEFF" + Gpx11);
        File.WriteAllText(folder.File("log.gpx"), North(3));
        File.WriteAllText(folder.File("empty.nmea"), "hello\n");

        Assert.Equal(3, RecordedTrack.Load(folder.File("track.txt"), out _)!.Count);
        Assert.Equal(3, RecordedTrack.Load(folder.File("log.gpx"), out _)!.Count);
        Assert.Null(RecordedTrack.Load(folder.File("empty.nmea"), out string? empty));
        Assert.Contains("empty.nmea holds no position", empty);
        Assert.Null(RecordedTrack.Load(folder.File("missing.nmea"), out string? missing));
        Assert.StartsWith("cannot read ", missing);
    }

    [Fact]
    public void Between_points_the_fix_moves_in_a_straight_line_and_the_track_loops()
    {
        // Times start at 100, and FixAt counts from the first point, so FixAt(0) is the point at
        // 100 and the duration is 130 - 100 = 30.
        var track = new RecordedTrack("t",
        [
            new TrackPoint(100, 10f, 179f, 4f, 8f),
            new TrackPoint(110, 12f, -179f, 8f, 8f), // across the 180° meridian: the short way
            new TrackPoint(130, 12f, -170f, 8f, 8f),
        ]);

        Assert.Equal(30, track.Duration);
        Assert.Equal(new LocationFix(10f, 179f, 4f, 8f), track.FixAt(0));
        // Halfway along the first leg: latitude 11, accuracy (4 + 8) / 2 = 6, and longitude 180,
        // since -179 is taken as 181. A plain average of 179 and -179 would give 0, on the other
        // side of the globe.
        Assert.Equal(new LocationFix(11f, 180f, 6f, 8f), track.FixAt(5));
        // 65 s is two laps of 30 s and 5 s more, so the position equals that of FixAt(5).
        var lap = track.FixAt(35 + 30);
        Assert.Equal((11f, 180f), (lap.Latitude, lap.Longitude));
        // 10 s into the 20 s leg from -179 to -170, so half of the 9 degrees: -174.5.
        Assert.Equal(-174.5f, track.FixAt(20).Longitude, 4);
    }

    [Fact]
    public void Points_without_times_play_a_second_apart()
    {
        // Three equal times give no duration to play, so the points are spread to 0, 1 and 2 s. At
        // 1.5 s the track is halfway between latitudes 2 and 3.
        var track = new RecordedTrack("t", [new TrackPoint(0, 1f, 1f, 5f, 5f), new TrackPoint(0, 2f, 1f, 5f, 5f), new TrackPoint(0, 3f, 1f, 5f, 5f)]);

        Assert.Equal(2, track.Duration);
        Assert.Equal(2.5f, track.FixAt(1.5).Latitude);
    }

    [Fact]
    public void The_player_moves_by_the_time_passed_times_its_speed_and_a_pause_or_a_new_speed_never_jumps()
    {
        // 61 points a second apart make a lap of 60 s, from 38.72 to 38.78. Latitude grows by
        // 0.001 a second, so each expected latitude tells the position in seconds.
        var track = new RecordedTrack("north", NmeaReader.Read(new StringReader(North(61)), "north"));
        var player = new TrackPlayer(track, speed: 10);

        // The first call sets the clock's starting point, so 1000 gives the start of the track and
        // not a position 1000 s in.
        Assert.Equal(38.72f, player.Advance(1000).Latitude);
        Assert.Equal(38.74f, player.Advance(1002).Latitude, 4);    // 2 s at ×10: 20 s in
        player.Paused = true;
        Assert.Equal(38.74f, player.Advance(1010).Latitude, 4);
        player.Paused = false;
        player.Speed = 1;
        // The 8 s spent paused are not made up: from 20 s in, 5 s at ×1 lead to 25 s. The new
        // speed applies to the time after the last call and leaves the earlier position alone.
        Assert.Equal(38.745f, player.Advance(1015).Latitude, 4);
        player.Speed = 100;
        Assert.Equal(38.725f, player.Advance(1015.4).Latitude, 4); // 40 s more: past the end, 5 s into the next lap
        Assert.Equal(1, player.Laps);
    }

    [Fact]
    public void The_simulated_location_follows_a_track_until_a_fix_is_set_by_hand()
    {
        var sim = new SimulatedLocationProvider();
        var service = new LocationService(sim);
        sim.PlayTrack(new RecordedTrack("north", NmeaReader.Read(new StringReader(North(61)), "north")), speed: 2);
        service.Start();
        service.Tick(5);
        service.Tick(8);

        Assert.Equal(LocationStatus.Running, service.Status);
        // The first tick, at 5, starts the track; the second comes 3 s later, which at ×2 is 6 s
        // in: 38.72 + 0.006.
        Assert.Equal(38.726f, service.LatestFix.Latitude, 4);
        Assert.Equal(4f, service.LatestFix.HorizontalAccuracy);

        sim.SetFix(new LocationFix(48.85f, 2.35f, 5f, 5f));
        service.Tick(20);
        // Setting a fix by hand drops the track, so the position stays at the new fix however far
        // the clock has moved.
        Assert.Null(sim.Track);
        Assert.Equal(48.85f, service.LatestFix.Latitude);
    }
}
