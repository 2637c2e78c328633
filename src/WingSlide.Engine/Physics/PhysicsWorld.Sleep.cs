using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace WingSlide.Engine;

/// <summary>
/// Sleep. A dynamic body at rest (no velocity, no force, no gravity, touching nothing) that nothing moving has reached for
/// <see cref="StepsToSleep"/> steps is put to sleep in Jitter and leaves the bodies this world steps, so a course lined with resting
/// obstacles costs what lies around the cars, not everything built. A sleeper wakes in the step whose pair scan first finds something
/// moving (a kinematic body, a dynamic body in motion) with its box reaching into the sleeper's: Jitter makes it active before it
/// solves that step, so every contact comes out as it would had the body never slept (a kinematic car would otherwise meet a sleeper
/// as if it were static, and Jitter wakes nothing for a kinematic body). A force, a velocity, gravity switched on, a switch to
/// kinematic, a change of its colliders or a move of its transform wakes it too. Overlaps a sleeper has with things at rest (a trigger
/// zone it stands in) are held while it sleeps, as no step looks at them, and count again when it wakes.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Steps in a row a dynamic body rests, with nothing moving near it, before it sleeps.</summary>
    public const int StepsToSleep = 10;

    // The rigidbodies stepped: every kinematic one and every dynamic one awake, in the order they joined or woke.
    private readonly SlotList<Rigidbody> _awake = new(static ref int (Rigidbody rb) => ref rb.awakeIndex);
    private readonly List<IDynamicTreeProxy> _nearScratch = new(64);
    private readonly HashSet<ContactPair> _frozen = new(64);
    private readonly List<ContactPair> _thawScratch = new(16);
    // The mesh index as the sleepers last saw it: a static mesh that comes, goes or moves wakes them all.
    private int _sleepMeshVersion;
    // Between the start of a step's pair scan and the diff of its pairs (a body woken then counts its held overlaps in this step's scan).
    private bool _scanning;
    // Inside Jitter's step, where its tree must not change.
    private bool _inStep;

    /// <summary>Dynamic bodies asleep now.</summary>
    public int sleepingBodies { get; private set; }

    private bool _sleepEnabled = true;

    /// <summary>Whether resting dynamic bodies may sleep (they may by default); switched off, every sleeper wakes at once.</summary>
    public bool sleepEnabled
    {
        get => _sleepEnabled;
        set
        {
            if (_sleepEnabled == value) return;
            _sleepEnabled = value;
            if (!value) WakeAll();
        }
    }

    /// <summary>Wakes <paramref name="rb"/> if it sleeps in this world; it is stepped again from the next step on.</summary>
    internal void WakeUp(Rigidbody rb)
    {
        if (!rb.asleep || rb.world != this) return;
        Rouse(rb);
        if (_disposed || rb.link == null) return;
        // Jitter makes it active in its next step before it solves (in this one, when woken by the pair scan).
        var body = rb.link.body;
        body.SetActivationState(true);
        if (_inStep) return;
        // Its pairs with what does not move were dropped while it slept; Jitter would look for them again only after its next step.
        var shapes = body.Shapes;
        for (int s = 0; s < shapes.Count; s++) _world.DynamicTree.Update(shapes[s]);
    }

    // Our side of waking: stepped again, its held overlaps back among the live ones.
    private void Rouse(Rigidbody rb)
    {
        rb.asleep = false;
        rb.stillSteps = 0;
        rb.transform.physicsWatchers--;
        sleepingBodies--;
        _awake.Add(rb);
        if (_frozen.Count == 0) return;
        _thawScratch.Clear();
        foreach (var p in _frozen)
            if (ReferenceEquals(p.a.boundRigidbody, rb) || ReferenceEquals(p.b.boundRigidbody, rb)) _thawScratch.Add(p);
        for (int i = 0; i < _thawScratch.Count; i++)
        {
            var p = _thawScratch[i];
            _frozen.Remove(p);
            _previous.Add(p);
            // Woken in the middle of a step: its scan skipped the pair while the body slept, and the pair holds (nothing moved).
            if (_scanning) _current.Add(p);
        }
        _thawScratch.Clear();
    }

    /// <summary>
    /// A transform that physics objects watch moved (by hand, or with its parent), or its object changed layer: sleeping bodies on it
    /// wake and follow it, static colliders on it are placed anew at the next step.
    /// </summary>
    internal static void TransformMoved(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody { asleep: true } rb) rb.WakeUp();
            else if (list[i] is Collider { watchingPose: true, poseQueued: false, world: { } w } c) w.QueueMoved(c);
        }
    }

    private void Sleep(Rigidbody rb)
    {
        // Its overlaps must all be with things at rest, which hold while it sleeps; those are kept aside.
        _thawScratch.Clear();
        foreach (var p in _previous)
        {
            Collider other;
            if (ReferenceEquals(p.a.boundRigidbody, rb)) other = p.b;
            else if (ReferenceEquals(p.b.boundRigidbody, rb)) other = p.a;
            else continue;
            if (!AtRest(other))
            {
                _thawScratch.Clear();
                rb.stillSteps = 0;
                return;
            }
            _thawScratch.Add(p);
        }
        for (int i = 0; i < _thawScratch.Count; i++)
        {
            _previous.Remove(_thawScratch[i]);
            _frozen.Add(_thawScratch[i]);
        }
        _thawScratch.Clear();
        _world.ForceSleepIsland(rb.link!.body.Island);
        rb.asleep = true;
        _awake.Remove(rb);
        sleepingBodies++;
        _sleepMeshVersion = _meshIndex.version;
        // Read the pose, so that the next change of it (or of a parent) tells the world.
        var t = rb.transform;
        _ = t.position;
        t.physicsWatchers++;
    }

    // A collider that neither moves nor is stepped: static, a static mesh, or part of a sleeping body.
    private static bool AtRest(Collider c)
    {
        if (c.boundRigidbody != null) return c.boundRigidbody.asleep;
        if (c.link != null) return c.link.kind == BodyKind.Static;
        return c.meshFirst >= 0;
    }

    // Neither side is stepped: a pair of a sleeper with something at rest, or of two sleepers (held aside, see Sleep).
    private static bool Passive(BodyLink l) => l.kind == BodyKind.Static || (l.kind == BodyKind.Dynamic && l.rigidbody!.asleep);

    // Something that moves this step: a kinematic body, or a dynamic one awake and in motion.
    private static bool Moving(BodyLink l)
    {
        if (l.kind == BodyKind.Kinematic) return true;
        if (l.kind != BodyKind.Dynamic || l.rigidbody!.asleep) return false;
        var b = l.body;
        return (Vector3)b.Velocity != Vector3.Zero || (Vector3)b.AngularVelocity != Vector3.Zero;
    }

    /// <summary>
    /// The pair scan found the boxes of <paramref name="a"/> and <paramref name="b"/> overlapping: something moving wakes a sleeper
    /// (in time for this step's solve) and keeps a dynamic body awake from counting its steps at rest.
    /// </summary>
    private void Reached(BodyLink a, BodyLink b)
    {
        if (a.kind == BodyKind.Dynamic && Moving(b)) Reach(a.rigidbody!);
        if (b.kind == BodyKind.Dynamic && Moving(a)) Reach(b.rigidbody!);
    }

    private void Reach(Rigidbody rb)
    {
        if (rb.asleep) WakeUp(rb);
        else rb.stillSteps = 0;
    }

    /// <summary>Before the pair scan: a static mesh that came, went or moved since the sleepers fell asleep wakes them all.</summary>
    private void WakeForMeshes()
    {
        if (sleepingBodies > 0 && _meshIndex.version != _sleepMeshVersion) WakeAll();
    }

    // Wakes the sleepers whose boxes reach into the box (a static collider moved there or away).
    private void WakeIn(Vector3 min, Vector3 max)
    {
        _nearScratch.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_nearScratch);
        _world.DynamicTree.Query(ref sink, new JBoundingBox(min, max));
        for (int i = 0; i < _nearScratch.Count; i++)
            if (_nearScratch[i] is RigidBodyShape { RigidBody.Tag: BodyLink { kind: BodyKind.Dynamic, rigidbody: { asleep: true } near } }) WakeUp(near);
        _nearScratch.Clear();
    }

    private void WakeAll()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
            if (_rigidbodies[i].asleep) WakeUp(_rigidbodies[i]);
    }

    /// <summary>After the step: dynamic bodies that rest count their steps at rest, and sleep after <see cref="StepsToSleep"/>.</summary>
    private void SleepResting()
    {
        if (!_sleepEnabled) return;
        bool gravityOff = gravity == Vector3.Zero;
        // Backwards: a body put to sleep leaves its slot to the last one, which has been looked at already.
        for (int i = _awake.Count - 1; i >= 0; i--)
        {
            var rb = _awake[i];
            var link = rb.link;
            if (link == null) continue;
            var body = link.body;
            bool resting = (!rb.useGravity || gravityOff) && rb.force == Vector3.Zero && rb.torque == Vector3.Zero && !rb.massDirty
                && (Vector3)body.Velocity == Vector3.Zero && (Vector3)body.AngularVelocity == Vector3.Zero
                && body.Contacts.Count == 0 && body.Connections.Count == 0 && rb.parts.Count > 0;
            if (!resting)
            {
                rb.stillSteps = 0;
                continue;
            }
            if (++rb.stillSteps >= StepsToSleep) Sleep(rb);
        }
    }

    // The rigidbody leaves the world asleep: our bookkeeping of its sleep goes (Jitter's body goes with it).
    private void ForgetSleep(Rigidbody rb)
    {
        if (rb.asleep) Rouse(rb);
        _awake.Remove(rb);
    }
}
