/*
 * Checks the instruction screen that leads to the sky view: its ways out, the sensors it switches
 * on, its alert without a gyroscope, its texts, its animation and its progress strip. OpenGuide
 * from GuideScreenKit opens the scene with the device, language and static flags a test picks, and
 * steps past the fade-in unless told not to. Leaving is checked in two stages, because the tool
 * code is settled by the press itself while the scene changes only after a fade.
 */
using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Platform.Location;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.GuideScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class SkyFinderInstructionTests
{
    public static TheoryData<string, bool, int, int> Ways => new()
    {
        // The tool code 7 stands for whatever an earlier screen left: only Next sets one.
        { "CommencerPressed", true, 7, SceneIndex.SkyView },
        { "CommencerPressed", false, 7, SceneIndex.SkyView },   // without a gyroscope too: the sky view has its own alert
        { "NextBtnPressed", true, ToolCode.PlumbLine, SceneIndex.Tools },
        { "BackBtnPressed", true, 7, SceneIndex.Main },
        { "key back", true, 7, SceneIndex.Main },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_out_fades_to_its_screen(string action, bool gyroscope, int toolCode, int sceneAfter)
    {
        using var t = OpenGuide(SceneIndex.SkyFinderInstruction, device: app => app.composed.Device.GyroscopePresent = gyroscope);
        ParametreScript.isInstallation = true;
        ParametreScript.toolToLoad = 7;
        // Without a gyroscope the alert opens over the screen, so it is closed before the way out
        // under test is tried.
        if (!gyroscope) t.driver.Tap("CloseAlerte");

        Act(t, action);

        Assert.Equal(toolCode, ParametreScript.toolToLoad);
        UntilSceneChanges(t);
        Assert.Equal(sceneAfter, t.scene.buildIndex);
    }

    [Fact]
    public void With_a_gyroscope_the_compass_the_gyroscope_and_the_location_are_switched_on_as_it_opens()
    {
        // Read before the fade-in is over, since the sensors have to be on as soon as the screen
        // opens. The location may still be starting, so a status other than Stopped is enough.
        using var t = OpenGuide(SceneIndex.SkyFinderInstruction, pastFadeIn: false);
        var device = t.composed.Device;
        Assert.True(device.CompassEnabled);
        Assert.True(device.GyroscopeEnabled);
        Assert.NotEqual(LocationStatus.Stopped, device.Location.Status);
        Assert.False(Shown(t, "m_CanvasAlert"));
    }

    [Theory]
    [InlineData("Fr")]
    [InlineData("En")]
    public void Without_a_gyroscope_the_alert_is_shown_with_the_string_tables_text_and_nothing_is_switched_on(string language)
    {
        using var t = OpenGuide(SceneIndex.SkyFinderInstruction, language: language, device: app => app.composed.Device.GyroscopePresent = false);
        var device = t.composed.Device;

        Assert.True(Shown(t, "m_CanvasAlert"));
        Assert.Equal(ParametreScript.getString(StringKeys.Sansgyroscopevous), TextOf(t, "m_AlertCanvasText"));
        Assert.False(device.CompassEnabled);
        Assert.Equal(LocationStatus.Stopped, device.Location.Status);

        t.driver.Tap("CloseAlerte");
        Assert.False(Shown(t, "m_CanvasAlert"));
    }

    [Theory]
    [InlineData("Fr")]
    [InlineData("It")]
    public void The_fixed_texts_are_the_layouts_in_French_and_the_string_tables_otherwise(string language)
    {
        using var t = OpenGuide(SceneIndex.SkyFinderInstruction, language: language);
        var keys = new Dictionary<string, string>
        {
            ["TitleTextEmplacement"] = StringKeys.Emplacement,
            ["m_SubTitle"] = StringKeys.Absencedobstacles,
            ["m_Text1"] = StringKeys.ConsigneRA1,
            ["m_Text7"] = StringKeys.ConsigneRA7,
            ["m_CommencerText"] = StringKeys.Commencer,
        };
        // French goes through the same comparison, so the layout's own French texts have to agree
        // word for word with the string table.
        foreach (var (field, key) in keys) Assert.Equal(ParametreScript.getString(key), TextOf(t, field));
    }

    [Fact]
    public void The_animation_plays_once_and_a_press_at_its_end_plays_it_again_at_the_speed_it_had()
    {
        using var t = OpenGuide(SceneIndex.SkyFinderInstruction);
        var player = t.scene.FindObjectOfType<Animator>()!;
        player.speed = 0.5f;
        // At half speed the clip lasts its length divided by 0.5; waiting twice that leaves no
        // doubt that it has ended. A clip of 8 s would take 16 s, and the wait would be 32 s.
        t.driver.Wait(2 * player.currentState!.length / 0.5f);
        Assert.True(player.hasEnded);

        t.driver.Tap("PlayPause");

        // From the start (the frame of the press has already moved it on by one step).
        Assert.InRange(player.normalizedTime, 0f, 0.5f / 60f / player.currentState.length + 1e-6f);
        Assert.Equal(0.5f, player.speed);
        t.driver.Wait(1);
        // One second at half speed plays half a second of the clip, so this range holds for a clip
        // of about 5 to 10 s; a much longer or shorter one needs other bounds.
        Assert.InRange(player.normalizedTime, 0.05f, 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_progress_strip_shows_during_the_installation_only(bool installation)
    {
        using var t = OpenGuide(SceneIndex.SkyFinderInstruction, before: _ => ParametreScript.isInstallation = installation);
        Assert.Equal(installation, Shown(t, "m_TitleBarProgression"));
    }
}
