using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace WingSlide.Engine;

/// <summary>
/// The runtime's physics: owns the Jitter world, created on first use by a collider, a rigidbody or a ray. Each fixed step it
/// binds colliders that joined, re-syncs moved static colliders, drives kinematic bodies towards their transforms by velocity,
/// pairs kinematic colliders with the static meshes (which live in the world's own triangle index, not in Jitter), steps Jitter
/// single-threaded, writes dynamic bodies back into their transforms, then raises trigger and collision callbacks.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeService
{
    /// <summary>Smallest box extent or sphere radius handed to Jitter (it rejects zero).</summary>
    internal const float MinExtent = 1e-4f;

    internal const float MinMass = 1e-4f;

    /// <summary>A kinematic collider that moved farther than this in one step is placed there, not swept there by velocity.</summary>
    public const float TeleportDistance = 10f;

    /// <summary>A kinematic collider that turned more than this (radians) in one step is placed, not turned by velocity.</summary>
    public const float TeleportAngle = MathF.PI * 0.5f;

    /// <summary>Gravity of every dynamic body that uses it, read at each step.</summary>
    public Vector3 gravity = new(0, -9.81f, 0);

    // Bit b of _ignoreMasks[a] set: layers a and b never interact. Kept per world, so races side by side never share it.
    private readonly uint[] _ignoreMasks = new uint[32];

    private readonly World _world;
    private readonly List<Collider> _pending = new();
    private readonly SlotList<Collider> _statics = new(static ref int (Collider c) => ref c.listIndex);
    private readonly SlotList<Collider> _kinematics = new(static ref int (Collider c) => ref c.listIndex);
    private readonly SlotList<Rigidbody> _rigidbodies = new(static ref int (Rigidbody rb) => ref rb.listIndex);
    private readonly List<Rigidbody> _massDirty = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;
    private int _nextId;
    private bool _disposed;

    /// <summary>An empty world; the runtime makes one on first use.</summary>
    public PhysicsWorld()
    {
        _world = new World
        {
            // Sleeping bodies drop out of the pair scan, which would end overlaps that still hold.
            AllowDeactivation = false,
            // Gravity is applied per rigidbody (see PrepareRigidbodies).
            Gravity = JVector.Zero,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _rayPre = RayPreFilter;
    }

    /// <summary>Makes pairs of colliders on layers <paramref name="a"/> and <paramref name="b"/> never interact (no contact, no callbacks).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer outside 0 .. 31.</exception>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32) throw new ArgumentOutOfRangeException(nameof(a));
        if ((uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(b));
        if (ignore)
        {
            _ignoreMasks[a] |= 1u << b;
            _ignoreMasks[b] |= 1u << a;
        }
        else
        {
            _ignoreMasks[a] &= ~(1u << b);
            _ignoreMasks[b] &= ~(1u << a);
        }
    }

    /// <summary>True when the two layers were set to ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a < 32 && (uint)b < 32 && (_ignoreMasks[a] & (1u << b)) != 0;

    /// <summary>Bits of the layers that layer <paramref name="layer"/> interacts with.</summary>
    internal int LayersMeeting(int layer) => (uint)layer < 32 ? (int)~_ignoreMasks[layer] : 0;

    /// <summary>The Jitter world (for diagnostics and engine tests).</summary>
    internal World jitter => _world;

    /// <summary>Colliders currently in the world.</summary>
    public int colliderCount { get; private set; }

    // ---- registration -------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed || c.world == this) return;
        // What a collision callback names is made now, not at the first contact in the middle of a race.
        _ = c.collisionInfo;
        c.world = this;
        c.id = ++_nextId;
        colliderCount++;
        Enqueue(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        Unbind(c);
        if (c.pending)
        {
            c.pending = false;
            _pending.Remove(c);
        }
        c.world = null;
        colliderCount--;
        ForgetPairs(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.world == this) return;
        rb.world = this;
        _rigidbodies.Add(rb);
        _awake.Add(rb);
        rb.kinematicState = rb.isKinematic;
        rb.hasLastKinematicPosition = false;
        if (!rb.isKinematic) CreateDynamicBody(rb);
        // Colliders below that were bound elsewhere (static, or an outer rigidbody) now belong here.
        _colliderScratch.Clear();
        rb.gameObject.GetComponentsInChildren(_colliderScratch, true);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.world == this && c.boundRigidbody != rb && c.attachedRigidbody == rb) Rebind(c);
        }
        _colliderScratch.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        ForgetSleep(rb);
        RebindAll(rb);
        if (rb.link != null) DestroyDynamicBody(rb);
        _rigidbodies.Remove(rb);
        rb.world = null;
        // Its parts left above, which marked it: the mark goes with it, or the body it gets when it comes back would never be weighed
        // again for the parts it gets then.
        _massDirty.Remove(rb);
        rb.massDirty = false;
    }

    /// <inheritdoc/>
    protected internal override void OnComponentRemoved(Component c)
    {
        if (c is Collider col) Unregister(col);
        else if (c is Rigidbody rb) Unregister(rb);
    }

    /// <summary>
    /// A scene built to a time budget (<see cref="SceneList.sliceBudget"/>) had its own frame to wake in: its colliders get their bodies
    /// there too, rather than in the next frame's step beside everything else the first frame of a level does. (The bodies are the
    /// same either way; only the frame that pays for them differs.)
    /// </summary>
    protected internal override void OnSceneWoken(Scene scene)
    {
        if (!_disposed && runtime.Scenes.sliceBudget > 0 && (_pending.Count > 0 || _massDirty.Count > 0)) FlushPending();
    }

    /// <inheritdoc/>
    protected internal override void OnShutdown()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    private void Enqueue(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        _pending.Add(c);
    }

    private void Rebind(Collider c)
    {
        Unbind(c);
        Enqueue(c);
    }

    private void RebindAll(Rigidbody rb)
    {
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.bound);
        for (int i = 0; i < _colliderScratch.Count; i++) Rebind(_colliderScratch[i]);
        _colliderScratch.Clear();
    }

    /// <summary>Colliders waiting for their bodies (they get them at the next step, or at a query before it).</summary>
    public int pendingColliders => _pending.Count;

    /// <summary>Gives colliders that joined (or must change body) their Jitter bodies.</summary>
    private void FlushPending()
    {
        if (_pending.Count > 0)
        {
            // A level's static meshes come in together: their triangles get room in one go rather than by doubling again and again.
            int triangles = 0;
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i] is MeshCollider { mesh: { } m } mc && mc.attachedRigidbody == null) triangles += m.triangles.Length / 3;
            if (triangles > 0) _meshIndex.Reserve(_meshIndex.nextSlot + triangles);
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                c.pending = false;
                if (c.world == this) Bind(c);
            }
            _pending.Clear();
        }
        if (_massDirty.Count > 0)
        {
            for (int i = 0; i < _massDirty.Count; i++)
            {
                var rb = _massDirty[i];
                rb.massDirty = false;
                if (rb.link != null) ApplyMass(rb);
            }
            _massDirty.Clear();
        }
    }

    private void Bind(Collider c)
    {
        var rb = c.attachedRigidbody;
        if (rb != null && rb.world != this) rb = null;
        c.boundRigidbody = rb;
        rb?.bound.Add(c);

        _shapeScratch.Clear();
        if (rb != null && rb.link != null && c.isConvex)
        {
            c.BuildShapes(_shapeScratch, Vector3.Abs(c.transform.lossyScale));
            if (_shapeScratch.Count == 0) return;
            AddPart(rb, c, _shapeScratch[0]);
            _shapeScratch.Clear();
            return;
        }

        if (rb == null && c is MeshCollider mesh)
        {
            BindStaticMesh(mesh);
            return;
        }

        var kind = rb != null ? BodyKind.Kinematic : BodyKind.Static;
        var scale = Vector3.Abs(c.transform.lossyScale);
        if (!Unpark(c, kind, scale, out var link))
        {
            c.BuildShapes(_shapeScratch, scale);
            if (_shapeScratch.Count == 0) return;
            var made = _world.CreateRigidBody();
            link = new BodyLink(made, kind, c, null);
            made.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
            _shapeScratch.Clear();
            made.AffectedByGravity = false;
            made.MotionType = kind == BodyKind.Static ? MotionType.Static : MotionType.Kinematic;
            c.boundScale = scale;
            c.boundSize = c.shapeSize ?? default;
        }
        var body = link.body;
        ReserveFor(body, kind, false);
        c.WorldPose(out var p, out var q);
        body.Position = p;
        body.Orientation = q;
        c.syncedPosition = p;
        c.syncedRotation = q;
        c.link = link;
        (kind == BodyKind.Static ? _statics : _kinematics).Add(c);
        if (kind == BodyKind.Static) Watch(c);
        // A static body is not stepped, and its boxes are left out of the tree's per-step update: what moves finds it, and a pair of it
        // with anything at rest is dropped instead of tested every step.
        if (kind == BodyKind.Static) _world.ForceSleepIsland(body.Island);
    }

    private void Unbind(Collider c)
    {
        Unwatch(c);
        var rb = c.boundRigidbody;
        if (c.meshFirst >= 0) UnbindStaticMesh(c);
        if (_disposed)
        {
            // The Jitter world is gone with its bodies; only our references remain to clear.
            c.partShape = null;
            c.link = null;
            c.listIndex = -1;
            rb?.bound.Remove(c);
            c.boundRigidbody = null;
            return;
        }
        if (c.partShape != null && rb?.link != null)
        {
            rb.link.body.RemoveShape(c.partShape, MassInertiaUpdateMode.Preserve);
            rb.parts.Remove(c);
            MarkMassDirty(rb);
        }
        c.partShape = null;
        if (c.link != null)
        {
            if (c.link.kind != BodyKind.Static) _movingBodies--;
            (c.link.kind == BodyKind.Static ? _statics : _kinematics).Remove(c);
            if (c.link.kind == BodyKind.Kinematic && c.shapeSize != null && !c.isDestroyedComponent) Park(c);
            else _world.Remove(c.link.body);
            c.link = null;
            c.listIndex = -1;
        }
        rb?.bound.Remove(c);
        c.boundRigidbody = null;
    }

    private void AddPart(Rigidbody rb, Collider c, RigidBodyShape shape)
    {
        // The body's origin is the rigidbody's transform; a part sits at its own centre relative to it.
        var rt = rb.transform;
        c.WorldPose(out var p, out var q);
        var inv = Quaternion.Inverse(rt.rotation);
        var offset = Vector3.Transform(p - rt.position, inv);
        var turn = Quaternion.Normalize(inv * q);
        if (offset.LengthSquared() > 1e-12f || MathF.Abs(turn.W) < 1f - 1e-6f)
        {
            JQuaternion jq = turn;
            shape = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(jq));
        }
        rb.link!.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.partShape = shape;
        rb.parts.Add(c);
        MarkMassDirty(rb);
    }

    private void MarkMassDirty(Rigidbody rb)
    {
        // Its shapes change: it wakes.
        WakeUp(rb);
        if (rb.massDirty) return;
        rb.massDirty = true;
        _massDirty.Add(rb);
    }

    private void CreateDynamicBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        rb.link = new BodyLink(body, BodyKind.Dynamic, null, rb);
        body.AffectedByGravity = false;
        var t = rb.transform;
        body.Position = t.position;
        body.Orientation = t.rotation;
        rb.pulledPosition = t.position;
        rb.pulledRotation = t.rotation;
        rb.bodyPosition = body.Position;
        rb.bodyRotation = body.Orientation;
        body.Velocity = rb.storedVelocity;
        body.AngularVelocity = rb.storedAngularVelocity;
        rb.appliedDrag = rb.appliedAngularDrag = float.NaN;
        ApplyMass(rb);
        ReserveFor(body, BodyKind.Dynamic, false);
    }

    private void DestroyDynamicBody(Rigidbody rb)
    {
        ReleaseAll(rb);
        rb.meshQueryVersion = -1;
        _movingBodies--;
        var body = rb.link!.body;
        if (!_disposed)
        {
            rb.StoreVelocities(body.Velocity, body.AngularVelocity);
            _world.Remove(body);
        }
        rb.link = null;
        rb.parts.Clear();
    }

    private static void ApplyMass(Rigidbody rb)
    {
        rb.link!.body.SetMassInertia(rb.safeMass);
        rb.appliedMass = rb.mass;
    }

    // ---- the step -----------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected internal override void FixedStep(float dt)
    {
        if (_disposed) return;
        // A rigidbody switched between kinematic and dynamic rebinds its colliders (a sleeping one woke at the switch).
        for (int i = 0; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            if (rb.isKinematic == rb.kinematicState) continue;
            rb.kinematicState = rb.isKinematic;
            RebindAll(rb);
            if (rb.isKinematic)
            {
                if (rb.link != null) DestroyDynamicBody(rb);
                rb.hasLastKinematicPosition = false;
            }
            else if (rb.link == null) CreateDynamicBody(rb);
        }
        FlushPending();

        SyncStatics();
        DriveKinematics(dt);
        PrepareRigidbodies(dt, gravity);
        WakeForMeshes();
        UpdateMeshProxies(dt);

        BeginPairs();
        SweepMoves();
        OverlapStaticMeshes();
        var probe = runtime.Probe;
        probe?.Enter(FrameWork.PhysicsSolver, null);
        _inStep = true;
        try { _world.Step(dt, false); }
        finally
        {
            _inStep = false;
            probe?.Leave();
        }
        PullRigidbodies();
        CollectContactPairs();
        RaiseCallbacks();
        SleepResting();
    }

    // A static collider is placed once; after that its transform tells the world when it moves (or its object changes layer), so a
    // step looks only at the ones that did, not at every pad, zone and piece of ground built.
    private readonly List<Collider> _movedStatics = new(16);

    private void Watch(Collider c)
    {
        if (c.watchingPose) return;
        c.watchingPose = true;
        c.transform.physicsWatchers++;
        // Room to queue every static collider at once (a whole level moved); reading the pose makes the next move tell.
        _movedStatics.EnsureCapacity(_statics.Count + _staticMeshes.Count);
        _ = c.transform.position;
    }

    private void Unwatch(Collider c)
    {
        if (!c.watchingPose) return;
        c.watchingPose = false;
        c.transform.physicsWatchers--;
    }

    internal void QueueMoved(Collider c)
    {
        c.poseQueued = true;
        _movedStatics.Add(c);
    }

    private void SyncStatics()
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var c = _movedStatics[i];
            c.poseQueued = false;
            if (c.world != this || !c.watchingPose) continue;
            if (c.meshFirst >= 0)
            {
                SyncStaticMesh(c);
                continue;
            }
            if (c.link is not { kind: BodyKind.Static }) continue;
            c.WorldPose(out var p, out var q);
            if (p == c.syncedPosition && q == c.syncedRotation) continue;
            var body = c.link!.body;
            // Sleepers where it was and where it comes wake: their overlaps with it change.
            if (sleepingBodies > 0)
                for (int s = 0; s < body.Shapes.Count; s++) WakeIn(body.Shapes[s].WorldBoundingBox.Min, body.Shapes[s].WorldBoundingBox.Max);
            body.Position = p;
            body.Orientation = q;
            c.syncedPosition = p;
            c.syncedRotation = q;
            // Its boxes are not updated by the tree each step (see Bind): placed anew now, with its pairs.
            for (int s = 0; s < body.Shapes.Count; s++) _world.DynamicTree.Update(body.Shapes[s]);
            if (sleepingBodies > 0)
            {
                c.GetWorldBounds(out var min, out var max);
                WakeIn(min, max);
            }
        }
        _movedStatics.Clear();
    }

    // A kinematic body covers the way to its transform over all the physics steps left in the frame, an equal share each, so that a
    // long frame carries it through the triggers it passes (a jump pad, the finish line) instead of over them in one jump. A frame of
    // the 60 fps game holds at most one step, which takes the whole way.
    private void DriveKinematics(float dt)
    {
        float inv = 1f / dt;
        float share = 1f / Math.Max(1, runtime.Time.physicsStepsLeft);
        for (int i = 0; i < _kinematics.Count; i++)
        {
            var c = _kinematics[i];
            c.WorldPose(out var p, out var q);
            var body = c.link!.body;
            Vector3 cur = body.Position;
            Quaternion curRot = body.Orientation;
            var move = p - cur;
            // The turn that takes the body's orientation to the target, as a world-space rotation vector.
            var dq = q * Quaternion.Conjugate(curRot);
            if (dq.W < 0) dq = Quaternion.Negate(dq);
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float s = axis.Length();
            float angle = 2f * MathF.Atan2(s, dq.W);
            if (share < 1f)
            {
                move *= share;
                angle *= share;
            }
            if (move.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
            {
                RecordMove(c, cur, curRot, p, q);
                body.Position = p;
                body.Orientation = q;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            if (share < 1f) RecordMove(c, cur, curRot, cur + move, Quaternion.Slerp(curRot, q, share));
            else RecordMove(c, cur, curRot, p, q);
            body.Velocity = move * inv;
            body.AngularVelocity = s > 1e-9f ? axis * (angle / s * inv) : Vector3.Zero;
        }
    }

    private void PrepareRigidbodies(float dt, Vector3 gravity)
    {
        for (int i = 0; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            var t = rb.transform;
            if (rb.link == null)
            {
                // Kinematic: report the velocity the transform's move implies.
                var p = t.position;
                rb.StoreVelocities(rb.hasLastKinematicPosition ? (p - rb.lastKinematicPosition) / dt : Vector3.Zero, rb.storedAngularVelocity);
                rb.lastKinematicPosition = p;
                rb.hasLastKinematicPosition = true;
                rb.force = rb.torque = Vector3.Zero;
                continue;
            }
            var body = rb.link.body;
            var pos = t.position;
            var rot = t.rotation;
            if (pos != rb.pulledPosition || rot != rb.pulledRotation)
            {
                // Moved by hand since the last step: teleport.
                body.Position = pos;
                body.Orientation = rot;
                rb.pulledPosition = pos;
                rb.pulledRotation = rot;
                rb.bodyPosition = body.Position;
                rb.bodyRotation = body.Orientation;
            }
            if (rb.mass != rb.appliedMass) ApplyMass(rb);
            if (rb.drag != rb.appliedDrag || rb.angularDrag != rb.appliedAngularDrag)
            {
                body.Damping = (DampingFactor(rb.drag, dt), DampingFactor(rb.angularDrag, dt));
                rb.appliedDrag = rb.drag;
                rb.appliedAngularDrag = rb.angularDrag;
            }
            // Gravity and forces go in as velocity changes before the step (Jitter's own would act a step late after a change).
            var dv = rb.useGravity ? gravity * dt : Vector3.Zero;
            if (rb.force != Vector3.Zero)
            {
                dv += rb.force * (dt / rb.safeMass);
                rb.force = Vector3.Zero;
            }
            if (dv != Vector3.Zero) body.Velocity += (JVector)dv;
            if (rb.torque != Vector3.Zero)
            {
                body.AngularVelocity += (JVector)(ApplyInverseInertia(body, rb.torque) * dt);
                rb.torque = Vector3.Zero;
            }
        }
    }

    private static float DampingFactor(float drag, float dt)
    {
        if (!(drag > 0f)) return 0f;
        float k = drag * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    private void PullRigidbodies()
    {
        for (int i = 0; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            if (rb.link == null) continue;
            var body = rb.link.body;
            Vector3 bp = body.Position;
            Quaternion bq = body.Orientation;
            // A body at rest leaves its transform alone, so what hangs under it (renderers, colliders) counts as unmoved.
            if (bp == rb.bodyPosition && bq == rb.bodyRotation) continue;
            rb.bodyPosition = bp;
            rb.bodyRotation = bq;
            var t = rb.transform;
            t.SetPositionAndRotation(bp, bq);
            rb.pulledPosition = t.position;
            rb.pulledRotation = t.rotation;
        }
    }

    /// <summary>World inverse inertia of the body applied to a world vector.</summary>
    internal static Vector3 ApplyInverseInertia(JBody body, Vector3 t)
    {
        Quaternion q = body.Orientation;
        JVector local = Vector3.Transform(t, Quaternion.Conjugate(q));
        var inertia = body.InverseInertia;
        Vector3 scaled = JVector.Transform(local, inertia);
        return Vector3.Transform(scaled, q);
    }

    // ---- rays ---------------------------------------------------------------------------------------

    /// <summary>The nearest hit on a non-trigger collider whose layer bit is in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = -1)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        if (_pending.Count > 0 || _massDirty.Count > 0) FlushPending();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayOrigin = origin;
        _rayDirection = dir;
        _triangleBest = maxDistance;
        _triangleCollider = null;
        // Static meshes first; the tree below holds the rest (and the triangles of meshes that move with a rigidbody).
        if (_meshIndex.Raycast(origin, dir, maxDistance, layerMask, out float meshT, out var meshN, out var meshCol))
        {
            _triangleBest = meshT;
            _triangleNormal = meshN;
            _triangleCollider = meshCol;
        }
        // Nothing beyond a mesh hit can win (a tie goes to the triangle).
        float limit = _triangleBest;
        bool found = float.IsPositiveInfinity(limit)
            ? _world.DynamicTree.RayCast(origin, dir, _rayPre, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin, dir, limit, _rayPre, null, out proxy, out normal, out lambda);
        Collider? col = null;
        if (found && proxy is RigidBodyShape shape && shape.RigidBody?.Tag is BodyLink link) col = link.ColliderOf(shape);
        if (_triangleCollider != null && (col == null || _triangleBest <= lambda))
        {
            col = _triangleCollider;
            lambda = _triangleBest;
            normal = _triangleNormal;
        }
        _triangleCollider = null;
        if (col == null) return false;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        hit.distance = lambda;
        hit.collider = col;
        return true;
    }

    // The ray under way; triangles are tested here rather than by Jitter (see RayPreFilter).
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private float _triangleBest;
    private Vector3 _triangleNormal;
    private Collider? _triangleCollider;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyLink link || link.isMeshProxy) return false;
        var col = link.ColliderOf(shape);
        if (col == null || col.isTrigger || (_rayMask & (1 << col.gameObject.layer)) == 0) return false;
        if (shape is not TriangleShape tri) return true;
        // Jitter's triangle test takes only the strict interior, so a ray straight down a shared edge (a car on the centre line
        // of a straight slide) would fall through the seam. Edges count here, and only front faces.
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        if (RayTriangle(_rayOrigin, _rayDirection, ja, jb, jc, out float t, out var n) && t < _triangleBest)
        {
            _triangleBest = t;
            _triangleNormal = n;
            _triangleCollider = col;
        }
        return false;
    }

    /// <summary>Ray against the front face of a triangle (front: cross(b − a, c − a) faces the ray), edges included.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float denom = Vector3.Dot(d, n);
        if (!(denom < 0f)) return false; // back face or parallel
        var ao = o - a;
        t = Vector3.Dot(a - o, n) / denom;
        if (t < 0f) return false;
        // Barycentric coordinates of the hit from the signed areas, with a small tolerance over the edges.
        var q = Vector3.Cross(d, ao);
        float u = Vector3.Dot(e2, q) / denom;
        float v = -Vector3.Dot(e1, q) / denom;
        const float eps = 1e-5f;
        if (u < -eps || v < -eps || u + v > 1f + eps) return false;
        normal = Vector3.Normalize(n);
        return true;
    }
}
