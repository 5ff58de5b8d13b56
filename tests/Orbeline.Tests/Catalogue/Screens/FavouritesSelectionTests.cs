/*
 * Checks the list screen's favourites mode, where a tap marks or unmarks a satellite instead of
 * choosing it. The stored favourites set the first marks, and leaving by the return button or the
 * back key writes the marked ones back in list order before the sky view opens. Two cases protect
 * stored favourites on the way out: a list still filling and a list with no button at all.
 */
using Orbeline.Engine;
using Orbeline.Screens.SatelliteList;
using Orbeline.State;

namespace Orbeline.Tests.Catalogue.Screens;

public sealed class FavouritesSelectionTests
{
    private const string Key = PreferenceKeys.Favourites;

    private static bool IsMarked(SelectSatScript select) => ButtonMark.IsMarked(ListScreen.ButtonOf(select));

    private static Button SelectAll(TestApp t) => t.scene.Find("ToutSelectionner")!.GetComponent<Button>()!;

    [Fact]
    public void Taps_toggle_the_marks_and_return_saves_the_marked_ones_dropping_favourites_not_listed()
    {
        // From Paris: Gone (100 W) is below the horizon; Close is stored one digit off the catalogue's 7.
        const string catalogue = "Astra;19.2;E|Hispasat;30;W|Eutelsat;7;E|Close;7;E|";
        using var t = ListScreen.Open(chooseOne: false, ListScreen.Paris, catalogue,
            prepare: t => t.prefs.SetString(Key, "Astra;19.2;E|Gone;100;W|Eutelsat;7;E|Close;7.000001;E|"));

        // One frame only, so the builder is still at work and the two bulk buttons can be seen
        // waiting for it.
        t.driver.Step();
        Assert.True(t.scene.Find("m_PanalButton")!.activeInHierarchy);
        Assert.Null(t.scene.Find("m_AddSatBtn"));
        Assert.False(SelectAll(t).interactable, "select all waits for the builder");
        ListScreen.WaitForBuilder(t);
        Assert.True(SelectAll(t).interactable);
        Assert.True(t.scene.Find("ToutDeselectionner")!.GetComponent<Button>()!.interactable);

        var buttons = ListScreen.Buttons(t);
        // Close stays unmarked because 7.000001 and 7 are different numbers even in single
        // precision: a favourite must match exactly.
        Assert.Equal(new[] { true, false, true, false }, buttons.Select(IsMarked));

        ListScreen.Tap(t, buttons[0]); // unmark Astra
        ListScreen.Tap(t, buttons[1]); // mark Hispasat, from the template's colour
        Assert.Equal(new[] { false, true, true, false }, buttons.Select(IsMarked));
        Assert.Equal(ButtonMark.Unmarked, ListScreen.ButtonOf(buttons[0]).colors.normalColor);

        t.driver.Tap("Retour");
        // Saved in list order, not in the order of the taps. Gone and Close have no marked button,
        // so they drop out.
        Assert.Equal("Hispasat;30;W|Eutelsat;7;E|", t.prefs.GetString(Key));
        ListScreen.WaitForScene(t, SceneIndex.SkyView);
    }

    /// <summary>
    /// The saved text also gives the expected marks: a non-empty one means that every button is
    /// marked, an empty one that none is.
    /// </summary>
    [Theory]
    [InlineData("ToutSelectionner", "A;1;E|B;2;W|C;3;E|")]
    [InlineData("ToutDeselectionner", "")]
    public void Select_all_reaches_even_the_chosen_satellite_and_deselect_all_saves_an_empty_list(string handler, string saved)
    {
        using var t = ListScreen.Open(chooseOne: false, site: null, "A;1;E|B;2;W|C;3;E|",
            prepare: t => { ListScreen.Choose(t, "B", 2f, "W"); t.prefs.SetString(Key, "A;1;E|"); });
        ListScreen.WaitForBuilder(t);
        var chosen = ListScreen.ButtonOf(ListScreen.Buttons(t)[1]);
        // A tap cannot toggle this button, so only the bulk commands can change its mark here.
        Assert.False(chosen.interactable);
        // Read before the bulk command: B is not among the stored favourites, so this is the
        // unmarked look to compare with.
        Color unmarkedLook = chosen.targetGraphic!.drawnColor;

        t.driver.Tap(handler);
        Assert.All(ListScreen.Buttons(t), b => Assert.Equal(saved.Length > 0, IsMarked(b)));
        // The disabled look of the chosen satellite's button still tells whether it is marked.
        t.driver.Step();
        Assert.Equal(saved.Length > 0, chosen.targetGraphic!.drawnColor != unmarkedLook);
        t.driver.PressBack();
        Assert.Equal(saved, t.prefs.GetString(Key));
        ListScreen.WaitForScene(t, SceneIndex.SkyView);
    }

    [Fact]
    public void Leaving_while_the_list_fills_keeps_the_favourites_without_a_button_yet()
    {
        using var t = ListScreen.Open(chooseOne: false, site: null, ListScreen.NumberedCatalogue(20),
            prepare: t => t.prefs.SetString(Key, "Sat 1;2;E|Sat 18;19;E|Gone;50;W|"));
        t.driver.Frames(4);
        Assert.True(ListScreen.Script(t).isBuilding);
        // At least 2 buttons means that "Sat 1" (index 1) has its own; at most 18 means that "Sat
        // 18" (index 18, the nineteenth) does not yet.
        Assert.InRange(ListScreen.Buttons(t).Count, 2, 18);

        t.driver.PressBack();
        // Sat 1 is saved by its mark, and Sat 18 because its button was still to come. Gone is in
        // no catalogue row, so it is dropped.
        Assert.Equal("Sat 1;2;E|Sat 18;19;E|", t.prefs.GetString(Key));
        ListScreen.WaitForScene(t, SceneIndex.SkyView);
    }

    /// <summary>
    /// 170 W is about 172 degrees of longitude from Paris, so no button is made. Saving the marks
    /// of an empty list would wipe the favourites, so the stored text must come through unchanged.
    /// </summary>
    [Fact]
    public void With_no_visible_satellite_return_keeps_the_stored_favourites()
    {
        using var t = ListScreen.Open(chooseOne: false, ListScreen.Paris, "Pacific;170;W|",
            prepare: t => t.prefs.SetString(Key, "Pacific;170;W|"));
        ListScreen.WaitForBuilder(t);
        Assert.Empty(ListScreen.Buttons(t));
        Assert.True(SelectAll(t).interactable);
        t.driver.Tap("Retour");
        Assert.Equal("Pacific;170;W|", t.prefs.GetString(Key));
        ListScreen.WaitForScene(t, SceneIndex.SkyView);
    }
}
