namespace Orbeline.Engine;

/// <summary>
/// The engine instance: time, input, scenes, routines and services, and the frame loop the hosts drive.
/// A frame runs input, the hooks phase by phase (<see cref="FramePhase"/>: the phone's body, the sound, the
/// UI's touch handling, the dialogs), first-frame and every-frame handlers, the hooks again, routines, then any
/// scene switch; the host draws, then <see cref="EndFrame"/> runs the end-of-frame waits.
/// </summary>
public sealed class Runtime
{
    private readonly List<Behaviour> _behaviours = new(128);
    private Behaviour[] _snapshot = new Behaviour[128];
    private int _building;
    private readonly List<Behaviour> _builtDuringBuild = new(64);
    private readonly List<(IFrameHook Hook, FramePhase Phase)> _hooks = new(4);

    public Runtime()
    {
        time = new Time();
        input = new InputState();
        routines = new RoutineScheduler(time);
        scenes = new SceneManager(this);
        services = new Services();
        persistent = new Scene(-1, "Persistent", this);
    }

    public Time time { get; }
    public InputState input { get; }
    public RoutineScheduler routines { get; }
    public SceneManager scenes { get; }
    public Services services { get; }

    /// <summary>Objects that live across scene loads (the application-state holder).</summary>
    public Scene persistent { get; }

    private int _screenWidth = 1080, _screenHeight = 1920;

    /// <summary>The phone screen in pixels; widgets scale the reference canvas to it.</summary>
    public int screenWidth
    {
        get => _screenWidth;
        set { if (value != _screenWidth) { _screenWidth = value; MarkVisibleChange(); } }
    }

    public int screenHeight
    {
        get => _screenHeight;
        set { if (value != _screenHeight) { _screenHeight = value; MarkVisibleChange(); } }
    }

    /// <summary>
    /// Moves on whenever something the phone screen shows may have changed: an object shown, hidden, added,
    /// moved or destroyed, a widget's text, colour, picture, fill or rectangle, a cross-fade in progress, a
    /// camera or a 3D object changed. Setting a value it already has does not count. A host compares it with
    /// the version it last drew and draws the screen again only when it moved on; pictures whose pixels change
    /// in place are the host's to notice (their own <see cref="Texture2D.version"/>).
    /// </summary>
    public long visibleVersion { get; private set; }

    /// <summary>
    /// The visible version at the last change that may touch the whole screen rather than one object (the
    /// screen's size): a host that redraws only where objects changed redraws everything after it.
    /// </summary>
    public long wholeScreenVersion { get; private set; }

    /// <summary>Counts a change of what is shown that belongs to no one object: the whole screen may differ.</summary>
    public void MarkVisibleChange()
    {
        visibleVersion++;
        wholeScreenVersion = visibleVersion;
    }

    /// <summary>
    /// Counts a change of what one object shows (the engine's own objects call it from their setters), and
    /// stamps the object with the new version, so that a host can tell which objects changed since it last drew.
    /// </summary>
    public void MarkVisibleChange(GameObject changed)
    {
        visibleVersion++;
        changed.visibleVersion = visibleVersion;
    }

    public bool quitRequested { get; private set; }
    public bool hasQuit { get; private set; }

    /// <summary>
    /// Adds something that runs each frame around the screens' handlers, in its <paramref name="phase"/>: the
    /// hooks run phase by phase in the order <see cref="FramePhase"/> gives, whatever order they were added in
    /// (and, within a phase, in the order added).
    /// </summary>
    public void AddHook(IFrameHook hook, FramePhase phase)
    {
        int at = _hooks.Count;
        while (at > 0 && _hooks[at - 1].Phase > phase) at--;
        _hooks.Insert(at, (hook, phase));
    }

    public T? FindHook<T>() where T : class
    {
        for (int i = 0; i < _hooks.Count; i++) if (_hooks[i].Hook is T t) return t;
        return null;
    }

