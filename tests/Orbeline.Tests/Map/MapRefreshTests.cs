using Orbeline.Engine;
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

    /// <summary>The real client with a shorter time limit, so that a time-out comes quickly.</summary>
    private sealed class ShortLimits(IWebClient inner, TimeSpan limit) : IWebClient
    {
        public IWebRequest GetText(string url, WebLimits limits) => inner.GetText(url, limits with { TimeLimit = limit });
        public IWebRequest GetPicture(string url, WebLimits limits) => inner.GetPicture(url, limits with { TimeLimit = limit });
    }
}
