/*
 * Opens the list screen in English, adds satellites through the dialog, and compares the buttons
 * with the stored preferences. The site decides what is listed: a satellite below its horizon gets
 * no button but stays stored, while a null site hides none. Open and Add both wait for the
 * builder, so the buttons can be read straight after either. Messages and questions are answered
 * by taps or the back key.
 */
using Orbeline.Engine;
using Orbeline.Screens.SatelliteList;
using Orbeline.State;

namespace Orbeline.Tests.Catalogue.Screens;

/// <summary>
/// What the list shows of the satellites a user adds: the new one in view, a word when the site cannot see
/// it, a way to take it out again that asks first and lasts, and a reason when nothing of the list rises.
/// </summary>
public sealed class AddedSatellitesListTests
{
    private const string Catalogue = "Catalogue;1;E|";

    /// <summary>
    /// The caller's prepare runs after the language is set and before the scene opens, so the list
    /// is built from the preferences it writes. Two calls with the same home share their stored
    /// preferences, which is how a restart is played.
    /// </summary>
    private static TestApp Open(GoogleMapLocation? site, string catalogue = Catalogue, string? home = null, Action<TestApp>? prepare = null)
    {
        var t = ListScreen.Open(chooseOne: true, site, catalogue, prepare: t =>
        {
            ParametreScript.language = "En";
            ParametreScript.InitLanguage();
            prepare?.Invoke(t);
        }, home: home);
        ListScreen.WaitForBuilder(t);
        return t;
    }

    /// <summary>
    /// Expects a valid entry: a refused one would leave the dialog open over the list, and nothing
    /// here checks for that.
    /// </summary>
    private static void Add(TestApp t, string name, string longitude, bool east = true)
    {
        t.driver.Tap("m_AddSatBtn");
        t.driver.Type("m_AddSatDialogName", name);
        t.driver.Type("m_AddSatDialogLong", longitude);
        t.driver.SetToggle("m_AddSatDialogOrient", east);
        t.driver.Tap("AddSatDialogValidate");
        ListScreen.WaitForBuilder(t);
    }

    private static string[] Names(TestApp t) => ListScreen.Buttons(t).Select(b => b.satName).ToArray();

    private static bool OffersRemoval(SelectSatScript button) => button.m_RemoveBtn!.gameObject.activeInHierarchy;

    /// <summary>
    /// Taps by screen position, so the row must be in view; Single fails if two listed satellites
    /// share the name.
    /// </summary>
    private static void TapRemove(TestApp t, string name) =>
        t.driver.TapAt(ListScreen.Buttons(t).Single(b => b.satName == name).m_RemoveBtn!.GetComponent<RectTransform>()!.screenRect.center);

    [Fact]
    public void An_added_satellite_is_removed_after_a_question_and_stays_removed_at_the_next_start()
    {
        using var home = new TempFolder();
        // The block closes the first app before the second one opens the same folder.
        using (var t = Open(ListScreen.Paris, home: home.Path))
        {
            Add(t, "Mine", "30");
            Add(t, "Other", "20", east: false);
            t.prefs.SetString(PreferenceKeys.Favourites, "Mine;30;E|Catalogue;1;E|");
            Assert.Equal(["Other", "Mine", "Catalogue"], Names(t));
            // Only satellites the user added offer removal; the catalogue's own does not.
            Assert.Equal([true, true, false], ListScreen.Buttons(t).Select(OffersRemoval));

            // The question names the satellite; the back key answers no.
            TapRemove(t, "Mine");
            Assert.True(t.driver.Require("m_RemoveSatDialog").activeInHierarchy);
            Assert.Equal("30.0 E   Mine", FrameDriver.TextOf(t.driver.Require("m_RemoveSatName")));
            t.driver.PressBack();
            Assert.False(t.driver.Require("m_RemoveSatDialog").activeInHierarchy);
            // Answering no leaves both records as they were, newest first.
            Assert.Equal("Other;20;W|Mine;30;E|", t.prefs.GetString(PreferenceKeys.AddedSatellites));

            TapRemove(t, "Mine");
            t.driver.Tap("ConfirmRemoveSat");
            ListScreen.WaitForBuilder(t);
            Assert.Equal(["Other", "Catalogue"], Names(t));
            Assert.Equal("Other;20;W|", t.prefs.GetString(PreferenceKeys.AddedSatellites));
            // The sky view draws the favourites: the removed satellite leaves them too.
            Assert.Equal("Catalogue;1;E|", t.prefs.GetString(PreferenceKeys.Favourites));
            // In this mode a tap on a satellite opens the main screen, so staying here shows that
            // the remove button did not also choose the row.
            Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);
        }

