/*
 * Times the fades between screens frame by frame and checks which screen comes next. A screen
 * starts under a black overlay that clears; leaving it darkens the overlay again and loads the
 * requested screen at the end. Most tests therefore open a screen, let its fade-in finish, ask for
 * a change through the fader or the back key, and step until the scene number changes. Flags in
 * ParametreScript are static and steer what a screen shows and where back leads, so the tests set
 * them before the step that reads them.
 */
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Screens.Tools;
using Orbeline.State;

namespace Orbeline.Tests.SceneFlow;

public sealed class FaderTests
{
    private static SceneFadeInOut2 FaderOf(TestApp t) => SceneFadeInOut2.Find(t.scene)!;

    /// <summary>Runs frames until the fade-in is over, returning how many it took.</summary>
    private static int FinishFadeIn(TestApp t)
    {
        int frames = 0;
        // The limit of 1000 frames turns a fade that never ends into a failed check on the count
        // instead of a test that hangs.
        while (FaderOf(t).sceneStarting && frames < 1000) { t.driver.Step(); frames++; }
        return frames;
    }

    [Fact]
    public void Fade_in_clears_and_disables_the_overlay_then_fade_out_takes_about_182_frames()
    {
        using var t = new TestApp().Open(SceneIndex.Tools);
        var fader = FaderOf(t);
        Assert.Equal(Color.black, fader.m_Overlay!.color);

        int fadeIn = FinishFadeIn(t);
        // Worked out: 0.975^118 is about 0.0504 and 0.975^119 about 0.0491, so the overlay falls
        // to the threshold at frame 119, and the range allows two frames either way.
        Assert.InRange(fadeIn, 117, 121); // 0.975^n ≤ 0.05
        Assert.False(fader.m_Overlay.enabled);
        Assert.Equal(Color.clear, fader.m_Overlay.color);

        int frames = 0;
        fader.sceneEnding = true;
        fader.levelToLoad = SceneIndex.Main;
        while (t.scene.buildIndex == SceneIndex.Tools && frames < 1000) { t.driver.Step(); frames++; }
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
        Assert.InRange(frames, 181, 183);
    }

    [Fact]
    public void The_last_EndScene_wins()
    {
        using var t = new TestApp().Open(SceneIndex.Tools);
        FinishFadeIn(t);
        FaderOf(t).EndScene(SceneIndex.SkyView);
        t.driver.Frames(30);
        FaderOf(t).EndScene(SceneIndex.Main);
        // The limit of 400 frames is more than twice a fade-out of about 182, so the loop stops
        // early only if the change never comes.
        for (int i = 0; i < 400 && t.scene.buildIndex == SceneIndex.Tools; i++) t.driver.Step();
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
    }

    [Fact]
    public void A_change_asked_during_the_fade_in_waits_for_it()
    {
        using var t = new TestApp().Open(SceneIndex.Tools);
        var fader = FaderOf(t);
        t.driver.Frames(10);
        fader.EndScene(SceneIndex.Main);
        float alphaBefore = fader.m_Overlay!.color.a;
        t.driver.Step();
        Assert.True(fader.m_Overlay.color.a < alphaBefore, "the fade-in goes on first");
        int frames = FinishFadeIn(t);
        // Eleven frames of the fade-in have already run, ten and then one, so about 119 - 11 = 108
        // are left. A request that restarted the fade-in or cut it short would fall outside the
        // range.
        Assert.InRange(frames, 100, 115);
        Assert.True(fader.sceneEnding);
        t.driver.Frames(5);
        // The end of the fade-in disables the overlay, so finding it enabled and no longer clear
        // shows that the waiting request has started its own fade-out.
        Assert.True(fader.m_Overlay.enabled);
        Assert.True(fader.m_Overlay.color.a > 0f);
        for (int i = 0; i < 400 && t.scene.buildIndex == SceneIndex.Tools; i++) t.driver.Step();
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
    }

