using System.Numerics;
using Jitter2.Collision.Shapes;

namespace WingSlide.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Edge lengths of the box in the object's local space.</summary>
    public Vector3 size = Vector3.One;

    internal override Vector3 localCenter => center;

    internal override Vector4? shapeSize => new Vector4(size, 0f);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 absScale)
    {
        var s = Vector3.Max(Vector3.Abs(size) * absScale, new Vector3(PhysicsWorld.MinExtent));
        into.Add(new BoxShape(s.X, s.Y, s.Z));
    }

    internal override void ComputeWorldBounds(out Vector3 min, out Vector3 max) => BoxBounds(center, Vector3.Abs(size) * 0.5f, out min, out max);
}
