/*
 * Checks the satellite information panel of the main screen and the bubble that points to it. The
 * panel tests set a site and a satellite, tap satInfoBtn and compare the texts with literal values
 * or with SatCalcul and AngleText. The bubble tests restart the main scene and follow a count kept
 * in the preferences, which limits how often the bubble appears and which opening the panel raises
 * to 100.
 */
using Orbeline.Engine;
using Orbeline.Geometry;
using static Orbeline.Tests.Screens.MainScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class InfoPanelTests
{
    /// <summary>
    /// Preference holding the bubble's count as a float. It stops the bubble from 3 upwards, so the
    /// 100 written when the panel opens retires it for good.
    /// </summary>
    private const string CountKey = "num_CommentSatBrnInfo_show";

    private static string? TextAt(TestApp t, string name) => FrameDriver.TextOf(t.driver.Require(name));

    [Fact]
    public void Opening_the_panel_at_Paris_shows_the_site_the_satellite_and_the_three_angles_and_retires_the_bubble()
    {
        using var t = Open(before: t => ChooseSatellite(t, Astra, 19.2f, "E"));
        t.driver.Tap("ShowEnterLatLongMsg");
        // Typed with a decimal comma, which the fields accept, while the panel writes the position
        // with a point.
        t.driver.Type("m_LatitudeIn", "48,85");
        t.driver.Type("m_LongitudeIn", "2,35");
        t.driver.Tap("EnterLatLong");
        t.driver.Tap("satInfoBtn");

        Assert.True(Shown(t, "satInfosCanvas"));
        // The typed values are single precision.
        Assert.Equal("48.849998 , 2.350000", TextAt(t, "positionText"));
        Assert.Equal(Astra + " 19.2°E", TextAt(t, "infoSatText"));
        Assert.Equal("31.64°", TextAt(t, "elevationText"));
        Assert.Equal("158.09°", TextAt(t, "azumitText"));
        Assert.Equal("-14.21°", TextAt(t, "polarisationText"));
        Assert.Equal(100f, t.prefs.GetFloat(CountKey));

        t.driver.Tap("satInfosCanvas/Box/HideSatInfos");
        Assert.False(Shown(t, "satInfosCanvas"));
    }

    [Fact]
    public void The_panel_shows_the_values_of_the_moment_it_opens_and_a_western_satellite_with_a_minus_site()
    {
        using var t = Open(before: t =>
        {
            SetSite(-33.9, 18.4);
            ChooseSatellite(t, "West", 120f, "W");
        });
        t.driver.Tap("satInfoBtn");
        Assert.Equal("-33.900000 , 18.400000", TextAt(t, "positionText"));
        Assert.Equal("West 120°W", TextAt(t, "infoSatText"));
        string elevation = TextAt(t, "elevationText")!;
        // The satellite at 120°W is 138.4 degrees of longitude away from the site at 18.4°E, hence
        // below the horizon, and the panel shows the negative elevation as it is.
        Assert.StartsWith("-", elevation);
        Assert.Equal(InfoPanelScriptDegrees(-33.9, 18.4, -120), elevation);

        // The site changes under the open panel and a frame passes; the old text must stay,
        // because the values are taken when the panel opens.
        SetSite(10, 10);
        t.driver.Step();
        Assert.Equal("-33.900000 , 18.400000", TextAt(t, "positionText"));
    }

    private static string InfoPanelScriptDegrees(double lat, double lon, double sat) =>
        AngleText.Degrees(SatCalcul.getElevation(lat, lon, sat));

    /// <summary>Each main-screen start with a satellite shows the bubble while the count is below three.</summary>
    [Fact]
    public void The_bubble_shows_four_times_after_installation_and_never_after_the_panel_was_opened()
    {
        using var t = Open(before: t => { SetSite(48.85, 2.35); ChooseSatellite(t, Astra, 19.2f, "E"); });
        var shownAt = new List<bool>();
        var counts = new List<float>();
        for (int start = 0; start < 6; start++)
        {
            // The first pass uses the scene that Open has loaded, the later ones load it again.
            if (start > 0)
            {
                t.runtime.scenes.LoadNow(SceneIndex.Main);
                t.driver.Step();
            }
            // The bubble is sampled at 2.5 s, when it should be nearly opaque, and again 5 s
            // later, when it should have faded out with its object still active.
            t.driver.Wait(2.5);
            var bubble = t.driver.Require("m_CommentSatBrnInfo").GetComponent<Image>()!;
            shownAt.Add(bubble.gameObject.activeInHierarchy && bubble.alphaMultiplier > 0.9f);
            counts.Add(t.prefs.GetFloat(CountKey));
            t.driver.Wait(5);
            if (shownAt[^1]) Assert.True(bubble.alphaMultiplier < 0.01f && bubble.gameObject.activeSelf, "the bubble fades out and stays, transparent");
        }
        Assert.Equal(new[] { true, true, true, true, false, false }, shownAt);
        // The first start shows the bubble and leaves the count at 0, the next three raise it to
        // 1, 2 and 3, and from then on neither the bubble nor the count moves. That makes four
        // showings for a limit of three.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 3f, 3f }, counts);

        // Puts the count back below three, where the bubble is due again, so its absence after the
        // next load can only come from opening the panel.
        t.prefs.SetFloat(CountKey, 1f);
        t.runtime.scenes.LoadNow(SceneIndex.Main);
        PastFadeIn(t);
        t.driver.Tap("satInfoBtn");
        Assert.Equal(100f, t.prefs.GetFloat(CountKey));
        t.runtime.scenes.LoadNow(SceneIndex.Main);
        t.driver.Wait(2.5);
        Assert.False(t.driver.Require("m_CommentSatBrnInfo").activeInHierarchy);
        Assert.Equal(100f, t.prefs.GetFloat(CountKey));
    }

    [Fact]
    public void Without_a_satellite_the_bubble_never_shows_and_nothing_is_counted()
    {
        using var t = Open();
        t.driver.Wait(3);
        Assert.False(t.driver.Require("m_CommentSatBrnInfo").activeInHierarchy);
        // Tests for the key itself, since a stored 0 would read the same as a count that was never
        // written.
        Assert.False(t.prefs.HasKey(CountKey));
    }
}
