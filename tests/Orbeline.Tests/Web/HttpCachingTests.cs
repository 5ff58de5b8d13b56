/*
 * Fetches pictures through HttpWebClient with a DiskCache from a loopback server, and tells which
 * answer was used by the red value, the FromCache flag and the server's request count. A typical
 * test sets a reply on the one shared path, fetches it through Get, changes the reply, the clock
 * or the server, then fetches again. Get flushes the cache before it returns, so each step finds
 * what the step before it stored. Freshness is moved by advancing the manual clock handed to the
 * client, not by waiting. The lifetime theory leaves the client out and reads response headers
 * directly.
 */
using System.Net;
using Orbeline.Engine;
using Orbeline.Platform.Cache;
using Orbeline.Platform.Web;

namespace Orbeline.Tests.Web;

/// <summary>The web client with a disk cache, against a loopback server whose answers carry cache headers.</summary>
public sealed class HttpCachingTests : IDisposable
{
    /// <summary>
    /// Hides System.IO.Path inside this class, so file paths are built through the temporary folder
    /// instead.
    /// </summary>
    private const string Path = "/tile.png";
    private static readonly WebLimits Quick = new(TimeSpan.FromSeconds(5), 1024 * 1024);

    private readonly TempFolder _folder = new();
    private readonly LoopbackServer _server = new();
    private readonly ManualClock _clock = new();
    private readonly DiskCache _cache;
    private readonly HttpWebClient _client;

    public HttpCachingTests()
    {
        Log.BeginRun().EchoToStandardError = false;
        // A subfolder the tests do not create themselves, so that its absence can show that
        // nothing was stored.
        _cache = new DiskCache(_folder.File("cache"));
        _client = new HttpWebClient(_cache, _clock);
    }

