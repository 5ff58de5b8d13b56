using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Map;
using Orbeline.Platform.Web;
using Orbeline.State;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Map;

public sealed class MapRefreshTests
{
    private const string Key = "AIzaTestKey-0123456789abcdefghijklmnopq";
    private const string SiteQuery = "center=48.856600,2.352200&zoom=18&size=640x640&scale=1&maptype=roadmap";

    private static MapHarness TypedSite(MapHarness h, double latitude = 48.8566, double longitude = 2.3522)
    {
        MapHarness.Site.latitude = latitude;
        MapHarness.Site.longitude = longitude;
        ParametreScript.isUserCorrection = true;
        h.location.IsEnabledByUser = false;
        return h;
    }

    [Fact]
    public void A_typed_site_is_fetched_shown_and_logged_without_the_key()
    {
        using var h = TypedSite(new MapHarness(Key)).Open();

        h.PumpUntil(() => GoogleMap.mapTexture != null, "the picture");

        Assert.Equal([LoopbackServer.StaticMapPath + "?" + SiteQuery + "&key=" + Key], h.server.RequestsTo(LoopbackServer.StaticMapPath));
        Assert.Same(GoogleMap.mapTexture, h.map.planeRenderer!.texture);
        Assert.Equal(64, GoogleMap.mapTexture!.width);
        Assert.True(h.map.isConnected);
        Assert.True(h.widgets.Marker.activeSelf);
        Assert.True(h.widgets.PanelGpsTxt.activeSelf);
        Assert.Equal(" Lat : 48.8566   Lon : 2.3522", h.widgets.LatLonTxt.text);
        Assert.False(h.widgets.GMapsError.activeSelf);
        Assert.Contains(Log.Lines(), l => l == h.server.BaseUrl + LoopbackServer.StaticMapPath + "?" + SiteQuery);
        Assert.DoesNotContain(Log.Lines(), l => l.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_small_correction_and_a_new_screen_reuse_the_kept_picture()
    {
        using var h = TypedSite(new MapHarness()).Open();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the picture");
        var kept = GoogleMap.mapTexture;

        MapHarness.Site.latitude = 48.8568;
        h.map.Refresh();
        h.Pump(0.5);
        h.Open();
        h.Pump(0.5);

        Assert.Single(h.server.RequestsTo(LoopbackServer.StaticMapPath));
        Assert.Equal(2, Log.Lines().Count(l => l == "reload existing map"));
        Assert.Same(kept, h.map.planeRenderer!.texture);

        MapHarness.Site.latitude = 48.8575;
        h.map.Refresh();
        h.PumpUntil(() => h.server.RequestsTo(LoopbackServer.StaticMapPath).Length == 2, "a second download");
    }

    [Theory]
    [InlineData("static")]
    [InlineData("tiles")]
    public void A_refresh_while_the_sites_picture_is_on_its_way_asks_for_it_no_second_time(string source)
    {
        // A slow network: the first fix and the end of the acquisition, a second apart, both refresh the map.
        using var h = TypedSite(new MapHarness(mapSource: source));
        h.server.Set(LoopbackServer.StaticMapPath, LoopbackServer.Reply.Png(TinyPng.Solid(64, 64, 30, 160, 90)) with { Delay = TimeSpan.FromSeconds(1) });
        h.server.TileDelay = TimeSpan.FromSeconds(0.15);
        h.Open();
        h.PumpUntil(() => h.server.Requests.Any(r => r != LoopbackServer.ProbePath), "the first request");

        h.map.Refresh();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the picture");
        h.TakeAnswers();

        var asked = h.server.Requests.Where(r => r != LoopbackServer.ProbePath).ToArray();
        Assert.Equal(asked.Distinct(), asked);
        Assert.Same(GoogleMap.mapTexture, h.map.planeRenderer!.texture);
    }

    public static TheoryData<LoopbackServer.Reply, bool, string> Failures => new()
    {
        { LoopbackServer.Reply.Text("The key is not valid", 403, "Forbidden"), true, "HTTP/1.1 403 Forbidden" },
        { LoopbackServer.Reply.Text("oops", 500, "Internal Server Error"), false, "HTTP/1.1 500 Internal Server Error" },
        { LoopbackServer.Reply.Text("<html>not a map</html>"), false, HttpWebClient.NotAPictureText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Only_a_refusal_of_the_service_shows_the_map_error(LoopbackServer.Reply reply, bool errorShown, string logged)
    {
        using var h = TypedSite(new MapHarness());
        h.server.Set(LoopbackServer.StaticMapPath, reply);
        h.Open();

        h.PumpUntil(() => Log.Contains(logged), "the error in the log");

        Assert.Equal(errorShown, h.widgets.GMapsError.activeSelf);
        Assert.Null(GoogleMap.mapTexture);
        // No key configured: the request still goes out, with an empty key.
        Assert.EndsWith("&key=", h.server.RequestsTo(LoopbackServer.StaticMapPath).Single());
    }

    /// <summary>
    /// A refusal with no key configured says which setting takes one; with a key, that the map cannot be
    /// shown. Either way the banner keeps off the marker at the centre of the map.
    /// </summary>
    [Theory]
    [InlineData("", "mapsKeyFr")]
    [InlineData("a-key", null)]
    public void The_refusal_banner_names_the_missing_keys_setting_and_leaves_the_marker_free(string key, string? setting)
    {
        using var h = TypedSite(new MapHarness(key: key));
        h.server.Set(LoopbackServer.StaticMapPath, LoopbackServer.Reply.Text("The key is not valid", 403, "Forbidden"));
        h.Open();
        h.PumpUntil(() => h.widgets.GMapsError.activeSelf, "the refusal");

        string text = h.widgets.GMapsErrorText.text;
        if (setting == null) Assert.Equal(ParametreScript.getString(StringKeys.Leservicedecartes), text);
        else Assert.Contains("\"" + setting + "\"", text);
        Assert.DoesNotContain("{setting}", text);
        var area = h.app.driver.Require("MapControls").GetComponent<RectTransform>()!.screenRect;
        var banner = h.widgets.GMapsError.GetComponent<RectTransform>()!.screenRect;
        float marker = area.height * 0.05f;
        Assert.True(banner.yMax < area.center.y - marker || banner.y > area.center.y + marker, "the banner covers the marker: " + banner);
    }

    [Fact]
    public void Without_a_network_the_no_connection_message_shows_and_the_map_ignores_its_buttons()
    {
        using var h = TypedSite(new MapHarness(reachable: false)).Open();

        h.PumpUntil(() => h.widgets.CanvasMsgInternet.activeSelf, "the no-connection message");
        h.Pump(0.5);
        Assert.False(h.map.isConnected);
        Assert.Null(GoogleMap.mapTexture);

        h.map.CloseInternetMsg();
        h.map.MessageBoxOK();
        h.app.driver.Tap("MapControls/ZoomIn");
        Assert.True(h.widgets.CanvasMsgInternet.activeSelf);
        h.map.CloseInternetMsg();
        h.map.ZoomOut();
        Assert.True(h.widgets.CanvasMsgInternet.activeSelf);
        Assert.Equal(18, ParametreScript.zoom);
    }

    [Fact]
    public void A_download_cut_by_its_time_limit_probes_the_network_again()
    {
        using var h = TypedSite(new MapHarness(web: new ShortLimits(HttpWebClient.Shared, TimeSpan.FromMilliseconds(300))));
        h.server.Set(LoopbackServer.StaticMapPath, LoopbackServer.Reply.Png(TinyPng.Solid(8, 8, 1, 2, 3)) with { Delay = TimeSpan.FromSeconds(3) });
        h.Open();

        h.PumpUntil(() => h.server.CountOf(LoopbackServer.ProbePath) == 2, "the second probe");

        Assert.Null(GoogleMap.mapTexture);
        Assert.False(h.widgets.GMapsError.activeSelf);
    }

    [Fact]
    public void A_failure_without_an_answer_is_no_refusal_even_when_its_text_holds_40()
    {
        // A refused connection names its port: "Connection refused (127.0.0.1:4040)" holds "40", but no
        // service answered, so nothing refused the request.
        int port = ClosedPortHolding40();
        using var h = TypedSite(new MapHarness(mapEndpoint: "http://127.0.0.1:" + port + LoopbackServer.StaticMapPath)).Open();

        h.PumpUntil(() => Log.Lines().Any(l => l.Contains(":" + port, StringComparison.Ordinal) && !l.Contains('?')), "the refused connection in the log");
        h.Pump(0.2);

        Assert.False(h.widgets.GMapsError.activeSelf);
        Assert.Null(GoogleMap.mapTexture);
    }

    [Fact]
    public void A_picture_that_arrives_after_the_site_moved_is_neither_shown_nor_kept()
    {
        // The first site's picture is slow, the second site's quick: the older download finishes last.
        const string FirstCentre = "center=48.856600,2.352200";
        byte[] first = TinyPng.Solid(32, 32, 200, 10, 10), second = TinyPng.Solid(16, 16, 10, 10, 200);
        using var h = TypedSite(new MapHarness());
        h.server.Choose = target => !target.StartsWith(LoopbackServer.StaticMapPath, StringComparison.Ordinal) ? null
            : target.Contains(FirstCentre, StringComparison.Ordinal)
                ? LoopbackServer.Reply.Png(first) with { Delay = TimeSpan.FromSeconds(1.5) }
                : LoopbackServer.Reply.Png(second);
        h.Open();
        h.PumpUntil(() => h.server.RequestsTo(LoopbackServer.StaticMapPath).Length == 1, "the first request");

        MapHarness.Site.latitude = 45.764;
        MapHarness.Site.longitude = 4.8357;
        h.map.Refresh();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the second picture");
        h.PumpUntil(() => Log.Contains("came after the site moved"), "the late first picture");
        h.Pump(0.2);

        Assert.Equal(16, h.map.planeRenderer!.texture!.width);
        Assert.Equal(16, GoogleMap.mapTexture!.width);
        Assert.Equal(new Vector2(45.764f, 4.8357f), GoogleMap.mapTextureCentre);

        // Later refreshes near the new site, and a new screen, reuse the new site's picture.
        MapHarness.Site.latitude = 45.7641;
        h.map.Refresh();
        h.Open();
        h.Pump(0.3);
        Assert.Equal(2, h.server.RequestsTo(LoopbackServer.StaticMapPath).Length);
        Assert.Equal(16, h.map.planeRenderer!.texture!.width);
    }

    [Fact]
    public void A_kept_picture_is_not_reused_for_a_site_whose_own_download_failed()
    {
        using var h = TypedSite(new MapHarness()).Open();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the first picture");
        var firstPicture = GoogleMap.mapTexture;

        h.server.Set(LoopbackServer.StaticMapPath, LoopbackServer.Reply.Text("oops", 500, "Internal Server Error"));
        MapHarness.Site.latitude = 45.764;
        MapHarness.Site.longitude = 4.8357;
        h.map.Refresh();
        h.PumpUntil(() => h.server.RequestsTo(LoopbackServer.StaticMapPath).Length == 2, "the failed request");
        h.Pump(0.3);

        // The next refresh at the new site asks again instead of showing the first site's picture.
        h.server.Set(LoopbackServer.StaticMapPath, LoopbackServer.Reply.Png(TinyPng.Solid(16, 16, 1, 2, 3)));
        h.map.Refresh();
        h.PumpUntil(() => GoogleMap.mapTexture != firstPicture, "the new site's picture");
        Assert.Equal(3, h.server.RequestsTo(LoopbackServer.StaticMapPath).Length);
        Assert.Equal(16, h.map.planeRenderer!.texture!.width);
    }

    /// <summary>A loopback port nothing listens on whose number holds "40".</summary>
    private static int ClosedPortHolding40()
    {
        foreach (int port in new[] { 4040, 40404, 14040, 24040, 34040, 44040 })
        {
            try
            {
                var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                probe.Start();
                probe.Stop();
                return port;
            }
            catch (System.Net.Sockets.SocketException) { }
        }
        throw new InvalidOperationException("every candidate port is in use");
    }

    /// <summary>
    /// The real client with a shorter time limit for the pictures, so that a time-out comes quickly. The probes
    /// keep theirs: one cut as short could end on a busy machine before the server had read it, and the server
    /// would not count it.
    /// </summary>
    private sealed class ShortLimits(IWebClient inner, TimeSpan limit) : IWebClient
    {
        public IWebRequest GetText(string url, WebLimits limits) => inner.GetText(url, limits);
        public IWebRequest GetPicture(string url, WebLimits limits) => inner.GetPicture(url, limits with { TimeLimit = limit });
        public IWebRequest GetPicture(string url, WebLimits limits, WebRequestOptions options) => inner.GetPicture(url, limits with { TimeLimit = limit }, options);
    }
}
