using Orbeline.Desktop;
using Orbeline.Engine;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Tests;

/// <summary>
/// The app as the composition root builds it, on the headless host, with its home (and its cache) in a fresh
/// folder, every address on a closed loopback port and the location service switched off by the user (tests that need a
/// position bring their own). A test replaces services through <c>moreServices</c>.
/// </summary>
public sealed class TestApp : IDisposable
{
    private readonly TempFolder? _ownHome;

    /// <param name="cacheFolder">Where the map's pictures are kept, when apps of one test share them (a second start).</param>
    /// <param name="start">Opens the splash as the program does, with the services given.</param>
    /// <param name="home">A home folder the test keeps (a second start finds what the first stored); by default a fresh one of the app's own.</param>
    public TestApp(int screenWidth = 1080, int screenHeight = 1920, Action<Services, TestApp>? moreServices = null, string? cacheFolder = null,
        string? home = null, bool start = false)
    {
        if (home == null) _ownHome = new TempFolder();
        this.home = home ?? _ownHome!.Path;
        AppRun.Begin();
        composed = AppComposition.Compose(this.home, screenWidth, screenHeight, Offline.Settings, headless: true,
            moreServices: s => moreServices?.Invoke(s, this), cacheFolder: cacheFolder ?? System.IO.Path.Combine(this.home, "cache"), start: start);
        Log.EchoToStandardError = false;
        composed.Device.Location.IsEnabledByUser = false;
        driver = new FrameDriver(app.runtime);
    }

    public ComposedApp composed { get; }
    public OrbelineApp app => composed.App;
    public FrameDriver driver { get; }
    public FilePreferenceStore prefs => composed.Preferences;
    public Runtime runtime => app.runtime;
    public Scene scene => driver.scene;
    public string home { get; }

    /// <summary>Where the map's pictures and tiles are kept.</summary>
    public string mapCacheFolder => composed.MapCache.Folder;

    /// <summary>Loads a scene straight away, as if the screens before it had led there.</summary>
    public TestApp Open(int buildIndex)
    {
        if (!ParametreScript.singleton_exist) ParametreScript.TryStartUp(prefs);
        runtime.scenes.LoadNow(buildIndex);
        return this;
    }

    public void Dispose()
    {
        composed.Dispose();
        _ownHome?.Dispose();
    }
}
