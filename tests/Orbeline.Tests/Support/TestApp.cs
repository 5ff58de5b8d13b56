using Orbeline.Engine;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Tests;

/// <summary>The app on the headless host with a preference file in a fresh folder, state reset.</summary>
public sealed class TestApp : IDisposable
{
    private readonly TempFolder _home = new();

    public TestApp(int screenWidth = 1080, int screenHeight = 1920, Action<Services, TestApp>? moreServices = null)
    {
        ParametreScript.ResetForTests();
        Log.EchoToStandardError = false;
        Log.Clear();
        prefs = new FilePreferenceStore(_home.File(FilePreferenceStore.DefaultFileName));
        app = new OrbelineApp(s =>
        {
            s.Register<IPreferenceStore>(prefs);
            // Tests that need a server register their own settings after these.
            s.Register(Offline.Settings);
            moreServices?.Invoke(s, this);
        }, screenWidth, screenHeight);
        driver = new FrameDriver(app.runtime);
    }

    public OrbelineApp app { get; }
    public FrameDriver driver { get; }
    public FilePreferenceStore prefs { get; }
    public Runtime runtime => app.runtime;
    public Scene scene => driver.scene;
    public string home => _home.Path;

    /// <summary>Loads a scene straight away, as if the screens before it had led there.</summary>
    public TestApp Open(int buildIndex)
    {
        if (!ParametreScript.singleton_exist) ParametreScript.TryStartUp(prefs);
        runtime.scenes.LoadNow(buildIndex);
        return this;
    }

    public void Dispose()
    {
        ParametreScript.ResetForTests();
        _home.Dispose();
    }
}
