using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace WingSlide.Engine;

/// <summary>
/// A kinematic collider switched off and on again (a crashed car's body, off until the revive) keeps its Jitter body: while it is out
/// of the world the body stays in Jitter without its shapes, so it meets nothing, and coming back it gets them again instead of a new
/// body and new shapes, which would allocate in the middle of a race. A collider changed meanwhile (its size, its scale, its kind) or
/// destroyed lets the kept body go.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void Park(Collider c)
    {
        var link = c.link!;
        var body = link.body;
        DropParked(c);
        var shapes = c.parkedShapes;
        shapes.Clear();
        for (int i = 0; i < body.Shapes.Count; i++) shapes.Add(body.Shapes[i]);
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        c.parked = link;
        c.parkedIn = this;
    }

    // The kept body, if it fits the collider as it is now; one that does not is let go.
    private bool Unpark(Collider c, BodyKind kind, Vector3 scale, out BodyLink link)
    {
        link = null!;
        var parked = c.parked;
        if (parked == null) return false;
        if (!ReferenceEquals(c.parkedIn, this) || _disposed || parked.kind != kind || scale != c.boundScale
            || (c.shapeSize ?? default) != c.boundSize || c.parkedShapes.Count == 0)
        {
            DropParked(c);
            return false;
        }
        c.parked = null;
        c.parkedIn = null;
        var shapes = c.parkedShapes;
        for (int i = 0; i < shapes.Count; i++) parked.body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        link = parked;
        return true;
    }

    /// <summary>Lets the body kept for <paramref name="c"/> go (it was destroyed, or changed while out of the world).</summary>
    internal void DropParked(Collider c)
    {
        var parked = c.parked;
        var owner = c.parkedIn;
        if (parked == null || owner == null) return;
        c.parked = null;
        c.parkedIn = null;
        c.parkedShapes.Clear();
        if (!owner._disposed) owner._world.Remove(parked.body);
    }
}
