/*
 * Checks what a tap on a satellite stores (its name, longitude and side, the default favourites
 * and the visited marker) and that it leads to the main screen. Other tests cover the ways out
 * that store nothing, and quitting, which erases the choice. Each test sets the site and
 * preferences through ListScreen.Open, waits for the builder, acts on a button or key, then reads
 * the preferences and the scene index.
 */
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.State;

namespace Orbeline.Tests.Catalogue.Screens;

public sealed class ChooseSatelliteTests
{
    [Fact]
    public void Choosing_19_2_east_from_Paris_stores_it_with_the_default_favourites_and_opens_the_main_screen()
    {
        using var t = ListScreen.Open(chooseOne: true, ListScreen.Paris);
        ListScreen.WaitForBuilder(t);
        Assert.True(ListScreen.Buttons(t).Count > 40, "Paris sees a good part of the arc");
        var astra = ListScreen.Buttons(t).Single(b => b.satLongitude == 19.2f && b.satEW == "E");
        Assert.Equal("19.2 E   Astra 1KR/1L/1M/1N", ListScreen.CaptionOf(astra));

        ListScreen.ScrollIntoView(t, astra);
        // The drags start on the list itself, so this guards against a drag being taken for a tap
        // on a button.
        Assert.False(t.prefs.HasKey("satName"), "scrolling chose nothing");
        ListScreen.Tap(t, astra);

        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
        Assert.Equal("Astra 1KR/1L/1M/1N", t.prefs.GetString("satName"));
        Assert.Equal(19.2f, t.prefs.GetFloat("satLongitude"));
        Assert.Equal("E", t.prefs.GetString("satEW"));
        Assert.True(t.prefs.HasKey("isListSceneVisited"));
        Assert.True(ParametreScript.isListSceneVisited);

        // Every fifth satellite seen from Paris, without the eastern ones within 10 degrees of 19.2.
        var visible = RecordList.Read(PackagedCatalogue.ReadText())
            .Where(s => SatCalcul.getElevation(48.85, 2.35, s.signedLongitude) > 0f).ToList();
        // The index counts the satellites visible from Paris, not the catalogue's rows. Nearness
        // is tested on the same index, so a near satellite at index 5 is dropped and index 6 does
        // not take its place.
        var expected = visible.Where((s, i) => i % 5 == 0 && !(s.orientation == "E" && Math.Abs(19.2f - s.longitude) < 10f));
        string favourites = t.prefs.GetString(PreferenceKeys.Favourites);
        Assert.Equal(RecordList.Write(expected), favourites);
        // The choice is 0 degrees from itself, so the nearness rule keeps it out of the favourites
        // too.
        Assert.DoesNotContain("Astra 1KR", favourites);
        Assert.NotEmpty(favourites);
    }

    /// <summary>
    /// The row's satellite sits at index 5. At 13 E it is 19.5 - 13 = 6.5 degrees away and left
    /// out; at 9.5 E the gap is exactly 10, which both numbers give without rounding, and it is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("Near;13;E|", false)]   // 6.5 degrees from the choice, same side
    [InlineData("Near;13;W|", true)]    // the other side
    [InlineData("Near;9.5;E|", true)]   // exactly 10 degrees is not below 10
    public void Default_favourites_leave_out_the_satellites_near_a_choice_at_19_5_east(string indexFive, bool taken)
    {
        // Index 1 holds the satellite the user chooses; indexes 0, 5 and 10 are candidates.
        string catalogue = "S0;100;E|Choice;19.5;E|S2;2;E|S3;3;E|S4;4;E|" + indexFive + "S6;6;W|S7;7;W|S8;8;W|S9;9;W|S10;110;E|S11;11;W|";
        using var t = ListScreen.Open(chooseOne: true, site: null, catalogue);
        ListScreen.WaitForBuilder(t);
        // With no site nothing is hidden, so button 1 is the catalogue's index 1, "Choice".
        ListScreen.Tap(t, ListScreen.Buttons(t)[1]);

        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
        Assert.Equal("Choice", t.prefs.GetString("satName"));
        // S0 and S10 are 80.5 and 90.5 degrees from the choice, so they stay in each case and only
        // index 5 varies.
        string expected = "S0;100;E|" + (taken ? indexFive : "") + "S10;110;E|";
        Assert.Equal(expected, t.prefs.GetString(PreferenceKeys.Favourites));
    }

