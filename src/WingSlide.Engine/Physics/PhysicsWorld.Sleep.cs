using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace WingSlide.Engine;

/// <summary>
/// Sleep. A dynamic body at rest (no velocity, no force, no gravity, touching nothing) with nothing moving near it for
/// <see cref="StepsToSleep"/> steps is put to sleep in Jitter and leaves the bodies this world steps, so a course lined with resting
/// obstacles costs what lies around the cars, not everything built. Whatever moves (kinematic bodies, dynamic bodies in motion)
/// wakes the sleepers within <see cref="WakeMargin"/> of it and of the way it covers in the next <see cref="WakeAheadSeconds"/>, so a
/// body is awake steps before anything can touch it and every contact comes out as it would had the body never slept. A force, a
/// velocity, gravity switched on, a switch to kinematic or a move of its transform wakes it too. Overlaps a sleeper has with things
/// at rest (a trigger zone it stands in) are held while it sleeps, as no step looks at them, and count again when it wakes.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Steps in a row a dynamic body rests, with nothing moving near it, before it sleeps.</summary>
    public const int StepsToSleep = 10;

    /// <summary>Whatever moves wakes the sleepers within this distance of its box...</summary>
    public const float WakeMargin = 2f;

    /// <summary>...and of the way it covers at its velocity in this many seconds.</summary>
    public const float WakeAheadSeconds = 0.25f;

    // The rigidbodies stepped: every kinematic one and every dynamic one awake, in the order they joined or woke.
    private readonly SlotList<Rigidbody> _awake = new(static ref int (Rigidbody rb) => ref rb.awakeIndex);
    private readonly List<IDynamicTreeProxy> _nearScratch = new(256);
    private readonly HashSet<ContactPair> _frozen = new(64);
    private readonly List<ContactPair> _thawScratch = new(16);
    // The mesh index as the sleepers last saw it: a static mesh that comes, goes or moves wakes them all.
    private int _sleepMeshVersion;
    // Between the start of a step's pair scan and the diff of its pairs (a body woken then counts its held overlaps in this step's scan).
    private bool _scanning;

    /// <summary>Dynamic bodies asleep now.</summary>
    public int sleepingBodies { get; private set; }

    /// <summary>Wakes <paramref name="rb"/> if it sleeps in this world; it is stepped again from the next step on.</summary>
    internal void WakeUp(Rigidbody rb)
    {
        if (!rb.asleep || rb.world != this) return;
        Rouse(rb);
        // Jitter wakes it at the start of its next step; its pairs with what does not move are looked for again now, not a step late.
        if (!_disposed && rb.link != null)
        {
            var body = rb.link.body;
            body.SetActivationState(true);
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++) _world.DynamicTree.Update(shapes[s]);
        }
    }

    // Our side of waking: stepped again, its held overlaps back among the live ones.
    private void Rouse(Rigidbody rb)
    {
        rb.asleep = false;
        rb.stillSteps = 0;
        rb.transform.restingBodies--;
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

    /// <summary>A transform holding sleeping bodies moved (by hand, or with its parent): they wake and follow it.</summary>
    internal static void TransformMoved(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Rigidbody { asleep: true } rb) rb.WakeUp();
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
        t.restingBodies++;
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

    /// <summary>Wakes the sleepers near whatever moves this step, and keeps the bodies near it from falling asleep.</summary>
    private void WakeNearMovers()
    {
        if (sleepingBodies > 0 && _meshIndex.version != _sleepMeshVersion) WakeAll();
        for (int r = 0; r < _awake.Count; r++)
        {
            var rb = _awake[r];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            Vector3 v;
            if (rb.link == null)
            {
                // Kinematic: its colliders where their bodies are and where their transforms take them this step.
                var bound = rb.bound;
                if (bound.Count == 0) continue;
                for (int i = 0; i < bound.Count; i++)
                {
                    var c = bound[i];
                    if (c.link == null) continue;
                    Grow(c.link.body.Shapes, ref min, ref max);
                    c.GetWorldBounds(out var cmin, out var cmax);
                    min = Vector3.Min(min, cmin);
                    max = Vector3.Max(max, cmax);
                }
                v = rb.storedVelocity;
            }
            else
            {
                v = rb.link.body.Velocity;
                if (v == Vector3.Zero && (Vector3)rb.link.body.AngularVelocity == Vector3.Zero) continue;
                Grow(rb.link.body.Shapes, ref min, ref max);
            }
            if (!(min.X <= max.X)) continue;
            var margin = new Vector3(WakeMargin);
            var ahead = v * WakeAheadSeconds;
            WakeIn(Vector3.Min(min, min + ahead) - margin, Vector3.Max(max, max + ahead) + margin, rb);
        }
    }

    private static void Grow(ReadOnlyList<RigidBodyShape> shapes, ref Vector3 min, ref Vector3 max)
    {
        for (int s = 0; s < shapes.Count; s++)
        {
            var bb = shapes[s].WorldBoundingBox;
            min = Vector3.Min(min, bb.Min);
            max = Vector3.Max(max, bb.Max);
        }
    }

    // Wakes the sleepers whose boxes reach into the box; the dynamic bodies awake there start resting anew.
    private void WakeIn(Vector3 min, Vector3 max, Rigidbody? except)
    {
        _nearScratch.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_nearScratch);
        var box = new JBoundingBox(min, max);
        _world.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _nearScratch.Count; i++)
        {
            if (_nearScratch[i] is not RigidBodyShape { RigidBody.Tag: BodyLink { kind: BodyKind.Dynamic, rigidbody: { } near } }) continue;
            if (ReferenceEquals(near, except)) continue;
            if (near.asleep) WakeUp(near);
            else near.stillSteps = 0;
        }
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
