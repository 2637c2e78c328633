using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace WingSlide.Engine;

/// <summary>
/// The frame loop. One method, <see cref="Frame"/>, sets the order of a frame:
/// <list type="number">
/// <item>time: Δt clamped to <see cref="GameTime.MaxDeltaTime"/>;</item>
/// <item>input: the host has filled <see cref="Input"/> for this frame;</item>
/// <item>physics: as many fixed steps of 0.02 s as the accumulated time asks for; after each, routines waiting for a physics step;</item>
/// <item>Start of components that have not started, every enabled component's Update, then value animation;</item>
/// <item>routines waiting for seconds, for the next frame or for a condition;</item>
/// <item>every enabled component's LateUpdate, by <see cref="Component.LateUpdateOrder"/> (movers before the cameras that follow them);</item>
/// <item>the virtual camera and effects; then destroyed objects are removed and requested scene and resource loads are carried out.</item>
/// </list>
/// The host draws after <see cref="Frame"/> returns.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    /// <summary>The runtime of this thread; the game reaches the engine through it.</summary>
    public static Runtime? Current => _current;

    /// <summary>This run's clock.</summary>
    public GameTime Time { get; } = new();
    /// <summary>This frame's input, filled by the host before <see cref="Frame"/>.</summary>
    public InputState Input { get; } = new();
    /// <summary>This run's scene list and loaded scenes.</summary>
    public SceneList Scenes { get; }
    /// <summary>This run's routines.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>This run's loadable templates.</summary>
    public ResourceStore Resources { get; } = new();

    /// <summary>This run's random source (<see cref="Rng"/> reads it), seeded as a fresh one is.</summary>
    public RandomSource Random { get; } = new();

    /// <summary>This run's preference store (<see cref="PlayerPrefs"/> reads it).</summary>
    public PreferenceStore Preferences { get; } = new();

    /// <summary>This run's look of the world (<see cref="RenderSettings"/> reads it).</summary>
    public RenderLook Look { get; } = new();

    /// <summary>Frames per second the host aims for (<see cref="Application.targetFrameRate"/>).</summary>
    public int targetFrameRate = 60;

    /// <summary>Raised by the game to ask the host to close (<see cref="Application.quitRequested"/>).</summary>
    public bool quitRequested;

    /// <summary>Diagnostics: told about each piece of every frame's work while set (see <see cref="IFrameProbe"/>).</summary>
    public IFrameProbe? Probe { get; set; }

    private readonly List<Component> _startPending = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _batchQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<RuntimeService> _services = new();
    private readonly Dictionary<Type, RuntimeService> _serviceByType = new();
    private int _batchDepth;
    private bool _listsDirty;
    // Late updaters are kept sorted by order, then by joining; one that joins below the last order sorts them again before the pass.
    private bool _lateUnsorted;
    private long _lateSeq;
    private static readonly Comparison<Component> LateComparison = CompareLate;

    /// <summary>A new run with its own clock, input, scenes, routines, resources and services; call <see cref="MakeCurrent"/> to use it.</summary>
    public Runtime()
    {
        Scenes = new SceneList(this);
        Routines = new RoutineScheduler(this);
        Service<UIService>();
    }

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public Runtime MakeCurrent()
    {
        _current = this;
        return this;
    }

    /// <summary>Unloads everything and detaches the runtime from the thread.</summary>
    public void Shutdown()
    {
        Scenes.UnloadAll();
        foreach (var s in _services) s.OnShutdown();
        Routines.Clear();
        if (_current == this) _current = null;
    }

    /// <summary>This run's service of type <typeparamref name="T"/>, created on first use.</summary>
    public T Service<T>() where T : RuntimeService, new()
    {
        if (_serviceByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T { runtime = this };
        _serviceByType[typeof(T)] = created;
        _services.Add(created);
        _services.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return created;
    }

    /// <summary>This run's service of type <typeparamref name="T"/> if it was created, else null.</summary>
    public T? TryGetService<T>() where T : RuntimeService
        => _serviceByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (real time beside it, both clamped).</summary>
    public void Frame(float dt, float? unscaledDt = null)
    {
        _current = this;
        var t = Time;
        float d = Math.Clamp(dt, 0f, GameTime.MaxDeltaTime);
        float ud = Math.Clamp(unscaledDt ?? dt, 0f, GameTime.MaxDeltaTime);
        t.frameCount++;
        t.deltaTime = d;
        t.unscaledDeltaTime = ud;
        t.timeAsDouble += d;
        t.unscaledTimeAsDouble += ud;

        // Physics in fixed steps; the steps are counted first, so that each knows how many of the frame's are left.
        t.physicsAccumulator += d;
        int steps = 0;
        for (double a = t.physicsAccumulator; a + 1e-7 >= GameTime.FixedDeltaTime; a -= GameTime.FixedDeltaTime) steps++;
        for (int k = 0; k < steps; k++)
        {
            t.physicsAccumulator -= GameTime.FixedDeltaTime;
            t.physicsStepsLeft = steps - k;
            t.deltaTime = GameTime.FixedDeltaTime;
            for (int i = 0; i < _services.Count; i++)
            {
                if (Probe == null) _services[i].FixedStep(GameTime.FixedDeltaTime);
                else ProbedFixedStep(_services[i]);
            }
            t.physicsStepCount++;
            Routines.ResumeAfterPhysicsStep(t.physicsStepCount);
            t.deltaTime = d;
        }
        t.physicsStepsLeft = 0;

        var probe = Probe;
        for (int i = 0; i < _services.Count; i++)
        {
            if (probe == null) _services[i].BeforeUpdate();
            else ProbedService(probe, _services[i], ServiceHook.BeforeUpdate);
        }
        RunStarts();
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (!c.started || !c.isActiveAndEnabled) continue;
            if (probe == null) c.Update();
            else
            {
                probe.Enter(FrameWork.Update, c);
                try { c.Update(); }
                finally { probe.Leave(); }
            }
        }
        for (int i = 0; i < _services.Count; i++)
        {
            if (probe == null) _services[i].AfterUpdate();
            else ProbedService(probe, _services[i], ServiceHook.AfterUpdate);
        }

        Routines.ResumeAfterUpdate();

        if (_lateUnsorted)
        {
            _lateUpdaters.Sort(LateComparison);
            _lateUnsorted = false;
        }
        n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (!c.started || !c.isActiveAndEnabled) continue;
            if (probe == null) c.LateUpdate();
            else
            {
                probe.Enter(FrameWork.LateUpdate, c);
                try { c.LateUpdate(); }
                finally { probe.Leave(); }
            }
        }
        for (int i = 0; i < _services.Count; i++)
        {
            if (probe == null) _services[i].AfterLateUpdate();
            else ProbedService(probe, _services[i], ServiceHook.AfterLateUpdate);
        }

        if (probe == null) EndFrame();
        else
        {
            probe.Enter(FrameWork.EndOfFrame, null);
            try { EndFrame(); }
            finally { probe.Leave(); }
        }
    }

    private enum ServiceHook { BeforeUpdate, AfterUpdate, AfterLateUpdate }

    private void ProbedFixedStep(RuntimeService s)
    {
        var probe = Probe!;
        probe.Enter(FrameWork.Service, s);
        try { s.FixedStep(GameTime.FixedDeltaTime); }
        finally { probe.Leave(); }
    }

    private static void ProbedService(IFrameProbe probe, RuntimeService s, ServiceHook hook)
    {
        probe.Enter(FrameWork.Service, s);
        try
        {
            switch (hook)
            {
                case ServiceHook.BeforeUpdate: s.BeforeUpdate(); break;
                case ServiceHook.AfterUpdate: s.AfterUpdate(); break;
                default: s.AfterLateUpdate(); break;
            }
        }
        finally { probe.Leave(); }
    }

    private static int CompareLate(Component a, Component b)
    {
        int c = a.lateOrder.CompareTo(b.lateOrder);
        return c != 0 ? c : a.lateSeq.CompareTo(b.lateSeq);
    }

    private void RunStarts()
    {
        if (_startPending.Count == 0) return;
        int n = _startPending.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _startPending[i];
            if (c.started || c.isDestroyedComponent) continue;
            if (!c.awoken || !c.isActiveAndEnabled) continue;
            c.started = true;
            var probe = Probe;
            if (probe == null) c.Start();
            else
            {
                probe.Enter(FrameWork.Start, c);
                try { c.Start(); }
                finally { probe.Leave(); }
            }
        }
        _startPending.RemoveAll(static c => c.started || c.isDestroyedComponent);
    }

    private void EndFrame()
    {
        if (_destroyComponents.Count > 0)
        {
            var list = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in list)
            {
                if (c.isDestroyedComponent) continue;
                Unregister(c);
                c.gameObject.components.Remove(c);
            }
        }
        if (_destroyObjects.Count > 0)
        {
            var list = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var go in list) go.DestroyNow();
        }
        Scenes.ProcessPending();
        Resources.ProcessPending();
        Routines.Compact();
        if (_listsDirty)
        {
            _updaters.RemoveAll(static c => c.isDestroyedComponent);
            _lateUpdaters.RemoveAll(static c => c.isDestroyedComponent);
            _listsDirty = false;
        }
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // The parts of a scene still being built in slices wait until its last slice (see SceneList).
        int kept = 0;
        for (int i = 0; i < _batchQueue.Count; i++)
        {
            var c = _batchQueue[i];
            if (c.gameObject.scene is { isBuilding: true }) _heldForBuild.Add(c);
            else _batchQueue[kept++] = c;
        }
        if (kept < _batchQueue.Count) _batchQueue.RemoveRange(kept, _batchQueue.Count - kept);
        // The whole batch is built (fields set by the builder or copied) before anything of it joins, hidden parts included.
        for (int i = 0; i < _batchQueue.Count; i++)
            if (!_batchQueue[i].isDestroyedComponent) _batchQueue[i].OnJoin();
        // Awake and enable in creation order; callbacks may add more components, which go through Register as usual.
        for (int i = 0; i < _batchQueue.Count; i++)
        {
            var c = _batchQueue[i];
            if (c.isDestroyedComponent || !c.gameObject.activeInHierarchy) continue;
            AwakeAndEnable(c);
        }
        _batchQueue.Clear();
    }

    // Components of scenes being built in slices, in creation order, waiting for their scene's last slice.
    private readonly List<Component> _heldForBuild = new();

    /// <summary>A scene built in slices is done: its held components join and awake now, as a scene built at once would.</summary>
    internal void SceneWoken(Scene s)
    {
        var probe = Probe;
        for (int i = 0; i < _services.Count; i++)
        {
            probe?.Enter(FrameWork.Service, _services[i]);
            try { _services[i].OnSceneWoken(s); }
            finally { probe?.Leave(); }
        }
    }

    internal void ReleaseBuiltScene(Scene s)
    {
        BeginBatch();
        int kept = 0;
        for (int i = 0; i < _heldForBuild.Count; i++)
        {
            var c = _heldForBuild[i];
            if (c.gameObject.scene == s || c.isDestroyedComponent) _batchQueue.Add(c);
            else _heldForBuild[kept++] = c;
        }
        _heldForBuild.RemoveRange(kept, _heldForBuild.Count - kept);
        EndBatch();
    }

    internal void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        var kind = HookInfo.Of(c.GetType());
        if (kind.update) _updaters.Add(c);
        if (kind.lateUpdate)
        {
            c.lateOrder = c.LateUpdateOrder;
            c.lateSeq = ++_lateSeq;
            if (_lateUpdaters.Count > 0 && _lateUpdaters[^1].lateOrder > c.lateOrder) _lateUnsorted = true;
            _lateUpdaters.Add(c);
        }
        _startPending.Add(c);
        if (_batchDepth > 0) _batchQueue.Add(c);
        else
        {
            c.OnJoin();
            if (c.gameObject.activeInHierarchy) AwakeAndEnable(c);
        }
    }

    private static void AwakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
        }
        if (c.enabled && !c.enableCalled && !c.isDestroyedComponent && c.gameObject.activeInHierarchy)
        {
            c.enableCalled = true;
            c.OnEnable();
        }
    }

    internal void Unregister(GameObject go)
    {
        foreach (var c in go.components.ToArray()) Unregister(c);
    }

    internal void Unregister(Component c)
    {
        if (c.isDestroyedComponent) return;
        if (c.registered)
        {
            if (c.enableCalled)
            {
                c.enableCalled = false;
                c.OnDisable();
            }
            if (c.awoken) c.OnDestroy();
            Routines.StopAllOwnedBy(c);
            for (int i = 0; i < _services.Count; i++) _services[i].OnComponentRemoved(c);
        }
        c.isDestroyedComponent = true;
        _listsDirty = true;
    }

    internal void QueueDestroy(GameObject go) => _destroyObjects.Add(go);

    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    internal void OnActivationChanged(GameObject go, bool nowActive)
    {
        if (_batchDepth > 0 && nowActive) return; // the batch end takes care of it
        Walk(go, nowActive);
    }

    // Copies of a components list and a children list per depth of Walk, reused: callbacks may change the originals meanwhile, and
    // showing or hiding an object (a name tag, an effect) is frequent enough that a fresh copy each time would be garbage.
    private readonly List<List<Component>> _walkComponents = new();
    private readonly List<List<Transform>> _walkChildren = new();
    private int _walkDepth;

    private void Walk(GameObject go, bool nowActive)
    {
        int depth = _walkDepth++;
        if (depth == _walkComponents.Count)
        {
            _walkComponents.Add(new List<Component>());
            _walkChildren.Add(new List<Transform>());
        }
        var components = _walkComponents[depth];
        var children = _walkChildren[depth];
        try
        {
            components.AddRange(go.components);
            var probe = Probe;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.registered || c.isDestroyedComponent) continue;
                probe?.Enter(FrameWork.Activation, c);
                try
                {
                    if (nowActive) AwakeAndEnable(c);
                    else if (c.enableCalled)
                    {
                        c.enableCalled = false;
                        c.OnDisable();
                    }
                }
                finally { probe?.Leave(); }
            }
            // Children that are inactive themselves do not change state.
            children.AddRange(go.transform.children);
            for (int i = 0; i < children.Count; i++)
                if (children[i].gameObject.activeSelf) Walk(children[i].gameObject, nowActive);
        }
        finally
        {
            components.Clear();
            children.Clear();
            _walkDepth--;
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.registered || c.isDestroyedComponent || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) AwakeAndEnable(c);
        else if (c.enableCalled)
        {
            c.enableCalled = false;
            c.OnDisable();
        }
    }

    /// <summary>Which per-frame hooks a component type overrides, so the loop calls only those.</summary>
    private readonly struct HookInfo
    {
        public readonly bool update;
        public readonly bool lateUpdate;

        private HookInfo(bool u, bool l)
        {
            update = u;
            lateUpdate = l;
        }

        private static readonly Dictionary<Type, HookInfo> Cache = new();

        public static HookInfo Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var h)) return h;
                h = new HookInfo(Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate)));
                Cache[t] = h;
                return h;
            }
        }

        private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
