using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.State;

namespace Orbeline.Tests.Screens;

/// <summary>Opens one of the installation's guide screens as the screen before it would have left the app.</summary>
internal static class GuideScreenKit
{
    /// <param name="before">Runs once the state is set up, before the screen is built (a site, a satellite).</param>
    /// <param name="pastFadeIn">Steps past the fade-in, which takes no touches.</param>
    public static TestApp OpenGuide(int scene, string language = "Fr", Action<TestApp>? before = null,
        Action<Services>? moreServices = null, Action<TestApp>? device = null, bool pastFadeIn = true)
    {
        var t = new TestApp(moreServices: (s, _) => moreServices?.Invoke(s));
        ParametreScript.TryStartUp(t.prefs);
        if (language != ParametreScript.language)
        {
            ParametreScript.language = language;
            ParametreScript.InitLanguage();
        }
        // The location service is the user's to allow; these screens only ask it to begin.
        t.composed.Device.Location.IsEnabledByUser = true;
        device?.Invoke(t);
        before?.Invoke(t);
        t.Open(scene);
        if (pastFadeIn) PastFadeIn(t);
        return t;
    }

    public static void PastFadeIn(TestApp t)
    {
        for (int i = 0; i < 400 && SceneFadeInOut2.Find(t.scene)!.sceneStarting; i++) t.driver.Step();
    }

    /// <summary>Steps until the scene changes, at most about ten seconds.</summary>
    public static void UntilSceneChanges(TestApp t)
    {
        int from = t.scene.buildIndex;
        for (int i = 0; i < 600 && t.scene.buildIndex == from; i++) t.driver.Step();
    }

    /// <summary>A tap on the object named after a handler, or the back key.</summary>
    public static void Act(TestApp t, string action)
    {
        if (action == "key back") t.driver.PressBack();
        else t.driver.Tap(action);
    }

    public static void SetSite(double latitude, double longitude)
    {
        ParametreScript.centerLocation!.latitude = latitude;
        ParametreScript.centerLocation.longitude = longitude;
    }

    public static void ChooseSatellite(TestApp t, float longitude, string side)
    {
        t.prefs.SetString(PreferenceKeys.SatName, "Test sat");
        t.prefs.SetFloat(PreferenceKeys.SatLongitude, longitude);
        t.prefs.SetString(PreferenceKeys.SatEW, side);
    }

    public static string? TextOf(TestApp t, string path) => FrameDriver.TextOf(t.driver.Require(path));

    public static bool Shown(TestApp t, string path) => t.driver.Require(path).activeInHierarchy;
}
