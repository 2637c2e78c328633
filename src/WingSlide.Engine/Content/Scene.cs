namespace WingSlide.Engine;

/// <summary>A loaded scene: its build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public IReadOnlyList<GameObject> rootObjects => roots;

    public override string ToString() => $"Scene({buildIndex}:{name})";
}

/// <summary>One entry of the ordered scene list: a name and the code that builds the scene's objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }
    public Action<Scene> build { get; }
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
