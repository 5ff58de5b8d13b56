/*
 * Drives the azimuth instruction screen in a test app opened by OpenGuide and checks its exits,
 * the azimuth it displays, its fixed texts, the compass message, the looping dish and the progress
 * strip. A test that needs a site, a satellite or the installation flag at build time sets it in
 * the before callback, which runs after start-up and ahead of the screen. It then taps or waits
 * through t.driver and reads objects by name. Tool code and installation flag are static fields of
 * ParametreScript, so they are not tied to one TestApp and a test has to set the ones it relies
 * on.
 */
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Screens.AzimuthInstruction;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Tests.Screens.Tools;
using static Orbeline.Tests.Screens.GuideScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class AzimuthInstructionTests
{
    /// <summary>
    /// Columns are the action, the installation flag, the tool code expected afterwards and the
    /// scene reached. Back is the exit whose target depends on the flag: Elevation during the
    /// installation, Hub outside it, for the button and the key alike.
    /// </summary>
    public static TheoryData<string, bool, int, int> Ways => new()
    {
        { "CommencerPressed", false, ToolCode.Compass, SceneIndex.Tools },
        { "CommencerPressed", true, ToolCode.Compass, SceneIndex.Tools },
        { "NextBtnPressed", true, ToolCode.Recap, SceneIndex.Tools },
        { "BackBtnPressed", true, ToolCode.Elevation, SceneIndex.Tools },
        { "BackBtnPressed", false, ToolCode.Hub, SceneIndex.Tools },
        { "key back", true, ToolCode.Elevation, SceneIndex.Tools },
        { "key back", false, ToolCode.Hub, SceneIndex.Tools },
        // Home leaves the tool code as it was (7 here).
        { "HomeBtnPressed", true, 7, SceneIndex.Main },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_out_leaves_its_tool_code_and_fades_to_its_screen(string action, bool installation, int toolCode, int sceneAfter)
    {
        using var t = OpenGuide(SceneIndex.AzimuthInstruction);
        ParametreScript.isInstallation = installation;
        // Written once the screen is open, so the value read after the action is either this 7 or
        // one that the action stored.
        ParametreScript.toolToLoad = 7;

        Act(t, action);

        Assert.Equal(toolCode, ParametreScript.toolToLoad);
        // The tool code is in place while the old scene is still up, because the scene changes
        // later, after the fade. UntilSceneChanges gives up after 600 frames, so an exit that
        // leads nowhere fails the last assertion instead of hanging.
        Assert.Equal(SceneIndex.AzimuthInstruction, t.scene.buildIndex);
        UntilSceneChanges(t);
        Assert.Equal(sceneAfter, t.scene.buildIndex);
    }

    [Theory]
    [InlineData(48.85, 2.35, 19.2f, "E")]
    [InlineData(40.4, -3.7, 30f, "W")]
    [InlineData(-33.9, 151.2, 156f, "e")]   // any side but exactly "W" is east
    public void The_azimuth_of_the_chosen_satellite_from_the_site_is_shown_with_two_decimals(double latitude, double longitude, float satellite, string side)
    {
        using var t = OpenGuide(SceneIndex.AzimuthInstruction, before: app =>
        {
            SetSite(latitude, longitude);
            ChooseSatellite(app, satellite, side);
        });

        // West counts as negative longitude: 30 with "W" becomes -30, while 156 with "e" stays
        // +156. The expected text uses the same SatCalcul and AngleText calls, so the test checks
        // which inputs reach them, not the formula.
        double signed = side == "W" ? -satellite : satellite;
        string expected = AngleText.Degrees(SatCalcul.getAzimuth(latitude, longitude, signed));
        Assert.Equal(expected, TextOf(t, "m_azimutText"));
        // One to three digits, a point and two decimals: a sign or a decimal comma would fail
        // here.
        Assert.Matches(@"^\d{1,3}\.\d\d°$", expected);
    }

    [Theory]
    [InlineData(false, 48.85, 2.35)]
    [InlineData(true, 0.0, 0.0)]       // the site record's "no site yet"
    public void Without_a_satellite_or_a_site_the_azimuth_keeps_its_layout_text(bool satellite, double latitude, double longitude)
    {
        using var t = OpenGuide(SceneIndex.AzimuthInstruction, before: app =>
        {
            SetSite(latitude, longitude);
            // The two rows each remove one input: the first has the Paris site and no satellite,
            // the second a satellite with the site at 0, 0.
            if (satellite) ChooseSatellite(app, 19.2f, "E");
        });
        Assert.Equal(AzimuthInstructionLayout.NoAzimuth, TextOf(t, "m_azimutText"));
    }

    [Theory]
    [InlineData("Fr")]
    [InlineData("En")]
    public void The_fixed_texts_are_the_layouts_in_French_and_the_string_tables_otherwise(string language)
    {
        using var t = OpenGuide(SceneIndex.AzimuthInstruction, language: language);
        var keys = new Dictionary<string, string>
        {
            ["TitleTextOrientation"] = StringKeys.Orientation,
            ["m_SubTitle"] = StringKeys.Reglerlazimut,
            ["m_SubTitle2"] = StringKeys.Orienterlantenne,
            ["m_Text1"] = StringKeys.ConsigneBoussole1,
            ["m_Text4"] = StringKeys.ConsigneBoussole4,
            ["m_CommencerText"] = StringKeys.Commencer,
            ["m_CompassMSGTXT"] = StringKeys.NecessiteBoussole,
        };
        foreach (var (field, key) in keys) Assert.Equal(ParametreScript.getString(key), TextOf(t, field));
        // One literal pins an English text, since comparing getString with the screen would also
        // pass if both gave the same wrong string.
        if (language == "En") Assert.Equal("Turn the dish to the azimuth:", TextOf(t, "m_SubTitle2"));
        // The rose's letters: west is O in French, W in English.
        string[] letters = ["North", "East", "South", "West"];
        Assert.Equal(language == "En" ? "N E S W" : "N E S O", string.Join(" ", letters.Select(l => TextOf(t, l))));
    }

    [Theory]
    [InlineData(true, false)]   // a compass pointed due north reads exactly 0: it is there all the same
    [InlineData(false, true)]   // no compass
    public void A_second_after_it_opens_the_screen_says_a_compass_is_needed_only_when_the_phone_gives_no_heading(bool compass, bool message)
    {
        // Pointed due north: every heading reads exactly 0.
        var north = new FakeCompass { present = compass };
        // The fade-in is not skipped, because stepping through it would use up part of the second
        // measured below. The waits of 0.9 s and then 0.2 s bracket the 1 s mark.
        using var t = OpenGuide(SceneIndex.AzimuthInstruction, moreServices: s => s.Register<ICompass>(north), pastFadeIn: false);

        // Reads as an implication: a compass that is present must have been switched on, an absent
        // one need not be.
        Assert.True(north.Enabled || !compass);
        // OpenGuide merely allows the location service, so a status other than Stopped shows that
        // it was started.
        Assert.NotEqual(LocationStatus.Stopped, t.composed.Device.Location.Status);
        t.driver.Wait(0.9);
        Assert.False(Shown(t, "m_MessageCompass"));
        t.driver.Wait(0.2);
        Assert.Equal(message, Shown(t, "m_MessageCompass"));

        if (!message) return;
        // Taps are not taken during the fade-in, so it must end before the message can be closed.
        PastFadeIn(t);
        t.driver.Tap("MessageCompassOkPressed");
        Assert.False(Shown(t, "m_MessageCompass"));
        // The main button still leads to the compass tool.
        t.driver.Tap("CommencerPressed");
        Assert.Equal(ToolCode.Compass, ParametreScript.toolToLoad);
    }

    [Fact]
    public void Play_pause_pauses_the_looping_dish_even_after_many_passes_and_resumes_it()
    {
        using var t = OpenGuide(SceneIndex.AzimuthInstruction);
        var player = t.scene.FindObjectOfType<Animator>()!;
        Assert.True(player.currentState!.loop);
        // Two and a half passes put normalizedTime near 2.5: it goes on counting across loops
        // rather than wrapping at 1, which the check for more than 2 relies on.
        t.driver.Wait(2.5 * player.currentState.length);

        t.driver.Tap("PlayPause");
        float held = player.normalizedTime;
        t.driver.Wait(1);
        Assert.Equal(held, player.normalizedTime);
        Assert.True(held > 2f);

        t.driver.Tap("PlayPause");
        t.driver.Wait(1);
        Assert.True(player.normalizedTime > held);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_progress_strip_shows_during_the_installation_only(bool installation)
    {
        // Set through before, so the flag is in place when the screen is built.
        using var t = OpenGuide(SceneIndex.AzimuthInstruction, before: _ => ParametreScript.isInstallation = installation);
        Assert.Equal(installation, Shown(t, "m_TitleBarProgression"));
    }
}