    /// <summary>Runs one frame up to the drawing; the host draws and then calls <see cref="EndFrame"/>.</summary>
    public void Frame(float deltaSeconds)
    {
        if (hasQuit) return;
        time.Advance(deltaSeconds);
        input.BeginFrame();
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].Hook.BeforeUpdate(this);
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            if (!b.started && b.isActiveAndEnabled && b.awoken)
            {
                b.started = true;
                Invoke(b, Handlers.Start, "Start");
            }
        }
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            if (b.started && b.isActiveAndEnabled) Invoke(b, Handlers.Update, "Update");
        }
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].Hook.AfterUpdate(this);
        routines.Resume();
        Array.Clear(_snapshot, 0, n);
        scenes.ApplyPendingLoad();
        if (_quitAtEndOfFrame) Quit();
    }

    public void EndFrame() => routines.ResumeEndOfFrame();

    private bool _quitAtEndOfFrame;

    /// <summary>
    /// Quits once the current frame is over: a handler that asks to quit (a quit button) must not run the
    /// quit handlers in the middle of the frame's walk over the behaviours.
    /// </summary>
    public void RequestQuit() => _quitAtEndOfFrame = true;

    /// <summary>Asks the app to quit: quit handlers run once, then the host closes.</summary>
    public void Quit()
    {
        if (hasQuit) return;
        quitRequested = true;
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            if (b.awoken && !b.destroyed) Invoke(b, Handlers.OnApplicationQuit, "OnApplicationQuit");
        }
        Array.Clear(_snapshot, 0, n);
        hasQuit = true;
    }

    private int Snapshot()
    {
        int n = _behaviours.Count;
        if (_snapshot.Length < n) _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
        _behaviours.CopyTo(_snapshot);
        return n;
    }

    /// <summary>
    /// The behaviours' handlers as delegates made all at once, when the first is wanted (the first Awake): a
    /// lambda of its own at each call would be made the first time that call runs, and the first object
    /// hidden in a steady frame would then allocate.
    /// </summary>
    private static class Handlers
    {
        public static readonly Action<Behaviour> Awake = static x => x.Awake();
        public static readonly Action<Behaviour> OnEnable = static x => x.OnEnable();
        public static readonly Action<Behaviour> Start = static x => x.Start();
        public static readonly Action<Behaviour> Update = static x => x.Update();
        public static readonly Action<Behaviour> OnDisable = static x => x.OnDisable();
        public static readonly Action<Behaviour> OnDestroy = static x => x.OnDestroy();
        public static readonly Action<Behaviour> OnApplicationQuit = static x => x.OnApplicationQuit();
    }

    private static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error("" + b.GetType().Name + " " + what + " failed: " + e);
        }
    }

    // ---- building scenes and copying templates ----

    internal void BeginBuilding() => _building++;

    internal void EndBuilding()
    {
        if (--_building > 0) return;
        // Every object of the layout exists and every field is bound: wake the behaviours in tree order.
        var built = _builtDuringBuild.ToArray();
        _builtDuringBuild.Clear();
        foreach (var b in built) Awaken(b);
    }

    public GameObject Instantiate(Template template, Transform? parent, Scene? scene = null)
    {
        BeginBuilding();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent != null) go.transform.SetParent(parent);
            else (scene ?? scenes.activeScene ?? persistent).Add(go);
        }
        finally
        {
            EndBuilding();
        }
        return go;
    }

    /// <summary>Moves a root object to the persistent scene, so the next load keeps it.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.transform.parent != null) return;
        go.scene?.RemoveRoot(go);
        persistent.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b || b.registered) return;
        b.registered = true;
        _behaviours.Add(b);
        if (_building > 0) _builtDuringBuild.Add(b);
        else Awaken(b);
    }

    private void Awaken(Behaviour b)
    {
        if (b.destroyed || b.awoken || !b.gameObject.activeInHierarchy) return;
        b.awoken = true;
        Invoke(b, Handlers.Awake, "Awake");
        if (b.isActiveAndEnabled) Show(b);
    }

    /// <summary>Calls the shown handler unless it already ran since the behaviour was last hidden.</summary>
    private static void Show(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        Invoke(b, Handlers.OnEnable, "OnEnable");
    }

    /// <summary>Calls the hidden handler if the shown one ran.</summary>
    private static void Hide(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Invoke(b, Handlers.OnDisable, "OnDisable");
    }

    internal void OnActivationChanged(GameObject root, bool nowActive)
    {
        if (!nowActive) routines.StopAllOf(root);
        VisitBehaviours(root, nowActive);
    }

    private void VisitBehaviours(GameObject go, bool nowActive)
    {
        // Checked again before each handler: a shown handler may hide its object (a panel that closes itself),
        // and then the rest of it must not be told it is shown.
        if (nowActive && !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.registered) continue;
            if (nowActive && !go.activeInHierarchy) return;
            if (nowActive)
            {
                if (!b.awoken) { if (_building == 0) Awaken(b); }
                else if (b.enabled) Show(b);
            }
            else Hide(b);
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            if (!nowActive && !child.activeSelf) continue;
            VisitBehaviours(child, nowActive);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.registered || !b.gameObject.activeInHierarchy) return;
        if (!b.enabled) Hide(b);
        else if (!b.awoken) Awaken(b);
        else Show(b);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is not Behaviour b || b.destroyed) return;
        routines.StopAll(b);
        if (b.awoken) Invoke(b, Handlers.OnDestroy, "OnDestroy");
        b.destroyed = true;
        _behaviours.Remove(b);
    }

    internal void Unload(Scene scene)
    {
        var roots = scene.rootObjects.ToArray();
        foreach (var go in roots) GameObject.Destroy(go);
        scene.pictures.Release();
    }
}

/// <summary>
/// The phases of a frame's hooks, in the order they run before the screens' handlers (and again after them):
/// what a phase reads is brought up to this frame by the phases before it.
/// </summary>
public enum FramePhase
{
    /// <summary>The phone's body and the clocks: sensors, location and timers move to this frame's time first.</summary>
    Device,

    /// <summary>The sound, which follows the scene and the players as this frame finds them.</summary>
    Sound,

    /// <summary>The UI's touch events: click and drag handlers run here and read this frame's sensors.</summary>
    UiEvents,

    /// <summary>The back key's closing of the dialog in front, once the touches of the frame are handled.</summary>
    Dialogs,
}

/// <summary>A per-frame step of the host or of an engine subsystem, around the screens' handlers.</summary>
public interface IFrameHook
{
    void BeforeUpdate(Runtime runtime);
    void AfterUpdate(Runtime runtime);
}
