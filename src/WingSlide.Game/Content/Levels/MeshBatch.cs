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
    /// <summary>A cheaper copy of the same shapes (fewer sides, see <see cref="MeshBuilder.detail"/>) drawn in place of each mesh once
    /// all of it is beyond the far distance; null without one. Whatever goes into <see cref="builder"/> goes in here too.</summary>
    public readonly MeshBuilder? far;
    private readonly float _farDistance;
    /// <summary>A copy cheaper still, drawn beyond a greater distance; null without one. Whatever goes into <see cref="far"/> goes in
    /// here too.</summary>
    public readonly MeshBuilder? farther;
    private readonly float _fartherDistance;
    private readonly Transform _parent;
    private readonly string _name;
    private readonly Material _material;
    private readonly bool _castShadows;
    private int _count;

    /// <summary>One emitted mesh object, as kept for a rebuild of the same level (<see cref="LevelWorldCache"/>). It names no object:
    /// the scene it was made in is gone by then.</summary>
    internal readonly record struct Piece(string name, Material material, bool castShadows, Mesh mesh, Mesh? lodMesh, float lodDistance,
        Mesh? farMesh = null, float farDistance = 0f);

    /// <summary>Where the emitted pieces are written down for a later <see cref="Replay"/>; null writes nothing.</summary>
    public List<Piece>? record;

    /// <summary>Makes the objects of recorded pieces again under <paramref name="parent"/>, with the same meshes, in the same order.</summary>
    public static void Replay(List<Piece> pieces, Transform parent)
    {
        foreach (var p in pieces) Replay(p, parent);
    }

    /// <summary>Makes the object of one recorded piece again under <paramref name="parent"/>.</summary>
    public static void Replay(in Piece p, Transform parent)
    {
        var go = new GameObject(p.name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = p.mesh;
        r.material = p.material;
        r.castShadows = p.castShadows;
        if (p.lodMesh != null)
        {
            r.lodMesh = p.lodMesh;
            r.lodDistance = p.lodDistance;
        }
        if (p.farMesh != null)
        {
            r.farMesh = p.farMesh;
            r.farDistance = p.farDistance;
        }
    }

    public MeshBatch(Transform parent, string name, Material material, bool castShadows = true)
    {
        _parent = parent;
        _name = name;
        _material = material;
        _castShadows = castShadows;
    }

    /// <summary>A batch whose meshes each get a far copy built at <paramref name="farDetail"/>, drawn beyond <paramref name="farDistance"/>.</summary>
    public MeshBatch(Transform parent, string name, Material material, bool castShadows, float farDetail, float farDistance)
        : this(parent, name, material, castShadows)
    {
        far = new MeshBuilder { detail = farDetail };
        _farDistance = farDistance;
    }

    /// <summary>A batch with two far copies: one at <paramref name="farDetail"/> beyond <paramref name="farDistance"/>, a cheaper one
    /// at <paramref name="fartherDetail"/> beyond <paramref name="fartherDistance"/>.</summary>
    public MeshBatch(Transform parent, string name, Material material, bool castShadows, float farDetail, float farDistance,
        float fartherDetail, float fartherDistance)
        : this(parent, name, material, castShadows, farDetail, farDistance)
    {
        farther = new MeshBuilder { detail = fartherDetail };
        _fartherDistance = fartherDistance;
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
        if (far != null)
        {
            r.lodMesh = far.Build(go.name + "Far");
            r.lodDistance = _farDistance;
            far.Clear();
        }
        if (farther != null)
        {
            r.farMesh = farther.Build(go.name + "Farther");
            r.farDistance = _fartherDistance;
            farther.Clear();
        }
        record?.Add(new Piece(go.name, _material, _castShadows, r.mesh, r.lodMesh, r.lodDistance, r.farMesh, r.farDistance));
        _count++;
    }
}
