using System.Numerics;

namespace WingSlide.Engine;

/// <summary>What a ray hit: the point, the surface normal there, the distance from the origin and the collider.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray hit, in world space.</summary>
    public Vector3 point;
    /// <summary>The surface normal at the hit point.</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float distance;
    /// <summary>The collider hit.</summary>
    public Collider collider;

    /// <summary>The transform of the collider hit.</summary>
    public Transform transform => collider.transform;
}

/// <summary>Rays against the current runtime's physics world, its gravity and its layer collision matrix.</summary>
public static class Physics
{
    private static PhysicsWorld World
        => (Runtime.Current ?? throw new InvalidOperationException("No runtime: gravity and layers belong to a run.")).Service<PhysicsWorld>();

    /// <summary>Gravity of every dynamic body of the current run that uses it, read at each step.</summary>
    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/> on a non-trigger collider whose layer is in the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = -1)
    {
        var rt = Runtime.Current;
        if (rt == null)
        {
            hit = default;
            return false;
        }
        return rt.Service<PhysicsWorld>().Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>Whether a ray hits anything within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Raises the collision enter of <paramref name="a"/> and <paramref name="b"/> as a physics step would (see <see cref="PhysicsWorld.ReportContact"/>).</summary>
    public static void ReportContact(Collider a, Collider b) => Runtime.Current?.Service<PhysicsWorld>().ReportContact(a, b);

    /// <summary>Makes pairs of colliders on layers <paramref name="a"/> and <paramref name="b"/> never interact (no contact, no callbacks).</summary>
    /// <remarks>Per run: another runtime's layers are not touched.</remarks>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    /// <summary>True when the two layers were set to ignore each other in the current run.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    /// <summary>The mask holding <paramref name="layer"/> alone.</summary>
    public static int LayerToMask(int layer) => 1 << layer;
}
