namespace WingSlide.Engine;

/// <summary>A loaded scene: its build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }

    /// <summary>True while the scene is built over several frames: its objects exist but nothing of it runs, draws or is found yet.</summary>
    public bool isBuilding { get; internal set; }

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public IReadOnlyList<GameObject> rootObjects => roots;

    public override string ToString() => $"Scene({buildIndex}:{name})";
}

/// <summary>
/// One entry of the ordered scene list: a name and the code that builds the scene's objects, at once or in slices. A scene built in
/// slices is an iterator that yields between pieces of work: an asynchronous load runs one piece per frame, so no single frame
/// carries the whole build, and the scene counts as loaded (its components awake) only after the last piece.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        this.name = name;
        this.build = build;
    }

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

    public string name { get; }

    /// <summary>Builds the whole scene in one go (a sliced definition runs all its slices).</summary>
    public Action<Scene> build { get; }

    /// <summary>The sliced build, or null for a scene built in one go.</summary>
    public Func<Scene, System.Collections.IEnumerator>? slices { get; }
}

/// <summary>An asynchronous operation (scene or resource load) that completes on a later frame.</summary>
public class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
}

/// <summary>A resource load; <see cref="asset"/> is set once <see cref="AsyncOperation.isDone"/>.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public GameObject? asset { get; internal set; }
}
