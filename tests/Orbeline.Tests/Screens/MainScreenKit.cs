using Orbeline.Core;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Screens;

namespace Orbeline.Tests.Screens;

/// <summary>Opens the main screen with the device facts a test chooses, and steps past the fade-in.</summary>
internal static class MainScreenKit
{
    public const string Astra = "Astra 1KR/1L/1M/1N";

    public static TestApp Open(AppFacts? facts = null, Action<TestApp>? before = null, Action<Services, TestApp>? moreServices = null)
    {
        AutoFadeInOutScript.ResetForTests();
        var t = new TestApp(moreServices: (s, app) =>
        {
            s.Register(facts ?? new AppFacts { SystemLanguage = "French" });
            moreServices?.Invoke(s, app);
        });
        // No version check unless a test asks for one.
        ParametreScript.showVersionMsg = false;
        ParametreScript.TryStartUp(t.prefs);
        before?.Invoke(t);
        t.Open(SceneIndex.Main);
        PastFadeIn(t);
        return t;
    }

    public static void PastFadeIn(TestApp t)
    {
        for (int i = 0; i < 400 && SceneFadeInOut2.Find(t.scene)!.sceneStarting; i++) t.driver.Step();
    }

    public static void ChooseSatellite(TestApp t, string name, float longitude, string side)
    {
        t.prefs.SetString("satName", name);
        t.prefs.SetFloat("satLongitude", longitude);
        t.prefs.SetString("satEW", side);
    }

    public static void SetSite(double latitude, double longitude)
    {
        ParametreScript.centerLocation!.latitude = latitude;
        ParametreScript.centerLocation.longitude = longitude;
    }

    /// <summary>Steps until the scene changes, at most about ten seconds.</summary>
    public static void UntilSceneChanges(TestApp t)
    {
        int from = t.scene.buildIndex;
        for (int i = 0; i < 600 && t.scene.buildIndex == from; i++) t.driver.Step();
    }

    public static bool Shown(TestApp t, string path) => t.driver.Require(path).activeInHierarchy;

    public static Color Background(TestApp t, string path) => t.driver.Require(path).GetComponent<InputField>()!.image!.color;
}
