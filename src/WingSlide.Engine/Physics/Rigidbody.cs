using System.Numerics;

namespace WingSlide.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) acting over the next physics step.</summary>
    Force,

    /// <summary>An instantaneous change of momentum: velocity += f / mass.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts the colliders of its object and its descendants under physics. Dynamic (the default): one simulated body made of the
/// convex colliders, whose pose is written back into the transform after every step; moving the transform by hand teleports it.
/// Kinematic: each collider follows its transform and pushes dynamic bodies with the velocity implied by its move; forces are ignored.
/// A dynamic body that rests, with nothing moving near it, sleeps: the physics library leaves it out of its step until something
/// comes near, a force or a velocity is given to it, or its transform is moved (see <see cref="IsSleeping"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;

    /// <summary>Follows its transform instead of being simulated; may be switched at any time (it takes effect at the next step).</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // The world looks for the switch among the bodies awake.
            WakeUp();
        }
    }

    /// <summary>Mass of the dynamic body in kilograms.</summary>
    public float mass = 1f;

    /// <summary>Whether <see cref="Physics.gravity"/> acts on the dynamic body.</summary>
    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (value) WakeUp();
        }
    }

    /// <summary>Linear damping per second (0 = none), as velocity *= 1 / (1 + drag·dt) each step.</summary>
    public float drag;

    /// <summary>Angular damping per second, applied like <see cref="drag"/>.</summary>
    public float angularDrag;

    // Physics-world bookkeeping; reset on copies.
    internal PhysicsWorld? world;
    internal int listIndex = -1;
    internal BodyLink? link;                   // the simulated body while dynamic
    internal List<Collider> bound = new();     // every collider bound to this rigidbody
    internal List<Collider> parts = new();     // the ones whose shapes are in the dynamic body
    internal bool kinematicState;
    internal bool massDirty;
    internal float appliedMass = float.NaN;
    internal float appliedDrag = float.NaN;
    internal float appliedAngularDrag = float.NaN;
    internal Vector3 pulledPosition;
    internal Quaternion pulledRotation = Quaternion.Identity;
    // The body's own pose when it was last pulled into the transform.
    internal Vector3 bodyPosition;
    internal Quaternion bodyRotation = Quaternion.Identity;
    internal Vector3 lastKinematicPosition;
    internal bool hasLastKinematicPosition;
    internal Vector3 force;
    internal Vector3 torque;
    internal Vector3 meshQueryMin;             // the box around the body whose static meshes have Jitter stand-ins
    internal Vector3 meshQueryMax;
    internal int meshQueryVersion = -1;
    internal List<MeshTriangle> meshHeld = new(64); // static triangles near the dynamic body that have Jitter stand-ins for it
    internal int awakeIndex = -1;              // slot among the world's bodies that are stepped
    internal bool asleep;
    internal int stillSteps;                   // steps in a row at rest with nothing moving near
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>World velocity. For a kinematic body: the velocity implied by the last step's move.</summary>
    public Vector3 velocity
    {
        get => link != null ? (Vector3)link.body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (link != null) link.body.Velocity = value;
            if (asleep) WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => link != null ? (Vector3)link.body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (link != null) link.body.AngularVelocity = value;
            if (asleep) WakeUp();
        }
    }

    /// <summary>
    /// Whether the dynamic body sleeps: it had been at rest (no velocity, no force, no gravity, touching nothing) for a few steps with
    /// nothing moving near it, so the physics library leaves it out of its step. It is still there for rays and for what comes near.
    /// </summary>
    public bool IsSleeping() => asleep;

    /// <summary>Wakes a sleeping body (it takes part again from the next step). Does nothing to one awake.</summary>
    public void WakeUp() => world?.WakeUp(this);

    internal float safeMass => mass > PhysicsWorld.MinMass ? mass : PhysicsWorld.MinMass;

    /// <summary>Adds a force (applied over the next step) or an instantaneous impulse or velocity change. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                force += f;
                if (asleep) WakeUp();
                break;
            case ForceMode.Impulse:
                velocity += f / safeMass;
                break;
            default:
                velocity += f;
                break;
        }
    }

    /// <summary>Adds a torque (applied over the next step), an angular impulse or an angular velocity change. Kinematic bodies ignore it.</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                torque += t;
                if (asleep) WakeUp();
                break;
            case ForceMode.Impulse:
                // Without a body yet the shape's inertia is unknown: treat it as a unit-inertia point.
                angularVelocity += link != null ? PhysicsWorld.ApplyInverseInertia(link.body, t) : t / safeMass;
                break;
            default:
                angularVelocity += t;
                break;
        }
    }

    /// <summary>Stored velocities, used when the simulated body is (re)created and for kinematic bodies.</summary>
    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal Vector3 storedVelocity => _velocity;

    internal Vector3 storedAngularVelocity => _angularVelocity;

    /// <inheritdoc/>
    public override void OnEnable() => Runtime.Current?.Service<PhysicsWorld>().Register(this);

    /// <inheritdoc/>
    public override void OnDisable() => world?.Unregister(this);

    /// <inheritdoc/>
    public override void OnDestroy() => world?.Unregister(this);

    /// <inheritdoc/>
    protected internal override void OnCloned()
    {
        world = null;
        listIndex = -1;
        link = null;
        bound = new List<Collider>();
        parts = new List<Collider>();
        massDirty = false;
        appliedMass = appliedDrag = appliedAngularDrag = float.NaN;
        hasLastKinematicPosition = false;
        meshQueryVersion = -1;
        meshHeld = new List<MeshTriangle>(64);
        force = torque = Vector3.Zero;
        awakeIndex = -1;
        asleep = false;
        stillSteps = 0;
    }
}
