namespace WingSlide.Engine;

/// <summary>
/// Object templates by resource path ("Cars/Arion"). A template is built on first request; a request completes at the end of the frame
/// in which it was made and reads as done from the next frame on.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();
    private readonly List<string> _pendingPaths = new();

    public void Register(string path, Func<GameObject> factory)
    {
        _factories[path] = factory;
        _built.Remove(path);
    }

    public bool Exists(string path) => _factories.ContainsKey(path);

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

    public ResourceRequest LoadAsync(string path)
    {
        var r = new ResourceRequest();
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

    public static ResourceRequest LoadAsync(string path) => S.LoadAsync(path);
    public static GameObject? Load(string path) => S.Load(path);
}

/// <summary>A run's key-value preference store; the game only ever deletes all keys.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new();

    /// <summary>Raised after <see cref="DeleteAll"/>; the save file's store forgets the save there.</summary>
    public event Action? Cleared;

    public void SetString(string key, string value) => _values[key] = value;
    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public bool HasKey(string key) => _values.ContainsKey(key);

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

    public static void SetString(string key, string value) => S.SetString(key, value);
    public static string? GetString(string key) => S.GetString(key);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteAll() => S.DeleteAll();
}
