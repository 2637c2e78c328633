using System.Numerics;
using Jitter2.Collision.Shapes;

namespace WingSlide.Engine;

/// <summary>
/// Base of the physics shapes. A collider joins the physics world while it is enabled and its object is active, and leaves it
/// (without exit callbacks) when disabled, deactivated or destroyed. Its body kind follows the nearest <see cref="Rigidbody"/> on
/// its object or an ancestor: none makes it static, a kinematic one makes it follow its transform, a dynamic one makes it part of
/// the simulated body. The size is taken when the collider joins the world; the object's scale applies (absolute values).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing; rays pass through it.</summary>
    public bool isTrigger;

    // Physics-world bookkeeping; reset on copies.
    internal PhysicsWorld? world;
    internal int id;
    internal bool pending;
    internal BodyLink? link;            // own body (static or kinematic)
    internal RigidBodyShape? partShape;  // shape inside a dynamic rigidbody's body
    internal Rigidbody? boundRigidbody;
    internal int listIndex = -1;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation = Quaternion.Identity;
    internal int meshFirst = -1;         // static mesh: its first triangle slot in the world's mesh index
    internal int meshCount;
    internal int meshLayer;              // the layer its triangles were listed under
    internal BodyLink? meshProxy;        // static mesh: a Jitter body holding stand-ins of its triangles near dynamic bodies
    internal RigidBodyShape?[]? meshShapes; // those stand-ins by triangle, made on first need
    internal int[]? meshShapeRefs;       // how many dynamic bodies hold each
    internal int meshProxyTriangles;     // stand-in triangles the world made room for with this mesh's stand-in body
    internal bool watchingPose;          // static: its transform tells the world when it moves
    internal bool poseQueued;            // moved since the last step
    internal BodyLink? parked;           // kinematic: its body, kept without its shapes while it is out of the world (see PhysicsWorld.Park)
    internal PhysicsWorld? parkedIn;
    internal List<RigidBodyShape> parkedShapes = new(1);
    internal Vector3 boundScale;         // the scale and shape sizes its body's shapes were made for
    internal Vector4 boundSize;
    private Collision? _collision;

    /// <summary>The nearest <see cref="Rigidbody"/> on this object or an ancestor.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider takes part in the physics world (rays, contacts, triggers).</summary>
    public bool isInWorld => world != null;

    /// <summary>Axis-aligned world bounds of the shape as the transform places it now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max) => ComputeWorldBounds(out min, out max);

    /// <summary>Minimum corner of the world bounds.</summary>
    public Vector3 boundsMin
    {
        get
        {
            ComputeWorldBounds(out var min, out _);
            return min;
        }
    }

    /// <summary>Maximum corner of the world bounds.</summary>
    public Vector3 boundsMax
    {
        get
        {
            ComputeWorldBounds(out _, out var max);
            return max;
        }
    }

    /// <summary>The contact description handed to the other side's OnCollisionEnter/Exit (one per collider, reused).</summary>
    internal Collision collisionInfo => _collision ??= new Collision(this);

    /// <summary>Shape centre in the object's local space.</summary>
    internal virtual Vector3 localCenter => Vector3.Zero;

    /// <summary>Convex shapes can be part of a dynamic body; triangle meshes cannot (they have no mass).</summary>
    internal virtual bool isConvex => true;

    /// <summary>The sizes its shapes are made from, when they can be kept for a return to the world (none: they are made anew).</summary>
    internal virtual Vector4? shapeSize => null;

    /// <summary>Adds this collider's Jitter shapes, centred on <see cref="localCenter"/>, for the given absolute world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 absScale);

    internal abstract void ComputeWorldBounds(out Vector3 min, out Vector3 max);

    /// <summary>World pose of the shape centre.</summary>
    internal void WorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.TransformPoint(localCenter);
        rotation = t.rotation;
    }

    /// <summary>World bounds of a local box (centre, half extents) under the transform.</summary>
    internal void BoxBounds(Vector3 localCenter, Vector3 halfExtents, out Vector3 min, out Vector3 max)
    {
        var t = transform;
        var c = t.TransformPoint(localCenter);
        var he = halfExtents * Vector3.Abs(t.lossyScale);
        var m = Matrix4x4.CreateFromQuaternion(t.rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        min = c - e;
        max = c + e;
    }

    /// <inheritdoc/>
    public override void OnEnable() => Runtime.Current?.Service<PhysicsWorld>().Register(this);

    /// <inheritdoc/>
    public override void OnDisable() => world?.Unregister(this);

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        world?.Unregister(this);
        parkedIn?.DropParked(this);
    }

    /// <inheritdoc/>
    protected internal override void OnCloned()
    {
        world = null;
        id = 0;
        pending = false;
        link = null;
        partShape = null;
        boundRigidbody = null;
        listIndex = -1;
        meshFirst = -1;
        meshCount = 0;
        meshProxy = null;
        meshShapes = null;
        meshShapeRefs = null;
        watchingPose = false;
        poseQueued = false;
        parked = null;
        parkedIn = null;
        parkedShapes = new List<RigidBodyShape>(1);
        _collision = null;
    }
}
