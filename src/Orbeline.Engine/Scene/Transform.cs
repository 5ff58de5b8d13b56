/*
 * Computes an object's world placement on demand: only local position, rotation and scale are
 * stored, and each world read climbs the parents to the root, so no cached value can go stale when
 * an ancestor moves. World setters convert back to local values, which all pass through one change
 * check that stamps the object for redrawing. SetParent keeps the child lists, the scene's root
 * list, scene ownership and behaviour activation in step. The path search walks the same child
 * lists, whose order is the sibling order.
 */
namespace Orbeline.Engine;

/// <summary>Parent/child placement in the world: local position, rotation and scale composed up the tree.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new(2);
    private Vector3 _localPosition = Vector3.zero;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition { get => _localPosition; set => Set(ref _localPosition, value); }
    public Quaternion localRotation { get => _localRotation; set => Set(ref _localRotation, value); }
    public Vector3 localScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Stores a placement, counting it as a change of what is shown only when it differs exactly.</summary>
    private void Set<T>(ref T field, T value) where T : struct, IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    /// <summary>
    /// Stamps this object alone, although its descendants move with it. A detached object has no
    /// runtime, so nothing is counted.
    /// </summary>
    private void Changed() => gameObject.runtime?.MarkVisibleChange(gameObject);

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : parent.rotation * _localRotation;
        // Solves parent.rotation * local = value for local, so the inverse must stand on the left.
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>The product of the scales up the tree (exact when no parent is rotated against a skewed scale).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : Vector3.Scale(parent.lossyScale, _localScale);

    public Vector3 forward => rotation * Vector3.forward;
    public Vector3 up => rotation * Vector3.up;
    public Vector3 right => rotation * Vector3.right;

    /// <summary>
    /// Scale, then rotate, then translate: with position (10,0,0), scale 2 and no rotation, local
    /// (3,0,0) gives (16,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => position + rotation * Vector3.Scale(lossyScale, local);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: world (16,0,0) becomes (6,0,0) here, and
        // dividing by scale 2 returns (3,0,0).
        Vector3 local = Quaternion.Inverse(rotation) * (world - position);
        Vector3 s = lossyScale;
        return new Vector3(Div(local.x, s.x), Div(local.y, s.y), Div(local.z, s.z));
    }

    public Vector3 TransformDirection(Vector3 local) => rotation * local;
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(rotation) * world;

    /// <summary>
    /// An axis scaled to zero has no inverse; 0 keeps infinity and NaN out of the stored position.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, not its parent's.
    /// </summary>
    public void Rotate(Vector3 eulers) => localRotation = _localRotation * Quaternion.Euler(eulers);

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        // Starts at the new parent itself, so self-parenting is refused too, and throws before
        // anything has changed.
        for (Transform? t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // World placement and activity depend on the ancestors, so they are read before the parent
        // changes.
        Vector3 worldPosition = position;
        Quaternion worldRotation = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        parent?._children.Remove(this);
        var oldScene = gameObject.scene;
        parent = newParent;
        Changed();
        oldScene?.runtime?.MarkVisibleChange(gameObject);
        if (newParent != null)
        {
            newParent._children.Add(this);
            oldScene?.RemoveRoot(gameObject);
            // The subtree takes the new parent's scene, or becomes detached when that is null.
            SetSceneRecursive(newParent.gameObject.scene);
        }
        else if (oldScene != null && !gameObject.isDestroyed)
        {
            // An unparented object becomes a root of the scene it was in; a destroyed one is kept
            // out, since Destroy also comes through here.
            oldScene.AddRoot(gameObject);
        }
        if (worldPositionStays)
        {
            // Local scale is not adjusted, so world size can still change.
            position = worldPosition;
            rotation = worldRotation;
        }
        // Moving under a hidden parent hides the object, and moving it out shows it, as SetActive would.
        if (wasActive != gameObject.activeInHierarchy) gameObject.runtime?.OnActivationChanged(gameObject, !wasActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        // Set before the components are registered, because outside a build registering may run
        // Awake at once. Behaviours already registered are skipped, so moving between scenes does
        // not wake them twice.
        gameObject.scene = scene;
        if (scene?.runtime != null)
            for (int i = 0; i < gameObject.components.Count; i++) scene.runtime.OnComponentAdded(gameObject.components[i]);
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    /// <summary>
    /// Finds a descendant by a "/"-separated path of names; the names of layer nodes
    /// (<see cref="GameObject.isLayer"/>) may be left out of it.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            // Commits to the first match without backtracking: with two children named A, "A/B"
            // looks for B only under the first.
            var next = current.ChildNamed(path.AsSpan(start, end - start));
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The first child of that name, looking through layer children when none has it.</summary>
    private Transform? ChildNamed(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (name.SequenceEqual(_children[i].gameObject.name)) return _children[i];
        // A second pass, so a direct child wins over one inside an earlier layer.
        for (int i = 0; i < _children.Count; i++)
        {
            if (!_children[i].gameObject.isLayer) continue;
            var found = _children[i].ChildNamed(name);
            if (found != null) return found;
        }
        return null;
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        // Already last: returning here avoids a needless redraw. The list holds at least this
        // child, so the index is valid.
        if (parent._children[^1] == this) return;
        parent._children.Remove(this);
        parent._children.Add(this);
        Changed();
    }
}
