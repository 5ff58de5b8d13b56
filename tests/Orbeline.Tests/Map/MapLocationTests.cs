using Orbeline.Engine;
using Orbeline.Map;
using Orbeline.Platform.Location;
using Orbeline.State;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Map;

public sealed class MapLocationTests
{
    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 0.001f);
        Assert.Equal(expected.g, actual.g, 0.001f);
        Assert.Equal(expected.b, actual.b, 0.001f);
        Assert.Equal(1f, actual.a, 0.001f);
    }

    [Fact]
    public void With_location_off_the_first_run_asks_for_it_then_offers_typed_coordinates()
    {
        using var h = new MapHarness();
        h.location.IsEnabledByUser = false;
        h.Open();

        Assert.True(h.widgets.MessageBox.activeSelf);
        Assert.False(h.enterLatLong.activeSelf);
        Assert.Equal(1, h.map.tentativeRefresh);
        Assert.True(Log.Contains("Refresh exit ; statut=stopped"));
        Assert.False(h.widgets.Marker.activeSelf);
        h.Pump(10);
        AssertColour(GoogleMap.AcquiringColour, h.widgets.GpsIcon.color);
        Assert.True(h.map.gpsAnimation);

        h.Pump(11);
        Assert.False(h.map.gpsAnimation);
        AssertColour(GoogleMap.NotLocatedColour, h.widgets.GpsIcon.color);
        Assert.Equal(Quaternion.identity, h.widgets.GpsIcon.transform.localRotation);
        Assert.False(h.enterLatLong.activeSelf);

        h.map.MessageBoxOK();
        h.app.driver.Tap("MapControls/GeolocaliseMe");
        Assert.True(h.enterLatLong.activeSelf);
        Assert.Equal(0, h.map.tentativeRefresh);
        Assert.False(h.map.gpsAnimation);
        Assert.False(h.widgets.MessageBox.activeSelf);
    }

    [Fact]
    public void A_first_fix_becomes_the_site_and_better_fixes_recentre_until_one_is_within_40_metres()
    {
        using var h = new MapHarness();
        h.provider.FirstFixDelay = 5;
        h.provider.SetFix(new LocationFix(48.8566f, 2.3522f, 40f, 40f));
        h.Open();

        h.Pump(7);
        Assert.True(Log.Contains("Gps is running"));
        Assert.Equal(48.8566f, (float)MapHarness.Site.latitude);
        Assert.True(ParametreScript.isGPSRunning);
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the first picture");
        Assert.Equal(80f, h.map.gpsAccuracy);
        AssertColour(GoogleMap.LocatedColour, h.widgets.GpsIcon.color);
        Assert.Contains("center=48.8566,2.3522&", h.server.RequestsTo(LoopbackServer.StaticMapPath)[0]);

        // Each better fix also moves a little, so that each re-centring is a download of its own centre.
        int RequestsFor(string centre) => h.server.RequestsTo(LoopbackServer.StaticMapPath).Count(r => r.Contains("center=" + centre + "&", StringComparison.Ordinal));
        h.provider.SetFix(new LocationFix(48.8572f, 2.3530f, 25f, 20f));
        h.Pump(1);
        h.PumpUntil(() => RequestsFor("48.8572,2.353") == 1, "the re-centring at 45 m");
        h.provider.SetFix(new LocationFix(48.8580f, 2.3540f, 15f, 10f));
        h.Pump(1);
        h.PumpUntil(() => RequestsFor("48.858,2.354") == 1, "the re-centring at 25 m");
        Assert.Equal(25f, h.map.gpsAccuracy);
        Assert.Equal(48.858f, (float)MapHarness.Site.latitude);

        h.provider.SetFix(new LocationFix(48.8590f, 2.3550f, 2f, 2f));
        h.Pump(2);
        Assert.Equal(0, RequestsFor("48.859,2.355"));
        Assert.Equal(1, RequestsFor("48.858,2.354"));
        Assert.Equal(48.858f, (float)MapHarness.Site.latitude);
    }

    [Fact]
    public void A_typed_site_holds_against_a_running_service_until_locate_me()
    {
        using var h = new MapHarness();
        MapHarness.Site.latitude = 45.0;
        MapHarness.Site.longitude = 5.0;
        ParametreScript.isUserCorrection = true;
        h.provider.SetFix(new LocationFix(48.8566f, 2.3522f, 5f, 5f));
        h.Open();

        // The follow-up runs once the probe has answered, however long the loopback takes to.
        h.PumpUntil(() => h.map.isConnected, "the probe");
        h.Pump(3);
        Assert.Equal(45.0, MapHarness.Site.latitude);
        Assert.True(ParametreScript.isGPSRunning);
        Assert.All(h.server.RequestsTo(LoopbackServer.StaticMapPath), r => Assert.Contains("center=45.000000,5.000000&", r));

        h.app.driver.Tap("MapControls/GeolocaliseMe");
        h.PumpUntil(() => h.server.RequestsTo(LoopbackServer.StaticMapPath).Any(r => r.Contains("center=48.8566,2.3522&")), "the fix's picture");
        Assert.False(ParametreScript.isUserCorrection);
        Assert.Equal(48.8566f, (float)MapHarness.Site.latitude);
    }
    [Fact]
    public void A_service_that_says_it_runs_before_any_position_neither_moves_the_site_nor_ends_the_refinement()
    {
        using var h = new MapHarness();
        MapHarness.Site.latitude = 45.0;
        MapHarness.Site.longitude = 5.0;
        h.location.ForceStatus(LocationStatus.Running);
        h.Open();

        h.Pump(2);
        Assert.Equal(45.0, MapHarness.Site.latitude);
        Assert.Equal(5.0, MapHarness.Site.longitude);
        Assert.Equal(1000f, h.map.gpsAccuracy);
        Assert.All(h.server.RequestsTo(LoopbackServer.StaticMapPath), r => Assert.Contains("center=45.000000,5.000000&", r));

        // The first real position still centres the map.
        h.location.ClearForcedStatus();
        h.provider.SetFix(new LocationFix(48.8566f, 2.3522f, 30f, 30f));
        h.PumpUntil(() => h.server.RequestsTo(LoopbackServer.StaticMapPath).Any(r => r.Contains("center=48.8566,2.3522&")), "the fix's picture");
        Assert.Equal(60f, h.map.gpsAccuracy);
    }
}
