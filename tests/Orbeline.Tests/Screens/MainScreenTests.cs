/*
 * Checks the main screen by driving it as a user would, with taps, typed text, the back key and
 * waiting, then reading the widgets and the static state in ParametreScript. Open from
 * MainScreenKit starts an app without a site and returns once the fade-in is over. Whatever the
 * screen must find as it loads, such as a chosen satellite or a visited list, has to be set in the
 * before callback, which runs ahead of the scene. Scene changes that fade need UntilSceneChanges
 * before the scene index is read.
 */
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Map;
using Orbeline.Platform.Device;
using Orbeline.Screens.Main;
using Orbeline.State;
using static Orbeline.Tests.Screens.MainScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class MainScreenTests
{
    /// <summary>
    /// Opens the dialog, fills both fields and confirms. A refused entry leaves the dialog open, so
    /// tests that correct one type into the fields directly instead of calling this again.
    /// </summary>
    private static void EnterCoordinates(TestApp t, string latitude, string longitude)
    {
        t.driver.Tap("ShowEnterLatLongMsg");
        t.driver.Type("m_LatitudeIn", latitude);
        t.driver.Type("m_LongitudeIn", longitude);
        t.driver.Tap("EnterLatLong");
    }

    /// <summary>The first-run bubbles and the map's widgets they must leave uncovered (the marker sits at the map's centre).</summary>
    public static TheoryData<string, string[]> BubbleNeighbours => new()
    {
        { "HelpSat", ["m_PanelGpsTxt", "ScaleBar", "m_CachedCaption", "ZoomOut", "SelectSatScene"] },
        { "HelpMarker", ["ZoomIn", "NorthArrow", "m_Marker"] },
        { "HelpGPS", ["GeolocaliseMe", "NorthArrow"] },
    };

    [Theory]
    [MemberData(nameof(BubbleNeighbours))]
    public void A_help_bubble_covers_none_of_the_maps_widgets_beside_it(string bubble, string[] neighbours)
    {
        using var t = Open();
        Rect Of(string path) => t.driver.Require(path).GetComponent<RectTransform>()!.screenRect;
        var area = Of("MapControls");
        // Half the marker's side on the screen, scaled from the map area's height; the rectangle
        // built from it below starts at the centre minus this value and is twice as wide and high.
        float marker = area.height * 0.5f * 0.7f / MapPanelLayout.PlaneSide;
        var box = Of(bubble);
        foreach (string neighbour in neighbours)
        {
            var other = neighbour == "m_Marker" ? new Rect(area.center.x - marker, area.center.y - marker, 2 * marker, 2 * marker) : Of(neighbour);
            // Two rectangles are apart when one ends before the other begins on at least one axis.
            // Edges that only touch count as apart: a box ending at x = 100 doesn't cover a
            // neighbour starting at 100.
            bool apart = box.xMax <= other.x || other.xMax <= box.x || box.yMax <= other.y || other.yMax <= box.y;
            Assert.True(apart, $"{bubble} ({box.x:0}, {box.y:0}, {box.xMax:0}, {box.yMax:0}) covers {neighbour} ({other.x:0}, {other.y:0}, {other.xMax:0}, {other.yMax:0})");
        }
    }

    [Fact]
    public void The_information_buttons_bubble_hangs_below_the_satellite_line_over_the_map_and_its_banners()
    {
        using var t = Open();
        var bubble = t.driver.Require("m_CommentSatBrnInfo");
        var line = t.driver.Require("SatLine").GetComponent<RectTransform>()!.screenRect;
        var box = bubble.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(ScreenLayers.HelpName, bubble.transform.parent!.gameObject.name);
        Assert.InRange(box.xMax, line.center.x, line.xMax);
        Assert.True(box.yMax <= line.y || box.y >= line.yMax, $"the bubble ({box.y:0}..{box.yMax:0}) overlaps the line ({line.y:0}..{line.yMax:0})");
    }

    [Fact]
    public void Typed_coordinates_with_commas_become_the_site_in_single_precision_and_freeze_it()
    {
        using var t = Open();
        EnterCoordinates(t, "48,85", "2,35");

        // The expected value goes through float because the site is kept in single precision:
        // 48.85f widened to double is about 48.849998, which is also what the map request below
        // carries, and it differs from the double 48.85.
        Assert.Equal((double)48.85f, ParametreScript.centerLocation!.latitude);
        Assert.Equal((double)2.35f, ParametreScript.centerLocation.longitude);
        Assert.True(ParametreScript.isUserCorrection);
        Assert.False(Shown(t, "m_EnterLatLongMsg"));
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);

        // The map fetches its picture for the typed site.
        Until(t, () => GoogleMap.mapTexture is not null);
        // Until returns quietly when its fifteen seconds are over, so this assertion is what
        // reports a picture that never came.
        Assert.NotNull(GoogleMap.mapTexture);
        Assert.Contains(Server.RequestsTo(Orbeline.Tests.Web.LoopbackServer.StaticMapPath),
            q => q.Contains("center=48.849998,2.350000&zoom=18", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing latitude is reported alone, even beside a longitude that is no number. Otherwise
    /// both fields are judged and the latitude's reason wins: 1e3 reads as 1000, beyond 90, so the
    /// last row gives LatitudeHorsBornes while both fields are tinted.
    /// </summary>
    [Theory]
    [InlineData("", "", true, false, "LatitudeManquante")]
    [InlineData("", "abc", true, false, "LatitudeManquante")]
    [InlineData("1", "", false, true, "LongitudeSiteManquante")]
    [InlineData("90.5", "2", true, false, "LatitudeHorsBornes")]
    [InlineData("48", "180.5", false, true, "LongitudeHorsBornes")]
    [InlineData("48", "ouest", false, true, "LongitudeNonNumerique")]
    [InlineData("nord", "est", true, true, "LatitudeNonNumerique")]     // both tinted, the latitude's reason said
    [InlineData("1e3", "Infinity", true, true, "LatitudeHorsBornes")]
    public void Bad_input_marks_the_offending_fields_says_why_and_keeps_the_site(string latitude, string longitude, bool latitudeMarked,
        bool longitudeMarked, string reason)
    {
        using var t = Open();
        EnterCoordinates(t, latitude, longitude);

        var marked = new Color(1f, 0.4f, 0.4f, 1f);
        Assert.Equal(latitudeMarked ? marked : Color.white, Background(t, "m_LatitudeIn"));
        Assert.Equal(longitudeMarked ? marked : Color.white, Background(t, "m_LongitudeIn"));
        Assert.Equal(ParametreScript.getString(reason), FrameDriverText(t, "m_EnterLatLongError"));
        Assert.True(Shown(t, "m_EnterLatLongMsg"));
        Assert.Equal(0, ParametreScript.centerLocation!.latitude);
        Assert.False(ParametreScript.isUserCorrection);
    }

    [Fact]
    public void A_refused_coordinate_loses_its_tint_once_it_reads_and_the_line_then_speaks_of_the_other()
    {
        using var t = Open();
        // Both fields are refused, 91 for its range and ouest for not being a number, which leaves
        // a second reason to show once the latitude is corrected.
        EnterCoordinates(t, "91", "ouest");
        var marked = new Color(1f, 0.4f, 0.4f, 1f);

        t.driver.Type("m_LatitudeIn", "-");     // not yet a number: still tinted
        Assert.Equal(marked, Background(t, "m_LatitudeIn"));
        t.driver.Type("m_LatitudeIn", "-33.92");
        Assert.Equal(Color.white, Background(t, "m_LatitudeIn"));
        Assert.Equal(marked, Background(t, "m_LongitudeIn"));
        Assert.Equal(ParametreScript.getString("LongitudeNonNumerique"), FrameDriverText(t, "m_EnterLatLongError"));

        t.driver.Type("m_LongitudeIn", "18,42");
        Assert.Equal(Color.white, Background(t, "m_LongitudeIn"));
        Assert.Equal("", FrameDriverText(t, "m_EnterLatLongError"));
        Assert.Equal(0, ParametreScript.centerLocation!.latitude); // taken only when confirmed
    }

    /// <summary>
    /// Both bounds belong to the accepted range. Blanks around a number, a leading plus sign, a
    /// decimal comma and an exponent are read too: 4.885e1 gives 48.85.
    /// </summary>
    [Theory]
    [InlineData(" 90 ", "-180", 90f, -180f)]
    [InlineData("-90", "+180", -90f, 180f)]
    [InlineData("4.885e1", "2,3522", 48.85f, 2.3522f)]
    public void The_bounds_blanks_signs_and_exponents_are_accepted(string latitude, string longitude, float expectedLatitude, float expectedLongitude)
    {
        using var t = Open();
        EnterCoordinates(t, latitude, longitude);
        Assert.Equal((double)expectedLatitude, ParametreScript.centerLocation!.latitude);
        Assert.Equal((double)expectedLongitude, ParametreScript.centerLocation.longitude);
    }

    [Fact]
    public void A_good_entry_clears_the_marks_of_the_previous_one()
    {
        using var t = Open();
        EnterCoordinates(t, "91", "181");
        t.driver.Type("m_LatitudeIn", "10");
        t.driver.Type("m_LongitudeIn", "20");
        t.driver.Tap("EnterLatLong");
        Assert.Equal(Color.white, Background(t, "m_LatitudeIn"));
        Assert.Equal(Color.white, Background(t, "m_LongitudeIn"));
        Assert.Equal(10.0, ParametreScript.centerLocation!.latitude);
    }

    [Fact]
    public void Without_a_site_the_satellite_button_asks_for_coordinates_then_goes_on_to_the_list()
    {
        using var t = Open();
        // With no site the tap opens the dialog in place of the list, but the wish to choose a
        // satellite is kept: confirming the dialog then leads on to the list without a second tap.
        t.driver.Tap("SelectSatScene");
        Assert.True(Shown(t, "m_EnterLatLongMsg"));
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);

        t.driver.Type("m_LatitudeIn", "48,85");
        t.driver.Type("m_LongitudeIn", "2,35");
        t.driver.Tap("EnterLatLong");
        UntilSceneChanges(t);
        Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);
        Assert.True(ParametreScript.isChoosingOneSatScene);
    }

    [Fact]
    public void With_a_site_the_satellite_button_fades_to_the_list_and_the_entry_button_does_not()
    {
        using var t = Open();
        EnterCoordinates(t, "48.85", "2.35");
        // Gives a wrongly started fade time to finish: 200 frames are about 3.3 seconds at 60
        // frames a second. Confirming coordinates from the entry button must leave the app on this
        // screen.
        for (int i = 0; i < 200; i++) t.driver.Step();
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);

        // Cleared first, so that the last assertion proves this tap set it.
        ParametreScript.isChoosingOneSatScene = false;
        t.driver.Tap("SelectSatScene");
        UntilSceneChanges(t);
        Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);
        Assert.True(ParametreScript.isChoosingOneSatScene);
    }

    [Fact]
    public void A_chosen_satellite_is_named_on_the_line_and_the_information_button_turns_green()
    {
        using var t = Open(before: t => ChooseSatellite(t, Astra, 19.2f, "E"));
        Assert.Equal("  " + Astra + "  19.2 E", FrameDriverText(t, MainScript.SatInfoTextName));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), t.driver.Require("satInfoBtn").GetComponent<Button>()!.colors.normalColor);
    }

    [Fact]
    public void Without_a_satellite_the_line_stays_empty_the_button_white_and_it_toggles_the_help()
    {
        using var t = Open();
        Assert.Equal("", FrameDriverText(t, MainScript.SatInfoTextName));
        Assert.Equal(Color.white, t.driver.Require("satInfoBtn").GetComponent<Button>()!.colors.normalColor);
        Assert.True(Shown(t, "m_CanvasHelp"));

        t.driver.Tap("satInfoBtn");
        Assert.False(Shown(t, "m_CanvasHelp"));
        Assert.False(Shown(t, "satInfosCanvas"));
        t.driver.Tap("satInfoBtn");
        Assert.True(Shown(t, "m_CanvasHelp"));

        // Once every bubble has had its turn, showing the help again starts them over.
        t.driver.Wait(60);
        Assert.False(Shown(t, "m_CanvasHelp/HelpSatInfo"));
        // The canvas is still active though its bubbles are gone: the first tap hides it, and the
        // second shows it again from the first bubble.
        t.driver.Tap("satInfoBtn");
        t.driver.Tap("satInfoBtn");
        Assert.True(Shown(t, "m_CanvasHelp/HelpSat"));
    }

    /// <summary>
    /// The list visit counts first: without it the answer is m_SatChooseHelp, even with a satellite
    /// and an installation. After a visit, a started installation is enough to open the tools;
    /// failing that, a chosen satellite leads to m_CommentNext and no satellite to m_SatChooseHelp.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "m_SatChooseHelp")]
    [InlineData(true, false, false, "m_SatChooseHelp")]
    [InlineData(true, true, false, "m_CommentNext")]
    [InlineData(false, true, true, "m_SatChooseHelp")]
    [InlineData(true, false, true, null)]
    public void The_tools_button_and_the_back_key_open_the_tools_only_after_a_choice_and_an_installation(
        bool listVisited, bool satChosen, bool installationStarted, string? hint)
    {
        // Each way in gets its own app, closed at the end of the turn, because a press may leave
        // the main screen and change the static flags.
        foreach (bool byBackKey in new[] { false, true })
        {
            using var t = Open(before: t =>
            {
                ParametreScript.isListSceneVisited = listVisited;
                ParametreScript.isRASceneVisited = installationStarted;
                if (satChosen) ChooseSatellite(t, Astra, 19.2f, "E");
            });
            // Set to true so that the tools branch below can see the press clear it.
            ParametreScript.isInstallation = true;
            if (byBackKey) t.driver.PressBack();
            else t.driver.Tap("ToolsBtnDown");

            if (hint is null)
            {
                // Read without UntilSceneChanges: the tools have to be there as soon as the press
                // returns, with no fade to wait for.
                Assert.Equal(SceneIndex.Tools, t.scene.buildIndex);
                Assert.False(ParametreScript.isInstallation);
            }
            else
            {
                Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
                Assert.True(Shown(t, hint));
                Assert.False(Shown(t, "m_CanvasHelp"));
            }
        }
    }

    [Fact]
    public void The_installation_needs_a_satellite_then_marks_the_first_installation_and_fades_to_the_instructions()
    {
        using var t = Open();
        t.driver.Tap("StartInstallation");
        Assert.True(Shown(t, "m_SatChooseHelp"));
        t.driver.Tap("m_SatChooseHelp/Box/OnOkPressed");
        Assert.False(Shown(t, "m_SatChooseHelp"));

        // Chosen while the screen is already open, so the next press passes only if the button
        // reads the preferences at that moment and not just on loading.
        ChooseSatellite(t, Astra, 19.2f, "E");
        t.driver.Tap("StartInstallation");
        // The mark, the flags and the previous level are read before the scene changes, since the
        // press itself has to set them.
        Assert.True(t.prefs.HasKey("isRASceneVisited"));
        Assert.True(ParametreScript.isRASceneVisited && ParametreScript.isInstallation);
        Assert.Equal(SceneIndex.Main, ParametreScript.previousLevel);
        UntilSceneChanges(t);
        Assert.Equal(SceneIndex.SkyFinderInstruction, t.scene.buildIndex);
    }

    [Fact]
    public void The_help_bubbles_of_a_first_run_come_one_after_another_each_staying_longer()
    {
        using var t = Open();
        Assert.True(Shown(t, "m_CanvasHelp/HelpSat"));
        Assert.False(Shown(t, "m_CanvasHelp/HelpMarker"));
        t.driver.Wait(4.5);
        Assert.False(Shown(t, "m_CanvasHelp/HelpSat"));
        Assert.True(Shown(t, "m_CanvasHelp/HelpMarker"));
        // The screen faded in for about two seconds; the first bubble went at 3.6 s.
        t.driver.Wait(3);
        Assert.True(Shown(t, "m_CanvasHelp/HelpMarker"), "the second stays twice as long");
        // Counted from the opening, with about 2 s of fade-in: the first bubble ends at 3.6 s and
        // the second, twice as long, at 3.6 + 7.2 = 10.8 s. The check above falls at about 9.5 s
        // and the one below at about 11 s.
        t.driver.Wait(1.5);
        Assert.True(Shown(t, "m_CanvasHelp/HelpGPS"));
    }

    [Fact]
    public void The_help_returns_on_each_visit_until_the_list_was_once_visited()
    {
        using var t = Open(before: _ => ParametreScript.isListSceneVisited = true);
        Assert.False(Shown(t, "m_CanvasHelp"));
    }

    [Fact]
    public void Other_languages_replace_the_laid_out_french_texts()
    {
        using var french = Open();
        Assert.Equal("Localisation", FrameDriverText(french, "m_TitleText"));
        // The language and its strings are static, so the French app is closed before the German
        // one starts. The using declaration disposes it once more at the end, which TestApp has to
        // bear.
        french.Dispose();

        using var t = Open(before: _ =>
        {
            ParametreScript.language = "Al";
            ParametreScript.InitLanguage();
        }, facts: new() { SystemLanguage = "German" });
        t.prefs.SetString("language", "Al");
        Assert.Equal(ParametreScript.getString("Localisation"), FrameDriverText(t, "m_TitleText"));
        Assert.Equal(ParametreScript.getString("Annuler"), FrameDriverText(t, "m_EnterLatLongMsgCancelTxt"));
        Assert.Equal(ParametreScript.getString("Later"), FrameDriverText(t, "m_versionTextLater"));
        Assert.Equal("Eine neue Version von Orbeline ist verfügbar.", FrameDriverText(t, "m_CanvasMsgVersion/Box/Message"));
        Assert.Equal("Satelliten", FrameDriverText(t, "SelectSatScene/Text"));
        Assert.Equal(ParametreScript.getString("Leservicedecartes"), FrameDriverText(t, "m_GMapsError/Message"));
        t.driver.Require("satInfosCanvas").SetActive(true); // the panel sets its captions when first shown
        Assert.Equal("Standort", FrameDriverText(t, "satInfosCanvas/Box/PositionCaption"));
        Assert.Equal("Satellit", FrameDriverText(t, "satInfosCanvas/Box/SatelliteCaption"));
        // Guards the comparisons with getString above: had the table stayed French, both sides
        // would have agreed on the French text.
        Assert.NotEqual("Localisation", FrameDriverText(t, "m_TitleText"));
    }

    [Fact]
    public void Quitting_on_the_main_screen_forgets_the_satellite_and_keeps_the_screen_on_while_running()
    {
        var facts = new Orbeline.Platform.Device.AppFacts { SystemLanguage = "French" };
        using var t = Open(facts, before: t => ChooseSatellite(t, Astra, 19.2f, "E"));
        // The test keeps the AppFacts object it handed to the app, so it can read here what the
        // running app wrote into it.
        Assert.True(facts.KeepScreenOn);
        t.runtime.Quit();
        Assert.False(t.prefs.HasKey("satName") || t.prefs.HasKey("satEW") || t.prefs.HasKey("satLongitude"));
    }

    private static string? FrameDriverText(TestApp t, string path) => FrameDriver.TextOf(t.driver.Require(path));
}
