/*
 * Plays one whole journey in a single app, each step relying on the state the one before it left:
 * a site typed with decimal commas, a satellite tapped in the list, and the angles read back on
 * the main screen.
 */
using Orbeline.Engine;
using Orbeline.Tests.Catalogue.Screens;
using static Orbeline.Tests.Screens.MainScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class MainScreenJourneyTests
{
    [Fact]
    public void Typed_site_then_19_2_east_from_the_list_names_the_satellite_and_the_panel_gives_the_angles()
    {
        using var t = Open();
        t.driver.Tap("SelectSatScene");
        t.driver.Type("m_LatitudeIn", "48,85");
        t.driver.Type("m_LongitudeIn", "2,35");
        t.driver.Tap("EnterLatLong");
        ListScreen.WaitForScene(t, SceneIndex.SatelliteList);
        ListScreen.WaitForBuilder(t);

        var astra = ListScreen.Buttons(t).Single(b => b.satLongitude == 19.2f && b.satEW == "E");
        ListScreen.ScrollIntoView(t, astra);
        ListScreen.Tap(t, astra);
        ListScreen.WaitForScene(t, SceneIndex.Main);
        // Coming back loads the main screen afresh, so its fade-in has to be stepped through a
        // second time before anything is read or tapped.
        PastFadeIn(t);

        Assert.Equal("  " + Astra + "  19.2 E", FrameDriver.TextOf(t.driver.Require("SatInfoText")));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), t.driver.Require("satInfoBtn").GetComponent<Button>()!.colors.normalColor);
        Assert.False(Shown(t, "m_CanvasHelp"), "the list was visited");

        t.driver.Tap("satInfoBtn");
        Assert.Equal("31.64°", FrameDriver.TextOf(t.driver.Require("elevationText")));
        Assert.Equal("158.09°", FrameDriver.TextOf(t.driver.Require("azumitText")));
        Assert.Equal("-14.21°", FrameDriver.TextOf(t.driver.Require("polarisationText")));
    }
}
