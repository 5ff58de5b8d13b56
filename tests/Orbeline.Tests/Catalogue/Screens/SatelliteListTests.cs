/*
 * Opens the satellite list screen on small made-up catalogues and checks the layout, captions,
 * filtering, locking and scrolling of its buttons. Most tests go through ListScreen: Open puts a
 * catalogue text and an optional site in place, WaitForBuilder lets the frames run, and then the
 * buttons are read back. The wait has to come before the buttons are counted, because the screen
 * adds them over several frames. The language test opens the scene itself, since it has to set
 * static fields of ParametreScript first.
 */
using Orbeline.Engine;
using Orbeline.Screens.SatelliteList;
using Orbeline.State;

namespace Orbeline.Tests.Catalogue.Screens;

public sealed class SatelliteListTests
{
    /// <summary>
    /// The height of a button is a fraction of the content panel. Up to 48 buttons at 0.02 take
    /// 0.96 of it; 98 at that height would need 1.96, and the last case expects 0.01 instead.
    /// </summary>
    [Theory]
    [InlineData(10, 0.02f)]
    [InlineData(48, 0.02f)]
    [InlineData(98, 0.01f)]
    public void Buttons_stack_from_the_top_of_the_tall_content_each_h_high(int count, float h)
    {
        using var t = ListScreen.Open(chooseOne: true, site: null, ListScreen.NumberedCatalogue(count));
        ListScreen.WaitForBuilder(t);

        var buttons = ListScreen.Buttons(t);
        Assert.Equal(count, buttons.Count);
        for (int i = 0; i < count; i++)
        {
            var rect = buttons[i].GetComponent<RectTransform>()!;
            // Anchors count from the bottom of the panel, so the first button has its top at 1.
            // With h = 0.02, button 3 runs from 0.94 down to 0.92, and each top meets the bottom
            // of the button before it.
            Assert.Equal(1f - i * h, rect.anchorMax.y, 1e-5f);
            Assert.Equal(1f - (i + 1) * h, rect.anchorMin.y, 1e-5f);
            Assert.Equal("Sat " + i, buttons[i].satName);
        }
        var last = buttons[^1].GetComponent<RectTransform>()!;
        // 98 buttons of 0.01 fill 0.98 of the panel, which leaves 0.02 free below the last one.
        if (count == 98) Assert.Equal(0.02f, last.anchorMin.y, 1e-5f);

        // Five screen heights below the viewport: the buttons are laid out in that tall panel.
        var content = t.scene.FindWithTag("content")!.GetComponent<RectTransform>()!;
        Assert.Equal(-5f * 1920f, content.offsetMin.y);
        Assert.Same(content, t.scene.Find("m_ScrollView")!.GetComponent<ScrollRect>()!.content);
    }

    [Fact]
    public void The_builder_makes_one_button_per_frame_after_a_first_frame_wait()
    {
        using var t = ListScreen.Open(chooseOne: true, site: null, ListScreen.NumberedCatalogue(5));
        // The frames are stepped by hand here: one step after opening gives one button and the
        // next gives a second, so a change in the builder's pace shows up before WaitForBuilder
        // hides it.
        t.driver.Step();
        Assert.Single(ListScreen.Buttons(t));
        t.driver.Step();
        Assert.Equal(2, ListScreen.Buttons(t).Count);
        ListScreen.WaitForBuilder(t);
        Assert.Equal(5, ListScreen.Buttons(t).Count);
    }

    [Fact]
    public void Captions_show_one_decimal_the_side_three_spaces_and_the_name_as_read()
    {
        // Entries end with a bar and their fields are parted by semicolons. Gamma loses the blank
        // before its name but keeps the one after it, 7.26 is rounded to 7.3, and Delta, with
        // "abc" for its degrees and a field too many, gets no button while the entries after it
        // are still read.
        const string catalogue = "Testsat Alpha;19.2;E|\nTestsat Beta;13;W|\n Testsat Gamma ; 30.5;W |\nTestsat Delta;abc;E;x|\nRound;7.26;E|Far;180;W|";
        using var t = ListScreen.Open(chooseOne: true, site: null, catalogue);
        ListScreen.WaitForBuilder(t);

        Assert.Equal(
            new[] { "19.2 E   Testsat Alpha", "13.0 W   Testsat Beta", "30.5 W   Testsat Gamma ", "7.3 E   Round", "180.0 W   Far" },
            ListScreen.Buttons(t).Select(ListScreen.CaptionOf));
        Assert.All(ListScreen.Buttons(t), b => Assert.Equal("satButton", b.gameObject.tag));
    }