    public void Dispose()
    {
        // Some tests have already closed the server to cut the network, so closing it must bear a
        // second call. The cache closes before the folder it writes in is deleted.
        _server.Dispose();
        _cache.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The red value marks the reply: a test gives each version its own and later reads it back. A
    /// header name given twice would make ToDictionary throw.
    /// </summary>
    private static LoopbackServer.Reply Picture(byte red, params (string name, string value)[] headers) =>
        LoopbackServer.Reply.Png(TinyPng.Solid(4, 4, red, 0, 0)) with { Headers = headers.ToDictionary(h => h.name, h => h.value) };

    private IWebRequest Get(WebCacheUse use = WebCacheUse.HttpRules, string? url = null)
    {
        var request = _client.GetPicture(url ?? _server.BaseUrl + Path, Quick, new WebRequestOptions { Cache = use });
        // Fifteen seconds is well beyond the five of Quick, so the client's own time limit should
        // end a stuck request first.
        Assert.True(SpinWait.SpinUntil(() => request.isDone, TimeSpan.FromSeconds(15)), "the request never ended");
        // The answer is written in the background; the next request must find it.
        Assert.True(_cache.Flush(TimeSpan.FromSeconds(10)));
        return request;
    }

    private static void AssertPicture(IWebRequest request, byte red, bool fromCache)
    {
        Assert.True(request.Finished && request.Error == null, request.Error);
        // The first pixel value is the red that was passed to Picture.
        Assert.Equal(red, request.Texture!.pixels[0]);
        Assert.Equal(fromCache, request.FromCache);
    }

    [Fact]
    public void A_fresh_copy_is_used_without_asking_and_a_stale_one_is_asked_for_again()
    {
        _server.Set(Path, Picture(10, ("Cache-Control", "max-age=60")));

        AssertPicture(Get(), 10, fromCache: false);
        _server.Set(Path, Picture(20, ("Cache-Control", "max-age=60")));
        // The server now holds red 20, so getting red 10 with the count still at 1 shows that
        // nothing was asked.
        AssertPicture(Get(), 10, fromCache: true);
        Assert.Equal(1, _server.CountOf(Path));

        // One second past the 60 of max-age makes the copy stale.
        _clock.Now += TimeSpan.FromSeconds(61);
        AssertPicture(Get(), 20, fromCache: false);
        Assert.Equal(2, _server.CountOf(Path));
    }

    [Theory]
    [InlineData("ETag", "\"v1\"", "if-none-match")]
    [InlineData("Last-Modified", "Tue, 01 Dec 2026 09:00:00 GMT", "if-modified-since")]
    public void A_stale_copy_is_revalidated_and_a_not_modified_answer_renews_it(string validator, string value, string conditional)
    {
        // With max-age=0 the copy is stale at once, so the next Get must go to the server without
        // the clock moving.
        _server.Set(Path, Picture(30, (validator, value), ("Cache-Control", "max-age=0")));
        AssertPicture(Get(), 30, fromCache: false);

        // The 304 is given only when the request repeats the exact validator stored with the copy;
        // otherwise the status check below fails.
        _server.ChooseByHead = head => head.Header(conditional) == value
            ? new LoopbackServer.Reply(304, "Not Modified", "image/png", [], Headers: new Dictionary<string, string> { ["Cache-Control"] = "max-age=300" })
            : null;
        var confirmed = Get();
        // The 304 has an empty body, so red 30 can only come from the kept copy. FromCache is
        // still false, because the server was asked and confirmed it.
        AssertPicture(confirmed, 30, fromCache: false);
        Assert.Equal(304, confirmed.Status);

        // Renewed for the 304's five minutes: no further request in them.
        _clock.Now += TimeSpan.FromSeconds(200);
        // 200 s is within the 304's 300 s, whereas the first answer's max-age=0 would have forced
        // a third request.
        AssertPicture(Get(), 30, fromCache: true);
        Assert.Equal(2, _server.CountOf(Path));
    }

    /// <summary>
    /// The last value says whether the kept copy serves. A null reply means that the server is
    /// closed. A 403 or 404 is the server's own decision about the picture, so there the error must
    /// show instead of the old copy.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Reply?, bool> Failures => new()
    {
        { "no answer", null, true },
        { "server error", LoopbackServer.Reply.Text("oops", 503, "Service Unavailable"), true },
        { "a page that is no picture", LoopbackServer.Reply.Text("<html>sign in to the Wi-Fi</html>"), true },
        { "refusal", LoopbackServer.Reply.Text("blocked", 403, "Forbidden"), false },
        { "no such tile", LoopbackServer.Reply.Text("none", 404, "Not Found"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void When_the_server_cannot_give_the_picture_the_kept_copy_stands_in_unless_it_refused(string what, LoopbackServer.Reply? failure, bool keptServes)
    {
        _server.Set(Path, Picture(40, ("Cache-Control", "max-age=0")));
        // Fills the cache; without this first fetch there would be no copy to stand in.
        AssertPicture(Get(), 40, fromCache: false);

        if (failure == null) _server.Dispose();
        else _server.Set(Path, failure);
        var request = Get();

        if (keptServes) AssertPicture(request, 40, fromCache: true);
        else Assert.True(request.Error != null && request.Texture == null && !request.FromCache, what);
    }

    [Fact]
    public void An_answer_that_may_not_be_stored_is_not_kept()
    {
        _server.Set(Path, Picture(50, ("Cache-Control", "no-store")));
        AssertPicture(Get(), 50, fromCache: false);
        _server.Dispose();

        // With the server gone, a kept copy would have been the only source of a picture, so an
        // error shows there is none.
        Assert.NotNull(Get().Error);
        Assert.False(Directory.Exists(_folder.File("cache")));
    }

    [Fact]
    public void Network_first_always_asks_and_uses_the_kept_copy_only_without_an_answer()
    {
        // Under HttpRules, 600 s of freshness would let the second Get be served from the cache;
        // NetworkFirst must ask all the same.
        _server.Set(Path, Picture(60, ("Cache-Control", "max-age=600")));
        AssertPicture(Get(WebCacheUse.NetworkFirst), 60, fromCache: false);
        _server.Set(Path, Picture(61, ("Cache-Control", "max-age=600")));
        AssertPicture(Get(WebCacheUse.NetworkFirst), 61, fromCache: false);
        Assert.Equal(2, _server.CountOf(Path));
        Assert.All(_server.Heads, head => Assert.Null(head.Header("if-none-match")));

        _server.Dispose();
        // Red 61, not 60, shows that the second answer replaced the first in the cache.
        AssertPicture(Get(WebCacheUse.NetworkFirst), 61, fromCache: true);
    }

    [Fact]
    public void Requests_bounded_per_host_use_two_connections_at_most_each_with_its_own_time_and_the_user_agent()
    {
        // Six answers of a second and a half through two connections take four and a half: more than each
        // request's limit, which therefore starts when the request leaves the queue. (Each answer still has two
        // seconds to spare, for a machine busy with the rest of the suite.)
        _server.Set(Path, Picture(70) with { Delay = TimeSpan.FromSeconds(1.5) });
        var options = new WebRequestOptions { UserAgent = "Orbeline/3.2 (desktop)", MaxConnectionsPerHost = 2 };
        var limits = Quick with { TimeLimit = TimeSpan.FromSeconds(3.5) };

        // ToArray starts the six requests once; a lazy sequence would send new ones at each poll
        // below.
        var requests = Enumerable.Range(0, 6).Select(_ => _client.GetPicture(_server.BaseUrl + Path, limits, options)).ToArray();
        Assert.True(SpinWait.SpinUntil(() => requests.All(r => r.isDone), TimeSpan.FromSeconds(30)));

        Assert.All(requests, r => Assert.Null(r.Error));
        // More than two would break the bound, and fewer would mean the requests never ran side by
        // side.
        Assert.Equal(2, _server.MostAtOnce);
        Assert.All(_server.Heads, head => Assert.Equal("Orbeline/3.2 (desktop)", head.Header("user-agent")));
    }

    /// <summary>
    /// Each row gives the headers, whether the answer may be stored, and its lifetime in seconds:
    /// max-age 300 less Age 100 leaves 200, and Expires 09:02 less Date 09:00 leaves 120. Under
    /// no-cache an answer may be stored but has no lifetime, while no-store forbids keeping it.
    /// </summary>
    public static TheoryData<string, (string, string)[], bool, int> Lifetimes => new()
    {
        { "max-age", [("Cache-Control", "max-age=300")], true, 300 },
        { "max-age less the age on the way", [("Cache-Control", "max-age=300"), ("Age", "100")], true, 200 },
        { "max-age before Expires", [("Cache-Control", "max-age=30"), ("Date", "Tue, 01 Dec 2026 09:00:00 GMT"), ("Expires", "Tue, 01 Dec 2026 10:00:00 GMT")], true, 30 },
        { "Expires against the answer's Date", [("Date", "Tue, 01 Dec 2026 09:00:00 GMT"), ("Expires", "Tue, 01 Dec 2026 09:02:00 GMT")], true, 120 },
        { "an Expires that does not parse", [("Date", "Tue, 01 Dec 2026 09:00:00 GMT"), ("Expires", "0")], true, 0 },
        { "no-cache", [("Cache-Control", "no-cache, max-age=300")], true, 0 },
        { "no-store", [("Cache-Control", "no-store")], false, 0 },
        { "nothing said", [], true, 0 },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void The_lifetime_of_an_answer_comes_from_its_headers(string what, (string, string)[] headers, bool mayStore, int seconds)
    {
        using var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent([]) };
        // Expires is a content header, which the response's own collection refuses by returning
        // false, so it goes to the content's headers. Skipping validation lets the malformed "0"
        // through as it stands.
        foreach (var (name, value) in headers)
            if (!response.Headers.TryAddWithoutValidation(name, value)) response.Content.Headers.TryAddWithoutValidation(name, value);

        // The real time is passed, so the 120 s row holds only if Expires is measured from the
        // answer's Date.
        var freshness = HttpFreshness.Of(response, DateTimeOffset.UtcNow);

        Assert.True(freshness.MayStore == mayStore && freshness.Lifetime == TimeSpan.FromSeconds(seconds), what + ": " + freshness);
    }

    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Tests advance this field directly; it stands still between their steps.
        /// </summary>
        public DateTimeOffset Now = new(2026, 12, 1, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }
}
