using System.Collections;
using System.Diagnostics.CodeAnalysis;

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
/// <see cref="OnCollisionEnter"/>), then <see cref="Update"/>, then routines waiting for seconds or the next frame, then <see cref="LateUpdate"/>.
/// Updates run in creation order. Late updates run by <see cref="LateUpdateOrder"/>, lowest first, and in creation order within one
/// order: whatever moves things runs at 0 (the default), whatever looks at the moved things (a follow camera) at a higher order, so it
/// sees their final positions of the frame even when it was created before them.</item>
/// <item><see cref="OnDisable"/> when the component is disabled or its object deactivated; <see cref="OnEnable"/> again on the way back.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object (or its scene) was destroyed; its routines stop with it.</item>
/// </list>
/// Components added or destroyed during a frame take part from the next pass of that phase on.
/// </summary>
// The loop asks each component type which hooks it overrides, and copying an object remaps its components' fields: trimmed and
// ahead-of-time builds keep those members of every component type.
[DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool isDestroyedComponent;
    internal bool registered;
    internal int lateOrder;
    internal long lateSeq;

    /// <summary>The object this component is on.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The transform of <see cref="gameObject"/>.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The tag of <see cref="gameObject"/>.</summary>
    public string tag => gameObject.tag;

    /// <summary>The name of <see cref="gameObject"/>.</summary>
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

    /// <summary>True when the component is enabled, not destroyed, and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject != null && !isDestroyedComponent && _gameObject.activeInHierarchy;

    /// <summary>True while the component and its object exist (not destroyed).</summary>
    public bool IsAlive => !isDestroyedComponent && _gameObject != null && !_gameObject.isDestroyed;

    /// <inheritdoc cref="GameObject.GetComponent{T}"/>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <inheritdoc cref="GameObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <inheritdoc cref="GameObject.GetComponentInChildren{T}"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentsInChildren{T}(bool)"/>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines ----------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component. Its first step runs at once, inside this call, up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator body)
    {
        var r = new Routine(body, this);
        r.Start();
        return r;
    }

    /// <summary>
    /// Starts a routine whose handle the caller does not keep (it cannot be stopped alone; destroying this component stops it). Its
    /// first step runs at once, inside this call. The record is reused once the routine ends, so with a pooled body
    /// (<see cref="RoutineBody{T}"/>) starting one allocates nothing.
    /// </summary>
    public void LaunchCoroutine(IEnumerator body)
    {
        var rt = Runtime.Current;
        if (rt == null)
        {
            StartCoroutine(body);
            return;
        }
        rt.Routines.Rent(body, this).Start();
    }

    /// <summary>Starts a routine created earlier with <see cref="CreateRoutine(IEnumerator)"/>; a routine that already ran is left alone.</summary>
    public Routine StartCoroutine(Routine routine)
    {
        routine.Start();
        return routine;
    }

    /// <summary>Creates a routine without starting it; stopping it before it starts does nothing.</summary>
    public Routine CreateRoutine(IEnumerator body) => new(body, this);

    /// <summary>
    /// As <see cref="CreateRoutine(IEnumerator)"/>, in the record of <paramref name="spare"/> when that one is
    /// <see cref="Routine.IsReusable"/> (else in a new one): a component that keeps a few handles of its own makes routines anew
    /// without allocating. The caller must keep no other use of <paramref name="spare"/>, whose handle now names the new routine.
    /// </summary>
    public Routine CreateRoutine(IEnumerator body, Routine? spare)
    {
        if (spare == null || !spare.IsReusable) return new Routine(body, this);
        spare.Reuse(body, this);
        return spare;
    }

    /// <summary>Stops <paramref name="routine"/>; none, or one that ended, does nothing.</summary>
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllCoroutines() => Runtime.Current?.Routines.StopAllOwnedBy(this);

    /// <summary>
    /// Where this component's <see cref="LateUpdate"/> runs in the frame's late pass: lower orders first, creation order within one
    /// order. Read once, when the component joins the loop. 0 for movers and most components; <see cref="LateOrder"/> names the others.
    /// </summary>
    public virtual int LateUpdateOrder => LateOrder.Default;

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>Once, when the component is created on an active object or its object first becomes active.</summary>
    public virtual void Awake() { }
    /// <summary>Each time the component becomes enabled on an active object (after <see cref="Awake"/> the first time).</summary>
    public virtual void OnEnable() { }
    /// <summary>Once, before the component's first <see cref="Update"/>.</summary>
    public virtual void Start() { }
    /// <summary>Every frame while enabled, after physics.</summary>
    public virtual void Update() { }
    /// <summary>Every frame while enabled, after every <see cref="Update"/> and the routines.</summary>
    public virtual void LateUpdate() { }
    /// <summary>Each time the component stops being enabled on an active object (disabled, deactivated or destroyed).</summary>
    public virtual void OnDisable() { }
    /// <summary>Once, when the component or its object is destroyed (at the end of the frame).</summary>
    public virtual void OnDestroy() { }
    /// <summary>After a physics step in which a trigger and <paramref name="other"/> began to overlap.</summary>
    public virtual void OnTriggerEnter(Collider other) { }
    /// <summary>After a physics step in which a trigger and <paramref name="other"/> stopped overlapping.</summary>
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>After a physics step in which a collider of this object began to touch another one.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>After a physics step in which a collider of this object stopped touching another one.</summary>
    public virtual void OnCollisionExit(Collision collision) { }

    /// <summary>When the component joins the frame loop (its scene is built, or it is added or copied into a loaded scene), active or
    /// not, once its fields are set and before any other callback: the place to make buffers, so that showing the object later in a
    /// race allocates nothing.</summary>
    internal virtual void OnJoin() { }

    /// <summary>Called on a fresh copy made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> after its references were remapped,
    /// before it awakes: reset internal buffers that must not be shared with the original.</summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.awoken = c.started = c.enableCalled = c.isDestroyedComponent = c.registered = false;
        c.lateSeq = 0;
        if (c is Renderer r) r.ResetTracking();
        return c;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name}({_gameObject?.name})";
}
