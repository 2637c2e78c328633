using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// An object of a scene (or of an object template): a name, a tag, a layer, activation, a <see cref="Transform"/> and components.
/// An object is active in the hierarchy only if it and all its ancestors are active.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool _activeSelf = true;

    /// <summary>The object's name (found by <see cref="Find"/>).</summary>
    public string name;
    /// <summary>The object's tag (contacts tell the cars apart by it).</summary>
    public string tag = Untagged;

    private int _layer;

    /// <summary>Physics layer 0 .. 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // A static mesh lists its triangles under its layer: it is listed again.
            if (transform is { physicsWatchers: > 0 }) PhysicsWorld.TransformMoved(transform);
        }
    }

    /// <summary>The object's place in the world and in the hierarchy.</summary>
    public Transform transform { get; }

    /// <summary>The scene that owns the object; null for object templates.</summary>
    public Scene? scene { get; private set; }

    /// <summary>True for the objects of a template: no callbacks run on them, they only serve as the source of copies.</summary>
    public bool isTemplate { get; private set; }

    /// <summary>True once the object has been removed (at the end of the frame it was destroyed in).</summary>
    public bool isDestroyed { get; internal set; }

    internal bool destroyQueued;

    /// <summary>Creates an object in the scene being built, or else in the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            AdoptOwnerFrom(parent.gameObject);
            transform.SetParent(parent, false);
        }
        else
        {
            var rt = Runtime.Current;
            scene = rt?.Scenes.SceneForNewObjects;
            isTemplate = scene == null;
            AttachToSceneRoots();
        }
    }

    private GameObject(string name, bool template)
    {
        this.name = name;
        transform = new Transform(this);
        isTemplate = template;
    }

    /// <summary>Creates the root of a new object template (kept outside every scene).</summary>
    public static GameObject CreateTemplate(string name) => new(name, true);

    internal static GameObject CreateDetached(string name) => new(name, true);

    internal void SetActiveSilently(bool v) => _activeSelf = v;

    /// <summary>Puts a detached tree at the root of a scene (or keeps it a template when there is none).</summary>
    internal void PlaceAtRoot(Scene? s)
    {
        SetOwnerRecursive(s, s == null);
        AttachToSceneRoots();
    }

    /// <summary>The object's own active flag, whatever its parents'.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when the object takes part in the frame loop (in a loaded scene and not destroyed).</summary>
    internal bool IsLive => scene != null && !isDestroyed;

    /// <summary>Sets the object's own active flag; components below that become active or inactive are enabled or disabled at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive || !IsLive) return;
        Runtime.Current?.OnActivationChanged(this, now);
    }

    internal void AdoptOwnerFrom(GameObject parentObject)
    {
        if (scene == parentObject.scene && isTemplate == parentObject.isTemplate) return;
        SetOwnerRecursive(parentObject.scene, parentObject.isTemplate);
    }

    private void SetOwnerRecursive(Scene? s, bool template)
    {
        scene = s;
        isTemplate = template;
        foreach (var c in transform.children) c.gameObject.SetOwnerRecursive(s, template);
    }

    internal void AttachToSceneRoots() => scene?.roots.Add(this);

    internal void DetachFromSceneRoots() => scene?.roots.Remove(this);

    internal int SceneRootIndex() => scene?.roots.IndexOf(this) ?? 0;

    // ---- components -------------------------------------------------------------------------

    /// <summary>Adds a new <typeparamref name="T"/>; on a live active object it awakes and is enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a new component of <paramref name="type"/>, as <see cref="AddComponent{T}"/> does.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.Bind(this);
        components.Add(c);
        if (IsLive) Runtime.Current?.Register(c);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyedComponent) return t;
        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or false (and null) when there is none.</summary>
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> on this object to <paramref name="result"/>.</summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyedComponent) result.Add(t);
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first component found on this object, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var c = go.GetComponent<T>();
        if (c != null) return c;
        foreach (var child in go.transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var r = FindInChildren<T>(child.gameObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>All components on this object and its descendants, depth first, parents before children.</summary>
    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        Collect(this, result, includeInactive);
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on this object and below it; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> result, bool includeInactive) where T : class
    {
        go.GetComponents(result);
        foreach (var child in go.transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            Collect(child.gameObject, result, includeInactive);
        }
    }

    /// <summary>True when the object's tag is <paramref name="t"/>.</summary>
    public bool CompareTag(string t) => tag == t;

    // ---- lookup over the loaded scenes ----------------------------------------------------

    /// <summary>Finds an active object by absolute path ("/Paths") or by name path ("Paths/Stretch1").</summary>
    public static GameObject? Find(string path)
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var s in rt.Scenes.LoadedScenes)
        {
            foreach (var root in s.roots)
            {
                if (root.isDestroyed || root.name != parts[0]) continue;
                var t = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>The first active object with the tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        foreach (var s in rt.Scenes.LoadedScenes)
            foreach (var root in s.roots)
            {
                var r = FindTag(root, tag);
                if (r != null) return r;
            }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go._activeSelf || go.isDestroyed) return null;
        if (go.tag == tag) return go;
        foreach (var c in go.transform.children)
        {
            var r = FindTag(c.gameObject, tag);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first component of the type on an active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        foreach (var s in rt.Scenes.LoadedScenes)
            foreach (var root in s.roots)
            {
                if (root.isDestroyed) continue;
                var r = root.GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes; inactive ones only with <paramref name="includeInactive"/>.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var rt = Runtime.Current;
        if (rt == null) return list;
        foreach (var s in rt.Scenes.LoadedScenes)
            foreach (var root in s.roots)
                if (!root.isDestroyed) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---- creation and destruction -----------------------------------------------------------

    /// <summary>Copies a template (or any object) under <paramref name="parent"/>; references inside the copied tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
        => Cloner.Instantiate(original, parent, null, null);

    /// <summary>Copies an object at a world position and rotation under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>Copies the object of <paramref name="original"/> (see <see cref="Instantiate(GameObject, Transform?)"/>) and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(original.gameObject, parent, null, null);
        return (T)copy.components[original.gameObject.components.IndexOf(original)];
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.isDestroyed || go.destroyQueued) return;
        if (Runtime.Current == null || !go.IsLive) { go.DestroyNow(); return; }
        go.destroyQueued = true;
        Runtime.Current.QueueDestroy(go);
    }

    /// <summary>Removes <paramref name="c"/> from its object at the end of the frame; none does nothing.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.isDestroyedComponent) return;
        if (Runtime.Current == null || !c.gameObject.IsLive) { c.gameObject.components.Remove(c); c.isDestroyedComponent = true; return; }
        Runtime.Current.QueueDestroy(c);
    }

    internal void DestroyNow()
    {
        if (isDestroyed) return;
        // Children first so that parents outlive what hangs under them.
        for (int i = transform.children.Count - 1; i >= 0; i--) transform.children[i].gameObject.DestroyNow();
        if (IsLive) Runtime.Current?.Unregister(this);
        isDestroyed = true;
        if (transform.parent != null) transform.parent.children.Remove(transform);
        else DetachFromSceneRoots();
    }

    /// <inheritdoc/>
    public override string ToString() => $"GameObject({name})";
}