    [Fact]
    public void Only_satellites_above_the_horizon_of_the_site_get_a_button()
    {
        // From Paris the arc is visible from about 75 W to 80 E.
        const string catalogue = "Astra;19.2;E|Pacific;170;W|Americas;30;W|Asia;120;E|Badr;26;E|";
        using var t = ListScreen.Open(chooseOne: true, ListScreen.Paris, catalogue);
        ListScreen.WaitForBuilder(t);
        Assert.Equal(new[] { "Astra", "Americas", "Badr" }, ListScreen.Buttons(t).Select(b => b.satName));
        Assert.Equal(3, ListScreen.Script(t).allSatVsbl.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chosen_satellite_and_its_namesake_on_the_other_side_are_not_interactive(bool chooseOne)
    {
        // The first entry is the chosen one. The second differs from it in side alone and is
        // locked too; the third differs in name and the fourth in degrees, and both stay open to a
        // tap.
        const string catalogue = "Alpha;19.2;E|Alpha;19.2;W|Beta;19.2;E|Alpha;19.3;E|";
        using var t = ListScreen.Open(chooseOne, site: null, catalogue, prepare: t => ListScreen.Choose(t, "Alpha", 19.2f, "E"));
        ListScreen.WaitForBuilder(t);

        Assert.Equal(new[] { false, false, true, true }, ListScreen.Buttons(t).Select(b => ListScreen.ButtonOf(b).interactable));

        // A tap on it does nothing.
        ListScreen.Tap(t, ListScreen.Buttons(t)[0]);
        t.driver.Frames(2);
        Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);
        Assert.NotEqual(ButtonMark.Marked, ListScreen.ButtonOf(ListScreen.Buttons(t)[0]).colors.normalColor);
    }

    [Fact]
    public void The_list_scrolls_with_a_drag_that_taps_nothing_and_with_the_wheel()
    {
        using var t = ListScreen.Open(chooseOne: true, site: null, ListScreen.NumberedCatalogue(40));
        ListScreen.WaitForBuilder(t);
        var scroll = t.scene.Find("m_ScrollView")!.GetComponent<ScrollRect>()!;
        var first = ListScreen.Buttons(t)[0];

        // Dragging up by 500 moves the list down by 500. The drag starts on a button, so the
        // missing satName preference and the unchanged scene show that it was not taken for a tap.
        t.driver.DragAt(first.GetComponent<RectTransform>()!.screenRect.center, 0, -500);
        Assert.Equal(500f, scroll.verticalOffset, 1f);
        t.driver.Frames(2);
        Assert.False(t.prefs.HasKey("satName"));
        Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);

        t.runtime.input.SetPointer(scroll.GetComponent<RectTransform>()!.screenRect.center);
        t.runtime.input.Scroll(-2f);
        t.driver.Step();
        // A negative wheel step scrolls further down: two notches add twice wheelStep to the 500
        // left by the drag.
        Assert.Equal(500f + 2 * scroll.wheelStep, scroll.verticalOffset, 1f);

        // The content never leaves a gap above the first button.
        t.driver.Drag("m_ScrollView", 0, 5000);
        Assert.Equal(0f, scroll.verticalOffset, 1f);
    }

    [Fact]
    public void Fixed_captions_and_titles_follow_the_language()
    {
        var t = new TestApp();
        using (t)
        {
            // These fields are static, so they are set before the scene opens and reads its
            // captions.
            ParametreScript.language = "En";
            ParametreScript.TryStartUp(t.prefs);
            ParametreScript.centerLocation = null;
            ParametreScript.isChoosingOneSatScene = false;
            t.Open(SceneIndex.SatelliteList);
            t.driver.Step();
            Assert.Equal(ParametreScript.getString("Toutselectionner"), t.scene.Find("m_ToutSelect")!.GetComponent<Text>()!.text);
            Assert.Equal(ParametreScript.getString("Toutdeselectionner"), t.scene.Find("m_ToutDeselect")!.GetComponent<Text>()!.text);
            Assert.Equal(ParametreScript.getString("Selectionnezlessatellitesafficher"), t.scene.Find("m_TitreGO")!.GetComponent<Text>()!.text);
            // The message may be inactive while the list is open, hence the lookup that also finds
            // inactive objects.
            Assert.Equal(ParametreScript.getString("Cesatelliteestinvisible"),
                t.scene.FindIncludingInactive("m_MessageSatInvisible")!.GetComponent<Text>()!.text);
            // The checks above compare getString with itself and would pass on untranslated texts
            // as well; this one proves that the French wording is not what came back.
            Assert.NotEqual("Tout sélectionner", ParametreScript.getString("Toutselectionner"));
        }
    }
}
