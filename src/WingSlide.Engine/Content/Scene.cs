namespace WingSlide.Engine;

/// <summary>A loaded scene: its build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    /// <summary>Position in the scene list (side scenes follow the list).</summary>
    public int buildIndex { get; }
    /// <summary>The scene's name from its definition.</summary>
    public string name { get; }
    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>True while the scene is built over several frames: its objects exist but nothing of it runs, draws or is found yet.</summary>
    public bool isBuilding { get; internal set; }

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    /// <summary>The scene's objects without a parent.</summary>
    public IReadOnlyList<GameObject> rootObjects => roots;

    /// <inheritdoc/>
    public override string ToString() => $"Scene({buildIndex}:{name})";
}

/// <summary>
/// One entry of the ordered scene list: a name and the code that builds the scene's objects, at once or in slices. A scene built in
/// slices is an iterator that yields between pieces of work: an asynchronous load runs one piece per frame, so no single frame
/// carries the whole build, and the scene counts as loaded (its components awake) only after the last piece.
/// </summary>
public sealed class SceneDefinition
{
    /// <summary>A scene called <paramref name="name"/> whose objects <paramref name="build"/> creates.</summary>
    public SceneDefinition(string name, Action<Scene> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>A scene called <paramref name="name"/> built by <paramref name="slices"/>, one slice a frame on an asynchronous load.</summary>
    public SceneDefinition(string name, Func<Scene, System.Collections.IEnumerator> slices)
    {
        this.name = name;
        this.slices = slices;
        build = s =>
        {
            var e = slices(s);
            while (e.MoveNext()) { }
        };
    }

    /// <summary>The scene's name.</summary>
    public string name { get; }
    /// <summary>Creates the scene's objects; everything it creates belongs to the scene being loaded (a sliced definition runs all
    /// its slices).</summary>
    public Action<Scene> build { get; }

    /// <summary>The sliced build, or null for a scene built in one go.</summary>
    public Func<Scene, System.Collections.IEnumerator>? slices { get; }
}

/// <summary>An asynchronous operation (scene or resource load) that completes on a later frame.</summary>
public class AsyncOperation
{
    /// <summary>True once the operation has been carried out.</summary>
    public bool isDone { get; internal set; }
    /// <summary>0 until done, then 1.</summary>
    public float progress => isDone ? 1f : 0f;
}

/// <summary>A resource load; <see cref="asset"/> is set once <see cref="AsyncOperation.isDone"/>.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    /// <summary>The loaded template once done; null for an unknown path.</summary>
    public GameObject? asset { get; internal set; }
}
