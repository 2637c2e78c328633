using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace WingSlide.Engine;

/// <summary>
/// Static mesh colliders live in <see cref="StaticMeshIndex"/>, not in Jitter: Jitter would re-box every ground triangle and pair
/// neighbouring ones each step. Rays test the index; each step the kinematic colliders are tested against the triangles near them and
/// feed the same pair sets as Jitter's pairs. The triangles near a dynamic body get Jitter stand-ins (made once, then added to and
/// taken from one Jitter body per mesh as dynamic bodies come and go), so Jitter still pushes the body off and reports the contact.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly StaticMeshIndex _meshIndex = new();
    private readonly SlotList<Collider> _staticMeshes = new(static ref int (Collider c) => ref c.listIndex);
    // Sized for the triangles near a body, so a body coming down in a race finds room.
    private readonly List<int> _slotScratch = new(256);
    private readonly List<MeshTriangle> _heldScratch = new(256);

    /// <summary>Static mesh triangles in the world's own index (for diagnostics and engine tests).</summary>
    internal int staticTriangleCount => _meshIndex.liveCount;

    /// <summary>Static triangles that have a Jitter stand-in in the world now, because a dynamic body is near (for diagnostics).</summary>
    internal int meshProxyCount { get; private set; }

    private void BindStaticMesh(MeshCollider c)
    {
        c.WorldPose(out var p, out var q);
        int first = _meshIndex.nextSlot;
        int n = c.AddWorldTriangles(_meshIndex, p, q);
        if (n == 0) return;
        c.meshFirst = first;
        c.meshCount = n;
        c.meshLayer = c.gameObject.layer;
        c.syncedPosition = p;
        c.syncedRotation = q;
        _staticMeshes.Add(c);
        Watch(c);
        // With dynamic bodies about (a level's loose obstacles), the stand-ins are made now, while the level loads, rather than in
        // the middle of a race when the first obstacle comes down.
        if (LayersMeeting(c.meshLayer) != 0 && HasDynamicBodies())
        {
            c.meshShapes = MakeShapes(c);
            c.meshShapeRefs = new int[c.meshCount];
            c.meshProxy = CreateMeshProxy(c);
        }
    }

    private bool HasDynamicBodies()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
            if (!_rigidbodies[i].isKinematic) return true;
        return false;
    }

    private void UnbindStaticMesh(Collider c)
    {
        DropMeshProxy(c);
        _meshIndex.Remove(c.meshFirst, c.meshCount);
        c.meshFirst = -1;
        c.meshCount = 0;
        _staticMeshes.Remove(c);
    }

    // A static mesh whose transform told the world it moved (see SyncStatics).
    private void SyncStaticMesh(Collider c)
    {
        c.WorldPose(out var p, out var q);
        if (p == c.syncedPosition && q == c.syncedRotation && c.meshLayer == c.gameObject.layer) return;
        // Moved by its transform (or put on another layer): list its triangles again; stand-ins are made anew where needed.
        DropMeshProxy(c);
        _meshIndex.Remove(c.meshFirst, c.meshCount);
        int first = _meshIndex.nextSlot;
        c.meshCount = ((MeshCollider)c).AddWorldTriangles(_meshIndex, p, q);
        c.meshFirst = first;
        c.meshLayer = c.gameObject.layer;
        c.syncedPosition = p;
        c.syncedRotation = q;
    }

    // ---- kinematic colliders against static meshes --------------------------------------------------------

    /// <summary>
    /// Records the pairs of kinematic colliders with the static meshes they overlap, at the poses Jitter's own pair test of this
    /// step sees (before it moves the bodies), with the same rules as <see cref="FilterPair"/>.
    /// </summary>
    private void OverlapStaticMeshes()
    {
        if (_meshIndex.liveCount == 0) return;
        for (int i = 0; i < _kinematics.Count; i++)
        {
            var c = _kinematics[i];
            var body = c.link!.body;
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++) OverlapStaticMeshes(c, body, shapes[s]);
        }
    }

    private void OverlapStaticMeshes(Collider c, JBody body, RigidBodyShape shape)
    {
        Vector3 centre = body.Position;
        Quaternion rotation = body.Orientation;
        Vector3 min, max, half = default;
        float radius = 0f;
        if (shape is BoxShape box)
        {
            half = (Vector3)box.Size * 0.5f;
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            min = centre - e;
            max = centre + e;
        }
        else if (shape is SphereShape sphere)
        {
            radius = sphere.Radius;
            min = centre - new Vector3(radius);
            max = centre + new Vector3(radius);
        }
        else
        {
            var bb = shape.WorldBoundingBox;
            min = bb.Min;
            max = bb.Max;
        }

        _slotScratch.Clear();
        // Only the layers this collider meets: the slide's layer meets nothing, so the triangles a car sits on are never looked at.
        _meshIndex.Gather(min, max, LayersMeeting(c.gameObject.layer), _slotScratch);
        if (_slotScratch.Count == 0) return;
        bool trigger = c.isTrigger;
        Collider? skip = null;
        for (int i = 0; i < _slotScratch.Count; i++)
        {
            ref readonly var t = ref _meshIndex[_slotScratch[i]];
            var mesh = t.owner!;
            if (ReferenceEquals(mesh, skip)) continue;
            if (trigger && mesh.isTrigger)
            {
                skip = mesh;
                continue;
            }
            byte kind = trigger ? ContactPair.TriggerA : mesh.isTrigger ? ContactPair.TriggerB : ContactPair.Touch;
            var pair = new ContactPair(c, mesh, kind);
            // One overlapping triangle is enough for the pair.
            if (_current.Contains(pair))
            {
                skip = mesh;
                continue;
            }
            bool hit = shape switch
            {
                BoxShape => TriangleOverlap.Box(centre, rotation, half, t.a, t.b, t.c),
                SphereShape => TriangleOverlap.Sphere(centre, radius, t.a, t.b, t.c),
                _ => OverlapGeneric(shape, body, in t),
            };
            if (!hit) continue;
            _current.Add(pair);
            skip = mesh;
        }
        _slotScratch.Clear();
    }

    // Any other convex shape (a kinematic mesh's triangles) by Jitter's own overlap test.
    private static bool OverlapGeneric(RigidBodyShape shape, JBody body, in StaticMeshIndex.Triangle t)
    {
        var tri = new WorldTriangle(t.a, t.b, t.c);
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        return NarrowPhase.Overlap(tri, shape, q, p);
    }

    private readonly struct WorldTriangle : ISupportMappable
    {
        private readonly JVector _a, _b, _c;

        public WorldTriangle(JVector a, JVector b, JVector c)
        {
            _a = a;
            _b = b;
            _c = c;
        }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
            result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        }

        public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
    }

    // ---- stand-ins for dynamic bodies ------------------------------------------------------------------

    /// <summary>
    /// Gives every dynamic body Jitter stand-ins of the static triangles within a margin of it, so it lands on them. A body looks
    /// again only when it leaves the box it last looked in, or meshes came, went or moved; a body at rest costs nothing.
    /// </summary>
    private void UpdateMeshProxies(float dt)
    {
        for (int r = 0; r < _awake.Count; r++)
        {
            var rb = _awake[r];
            var link = rb.link;
            if (link == null) continue;
            var shapes = link.body.Shapes;
            if (shapes.Count == 0 || (_meshIndex.liveCount == 0 && rb.meshHeld.Count == 0)) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int s = 0; s < shapes.Count; s++)
            {
                var bb = shapes[s].WorldBoundingBox;
                min = Vector3.Min(min, bb.Min);
                max = Vector3.Max(max, bb.Max);
            }
            Vector3 v = link.body.Velocity;
            var margin = new Vector3(0.5f + 3f * v.Length() * dt);
            min -= margin;
            max += margin;
            if (rb.meshQueryVersion == _meshIndex.version && Vector3.Min(min, rb.meshQueryMin) == rb.meshQueryMin
                && Vector3.Max(max, rb.meshQueryMax) == rb.meshQueryMax) continue;

            // Look a little wider than needed, so a slow body does not look again every step.
            min -= new Vector3(1.5f);
            max += new Vector3(1.5f);
            rb.meshQueryMin = min;
            rb.meshQueryMax = max;
            rb.meshQueryVersion = _meshIndex.version;
            ReplaceMeshProxies(rb, min, max);
        }
    }

    // Takes hold of the triangles in the box (first, so triangles kept need no work), then lets go of the ones held before.
    private void ReplaceMeshProxies(Rigidbody rb, Vector3 min, Vector3 max)
    {
        _slotScratch.Clear();
        _heldScratch.Clear();
        _meshIndex.Gather(min, max, LayersMeeting(rb), _slotScratch);
        for (int i = 0; i < _slotScratch.Count; i++)
        {
            int slot = _slotScratch[i];
            var mesh = _meshIndex[slot].owner!;
            if (!Meets(rb, mesh)) continue;
            var held = new MeshTriangle(mesh, slot - mesh.meshFirst);
            Acquire(held);
            _heldScratch.Add(held);
        }
        _slotScratch.Clear();
        ReleaseAll(rb);
        rb.meshHeld.AddRange(_heldScratch);
        _heldScratch.Clear();
    }

    private void Acquire(MeshTriangle held)
    {
        var mesh = held.mesh;
        var refs = mesh.meshShapeRefs ??= new int[mesh.meshCount];
        if (refs[held.index]++ > 0) return;
        ref readonly var t = ref _meshIndex[mesh.meshFirst + held.index];
        if (!(t.n.LengthSquared() > 1e-12f)) return; // a degenerate triangle pushes nothing
        var shapes = mesh.meshShapes ??= MakeShapes(mesh);
        var shape = shapes[held.index];
        if (shape == null) return;
        var proxy = mesh.meshProxy ??= CreateMeshProxy(mesh);
        proxy.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // It never moves: it needs no per-step re-boxing in the tree (pairs with moving bodies still form).
        _world.DynamicTree.DeactivateProxy(shape);
        meshProxyCount++;
    }

    // Stand-ins for every triangle of the mesh, made once (see BindStaticMesh) and kept while the mesh stays where it is: one
    // Jitter mesh in world space (for a body at the origin), so neighbouring triangles know each other as in a whole mesh and a body
    // sliding over a seam is not caught on the edge. Degenerate triangles get none.
    private RigidBodyShape?[] MakeShapes(Collider mesh)
    {
        var shapes = new RigidBodyShape?[mesh.meshCount];
        var vertices = new JVector[mesh.meshCount * 3];
        var indices = new List<int>(mesh.meshCount * 3);
        var which = new List<int>(mesh.meshCount);
        for (int i = 0; i < mesh.meshCount; i++)
        {
            ref readonly var t = ref _meshIndex[mesh.meshFirst + i];
            vertices[3 * i] = t.a;
            vertices[3 * i + 1] = t.b;
            vertices[3 * i + 2] = t.c;
            if (!(t.n.LengthSquared() > 1e-12f)) continue;
            indices.Add(3 * i);
            indices.Add(3 * i + 1);
            indices.Add(3 * i + 2);
            which.Add(i);
        }
        if (which.Count == 0) return shapes;
        TriangleMesh jm;
        try
        {
            jm = new TriangleMesh(vertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), false);
        }
        catch (TriangleMesh.DegenerateTriangleException)
        {
            // Jitter finds one of them degenerate after all: each triangle on its own then.
            for (int k = 0; k < which.Count; k++)
            {
                int i = which[k];
                var one = new TriangleMesh(new[] { vertices[3 * i], vertices[3 * i + 1], vertices[3 * i + 2] }, new[] { 0, 1, 2 }, true);
                if (one.Indices.Length > 0) shapes[i] = new TriangleShape(one, 0);
            }
            return shapes;
        }
        for (int k = 0; k < which.Count; k++) shapes[which[k]] = new TriangleShape(jm, k);
        return shapes;
    }

    private void Release(MeshTriangle held)
    {
        var mesh = held.mesh;
        var refs = mesh.meshShapeRefs;
        if (refs == null || --refs[held.index] > 0) return;
        var shape = mesh.meshShapes?[held.index];
        if (shape == null || mesh.meshProxy == null) return;
        if (!_disposed) mesh.meshProxy.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        meshProxyCount--;
    }

    // Lets go of every triangle the rigidbody holds (it left, or turned kinematic).
    private void ReleaseAll(Rigidbody rb)
    {
        var list = rb.meshHeld;
        for (int i = 0; i < list.Count; i++) Release(list[i]);
        list.Clear();
    }

    // The mesh leaves or moves: its stand-ins and their body go, and no rigidbody holds its triangles any more.
    private void DropMeshProxy(Collider mesh)
    {
        // Stand-ins are in world space: made before the move, they no longer fit.
        var refs = mesh.meshShapeRefs;
        if (refs == null)
        {
            mesh.meshShapes = null;
            return;
        }
        for (int r = 0; r < _rigidbodies.Count; r++)
        {
            var list = _rigidbodies[r].meshHeld;
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i].mesh, mesh)) list.RemoveAt(i);
        }
        var shapes = mesh.meshShapes;
        for (int i = 0; i < refs.Length; i++)
            if (refs[i] > 0 && shapes?[i] != null) meshProxyCount--;
        if (mesh.meshProxy != null)
        {
            _meshProxyTriangles -= mesh.meshProxyTriangles;
            mesh.meshProxyTriangles = 0;
        }
        if (mesh.meshProxy != null && !_disposed) _world.Remove(mesh.meshProxy.body);
        mesh.meshProxy = null;
        mesh.meshShapes = null;
        mesh.meshShapeRefs = null;
    }

    // The layers any part of the rigidbody meets.
    private int LayersMeeting(Rigidbody rb)
    {
        int mask = 0;
        for (int i = 0; i < rb.parts.Count; i++) mask |= LayersMeeting(rb.parts[i].gameObject.layer);
        return mask;
    }

    // Whether any part of the rigidbody interacts with the mesh at all.
    private bool Meets(Rigidbody rb, Collider mesh)
    {
        int layer = mesh.gameObject.layer;
        for (int i = 0; i < rb.parts.Count; i++)
        {
            var part = rb.parts[i];
            if (GetIgnoreLayerCollision(part.gameObject.layer, layer)) continue;
            if (part.isTrigger && mesh.isTrigger) continue;
            return true;
        }
        return false;
    }

    private BodyLink CreateMeshProxy(Collider mesh)
    {
        var body = _world.CreateRigidBody();
        var link = new BodyLink(body, BodyKind.Static, mesh, null, isMeshProxy: true);
        body.AffectedByGravity = false;
        body.MotionType = MotionType.Static;
        _world.ForceSleepIsland(body.Island);
        ReserveFor(body, BodyKind.Static, true);
        ReserveMeshProxy(body, mesh.meshCount);
        return link;
    }
}

/// <summary>A triangle of a static mesh collider, by its index within that mesh.</summary>
internal readonly struct MeshTriangle
{
    public readonly Collider mesh;
    public readonly int index;

    public MeshTriangle(Collider mesh, int index)
    {
        this.mesh = mesh;
        this.index = index;
    }
}
