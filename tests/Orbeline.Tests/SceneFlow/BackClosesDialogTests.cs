/*
 * Checks the back key against screens that have a dialog open. Each case carries a function that
 * opens a screen and brings its dialog up, by a tap, by a wait, or by faking a device without the
 * sensor the screen needs. One theory runs them all: it makes sure the dialog is the front one,
 * presses back, and checks that only the dialog went away. The helpers at the end return the app
 * they were given, so that a case can be written as one expression; the test that calls it
 * disposes of the app.
 */
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Platform.Device;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Tests.Catalogue.Screens;
using Orbeline.Tests.Screens;
using Orbeline.Tests.Screens.SkyView;
using Orbeline.Tests.Screens.Tools;

namespace Orbeline.Tests.SceneFlow;

/// <summary>
/// The back key with a dialog or a message open closes it, and nothing behind it hears the key: the screen
/// stays, no fade begins, no other panel opens. With none open the screen's own back reaction runs (its own tests).
/// </summary>
public sealed class BackClosesDialogTests
{
    /// <summary>A case: the screen opened with its dialog showing, the dialog's path, and what must stay hidden behind it.</summary>
    public sealed record Case(string name, Func<TestApp> open, string dialog, string? behind = null)
    {
        /// <summary>
        /// The name is what the test runner shows for a case, in place of the record's full list of
        /// members.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// Each case holds a function and not an opened app, so listing the cases starts nothing and
    /// each run gets an app of its own.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("coordinates on the main screen", () => Opened(MainScreenKit.Open(), "ShowEnterLatLongMsg"), "m_EnterLatLongMsg", "m_SatChooseHelp"),
        new Case("choose-a-satellite hint", () => Opened(MainScreenKit.Open(), "ToolsBtnDown"), "m_SatChooseHelp"),
        new Case("information panel", () => Opened(MainScreenKit.Open(before: t =>
        {
            // The site and the satellite are set before the screen opens, and the tap on the
            // information button comes after it.
            MainScreenKit.SetSite(48.85, 2.35);
            MainScreenKit.ChooseSatellite(t, MainScreenKit.Astra, 19.2f, "E");
            ParametreScript.isListSceneVisited = true;
        }), "satInfoBtn"), "satInfosCanvas", "m_SatChooseHelp"),
        new Case("add-satellite dialog", OpenAddDialog, "m_AddSatDialog"),
        new Case("compass needed, tools screen", () => ToolsKit.OpenForParis(ToolCode.Compass, moreServices: NoCompass), "m_MessageCompass"),
        new Case("debug panel over the privacy policy", OpenDebugPanel, "m_Debug"),
        new Case("compass needed, azimuth instruction", () => After(GuideScreenKit.OpenGuide(SceneIndex.AzimuthInstruction,
            moreServices: s => s.Register<ICompass>(new FakeCompass { present = false })), 1.2), "m_MessageCompass"),
        new Case("no gyroscope, sky-finder instruction", () => After(GuideScreenKit.OpenGuide(SceneIndex.SkyFinderInstruction,
            device: t => t.composed.Device.GyroscopePresent = false), 0.2), "m_CanvasAlert"),
        new Case("no gyroscope, sky view", () => After(SkyViewKit.Open(device: d => d.GyroscopePresent = false), 3), "m_CanvasAlert"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Back_closes_the_open_dialog_and_nothing_behind_it(Case c)
    {
        using var t = c.open();
        int scene = t.scene.buildIndex;
        Assert.True(t.driver.Require(c.dialog).activeInHierarchy, c.dialog + " is open");
        // The key goes to the dialog in front, so the case is meaningful only if the one named is
        // that dialog and not one lying below another.
        Assert.Same(t.driver.Require(c.dialog), DialogLayer.FrontOf(t.scene)!.gameObject);

        t.driver.PressBack();
        t.driver.Frames(2);

        Assert.False(t.driver.Require(c.dialog).activeInHierarchy, c.dialog + " is closed");
        Assert.Equal(scene, t.scene.buildIndex);
        // The scene number alone would not be enough: a screen change begins with a fade, and the
        // number stays the same until the fade ends, long after these two frames.
        Assert.False(SceneFadeInOut2.Find(t.scene)!.sceneEnding, "no screen change begins");
        if (c.behind != null) Assert.False(t.driver.Require(c.behind).activeInHierarchy, c.behind + " stays hidden");
    }

    [Fact]
    public void Back_in_the_add_dialog_keeps_the_typed_text_and_the_list()
    {
        using var t = OpenAddDialog();
        t.driver.Type("m_AddSatDialogName", "My sat");
        t.driver.PressBack();
        Assert.Equal(SceneIndex.SatelliteList, t.scene.buildIndex);
        // Tapping the button again opens the dialog a second time, and the name typed before must
        // still be in its field: back hides the dialog without clearing it.
        t.driver.Tap("m_AddSatBtn");
        Assert.Equal("My sat", t.driver.Require("m_AddSatDialogName").GetComponent<InputField>()!.text);
    }

    private static TestApp Opened(TestApp t, string button)
    {
        t.driver.Tap(button);
        return t;
    }

    private static TestApp After(TestApp t, double seconds)
    {
        t.driver.Wait(seconds);
        return t;
    }

    private static TestApp OpenAddDialog()
    {
        var t = ListScreen.Open(chooseOne: true, site: null, "Catalogue;1;E|");
        // The list has to be built before its add button is tapped.
        ListScreen.WaitForBuilder(t);
        return Opened(t, "m_AddSatBtn");
    }

    private static TestApp OpenDebugPanel()
    {
        var t = ToolsKit.Open(ToolCode.Hub);
        t.driver.Tap("PrivacyPolicy");
        // The debug panel opens only after this many presses, made while the privacy policy is
        // showing, so the case has one panel over another.
        for (int i = 0; i < ToolsMessagesScriptPresses; i++) t.driver.Tap("ShowDebug");
        return t;
    }

    /// <summary>
    /// Taken from the screen's own constant, so the test follows if the number of presses changes.
    /// </summary>
    private const int ToolsMessagesScriptPresses = Orbeline.Screens.Tools.ToolsMessagesScript.DebugPresses;

    private static void NoCompass(Services s, TestApp t) => s.Register<ICompass>(new FakeCompass { present = false });
}