        using var again = Open(ListScreen.Paris, home: home.Path);
        Assert.Equal(["Other", "Catalogue"], Names(again));
    }

    /// <summary>
    /// Both satellites were added by the user, so the missing button on "Mine" comes from its being
    /// the chosen one, not from its origin.
    /// </summary>
    [Fact]
    public void The_chosen_satellite_offers_no_removal()
    {
        using var t = Open(ListScreen.Paris, prepare: t =>
        {
            t.prefs.SetString(PreferenceKeys.AddedSatellites, "Other;20;E|Mine;30;E|");
            ListScreen.Choose(t, "Mine", 30f, "E");
        });

        Assert.Equal(["Other", "Mine", "Catalogue"], Names(t));
        Assert.Equal([true, false, false], ListScreen.Buttons(t).Select(OffersRemoval));
    }

    /// <summary>
    /// 180 E lies about 178 degrees of longitude from Paris, on the far side of the Earth. The
    /// entry is valid all the same, so it is stored and the message stands in for the missing
    /// button.
    /// </summary>
    [Fact]
    public void A_satellite_added_below_the_horizon_is_stored_and_the_list_says_why_it_does_not_show()
    {
        using var t = Open(ListScreen.Paris);
        Add(t, "Far side", "180");

        Assert.True(t.driver.Require("m_AddedInvisibleMsg").activeInHierarchy);
        Assert.Equal("The satellite was added, but it is below the horizon from your location: the list shows only the satellites that can be seen from here.",
            FrameDriver.TextOf(t.driver.Require("m_AddedInvisibleMsg/Box/Message")));
        Assert.Equal("Far side;180;E|", t.prefs.GetString(PreferenceKeys.AddedSatellites));
        Assert.Equal(["Catalogue"], Names(t));
        t.driver.PressBack();
        Assert.False(t.driver.Require("m_AddedInvisibleMsg").activeInHierarchy);
    }

    /// <summary>
    /// A geostationary satellite can be seen only up to about 81 degrees of latitude, so 90 and -85
    /// see none at any longitude. Paris is the counter-case, where the list has rows and the text
    /// stays hidden.
    /// </summary>
    [Theory]
    [InlineData(90.0, 0.0, true)]      // the north pole: no geostationary satellite rises
    [InlineData(-85.0, 120.0, true)]
    [InlineData(48.85, 2.35, false)]
    public void A_site_where_nothing_rises_explains_the_empty_list(double latitude, double longitude, bool empty)
    {
        // The full packaged catalogue is used, so an empty list is due to the site and not to a
        // short catalogue.
        using var t = Open(new GoogleMapLocation(latitude, longitude), PackagedCatalogueText());

        Assert.Equal(empty, Names(t).Length == 0);
        Assert.Equal(empty, t.driver.Require("m_EmptyListText").activeInHierarchy);
        if (empty) Assert.StartsWith("No satellite of the list is above the horizon at this location.", FrameDriver.TextOf(t.driver.Require("m_EmptyListText")));
    }

    [Fact]
    public void After_an_addition_the_list_shows_its_top_where_the_new_satellite_is()
    {
        using var t = Open(site: null, ListScreen.NumberedCatalogue(60));
        var last = ListScreen.Buttons(t)[^1];
        ListScreen.ScrollIntoView(t, last);
        var scroll = t.driver.Require("m_ScrollView").GetComponent<ScrollRect>()!;
        // Proves that the list really was scrolled away from its top; otherwise the check after
        // the addition would pass without any scrolling back.
        Assert.True(scroll.verticalOffset > 100f);

        Add(t, "New one", "75");

        var first = ListScreen.Buttons(t)[0];
        Assert.Equal("New one", first.satName);
        Rect viewport = scroll.GetComponent<RectTransform>()!.screenRect, row = first.GetComponent<RectTransform>()!.screenRect;
        // y grows downwards, so the row must start at or below the viewport's top and end at or
        // above its bottom.
        Assert.True(row.y >= viewport.y && row.yMax <= viewport.yMax, "the new satellite's button is in view");
    }

    private static string PackagedCatalogueText() => Orbeline.Catalogue.PackagedCatalogue.ReadText();
}
