using System.Numerics;
using Jitter2.Collision.Shapes;

namespace WingSlide.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Radius of the sphere in the object's local space.</summary>
    public float radius = 0.5f;

    internal override Vector3 localCenter => center;

    internal override Vector4? shapeSize => new Vector4(radius, 0f, 0f, 0f);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 absScale)
        => into.Add(new SphereShape(MathF.Max(WorldRadius(absScale), PhysicsWorld.MinExtent)));

    private float WorldRadius(Vector3 absScale) => MathF.Abs(radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));

    internal override void ComputeWorldBounds(out Vector3 min, out Vector3 max)
    {
        var c = transform.TransformPoint(center);
        var r = new Vector3(WorldRadius(Vector3.Abs(transform.lossyScale)));
        min = c - r;
        max = c + r;
    }
}
