using System.Collections;

namespace Orbeline.Engine;

/// <summary>
/// A controller on a scene object. The runtime calls, in this order: <see cref="Awake"/> when the object is
/// created active (or first shown), <see cref="OnEnable"/> each time it is shown, <see cref="Start"/> before its
/// first <see cref="Update"/>, <see cref="Update"/> every frame while shown, <see cref="OnDisable"/> when hidden or
/// destroyed, and <see cref="OnApplicationQuit"/> when the app quits.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool registered;
    internal bool destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            runtime?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    protected Time time => Rt.time;
    protected InputState input => Rt.input;
    protected SceneManager scenes => Rt.scenes;
    protected Scene scene => gameObject.scene ?? throw new InvalidOperationException("The object is in no scene.");

    private Runtime Rt => runtime ?? throw new InvalidOperationException("The behaviour is not in a running scene.");

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine; its first step runs at once, inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Rt.routines.Start(routine, this);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => runtime?.routines.StopAll(this);

    /// <summary>A service the host registered (preference store, device, web client…).</summary>
    protected T Service<T>() where T : class => Rt.services.Get<T>();

    /// <summary>A service the host may have registered (one that a setting turns on); null when it did not.</summary>
    protected T? TryService<T>() where T : class => Rt.services.TryGet<T>();

    public GameObject Instantiate(Template template, Transform? parent = null) => Rt.Instantiate(template, parent, scene);
}
