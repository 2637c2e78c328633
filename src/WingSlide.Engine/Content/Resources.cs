namespace WingSlide.Engine;

/// <summary>
/// Object templates by resource path ("Cars/Arion"). A template is built on first request; a request for one not built yet completes
/// at the end of the frame in which it was made and reads as done from the next frame on (see <see cref="builtAtOnce"/> for one built
/// before).
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();
    private readonly List<string> _pendingPaths = new();

    /// <summary>Makes <paramref name="path"/> loadable: <paramref name="factory"/> builds the template on its first load, which is kept (registering again replaces it).</summary>
    public void Register(string path, Func<GameObject> factory)
    {
        _factories[path] = factory;
        _built.Remove(path);
    }

    /// <summary>True when the template under <paramref name="path"/> has been built (a load of it needs no building).</summary>
    public bool IsBuilt(string path) => _built.ContainsKey(path);

    /// <summary>True when a template is registered under <paramref name="path"/>.</summary>
    public bool Exists(string path) => _factories.ContainsKey(path);

    /// <summary>Every registered path.</summary>
    public IEnumerable<string> Paths => _factories.Keys;

    /// <summary>The template at once (building it if needed); null for an unknown path.</summary>
    public GameObject? Load(string path)
    {
        if (_built.TryGetValue(path, out var go)) return go;
        if (!_factories.TryGetValue(path, out var f)) return null;
        go = f();
        if (!go.isTemplate) throw new InvalidOperationException($"Resource '{path}' must be built as a template (GameObject.CreateTemplate).");
        _built[path] = go;
        return go;
    }

    /// <summary>
    /// Whether a request for a template built before is done at once (a caller that tests it right away goes on in the same frame, so a
    /// restart does not wait a frame per car). Off by default: every request then completes at its frame's end, and a run with fixed
    /// frame times takes the same frames whatever was built before.
    /// </summary>
    public bool builtAtOnce;

    /// <summary>As <see cref="Load"/>, carried out at the end of the frame; the request says when it is done and holds the template
    /// (at once for a template built before, with <see cref="builtAtOnce"/>).</summary>
    public ResourceRequest LoadAsync(string path)
    {
        var r = new ResourceRequest();
        if (builtAtOnce && _built.TryGetValue(path, out var built))
        {
            r.asset = built;
            r.isDone = true;
            return r;
        }
        _pending.Add(r);
        _pendingPaths.Add(path);
        return r;
    }

    internal void ProcessPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            // An unknown path stays "done" with no asset, the way a missing resource behaves.
            _pending[i].asset = Load(_pendingPaths[i]);
            _pending[i].isDone = true;
        }
        _pending.Clear();
        _pendingPaths.Clear();
    }
}

/// <summary>Static access to the current loop's resource store.</summary>
public static class Resources
{
    private static ResourceStore S => Runtime.Current?.Resources ?? throw new InvalidOperationException("No runtime.");

    /// <inheritdoc cref="ResourceStore.LoadAsync"/>
    public static ResourceRequest LoadAsync(string path) => S.LoadAsync(path);
    /// <inheritdoc cref="ResourceStore.Load"/>
    public static GameObject? Load(string path) => S.Load(path);
}

/// <summary>A run's key-value preference store; the game only ever deletes all keys.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new();

    /// <summary>Raised after <see cref="DeleteAll"/>; the save file's store forgets the save there.</summary>
    public event Action? Cleared;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
    public void SetString(string key, string value) => _values[key] = value;
    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;
    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Deletes every key, then raises <see cref="Cleared"/>.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        Cleared?.Invoke();
    }
}

/// <summary>The platform's preference store: that of the current runtime (<see cref="Runtime.Preferences"/>).</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => Runtime.Current?.Preferences ?? throw new InvalidOperationException("No runtime.");

    /// <inheritdoc cref="PreferenceStore.SetString"/>
    public static void SetString(string key, string value) => S.SetString(key, value);
    /// <inheritdoc cref="PreferenceStore.GetString"/>
    public static string? GetString(string key) => S.GetString(key);
    /// <inheritdoc cref="PreferenceStore.HasKey"/>
    public static bool HasKey(string key) => S.HasKey(key);
    /// <inheritdoc cref="PreferenceStore.DeleteAll"/>
    public static void DeleteAll() => S.DeleteAll();
}
