using System.Collections;
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

/// <summary>
/// A bare runtime with the widgets' touch handling, driven by fixed steps, with scenes built from
/// layouts the test gives (scene 0 is loaded at once).
/// </summary>
internal sealed class EngineRig
{
    public EngineRig(Action<Scene>? layout = null, int screenWidth = 1080, int screenHeight = 1920, Action? draw = null)
    {
        runtime = new Runtime { screenWidth = screenWidth, screenHeight = screenHeight };
        events = new UiEvents();
        runtime.AddHook(events, FramePhase.UiEvents);
        driver = new FrameDriver(runtime, draw);
        runtime.scenes.Register(0, "First", layout ?? (_ => { }));
    }

    public Runtime runtime { get; }
    public UiEvents events { get; }
    public FrameDriver driver { get; }
    public Scene scene => runtime.scenes.activeScene ?? throw new InvalidOperationException("No scene is loaded.");

    public EngineRig Load(int buildIndex = 0)
    {
        runtime.scenes.LoadNow(buildIndex);
        return this;
    }

    /// <summary>A widget under a parent with the given anchors (y up) and offsets in reference pixels.</summary>
    public static GameObject Widget(Transform parent, string name, float aMinX, float aMinY, float aMaxX, float aMaxY,
        float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(aMinX, aMinY, aMaxX, aMaxY);
        rt.SetOffsets(left, bottom, right, top);
        go.transform.SetParent(parent);
        return go;
    }

    public static GameObject Canvas(Scene scene, string name = "Canvas")
    {
        var go = scene.Create(name);
        go.AddComponent<Canvas>();
        return go;
    }

    /// <summary>A button filling the given rectangle, its clicks counted in <paramref name="clicks"/>.</summary>
    public static Button Button(Transform parent, string name, int[] clicks, float aMinX, float aMinY, float aMaxX, float aMaxY)
    {
        var go = Widget(parent, name, aMinX, aMinY, aMaxX, aMaxY);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => clicks[0]++);
        return button;
    }
}

/// <summary>Writes every lifecycle call into a shared journal as "label.Handler".</summary>
internal class Recorder(List<string> journal, string label) : Behaviour
{
    protected readonly List<string> journal = journal;
    protected readonly string label = label;

    public override void Awake() => journal.Add(label + ".Awake");
    public override void OnEnable() => journal.Add(label + ".OnEnable");
    public override void Start() => journal.Add(label + ".Start");
    public override void Update() => journal.Add(label + ".Update");
    public override void OnDisable() => journal.Add(label + ".OnDisable");
    public override void OnDestroy() => journal.Add(label + ".OnDestroy");
    public override void OnApplicationQuit() => journal.Add(label + ".OnApplicationQuit");
}

/// <summary>A behaviour that only hosts routines.</summary>
internal sealed class Host : Behaviour
{
    public static Host On(Scene scene, string name = "Host") => scene.Create(name).AddComponent<Host>();
}

/// <summary>Something a routine waits for, finished by the test.</summary>
internal sealed class Flag : IPending
{
    public bool isDone { get; set; }
}

internal static class Steps
{
    /// <summary>A routine that notes the frame of each step into the list, waiting with the given yields.</summary>
    public static IEnumerator Noting(Runtime runtime, List<int> frames, params object?[] waits)
    {
        frames.Add(runtime.time.frameCount);
        foreach (var wait in waits)
        {
            yield return wait;
            frames.Add(runtime.time.frameCount);
        }
    }
}
