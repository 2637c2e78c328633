using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace WingSlide.Engine;

public sealed partial class PhysicsWorld
{
    // The overlaps of this step and of the last one; their difference raises enter and exit.
    // Sized for a busy race from the start, so that a pile-up never grows them in the middle of one.
    private HashSet<ContactPair> _current = new(256);
    private HashSet<ContactPair> _previous = new(256);
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<ContactPair> _pairScratch = new(64);
    private static readonly Comparison<ContactEvent> EventOrder = CompareEvents;

    /// <summary>Overlapping pairs found by the last step (triggers, kinematic contacts and Jitter contacts).</summary>
    public int pairCount => _previous.Count + _frozen.Count;

    private void BeginPairs()
    {
        _current.Clear();
        _scanning = true;
    }

    /// <summary>
    /// Called by Jitter for every pair whose boxes overlap. Pairs with a trigger, and non-trigger pairs where neither body is
    /// dynamic, are tested for overlap and recorded here and never reach the solver; pairs with a dynamic body go on to Jitter.
    /// </summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        var bodyA = sa.RigidBody;
        var bodyB = sb.RigidBody;
        if (bodyA == null || bodyB == null || ReferenceEquals(bodyA, bodyB)) return false;
        if (bodyA.Tag is not BodyLink la || bodyB.Tag is not BodyLink lb) return false;
        // Static with static, or anything at rest with a sleeper: nothing changed since the pair was last seen (see Sleep).
        if (Passive(la) && Passive(lb)) return false;
        Reached(la, lb);
        // A static mesh's stand-in is there for dynamic bodies only; the mesh index pairs it with the rest.
        if ((la.isMeshProxy && lb.kind != BodyKind.Dynamic) || (lb.isMeshProxy && la.kind != BodyKind.Dynamic)) return false;
        var ca = la.ColliderOf(sa);
        var cb = lb.ColliderOf(sb);
        if (ca == null || cb == null) return false;
        // Parts of one rigidbody never meet each other.
        if (ca.boundRigidbody != null && ReferenceEquals(ca.boundRigidbody, cb.boundRigidbody)) return false;
        if (GetIgnoreLayerCollision(ca.gameObject.layer, cb.gameObject.layer)) return false;

        bool ta = ca.isTrigger, tb = cb.isTrigger;
        if (ta && tb) return false;
        byte kind;
        if (ta) kind = ContactPair.TriggerA;
        else if (tb) kind = ContactPair.TriggerB;
        else if (la.kind == BodyKind.Dynamic || lb.kind == BodyKind.Dynamic) return true;
        else kind = ContactPair.Touch;

