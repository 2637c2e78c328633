using System.Collections;

namespace WingSlide.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The hooks are empty virtuals; override what you need.
/// <para>Lifecycle, as the frame loop runs it:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once and <see cref="OnEnable"/> when the object is created in a loaded scene (scene load or copy of a
/// template) and is active; for an inactive object they wait until it is first activated. A scene or a copy is built whole before any
/// of its components awakes, so references set by the builder are in place.</item>
/// <item><see cref="Start"/> once, before the component's first <see cref="Update"/> (in the frame after its creation at the earliest).</item>
/// <item>Every frame while enabled and active: physics callbacks (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>,
/// <see cref="OnCollisionEnter"/>), then <see cref="Update"/>, then routines waiting for seconds or the next frame, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when the component is disabled or its object deactivated; <see cref="OnEnable"/> again on the way back.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object (or its scene) was destroyed; its routines stop with it.</item>
/// </list>
/// Components added or destroyed during a frame take part from the next pass of that phase on.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool isDestroyedComponent;
    internal bool registered;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public string tag => gameObject.tag;

    public string name => gameObject.name;

    internal void Bind(GameObject go) => _gameObject = go;

    /// <summary>Enabling and disabling runs <see cref="OnEnable"/> / <see cref="OnDisable"/> when the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current?.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject != null && !isDestroyedComponent && _gameObject.activeInHierarchy;

    /// <summary>True while the component and its object exist (not destroyed).</summary>
    public bool IsAlive => !isDestroyedComponent && _gameObject != null && !_gameObject.isDestroyed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines ----------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component. Its first step runs at once, inside this call, up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator body)
    {
        var r = new Routine(body, this);
        r.Start();
        return r;
    }

    /// <summary>Starts a routine created earlier with <see cref="CreateRoutine"/>; a routine that already ran is left alone.</summary>
    public Routine StartCoroutine(Routine routine)
    {
        routine.Start();
        return routine;
    }

    /// <summary>Creates a routine without starting it; stopping it before it starts does nothing.</summary>
    public Routine CreateRoutine(IEnumerator body) => new(body, this);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Runtime.Current?.Routines.StopAllOwnedBy(this);

    // ---- hooks -------------------------------------------------------------------------------

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called on a fresh copy made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> after its references were remapped,
    /// before it awakes: reset internal buffers that must not be shared with the original.</summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.awoken = c.started = c.enableCalled = c.isDestroyedComponent = c.registered = false;
        c.updateSlot = c.lateUpdateSlot = -1;
        if (c is Renderer r) r.ResetTracking();
        return c;
    }

    public override string ToString() => $"{GetType().Name}({_gameObject?.name})";
}
