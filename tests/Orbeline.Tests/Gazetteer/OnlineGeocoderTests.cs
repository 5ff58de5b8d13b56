/*
 * Exercises OnlineGeocoder against a loopback HTTP server that records each request, mostly with a
 * hand-moved clock and a disk cache in a temporary folder. A search is started, polled to its end
 * through Done, then judged by its places, its error text and the number of requests the server
 * saw. Where the hand clock is passed, a test must move it on before a further request can go out,
 * since searches are spaced by that clock. The last test reaches the geocoder through PlaceLookup
 * and the command line instead.
 */
using System.Text;
using Orbeline.Desktop.Commands;
using Orbeline.Gazetteer;
using Orbeline.Platform.Cache;
using Orbeline.Platform.Web;
using Orbeline.Tests.Web;
using GazetteerData = Orbeline.Gazetteer.Gazetteer;

namespace Orbeline.Tests.Gazetteer;

public class OnlineGeocoderTests
{
    /// <summary>
    /// Three entries that yield two places: the first is complete, the second is dropped because
    /// latitude 91 lies outside ±90, and the third has no display_name, so its coordinates become
    /// its name, "38.71, -9.14".
    /// </summary>
    private const string Answer =
        """[{"place_id":1,"lat":"38.7099","lon":"-9.1365","display_name":"Rua Augusta, Baixa, Lisboa, Portugal"},""" +
        """{"lat":91,"lon":0,"display_name":"beyond the pole"},{"lat":"38.71","lon":"-9.14"}]""";

