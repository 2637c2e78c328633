namespace WingSlide.Engine;

/// <summary>
/// The ordered scene list and the loaded scenes. Loads and unloads are asynchronous: requested during a frame, carried out at the end
/// of that frame, and seen as done from the next frame on (never in the same call).
/// </summary>
public sealed class SceneList
{
    private readonly Runtime _rt;
    private readonly List<SceneDefinition> _definitions = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(AsyncOperation op, Action work)> _pending = new();
    // A scene built in slices, one slice per frame; later requests wait for it.
    private AsyncOperation? _jobOp;
    private Scene? _jobScene;
    private System.Collections.IEnumerator? _jobSlices;

    /// <summary>True while a scene is being built over several frames.</summary>
    public bool isBuildingScene => _jobScene != null;

    /// <summary>
    /// Seconds of a frame a sliced build may take: slices run one after another until they have used this much, so a fast machine
    /// builds a scene in fewer frames while no frame carries more than about this plus one slice. 0 (the default): one slice a
    /// frame, whatever it costs, so that a run with fixed frame times builds every scene in the same frames every time.
    /// </summary>
    public double sliceBudget;

    /// <summary>
    /// Yielded by a sliced build between two slices: a load packing its slices to <see cref="sliceBudget"/> ends its frame there, so
    /// that the next slice (a piece of work worth a frame of its own) starts a frame. A load of one slice a frame takes it as any other
    /// yield.
    /// </summary>
    public static readonly object FrameBreak = new();

    /// <summary>The clock <see cref="sliceBudget"/> is measured by, in seconds; null: real time (a test sets its own).</summary>
    public Func<double>? sliceClock;

    private double Now() => sliceClock?.Invoke() ?? System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    // The build's slices are done but its objects wait for the next frame to wake: the frame that ran the last slices was full.
    private bool _jobReleasePending;
    private Scene? _active;
    private Scene? _building;

    internal SceneList(Runtime rt) => _rt = rt;

    private readonly List<SceneDefinition> _sideDefinitions = new();

    /// <summary>Scenes of the ordered list; side scenes are not counted.</summary>
    public int sceneCountInBuildSettings => _definitions.Count;

    /// <summary>Adds a scene outside the ordered list (a free-ride area) and returns its index, which lies past the list.</summary>
    public int AddSideScene(SceneDefinition definition)
    {
        _sideDefinitions.Add(definition);
        return 1000 + _sideDefinitions.Count - 1;
    }

    private SceneDefinition Definition(int index)
        => index >= 1000 ? _sideDefinitions[index - 1000] : _definitions[index];

    private bool IsValidIndex(int index)
        => (index >= 0 && index < _definitions.Count) || (index >= 1000 && index < 1000 + _sideDefinitions.Count);

    /// <summary>The loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>How many scenes are loaded.</summary>
    public int loadedSceneCount => _loaded.Count;

    /// <summary>Replaces the scene list.</summary>
    public void SetDefinitions(IEnumerable<SceneDefinition> definitions)
    {
        _definitions.Clear();
        _definitions.AddRange(definitions);
        _sideDefinitions.Clear();
    }

    /// <summary>The definition at <paramref name="index"/> of the list (side scenes included).</summary>
    public SceneDefinition GetDefinition(int index) => Definition(index);

    /// <summary>The scene new root objects go to: the one being built, else the active one.</summary>
    internal Scene? SceneForNewObjects => _building ?? _active;

    /// <summary>The scene new objects go to, or null when none is loaded.</summary>
    public Scene? GetActiveScene() => _active;

    /// <summary>Makes the loaded scene <paramref name="s"/> the active one; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene s)
    {
        if (!s.isLoaded) return false;
        _active = s;
        return true;
    }