        var pair = new ContactPair(ca, cb, kind);
        // A mesh offers one proxy per triangle: once the pair is recorded, the other triangles need no test.
        if (_current.Contains(pair)) return false;
        JQuaternion qa = bodyA.Orientation, qb = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        if (NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb)) _current.Add(pair);
        return false;
    }

    /// <summary>
    /// Raises the collision enter of two colliders that no step saw touch, as a step would have: for a mover that sweeps its own move
    /// and meets a surface between two steps. From then on the pair counts as touching, so the next step raises no second enter (and
    /// the exit once they part). Does nothing for a trigger, a collider outside this world, or a pair already touching.
    /// </summary>
    public void ReportContact(Collider a, Collider b)
    {
        if (a.world != this || b.world != this || ReferenceEquals(a, b) || a.isTrigger || b.isTrigger) return;
        var pair = new ContactPair(a, b, ContactPair.Touch);
        if (!_previous.Add(pair)) return;
        Dispatch(new ContactEvent(pair, true));
    }

    /// <summary>Adds the contacts Jitter resolved for dynamic bodies this step.</summary>
    private void CollectContactPairs()
    {
        for (int i = 0; i < _awake.Count; i++)
        {
            var link = _awake[i].link;
            if (link == null) continue;
            foreach (var arbiter in link.body.Contacts)
            {
                if (arbiter.Body1?.Tag is not BodyLink l1 || arbiter.Body2?.Tag is not BodyLink l2) continue;
                var key = arbiter.Handle.Data.Key;
                var c1 = l1.ColliderOf(key.Key1, key.Key2);
                var c2 = l2.ColliderOf(key.Key1, key.Key2);
                if (c1 == null || c2 == null || ReferenceEquals(c1, c2)) continue;
                _current.Add(new ContactPair(c1, c2, ContactPair.Touch));
            }
        }
    }

    private void RaiseCallbacks()
    {
        _events.Clear();
        foreach (var p in _current)
            if (!_previous.Contains(p)) _events.Add(new ContactEvent(p, true));
        foreach (var p in _previous)
            if (!_current.Contains(p)) _events.Add(new ContactEvent(p, false));
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _scanning = false;
        if (_events.Count == 0) return;
        // Set order depends on when Jitter met the pairs; callbacks go out in a fixed order.
        if (_events.Count > 1) _events.Sort(EventOrder);
        for (int i = 0; i < _events.Count; i++) Dispatch(_events[i]);
        _events.Clear();
    }

    private void Dispatch(in ContactEvent e)
    {
        var a = e.pair.a;
        var b = e.pair.b;
        // A handler earlier in this batch may have taken one of them out of the world.
        if (a.world != this || b.world != this) return;
        var probe = runtime.Probe;
        if (e.pair.kind == ContactPair.Touch)
        {
            SendCollision(probe, a.gameObject, b.collisionInfo, e.enter);
            SendCollision(probe, b.gameObject, a.collisionInfo, e.enter);
            return;
        }
        var trigger = e.pair.kind == ContactPair.TriggerA ? a : b;
        var other = ReferenceEquals(trigger, a) ? b : a;
        SendTrigger(probe, trigger.gameObject, other, e.enter);
        SendTrigger(probe, other.gameObject, trigger, e.enter);
    }

    private static void SendTrigger(IFrameProbe? probe, GameObject go, Collider other, bool enter)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            probe?.Enter(FrameWork.Contact, c);
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            finally { probe?.Leave(); }
        }
    }

    private static void SendCollision(IFrameProbe? probe, GameObject go, Collision other, bool enter)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            probe?.Enter(FrameWork.Contact, c);
            try
            {
                if (enter) c.OnCollisionEnter(other);
                else c.OnCollisionExit(other);
            }
            finally { probe?.Leave(); }
        }
    }

    /// <summary>Drops the recorded pairs of a collider that left the world, so no exit is raised for them.</summary>
    private void ForgetPairs(Collider c)
    {
        Forget(_previous, c);
        Forget(_current, c);
        Forget(_frozen, c);
    }

    private void Forget(HashSet<ContactPair> set, Collider c)
    {
        if (set.Count == 0) return;
        _pairScratch.Clear();
        foreach (var p in set)
            if (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c)) _pairScratch.Add(p);
        for (int i = 0; i < _pairScratch.Count; i++) set.Remove(_pairScratch[i]);
        _pairScratch.Clear();
    }

    private static int CompareEvents(ContactEvent x, ContactEvent y)
    {
        // Exits before enters, then by the colliders' join order.
        if (x.enter != y.enter) return x.enter ? 1 : -1;
        int c = x.pair.a.id.CompareTo(y.pair.a.id);
        if (c != 0) return c;
        c = x.pair.b.id.CompareTo(y.pair.b.id);
        return c != 0 ? c : x.pair.kind.CompareTo(y.pair.kind);
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => _owner.FilterPair(proxyA, proxyB);
    }

    private readonly struct ContactEvent
    {
        public readonly ContactPair pair;
        public readonly bool enter;

        public ContactEvent(ContactPair pair, bool enter)
        {
            this.pair = pair;
            this.enter = enter;
        }
    }
}

/// <summary>Two colliders in touch, ordered by join order, and whether (and which) one of them is a trigger.</summary>
internal readonly struct ContactPair : IEquatable<ContactPair>
{
    public const byte Touch = 0;
    public const byte TriggerA = 1;
    public const byte TriggerB = 2;

    public readonly Collider a;
    public readonly Collider b;
    public readonly byte kind;

    public ContactPair(Collider x, Collider y, byte kind)
    {
        if (x.id <= y.id)
        {
            a = x;
            b = y;
            this.kind = kind;
        }
        else
        {
            a = y;
            b = x;
            this.kind = kind == TriggerA ? TriggerB : kind == TriggerB ? TriggerA : kind;
        }
    }

    public bool Equals(ContactPair o) => ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b) && kind == o.kind;

    public override bool Equals(object? obj) => obj is ContactPair o && Equals(o);

    // Built from join ids, not object hashes, so set order (and so callback order) repeats from run to run.
    public override int GetHashCode() => unchecked((a.id * 486187739) ^ (b.id * 16777619) ^ kind);
}