    /// <summary>A clock the test moves.</summary>
    private sealed class HandClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 7, 1, 12, 0, 0, TimeSpan.Zero);
        /// <summary>
        /// Only the time of day is overridden; timers made through the base TimeProvider still run
        /// in real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static GeocoderSearch Done(GeocoderSearch search)
    {
        // The limit uses the real clock, because a HandClock stands still while this loop waits.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!search.isDone && DateTime.UtcNow < limit) Thread.Sleep(10);
        Assert.True(search.isDone, "the search did not end");
        return search;
    }

    [Fact]
    public void A_search_names_the_program_reads_the_places_and_is_asked_once_then_kept_on_disk()
    {
        // The base address below ends in a slash, yet the path must come out as /geo/search with
        // no doubled slash.
        using var server = new LoopbackServer { Choose = t => t.StartsWith("/geo/search?") ? LoopbackServer.Reply.Text(Answer) : null };
        using var folder = new TempFolder();
        using var cache = new DiskCache(folder.Path);
        var clock = new HandClock();
        var geocoder = new OnlineGeocoder(server.BaseUrl + "/geo/", new HttpWebClient(), cache, "Orbeline/3.2 (desktop)", clock);

        // The outer spaces must be trimmed: the expected query starts at "Rua", and the later
        // search without spaces has to match the same kept answer.
        var search = Done(geocoder.Search(" Rua Augusta, Lisboa "));

        Assert.Null(search.Error);
        Assert.Equal([new GeocodedPlace("Rua Augusta, Baixa, Lisboa, Portugal", 38.7099, -9.1365), new GeocodedPlace("38.71, -9.14", 38.71, -9.14)],
            search.Places);
        var head = Assert.Single(server.Heads);
        Assert.Equal("/geo/search?q=Rua%20Augusta%2C%20Lisboa&format=json&limit=8", head.Target);
        Assert.Equal("Orbeline/3.2 (desktop)", head.Header("User-Agent"));

        cache.Flush(TimeSpan.FromSeconds(5));
        // An hour is far past the one-second spacing, so a second request would be free to go out;
        // a single recorded head then shows the answer was the kept one.
        clock.Now += TimeSpan.FromHours(1);
        var again = Done(geocoder.Search("Rua Augusta, Lisboa"));
        Assert.Equal(search.Places, again.Places);
        Assert.Single(server.Heads);
    }

    /// <summary>
    /// With false, one geocoder without a cache spaces its own searches; with true, two geocoders
    /// share only the cache folder, so the claimed turn has to pass through the disk.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // two runs of the command line one after the other: two geocoders over one cache folder
    public void Two_searches_go_out_a_second_apart(bool twoPrograms)
    {
        using var server = new LoopbackServer { Choose = _ => LoopbackServer.Reply.Text("[]") };
        using var folder = new TempFolder();
        using var firstCache = new DiskCache(folder.Path);
        using var secondCache = new DiskCache(folder.Path);
        var clock = new HandClock();
        OnlineGeocoder Geocoder(DiskCache cache) => new(server.BaseUrl, new HttpWebClient(), twoPrograms ? cache : null, "Orbeline/3.2 (desktop)", clock);
        var first = Geocoder(firstCache);

        Done(first.Search("first"));
        // Not wrapped in Done, since this search cannot end until the clock moves.
        var second = (twoPrograms ? Geocoder(secondCache) : first).Search("second");
        clock.Now += TimeSpan.FromMilliseconds(900);
        // Real time for a search that wrongly ignored the spacing to reach the server before the
        // check.
        Thread.Sleep(200);

        Assert.False(second.isDone);
        Assert.Single(server.Requests);
        // 900 + 100 ms makes exactly one second, which is already enough for the second search to
        // go.
        clock.Now += TimeSpan.FromMilliseconds(100);
        Done(second);
        Assert.Equal(2, server.Requests.Count);
        if (!twoPrograms) return;
        // A turn claimed by a clock since set back by an hour holds nobody up.
        clock.Now -= TimeSpan.FromHours(1);
        // The clock is not moved again, so a geocoder that waited for the later turn would run
        // into Done's limit.
        using var thirdCache = new DiskCache(folder.Path);
        Done(Geocoder(thirdCache).Search("third"));
        Assert.Equal(3, server.Requests.Count);
    }

    /// <summary>
    /// The cases are a body that is not JSON, JSON that is an object instead of a list, and a 503
    /// whose body would be a valid empty list, so the status alone must make it an error.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>busy</html>", "cannot be read")]
    [InlineData(200, "{\"lat\":1}", "not a list of places")]
    [InlineData(503, "[]", "the geocoder answered")]
    public void An_answer_that_cannot_be_used_is_said_and_not_kept(int status, string body, string error)
    {
        using var server = new LoopbackServer { Choose = _ => LoopbackServer.Reply.Text(body, status, status == 200 ? "OK" : "Busy") };
        using var folder = new TempFolder();
        using var cache = new DiskCache(folder.Path);
        var clock = new HandClock();
        var geocoder = new OnlineGeocoder(server.BaseUrl, new HttpWebClient(), cache, "Orbeline/3.2 (desktop)", clock);

        var search = Done(geocoder.Search("Lisboa"));

        Assert.Empty(search.Places);
        Assert.Contains(error, search.Error);
        cache.Flush(TimeSpan.FromSeconds(5));
        // Past the spacing, so the repeat can go out at once; a second request proves the failure
        // was not kept.
        clock.Now += TimeSpan.FromSeconds(2);
        Done(geocoder.Search("Lisboa"));
        Assert.Equal(2, server.Requests.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("ftp://geocoder.example")]
    [InlineData("not an address")]
    public void Without_a_web_address_set_there_is_no_geocoder(string setting)
    {
        // Null stands for "no geocoder", and covers empty, blank, non-web and malformed settings
        // alike.
        Assert.Null(OnlineGeocoder.FromSetting(setting, new HttpWebClient(), null, "Orbeline/3.2 (desktop)"));
    }

    [Fact]
    public void The_command_line_asks_the_geocoder_for_a_name_the_towns_lack_and_says_where_the_place_came_from()
    {
        using var server = new LoopbackServer { Choose = t => t.Contains("q=Rua%20Augusta") ? LoopbackServer.Reply.Text(Answer) : LoopbackServer.Reply.Text("[]") };
        var geocoder = new OnlineGeocoder(server.BaseUrl, new HttpWebClient(), null, "Orbeline/3.2 (desktop)");
        var places = new PlaceLookup(GazetteerData.SharedNow, () => geocoder);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var streams = new CommandStreams(stdout, stderr, () => new StringReader(""));

        // The answer holds two places; the first one is used and printed.
        int found = OrbelineCommandLine.Run(["angles", "--place", "Rua Augusta, Lisboa", "30W"], streams, _ => 0, places: places);
        int town = OrbelineCommandLine.Run(["angles", "--place", "Lisbon", "30W"], streams, _ => 0, places: places);
        int none = OrbelineCommandLine.Run(["angles", "--place", "Nowhere at all", "30W"], streams, _ => 0, places: places);

        Assert.Equal(0, found);
        Assert.StartsWith("place Rua Augusta, Baixa, Lisboa, Portugal (38.7099, -9.1365), found by the online geocoder\nazimuth 211.3", stdout.ToString());
        Assert.Equal(0, town);
        // The two requests are for "Rua Augusta, Lisboa" and "Nowhere at all".
        Assert.Equal(2, server.Requests.Count); // the town came from the list
        Assert.Equal(OrbelineCommandLine.BadArguments, none);
        Assert.Contains("neither the list of towns nor the online geocoder knows \"Nowhere at all\"", stderr.ToString());
    }
}
