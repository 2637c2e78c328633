using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Merges many small props into few meshes: a new child object with a renderer is cut off whenever the builder grows past
/// <see cref="Limit"/> vertices, which keeps every mesh well under the 16-bit index limit of the window host.
/// </summary>
internal sealed class MeshBatch
{
    /// <summary>Cut a mesh at this many vertices; one prop added after the check must stay under 65,535 − Limit.</summary>
    public const int Limit = 45000;

    public readonly MeshBuilder builder = new();
    private readonly Transform _parent;
    private readonly string _name;
    private readonly Material _material;
    private readonly bool _castShadows;
    private int _count;

    public MeshBatch(Transform parent, string name, Material material, bool castShadows = true)
    {
        _parent = parent;
        _name = name;
        _material = material;
        _castShadows = castShadows;
    }

    /// <summary>Meshes emitted so far.</summary>
    public int meshCount => _count;

    /// <summary>Call between props: emits the mesh so far once it is big enough.</summary>
    public void Check()
    {
        if (builder.vertexCount >= Limit) Emit();
    }

    /// <summary>Emits what is left.</summary>
    public void Done()
    {
        if (builder.vertexCount > 0) Emit();
    }

    private void Emit()
    {
        var go = new GameObject(_name + _count.ToString("00", System.Globalization.CultureInfo.InvariantCulture), _parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = builder.Build(go.name);
        r.material = _material;
        r.castShadows = _castShadows;
        builder.Clear();
        _count++;
    }
}
