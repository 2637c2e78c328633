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
/// feed the same pair sets as Jitter's pairs. A dynamic body near a static mesh gets the triangles around it copied into Jitter
/// (stand-ins, remade when it moves on), so Jitter still pushes it off and reports the contact.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly StaticMeshIndex _meshIndex = new();
    private readonly List<Collider> _staticMeshes = new();
    private readonly List<int> _slotScratch = new();
    private readonly List<JVector> _proxyVertices = new();
    private readonly List<int> _proxyIndices = new();
    private int _meshMark;

    /// <summary>Static mesh triangles in the world's own index (for diagnostics and engine tests).</summary>
    internal int staticTriangleCount => _meshIndex.liveCount;

    /// <summary>Jitter stand-ins of static triangles near dynamic bodies (for diagnostics and engine tests).</summary>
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
        c.listIndex = _staticMeshes.Count;
        _staticMeshes.Add(c);
    }

    private void UnbindStaticMesh(Collider c)
    {
        _meshIndex.Remove(c.meshFirst, c.meshCount);
        c.meshFirst = -1;
        c.meshCount = 0;
        RemoveAt(_staticMeshes, c.listIndex);
        c.listIndex = -1;
        // Stand-ins copied from it go now; their bodies look again at the next step (the index changed).
        for (int r = 0; r < _rigidbodies.Count; r++)
        {
            var list = _rigidbodies[r].meshProxies;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(list[i].collider, c)) continue;
                DestroyMeshProxy(list[i]);
                list.RemoveAt(i);
            }
        }
    }

    private void SyncStaticMeshes()
    {
        for (int i = 0; i < _staticMeshes.Count; i++)
        {
            var c = _staticMeshes[i];
            c.WorldPose(out var p, out var q);
            if (p == c.syncedPosition && q == c.syncedRotation && c.meshLayer == c.gameObject.layer) continue;
            // Moved by its transform (or put on another layer): list its triangles again.
            _meshIndex.Remove(c.meshFirst, c.meshCount);
            int first = _meshIndex.nextSlot;
            c.meshCount = ((MeshCollider)c).AddWorldTriangles(_meshIndex, p, q);
            c.meshFirst = first;
            c.meshLayer = c.gameObject.layer;
            c.syncedPosition = p;
            c.syncedRotation = q;
        }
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
        _meshIndex.Gather(min, max, Physics.LayersMeeting(c.gameObject.layer), _slotScratch);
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
    /// Gives every dynamic body Jitter stand-ins of the static triangles within a margin of it (one stand-in per mesh, only the
    /// triangles near), so it lands on them. A body looks again only when it leaves the box it last looked in, or meshes came, went
    /// or moved; a body at rest costs nothing.
    /// </summary>
    private void UpdateMeshProxies(float dt)
    {
        for (int r = 0; r < _rigidbodies.Count; r++)
        {
            var rb = _rigidbodies[r];
            var link = rb.link;
            if (link == null) continue;
            var shapes = link.body.Shapes;
            if (shapes.Count == 0 || (_meshIndex.liveCount == 0 && rb.meshProxies.Count == 0)) continue;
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

    private void ReplaceMeshProxies(Rigidbody rb, Vector3 min, Vector3 max)
    {
        DestroyMeshProxies(rb);
        _slotScratch.Clear();
        _meshIndex.Gather(min, max, LayersMeeting(rb), _slotScratch);
        if (_slotScratch.Count == 0) return;
        // One stand-in per mesh, from its triangles among the gathered ones (gathered order, so the same every run).
        int mark = ++_meshMark;
        for (int i = 0; i < _slotScratch.Count; i++)
        {
            var mesh = _meshIndex[_slotScratch[i]].owner!;
            if (mesh.meshMark == mark) continue;
            mesh.meshMark = mark;
            if (!Meets(rb, mesh)) continue;
            _proxyVertices.Clear();
            _proxyIndices.Clear();
            for (int j = i; j < _slotScratch.Count; j++)
            {
                ref readonly var t = ref _meshIndex[_slotScratch[j]];
                if (!ReferenceEquals(t.owner, mesh)) continue;
                _proxyIndices.Add(_proxyVertices.Count);
                _proxyVertices.Add(t.a);
                _proxyIndices.Add(_proxyVertices.Count);
                _proxyVertices.Add(t.b);
                _proxyIndices.Add(_proxyVertices.Count);
                _proxyVertices.Add(t.c);
            }
            var proxy = CreateMeshProxy(mesh);
            if (proxy != null) rb.meshProxies.Add(proxy);
        }
        _slotScratch.Clear();
    }

    // The layers any part of the rigidbody meets.
    private static int LayersMeeting(Rigidbody rb)
    {
        int mask = 0;
        for (int i = 0; i < rb.parts.Count; i++) mask |= Physics.LayersMeeting(rb.parts[i].gameObject.layer);
        return mask;
    }

    // Whether any part of the rigidbody interacts with the mesh at all.
    private static bool Meets(Rigidbody rb, Collider mesh)
    {
        int layer = mesh.gameObject.layer;
        for (int i = 0; i < rb.parts.Count; i++)
        {
            var part = rb.parts[i];
            if (Physics.GetIgnoreLayerCollision(part.gameObject.layer, layer)) continue;
            if (part.isTrigger && mesh.isTrigger) continue;
            return true;
        }
        return false;
    }

    // A static body of the collected world-space triangles, standing for part of the mesh.
    private BodyLink? CreateMeshProxy(Collider mesh)
    {
        var tm = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_proxyVertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_proxyIndices), true);
        _shapeScratch.Clear();
        foreach (var s in TriangleShape.CreateAllShapes(tm)) _shapeScratch.Add(s);
        if (_shapeScratch.Count == 0) return null;
        var body = _world.CreateRigidBody();
        var link = new BodyLink(body, BodyKind.Static, mesh, null, isMeshProxy: true);
        body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        body.AffectedByGravity = false;
        body.MotionType = MotionType.Static;
        // It never moves: its triangles need no per-step re-boxing in the tree (pairs with moving bodies still form).
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.DeactivateProxy(shapes[i]);
        meshProxyCount++;
        return link;
    }

    private void DestroyMeshProxies(Rigidbody rb)
    {
        var list = rb.meshProxies;
        for (int i = 0; i < list.Count; i++) DestroyMeshProxy(list[i]);
        list.Clear();
    }

    private void DestroyMeshProxy(BodyLink proxy)
    {
        if (!_disposed) _world.Remove(proxy.body);
        meshProxyCount--;
    }
}