    /// <summary>The loaded scene of list entry <paramref name="index"/>, or null.</summary>
    public Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in _loaded) if (s.buildIndex == index) return s;
        return null;
    }

    /// <summary>True when list entry <paramref name="index"/> is loaded.</summary>
    public bool IsLoaded(int index) => GetSceneByBuildIndex(index) != null;

    /// <summary>Loads a scene on top of the loaded ones.</summary>
    public AsyncOperation LoadSceneAsync(int index)
    {
        if (!IsValidIndex(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} in the scene list of {_definitions.Count}.");
        var op = new AsyncOperation();
        var def = Definition(index);
        if (def.slices != null) _pending.Add((op, () => StartJob(op, index, def)));
        else _pending.Add((op, () => BuildScene(index)));
        return op;
    }

    /// <summary>Unloads list entry <paramref name="index"/> at the end of this frame (its objects are destroyed then).</summary>
    public AsyncOperation UnloadSceneAsync(int index)
    {
        var op = new AsyncOperation();
        _pending.Add((op, () =>
        {
            var s = GetSceneByBuildIndex(index);
            if (s != null) UnloadNow(s);
        }));
        return op;
    }

    /// <summary>Loads one scene alone, replacing every loaded scene, at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        var op = new AsyncOperation();
        _pending.Add((op, () =>
        {
            for (int i = _loaded.Count - 1; i >= 0; i--) UnloadNow(_loaded[i]);
            var s = BuildScene(index);
            _active = s;
        }));
    }

    /// <summary>Builds a scene at once (the start of the game, and tests).</summary>
    public Scene LoadSceneNow(int index) => BuildScene(index);

    private Scene BuildScene(int index)
    {
        var def = Definition(index);
        var s = new Scene(index, def.name) { isLoaded = true };
        _loaded.Add(s);
        _active ??= s;
        var prev = _building;
        _building = s;
        _rt.BeginBatch();
        try
        {
            def.build(s);
        }
        finally
        {
            _building = prev;
            _rt.EndBatch();
        }
        return s;
    }

    private void StartJob(AsyncOperation op, int index, SceneDefinition def)
    {
        var s = new Scene(index, def.name) { isBuilding = true };
        _jobOp = op;
        _jobScene = s;
        _jobSlices = def.slices!(s);
    }

    // Runs the next slice of the scene being built (or, with a budget, as many as fit); true when the scene is done (its components
    // then awake, in creation order).
    private bool StepJob()
    {
        var s = _jobScene!;
        if (_jobReleasePending) return ReleaseJob(s);
        bool more;
        var prev = _building;
        _building = s;
        double start = Now(), budget = sliceBudget;
        _rt.BeginBatch();
        try
        {
            var probe = _rt.Probe;
            do
            {
                if (probe == null) more = _jobSlices!.MoveNext();
                else
                {
                    probe.Enter(FrameWork.BuildSlice, _jobSlices);
                    try { more = _jobSlices!.MoveNext(); }
                    finally { probe.Leave(); }
                }
            }
            while (more && budget > 0 && Now() - start < budget && !ReferenceEquals(_jobSlices.Current, FrameBreak));
        }
        catch
        {
            // A broken builder leaves what it made so far; the scene is taken down so nothing half-built runs.
            _building = prev;
            _rt.EndBatch();
            DropJob();
            throw;
        }
        _building = prev;
        _rt.EndBatch();
        if (more) return false;
        // Waking the whole scene is a piece of work of its own: after a frame that already spent half its budget, it gets the next.
        if (budget > 0 && Now() - start > budget / 2)
        {
            _jobReleasePending = true;
            return false;
        }
        return ReleaseJob(s);
    }

    private bool ReleaseJob(Scene s)
    {
        _jobReleasePending = false;
        s.isBuilding = false;
        s.isLoaded = true;
        _loaded.Add(s);
        _active ??= s;
        var op = _jobOp!;
        _jobOp = null;
        _jobScene = null;
        _jobSlices = null;
        var probe = _rt.Probe;
        probe?.Enter(FrameWork.SceneWake, s);
        try
        {
            probe?.Enter(FrameWork.Activation, s);
            try { _rt.ReleaseBuiltScene(s); }
            finally { probe?.Leave(); }
            _rt.SceneWoken(s);
        }
        finally { probe?.Leave(); }
        op.isDone = true;
        return true;
    }

    private void DropJob()
    {
        var s = _jobScene;
        _jobReleasePending = false;
        _jobOp = null;
        _jobScene = null;
        _jobSlices = null;
        if (s == null) return;
        for (int i = s.roots.Count - 1; i >= 0; i--) s.roots[i].DestroyNow();
        s.roots.Clear();
        s.isBuilding = false;
        _rt.ReleaseBuiltScene(s);
    }

    private void UnloadNow(Scene s)
    {
        for (int i = s.roots.Count - 1; i >= 0; i--) s.roots[i].DestroyNow();
        s.roots.Clear();
        s.isLoaded = false;
        _loaded.Remove(s);
        if (_active == s) _active = _loaded.Count > 0 ? _loaded[^1] : null;
    }

    /// <summary>End of frame: carry out the requested loads and unloads in request order.</summary>
    internal void ProcessPending()
    {
        // A scene under construction takes its next slice; requests made after it wait until it is done.
        if (_jobScene != null && !StepJob()) return;
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        for (int i = 0; i < batch.Length; i++)
        {
            var (op, work) = batch[i];
            work();
            if (_jobOp != op)
            {
                op.isDone = true;
                continue;
            }
            // A sliced build began: its first slice runs now, the rest on the frames after; what was asked after it waits.
            if (StepJob()) continue;
            _pending.InsertRange(0, batch[(i + 1)..]);
            return;
        }
    }

    internal void UnloadAll()
    {
        DropJob();
        for (int i = _loaded.Count - 1; i >= 0; i--) UnloadNow(_loaded[i]);
        _pending.Clear();
        _active = null;
    }
}

/// <summary>Static access to the current loop's scene list.</summary>
public static class SceneManager
{
    private static SceneList L => Runtime.Current?.Scenes ?? throw new InvalidOperationException("No runtime.");

    /// <inheritdoc cref="SceneList.sceneCountInBuildSettings"/>
    public static int sceneCountInBuildSettings => L.sceneCountInBuildSettings;
    /// <inheritdoc cref="SceneList.GetActiveScene"/>
    public static Scene? GetActiveScene() => L.GetActiveScene();
    /// <inheritdoc cref="SceneList.SetActiveScene"/>
    public static bool SetActiveScene(Scene s) => L.SetActiveScene(s);
    /// <inheritdoc cref="SceneList.GetSceneByBuildIndex"/>
    public static Scene? GetSceneByBuildIndex(int i) => L.GetSceneByBuildIndex(i);
    /// <inheritdoc cref="SceneList.LoadSceneAsync"/>
    public static AsyncOperation LoadSceneAsync(int index) => L.LoadSceneAsync(index);
    /// <inheritdoc cref="SceneList.UnloadSceneAsync"/>
    public static AsyncOperation UnloadSceneAsync(int index) => L.UnloadSceneAsync(index);
    /// <inheritdoc cref="SceneList.LoadScene"/>
    public static void LoadScene(int index) => L.LoadScene(index);
}
