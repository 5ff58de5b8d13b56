/*
 * Drives the sky view screen in a running test app and checks the ways out of it, the alerts, the
 * landscape message, what quitting clears and the camera backdrop. Each test opens the screen with
 * the kit's Open, acts through the driver or a component, and then reads the scene index, the
 * preferences, the log or ParametreScript. ParametreScript's members are static and carry values
 * from one screen to the next, so a test seeds the ones it later compares. The navigation tests
 * let the fade-in finish before acting, then wait for the scene to change before reading its
 * index.
 */
using Orbeline.Engine;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Location;
using Orbeline.Screens.SkyView;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.SkyView.SkyViewKit;

namespace Orbeline.Tests.Screens.SkyView;

public sealed class SkyViewNavigationTests
{
    public static TheoryData<string, int, int, int, bool> Ways => new()
    {
        // action, previousLevel -> scene reached, tool code left (7 stands for what an earlier screen left), back from the list
        { "Back", SceneIndex.Tools, SceneIndex.Tools, 7, false },
        { "Back", SceneIndex.Main, SceneIndex.Main, 7, false },
        { "key back", SceneIndex.Tools, SceneIndex.Tools, 7, false },
        { "m_NextBtn", SceneIndex.Main, SceneIndex.Tools, ToolCode.PlumbLine, false },
        { "ChooseSat", SceneIndex.Main, SceneIndex.SatelliteList, 7, true },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_out_stops_the_camera_and_fades_to_its_screen(string action, int previousLevel, int sceneAfter, int toolCode, bool backFromList)
    {
        // The flag starts as the opposite of the expected value, so the check below passes only if
        // leaving writes it: for ChooseSat it starts false and must end true.
        using var t = Open(previousLevel: previousLevel, backFromList: !backFromList);
        // Set after opening, so a 7 at the end means the way out left the code alone; only
        // m_NextBtn is expected to replace it.
        ParametreScript.toolToLoad = 7;
        GuideScreenKit.PastFadeIn(t);
        var webcam = t.scene.FindObjectOfType<WebcamTextureScript>()!;
        Assert.True(webcam.webcamTexture!.IsPlaying);
        // Holds the feed itself, so the check after the action is on the same object whatever the
        // component then does with its field.
        var feed = webcam.webcamTexture;

        GuideScreenKit.Act(t, action);

        // Checked before waiting for the scene change: the camera has to stop on the action, not
        // when the scene goes.
        Assert.False(feed.IsPlaying);
        Assert.Equal(toolCode, ParametreScript.toolToLoad);
        Assert.Equal(backFromList, ParametreScript.isCommingBackFromList);
        // "ack" matches both "Back" and "key back", which differ in the case of the b.
        if (action.Contains("ack", StringComparison.Ordinal))
            Assert.True(Log.Contains("ParametreScript.previousLevel=" + previousLevel), "the log names where Back leads");
        GuideScreenKit.UntilSceneChanges(t);
        Assert.Equal(sceneAfter, t.scene.buildIndex);
        if (sceneAfter == SceneIndex.SatelliteList) Assert.False(ParametreScript.isChoosingOneSatScene);
    }

    [Fact]
    public void The_list_opened_from_here_returns_here_without_the_alerts()
    {
        using var t = Open(device: d => d.CompassPresent = false);
        GuideScreenKit.PastFadeIn(t);
        t.driver.Tap("ChooseSat");
        GuideScreenKit.UntilSceneChanges(t);
        GuideScreenKit.PastFadeIn(t);

        t.driver.Tap("Retour");
        GuideScreenKit.UntilSceneChanges(t);
        Assert.Equal(SceneIndex.SkyView, t.scene.buildIndex);
        // No compass and the location off, yet neither alert comes up this time.
        t.driver.Wait(12);
        Assert.False(Shown(t, "m_CanvasAlert"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_and_the_progress_strip_show_during_the_installation_only(bool installation)
    {
        using var t = Open(installation: installation);
        Assert.Equal(installation, Shown(t, "m_NextBtn"));
        Assert.Equal(installation, Shown(t, "m_TitleBarProgression"));
    }

    [Theory]
    [InlineData(90f, new[] { true, false, true })]
    [InlineData(270f, new[] { true, false, true })]
    [InlineData(10f, new[] { false, false, false })]
    public void In_landscape_the_turn_phone_message_blinks_on_in_the_even_seconds(float rotation, bool[] shownAt)
    {
        using var t = Open(pose: (Azimuth, Elevation, rotation));
        var shown = new List<bool>();
        foreach (double at in new[] { 0.5, 1.5, 2.5 })
        {
            // Wait takes a duration, so the time already spent since the scene loaded is
            // subtracted. The samples fall mid-second, in seconds 0, 1 and 2, which gives shown,
            // hidden, shown in landscape.
            t.driver.Wait(at - t.runtime.time.timeSinceLevelLoad);
            shown.Add(Shown(t, "m_TurnPhone"));
        }
        Assert.Equal(shownAt, shown);

        // Upright again, it goes.
        Point(t, Azimuth, Elevation, 0f);
        Assert.False(Shown(t, "m_TurnPhone"));
    }

    [Fact]
    public void Quitting_here_forgets_the_chosen_satellite_and_stops_the_location()
    {
        using var t = Open(location: true);
        t.driver.Wait(1);
        // Proves the location ran first; otherwise Stopped after quitting would say nothing.
        Assert.Equal(LocationStatus.Running, t.composed.Device.Location.Status);

        t.runtime.Quit();

        Assert.False(t.prefs.HasKey(PreferenceKeys.SatName));
        Assert.False(t.prefs.HasKey(PreferenceKeys.SatLongitude));
        Assert.False(t.prefs.HasKey(PreferenceKeys.SatEW));
        Assert.Equal(LocationStatus.Stopped, t.composed.Device.Location.Status);
    }

    [Fact]
    public void Without_a_camera_the_backdrop_stays_empty_and_the_log_says_so()
    {
        using var t = Open(device: d => d.CameraPresent = false);
        var webcam = t.scene.FindObjectOfType<WebcamTextureScript>()!;

        Assert.True(Log.Contains("No Camera Found!!!!!"));
        Assert.Null(webcam.webcamTexture);
        Assert.Null(webcam.GetComponent<QuadRenderer>()!.texture);
        // Stopping with no feed must neither throw nor pass silently: it writes the line checked
        // next.
        webcam.StopCamera();
        Assert.True(Log.Contains("Camera is stooped or not started at all manually"));
    }

    [Fact]
    public void The_backdrop_shows_the_rear_cameras_picture_filling_the_view()
    {
        using var t = Open();
        var webcam = t.scene.FindObjectOfType<WebcamTextureScript>()!;
        var feed = webcam.webcamTexture!;
        Assert.Equal((VirtualCameraService.RearCameraName, WebcamTextureScript.RequestedSize, WebcamTextureScript.RequestedSize),
            (feed.DeviceName, feed.RequestedWidth, feed.RequestedHeight));
        var surface = webcam.GetComponent<QuadRenderer>()!;
        // The same object, not an equal one: the quad draws the feed's own texture, so new
        // pictures need no copying here.
        Assert.Same(feed.Texture, surface.texture);
        // The picture has the screen's shape, and fills the orthographic view exactly: 2 high, 2 × 9/16 wide.
        Assert.Equal(2f, surface.size.y, 3);
        // 2 × 1080 / 1920 = 1.125, compared to three decimals.
        Assert.Equal(2f * 1080f / 1920f, surface.size.x, 3);
    }
}
