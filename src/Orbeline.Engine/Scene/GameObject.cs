namespace Orbeline.Engine;

/// <summary>A named, tagged object with a transform and components, in one scene's tree.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public string name;
    public string tag;

    /// <summary>
    /// A node that only groups its children into a drawing layer: a path may leave its name out
    /// ("Canvas/m_Dialog" finds "Canvas/Dialogs/m_Dialog").
    /// </summary>
    public bool isLayer;
    public Transform transform { get; }

    /// <summary>The scene that owns this object, or null while it is detached.</summary>
    public Scene? scene { get; internal set; }

    public bool isDestroyed { get; private set; }

    public GameObject(string name = "GameObject", string tag = "")
    {
        this.name = name;
        this.tag = tag;
        transform = new Transform(this);
    }

    public Runtime? runtime => scene?.runtime;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !isDestroyed;
        }
    }

    public IReadOnlyList<Component> components => _components;

    /// <summary>
    /// The runtime's visible version when something this object shows last changed (its placement, its
    /// activity, one of its components' shown values); its children carry their own.
    /// </summary>
    public long visibleVersion { get; internal set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        runtime?.MarkVisibleChange(this);
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) scene?.runtime?.OnActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        scene?.runtime?.MarkVisibleChange(this);
        scene?.runtime?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T found) return found;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T found) into.Add(found);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(into);
    }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Path of names from the scene root, joined with "/".</summary>
    public string path => transform.parent == null ? name : transform.parent.gameObject.path + "/" + name;

    /// <summary>Destroys the object and its children: hidden handlers run, routines stop, it leaves the tree.</summary>
    public static void Destroy(GameObject target)
    {
        if (target.isDestroyed) return;
        var runtime = target.runtime;
        runtime?.MarkVisibleChange(target);
        if (runtime != null && target.activeInHierarchy) runtime.OnActivationChanged(target, false);
        target.MarkDestroyed(runtime);
        target.transform.SetParent(null);
        target.scene?.RemoveRoot(target);
    }

    private void MarkDestroyed(Runtime? runtime)
    {
        isDestroyed = true;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.MarkDestroyed(runtime);
        for (int i = 0; i < _components.Count; i++) runtime?.OnComponentDestroyed(_components[i]);
    }

    public override string ToString() => path;
}
