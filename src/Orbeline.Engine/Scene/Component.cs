namespace Orbeline.Engine;

/// <summary>Something attached to a scene object: a behaviour, a widget, a camera, a collider.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    /// <summary>Called when the component is attached and when its object is copied.</summary>
    internal virtual void OnAttached() { }

    /// <summary>The object's widget rectangle, added first if it has none (widgets always have one).</summary>
    private protected RectTransform EnsureRectTransform() =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The runtime the component's object lives in, when it lives in a loaded scene.</summary>
    public Runtime? runtime => _gameObject?.runtime;

    /// <summary>Something this component shows changed: a host that redraws only on change draws again.</summary>
    private protected void VisibleChange()
    {
        if (_gameObject?.scene?.runtime is { } runtime) runtime.MarkVisibleChange(_gameObject);
    }

    /// <summary>
    /// Stores a shown value, telling the runtime only when it differs exactly (a screen that sets the same
    /// value every frame costs no redraw; a text compares by its characters). The value's own equality is
    /// called directly: a default comparer, made on its first use, would allocate in the frame that first
    /// sets such a value.
    /// </summary>
    private protected void SetVisible<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        VisibleChange();
    }

    /// <summary>The same for a shown object held by reference (a picture): it changes when it is another one.</summary>
    private protected void SetVisibleReference<T>(ref T? field, T? value) where T : class
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        VisibleChange();
    }
}
