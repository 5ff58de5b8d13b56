namespace Orbeline.Engine;

/// <summary>One loaded screen: its root objects, found by name, path or tag.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public Scene(int buildIndex, string name, Runtime? runtime)
    {
        this.buildIndex = buildIndex;
        this.name = name;
        this.runtime = runtime;
    }

    public int buildIndex { get; }
    public string name { get; }
    public Runtime? runtime { get; }
    public IReadOnlyList<GameObject> rootObjects => _roots;

    /// <summary>The pictures the scene's objects show, released when the scene unloads.</summary>
    public PictureStore pictures { get; } = new();

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject Create(string name, string tag = "")
    {
        var go = new GameObject(name, tag);
        Add(go);
        return go;
    }

    /// <summary>Puts a detached object (and its children) into this scene as a root.</summary>
    public void Add(GameObject go)
    {
        if (go.transform.parent != null) throw new InvalidOperationException("Only a root object can be added to a scene.");
        AddRoot(go);
        go.transform.SetSceneRecursive(this);
    }

    internal void AddRoot(GameObject go)
    {
        if (_roots.Contains(go)) return;
        _roots.Add(go);
        runtime?.MarkVisibleChange(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (_roots.Remove(go)) runtime?.MarkVisibleChange(go);
    }

    /// <summary>The first active object with this tag, in tree order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindWithTag(_roots[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (go.activeInHierarchy && go.CompareTag(tag)) return go;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var found = FindWithTag(go.transform.GetChild(i).gameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i], tag, into);
    }

    private static void Collect(GameObject go, string tag, List<GameObject> into)
    {
        if (go.activeInHierarchy && go.CompareTag(tag)) into.Add(go);
        for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, tag, into);
    }

    /// <summary>
    /// Finds an object by name (the first active one in tree order) or, when the text holds "/",
    /// by a path of names from a root.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            for (int i = 0; i < _roots.Count; i++)
            {
                if (!rootName.SequenceEqual(_roots[i].name)) continue;
                var t = _roots[i].transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null) return t.gameObject;
            }
            // A path may also start below a root: search every object for the first segment.
            for (int i = 0; i < _roots.Count; i++)
            {
                var found = FindPathBelow(_roots[i], nameOrPath, rootName.ToString());
                if (found != null) return found;
            }
            return null;
        }
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindByName(_roots[i], nameOrPath, requireActive: true);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindPathBelow(GameObject go, string path, string firstSegment)
    {
        if (go.name == firstSegment)
        {
            var t = go.transform.Find(path[(firstSegment.Length + 1)..]);
            if (t != null) return t.gameObject;
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var found = FindPathBelow(go.transform.GetChild(i).gameObject, path, firstSegment);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by name whether it is active or not.</summary>
    public GameObject? FindIncludingInactive(string nameOrPath)
    {
        if (nameOrPath.Contains('/')) return Find(nameOrPath);
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindByName(_roots[i], nameOrPath, requireActive: false);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name, bool requireActive)
    {
        if (go.name == name && (!requireActive || go.activeInHierarchy)) return go;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var found = FindByName(go.transform.GetChild(i).gameObject, name, requireActive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object in tree order.</summary>
    public void Walk(Action<GameObject> visit)
    {
        for (int i = 0; i < _roots.Count; i++) Walk(_roots[i], visit);
    }

    private static void Walk(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject, visit);
    }

    /// <summary>The first component of a type among the scene's objects, in tree order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }
}