    [Fact]
    public void Without_a_choice_the_default_favourites_are_every_fifth_satellite()
    {
        using var t = ListScreen.Open(chooseOne: true, site: null, ListScreen.NumberedCatalogue(12));
        ListScreen.WaitForBuilder(t);
        // Called directly, with no satellite chosen, so no neighbour is left out: 12 satellites
        // give the indexes 0, 5 and 10.
        ListScreen.Script(t).FavorisDefaukltList();
        Assert.Equal("Sat 0;1;E|Sat 5;6;E|Sat 10;11;E|", t.prefs.GetString(PreferenceKeys.Favourites));
    }

    [Fact]
    public void A_satellite_gone_below_the_horizon_shows_the_message_and_stores_nothing()
    {
        using var t = ListScreen.Open(chooseOne: true, ListScreen.Paris, "Astra;19.2;E|",
            prepare: t => t.prefs.SetString(PreferenceKeys.Favourites, "Old;1;E|"));
        ListScreen.WaitForBuilder(t);
        // Moved only after the list is built: the button exists because Paris sees the satellite,
        // and the tap must test the horizon again for the new site.
        ParametreScript.centerLocation = new GoogleMapLocation(-33.87, 151.21); // the site moved to Sydney

        ListScreen.Tap(t, ListScreen.Buttons(t)[0]);
        // Gives a change of scene time to show before checking that none took place.
        t.driver.Frames(2);
        Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);
        Assert.True(t.scene.Find("m_messageBoxGO")!.activeInHierarchy);
        Assert.False(t.prefs.HasKey("satName"));
        Assert.False(t.prefs.HasKey("isListSceneVisited"));
        Assert.Equal("Old;1;E|", t.prefs.GetString(PreferenceKeys.Favourites));

        t.driver.Tap("OnOkPressed");
        Assert.False(t.scene.FindIncludingInactive("m_messageBoxGO")!.activeSelf);
    }

    /// <summary>
    /// The flag in ParametreScript stays true when the stored key is deleted, so the tap counts as
    /// a later visit and must not write the key.
    /// </summary>
    [Fact]
    public void A_later_choice_leaves_the_visited_marker_as_it_was()
    {
        using var t = ListScreen.Open(chooseOne: true, site: null, "A;1;E|B;2;E|", prepare: t =>
        {
            t.prefs.SetInt("isListSceneVisited", 0);
            ParametreScript.isListSceneVisited = true;
        });
        ListScreen.WaitForBuilder(t);
        t.prefs.DeleteKey("isListSceneVisited"); // shows whether the tap writes it again
        ListScreen.Tap(t, ListScreen.Buttons(t)[1]);
        Assert.Equal("B", t.prefs.GetString("satName"));
        Assert.False(t.prefs.HasKey("isListSceneVisited"));
    }

    [Fact]
    public void Back_key_fades_to_the_main_screen_saving_nothing()
    {
        using var t = ListScreen.Open(chooseOne: true, site: null, "A;1;E|",
            prepare: t => t.prefs.SetString(PreferenceKeys.Favourites, "Old;1;E|"));
        ListScreen.WaitForBuilder(t);
        t.driver.PressBack();
        // Still the list right after the key: the fade comes first, unlike a tap on a satellite,
        // after which the main screen is already open.
        Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);
        ListScreen.WaitForScene(t, SceneIndex.Main);
        Assert.Equal("Old;1;E|", t.prefs.GetString(PreferenceKeys.Favourites));
        Assert.False(t.prefs.HasKey("satName"));
    }

    /// <summary>
    /// Runs in the favourites mode with a choice already stored; quitting must remove all three
    /// keys that make up the choice.
    /// </summary>
    [Fact]
    public void Quitting_on_the_list_forgets_the_chosen_satellite()
    {
        using var t = ListScreen.Open(chooseOne: false, site: null, "A;1;E|", prepare: t => ListScreen.Choose(t, "A", 1f, "E"));
        ListScreen.WaitForBuilder(t);
        t.runtime.Quit();
        Assert.False(t.prefs.HasKey("satName"));
        Assert.False(t.prefs.HasKey("satLongitude"));
        Assert.False(t.prefs.HasKey("satEW"));
    }
}
