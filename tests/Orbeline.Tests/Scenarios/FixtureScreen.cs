using Orbeline.Engine;
using Orbeline.Platform.Preferences;
using Orbeline.Widgets;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// A small screen built for the runner's tests, independent of the app's screens: a button that counts its
/// presses into a label, a clock that shows the whole seconds gone by ("2 s"), a text input, a switch, a hidden
/// panel, and a controller that logs the back key and the app's quit.
/// </summary>
public sealed class FixtureScreen : IDisposable
{
    private readonly TempFolder _folder = new();

    public FixtureScreen()
    {
        Log.BeginRun().EchoToStandardError = false;
        preferences = new FilePreferenceStore(_folder.File("preferences.json"));
        runtime = new Runtime();
        runtime.services.Register<IPreferenceStore>(preferences);
        runtime.AddHook(new UiEvents(), FramePhase.UiEvents);
        runtime.scenes.Register(0, "Fixture", Build);
        runtime.scenes.LoadNow(0);
        driver = new FrameDriver(runtime);
    }

    public Runtime runtime { get; }
    public FrameDriver driver { get; }
    public FilePreferenceStore preferences { get; }
    public string folder => _folder.Path;

    private static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var root = canvas.transform;
        var controller = canvas.gameObject.AddComponent<FixtureController>();
        controller.counter = Ui.Label(root, "Counter", Anchors.Box(0, 0.9f, 1, 1), "0");
        controller.clock = Ui.Label(root, "Clock", Anchors.Box(0, 0.8f, 1, 0.9f), "0 s");
        Ui.Button(root, "Press", Anchors.Box(0.1f, 0.7f, 0.9f, 0.8f), "Press me", controller.Pressed, new Color(0.2f, 0.4f, 0.6f, 1f));
        Ui.Input(root, "Name", Anchors.Box(0.1f, 0.5f, 0.9f, 0.6f), "your name");
        Ui.Switch(root, "Sound", Anchors.Box(0.1f, 0.3f, 0.4f, 0.4f), isOn: false);
        var hidden = Ui.Panel(root, "Hidden", Anchors.Box(0, 0, 1, 0.2f), Color.black);
        Ui.Button(hidden.transform, "Inside", Anchors.Fill(), "Inside", controller.Pressed);
        hidden.gameObject.SetActive(false);
    }

    public void Dispose()
    {
        // The last write lands before its folder goes, or the writer would make the folder again.
        preferences.Dispose();
        _folder.Dispose();
    }
}

public sealed class FixtureController : Behaviour
{
    public Text? counter;
    public Text? clock;
    private int _presses;
    private int _seconds;

    public void Pressed()
    {
        _presses++;
        counter!.text = _presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        if (input.backKeyDown) Log.Debug("fixture back key");
        if ((int)time.time != _seconds)
        {
            _seconds = (int)time.time;
            clock!.text = _seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        }
    }

    public override void OnApplicationQuit() => Log.Debug("fixture quit");
}
