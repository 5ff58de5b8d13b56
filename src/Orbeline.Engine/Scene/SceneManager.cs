namespace Orbeline.Engine;

/// <summary>
/// Scenes by build index. Each index has a name and a layout that builds its objects. Loading destroys the
/// previous scene; a load asked for at once takes effect at the end of the current frame's update and routine
/// phases (so a handler never sees its own objects vanish under it), a background load one frame later.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (string name, Action<Scene> layout)> _layouts = new();
    private int _pendingIndex = -1;
    private int _pendingSwitchFrame;

    internal SceneManager(Runtime runtime) { _runtime = runtime; }

    public Scene? activeScene { get; private set; }

    public int sceneCountInBuildSettings => _layouts.Count;

    public void Register(int buildIndex, string name, Action<Scene> layout) => _layouts[buildIndex] = (name, layout);

    public int IndexOf(string name)
    {
        foreach (var pair in _layouts)
            if (pair.Value.name == name) return pair.Key;
        return -1;
    }

    /// <summary>Loads a scene by build index as soon as the current frame's handlers are done.</summary>
    public void LoadScene(int buildIndex)
    {
        Require(buildIndex);
        _pendingIndex = buildIndex;
        _pendingSwitchFrame = _runtime.time.frameCount;
    }

    public void LoadScene(string name) => LoadScene(Resolve(name));

    /// <summary>Starts loading a scene in the background; the switch happens in the next frame.</summary>
    public BackgroundLoad LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));

    public BackgroundLoad LoadSceneAsync(int buildIndex)
    {
        Require(buildIndex);
        var load = new BackgroundLoad();
        _pendingIndex = buildIndex;
        _pendingSwitchFrame = _runtime.time.frameCount + 1;
        _pendingLoad = load;
        return load;
    }

    private BackgroundLoad? _pendingLoad;

    public bool hasPendingLoad => _pendingIndex >= 0;

    private int Resolve(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException("No scene is named " + name + ".");
        return index;
    }

    private void Require(int buildIndex)
    {
        if (!_layouts.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
    }

    /// <summary>Called by the runtime after the update and routine phases.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingIndex < 0 || _runtime.time.frameCount < _pendingSwitchFrame) return;
        int index = _pendingIndex;
        var load = _pendingLoad;
        _pendingIndex = -1;
        _pendingLoad = null;
        LoadNow(index);
        if (load != null) load.isDone = true;
    }

    /// <summary>Replaces the active scene with a fresh build of the given index, right now.</summary>
    public void LoadNow(int buildIndex)
    {
        var (name, layout) = _layouts[buildIndex];
        var old = activeScene;
        if (old != null) _runtime.Unload(old);
        var scene = new Scene(buildIndex, name, _runtime);
        activeScene = scene;
        _runtime.time.sceneLoadedAt = _runtime.time.time;
        _runtime.BeginBuilding();
        try
        {
            layout(scene);
        }
        finally
        {
            _runtime.EndBuilding();
        }
        Log.Debug("Scene " + buildIndex + " (" + name + ") loaded");
    }
}

/// <summary>A scene loading in the background; done once the switch has happened.</summary>
public sealed class BackgroundLoad : IPending
{
    public bool isDone { get; internal set; }
}