    [Fact]
    public void Splash_loads_the_main_screen_after_its_wait_and_fades_its_picture()
    {
        using var t = new TestApp(start: true);
        var picture = t.scene.Find("m_splash")!.GetComponent<Image>()!;
        // The waits add up to 1.4, 1.9, 2.4 and 2.6 seconds: the picture is still full at the
        // first, nearly gone at the second, the splash is still there at the third, and the main
        // screen is loaded by the fourth.
        t.driver.Wait(1.4);
        Assert.Equal(1f, picture.alphaMultiplier);
        t.driver.Wait(0.5);
        Assert.True(picture.alphaMultiplier < 0.1f);
        t.driver.Wait(0.5);
        Assert.Equal(SceneIndex.Splash, t.scene.buildIndex);
        t.driver.Wait(0.2);
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
        Assert.True(ParametreScript.singleton_exist);
        Assert.True(t.prefs.HasKey("notFirstExecution"));
        Assert.NotNull(t.runtime.persistent.Find("ParametreScript"));
    }

    [Theory]
    [InlineData(SceneIndex.SkyFinderInstruction, SceneIndex.Main)]
    [InlineData(SceneIndex.AzimuthInstruction, SceneIndex.Tools)]
    public void Back_key_leads_where_the_screen_says(int from, int to)
    {
        using var t = new TestApp().Open(from);
        FinishFadeIn(t);
        t.driver.PressBack();
        // The key only starts the fade: the scene is still the old one straight after the press.
        Assert.Equal(from, t.scene.buildIndex);
        for (int i = 0; i < 400 && t.scene.buildIndex == from; i++) t.driver.Step();
        Assert.Equal(to, t.scene.buildIndex);
    }

    /// <summary>
    /// For the plumb line and the compass the target depends on whether an installation is under
    /// way, so both values are tried. The other panels are tried with one value each.
    /// </summary>
    [Theory]
    [InlineData(ToolCode.PlumbLine, false, SceneIndex.Tools)]
    [InlineData(ToolCode.PlumbLine, true, SceneIndex.Main)]
    [InlineData(ToolCode.Compass, false, SceneIndex.Tools)]
    [InlineData(ToolCode.Compass, true, SceneIndex.Main)]
    [InlineData(ToolCode.Polarisation, true, SceneIndex.Main)]
    [InlineData(ToolCode.Elevation, false, SceneIndex.Main)]
    [InlineData(ToolCode.Recap, true, SceneIndex.Main)]
    public void Back_on_a_tool_panel_leads_where_that_panel_says(int toolCode, bool installation, int to)
    {
        using var t = new TestApp();
        // Set after the app is created and before the screen opens, because opening the screen is
        // what reads the code and puts it back to the hub.
        ParametreScript.toolToLoad = toolCode;
        ParametreScript.isInstallation = installation;
        // The compass's own back key, not the calibration's in front of it.
        Orbeline.Calibration.CalibrationStepsScript.isCalibrated = true;
        t.Open(SceneIndex.Tools);
        Assert.Equal(ToolCode.Hub, ParametreScript.toolToLoad); // the screen took the code, so the next visit opens the hub
        FinishFadeIn(t);
        t.driver.PressBack();
        Assert.True(FaderOf(t).sceneEnding);
        // The target is read from the fader as soon as the fade begins, so this theory need not
        // run the fade to its end.
        Assert.Equal(to, FaderOf(t).levelToLoad);
    }

    [Fact]
    public void Back_on_the_hub_changes_no_scene()
    {
        using var t = new TestApp().Open(SceneIndex.Tools);
        FinishFadeIn(t);
        t.driver.PressBack();
        // 200 frames are more than a whole fade-out of about 182, so a change begun by the key
        // would have been completed by now.
        t.driver.Frames(200);
        Assert.False(FaderOf(t).sceneEnding);
        Assert.Equal(SceneIndex.Tools, t.scene.buildIndex);
    }

    [Fact]
    public void Back_on_the_main_screen_opens_the_tools_at_once_once_an_installation_was_begun()
    {
        using var t = new TestApp().Open(SceneIndex.Main);
        ParametreScript.isListSceneVisited = true;
        ParametreScript.isRASceneVisited = true;
        t.driver.Frames(2);
        // A message the first run opened (no connection, the location switched off) is closed by the back key first.
        for (int i = 0; i < 3 && DialogLayer.FrontOf(t.scene) != null; i++) t.driver.PressBack();
        // The presses so far have only closed messages. The next one finds none in front and
        // reaches the screen itself, which changes scene within the press, without a fade.
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
        t.driver.PressBack();
        Assert.Equal(SceneIndex.Tools, t.scene.buildIndex);
    }
}
