using Orbeline.State;
using Orbeline.Desktop;
using Orbeline.Platform.Location;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// The window redraws only when something shown changed, so a screen left alone must stop changing once its
/// fades and downloads are over; one that keeps setting a new value every frame would cost a redraw each frame.
/// </summary>
public sealed class StillScreensTests
{
    [Fact]
    public void The_main_screen_and_the_list_change_nothing_once_they_have_settled()
    {
        using var home = new TempFolder();
        using var headless = AppComposition.CreateHeadless(home.Path, settings: Offline.Settings, fix: new LocationFix(48.85f, 2.35f, 5f, 5f), start: true);
        var runtime = headless.App.runtime;
        headless.Driver.Wait(8);
        Assert.Equal(SceneIndex.Main, runtime.scenes.activeScene!.buildIndex);
        AssertStill(headless, "main screen");

        headless.Preferences.SetString("satName", "Astra 1KR/1L/1M/1N");
        headless.Preferences.SetFloat("satLongitude", 19.2f);
        headless.Preferences.SetString("satEW", "E");
        ParametreScript.isChoosingOneSatScene = true;
        runtime.scenes.LoadNow(SceneIndex.SatelliteList);
        headless.Driver.Wait(6);
        AssertStill(headless, "satellite list");
    }

    private static void AssertStill(HeadlessApp headless, string screen)
    {
        var runtime = headless.App.runtime;
        var changed = new List<int>();
        for (int frame = 0; frame < 120; frame++)
        {
            long before = runtime.visibleVersion;
            headless.Driver.Step();
            if (runtime.visibleVersion != before) changed.Add(frame);
        }
        Assert.True(changed.Count == 0, screen + " changed in frames " + string.Join(", ", changed));
    }
}
