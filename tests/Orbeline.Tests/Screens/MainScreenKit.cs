using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Platform.Device;
using Orbeline.Platform.Settings;
using Orbeline.State;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Screens;

/// <summary>
/// Opens the main screen with the device facts a test chooses, the map's services on a loopback server,
/// no location service, and steps past the fade-in.
/// </summary>
internal static class MainScreenKit
{
    public const string Astra = "Astra 1KR/1L/1M/1N";

    /// <summary>Probe, static map and version file for every main-screen test; it lives as long as the tests.</summary>
    public static readonly LoopbackServer Server = new();

    public static DeploymentSettings SettingsOn(string versionServer) => Offline.Settings with
    {
        MapSource = "static",
        StaticMapEndpoint = Server.BaseUrl + LoopbackServer.StaticMapPath,
        ProbeUrl = Server.BaseUrl + LoopbackServer.ProbePath,
        VersionServer = versionServer,
        StoreUrl = "https://store.test",
    };

    public static TestApp Open(AppFacts? facts = null, Action<TestApp>? before = null, Action<Services, TestApp>? moreServices = null)
    {
        var t = new TestApp(moreServices: (s, app) =>
        {
            s.Register<IAppFacts>(facts ?? new AppFacts { SystemLanguage = "French" });
            s.Register(SettingsOn(Server.BaseUrl));
            moreServices?.Invoke(s, app);
        });
        // No version check unless a test asks for one, and no request to switch the location service on.
        ParametreScript.showVersionMsg = false;
        ParametreScript.isTheFirstRun = false;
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

    /// <summary>Steps frames until the condition holds, the network answering in real time; about fifteen seconds at most.</summary>
    public static void Until(TestApp t, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            t.driver.Step();
            Thread.Sleep(1);
        }
    }

    public static bool Shown(TestApp t, string path) => t.driver.Require(path).activeInHierarchy;

    public static Color Background(TestApp t, string path) => t.driver.Require(path).GetComponent<InputField>()!.image!.color;
}
