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

/// <summary>One entry of the ordered scene list: a name and the code that builds the scene's objects.</summary>
public sealed class SceneDefinition
{
    /// <summary>A scene called <paramref name="name"/> whose objects <paramref name="build"/> creates.</summary>
    public SceneDefinition(string name, Action<Scene> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>The scene's name.</summary>
    public string name { get; }
    /// <summary>Creates the scene's objects; everything it creates belongs to the scene being loaded.</summary>
    public Action<Scene> build { get; }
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
