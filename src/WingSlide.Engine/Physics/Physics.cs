using System.Numerics;

namespace WingSlide.Engine;

/// <summary>What a ray hit: the point, the surface normal there, the distance from the origin and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public Transform transform => collider.transform;
}

/// <summary>Rays against the current runtime's physics world, gravity and the layer collision matrix.</summary>
public static class Physics
{
    /// <summary>Gravity of every dynamic body that uses it, read at each step.</summary>
    public static Vector3 gravity = new(0, -9.81f, 0);

    // Bit b of IgnoreMasks[a] set: layers a and b never interact.
    private static readonly uint[] IgnoreMasks = new uint[32];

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
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(a >= 32 || a < 0 ? nameof(a) : nameof(b));
        lock (IgnoreMasks)
        {
            if (ignore)
            {
                IgnoreMasks[a] |= 1u << b;
                IgnoreMasks[b] |= 1u << a;
            }
            else
            {
                IgnoreMasks[a] &= ~(1u << b);
                IgnoreMasks[b] &= ~(1u << a);
            }
        }
    }

    /// <summary>True when the two layers were set to ignore each other.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a < 32 && (uint)b < 32 && (IgnoreMasks[a] & (1u << b)) != 0;

    public static int LayerToMask(int layer) => 1 << layer;

    /// <summary>Bits of the layers that layer <paramref name="layer"/> interacts with.</summary>
    internal static int LayersMeeting(int layer) => (uint)layer < 32 ? (int)~IgnoreMasks[layer] : 0;
}
