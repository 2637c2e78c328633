using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace WingSlide.Engine;

internal enum BodyKind : byte
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>The tag of a Jitter body: its kind and the collider (own body) or rigidbody (dynamic body of several parts) behind it.</summary>
internal sealed class BodyLink
{
    public readonly JBody body;
    public readonly BodyKind kind;
    public readonly Collider? collider;
    public readonly Rigidbody? rigidbody;

    /// <summary>
    /// A static mesh's stand-in, made only so Jitter can push dynamic bodies off it; rays and non-dynamic pairs ignore it (the
    /// world's own mesh index answers those).
    /// </summary>
    public readonly bool isMeshProxy;

    public BodyLink(JBody body, BodyKind kind, Collider? collider, Rigidbody? rigidbody, bool isMeshProxy = false)
    {
        this.isMeshProxy = isMeshProxy;
        this.body = body;
        this.kind = kind;
        this.collider = collider;
        this.rigidbody = rigidbody;
        body.Tag = this;
    }

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (collider != null) return collider;
        var parts = rigidbody!.parts;
        for (int i = 0; i < parts.Count; i++)
            if (ReferenceEquals(parts[i].partShape, shape)) return parts[i];
        return null;
    }

    /// <summary>The collider behind one of the two shape ids of an arbiter (the one that belongs to this body).</summary>
    public Collider? ColliderOf(ulong idA, ulong idB)
    {
        if (collider != null) return collider;
        var parts = rigidbody!.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var s = parts[i].partShape;
            if (s != null && (s.ShapeId == idA || s.ShapeId == idB)) return parts[i];
        }
        return null;
    }
}
