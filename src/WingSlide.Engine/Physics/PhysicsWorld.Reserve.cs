using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace WingSlide.Engine;

/// <summary>
/// Room made in Jitter's own bookkeeping while bodies are made (loading, the countdown), so that the contacts of a race find it ready:
/// Jitter grows its pools, its pair table and each body's contact set the first time a contact needs them, which would allocate in the
/// middle of a race whenever an obstacle first comes down or a car first touches one. Capacity only: no body, shape or contact is
/// added, so a race steps exactly as it would without (Jitter's collections keep their order whatever their capacity).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts a body has room for at once (a box on the ground touches a few triangles; a car a few obstacles).</summary>
    internal const int ContactsPerBody = 16;

    /// <summary>Contacts a static mesh's stand-in has room for, per dynamic body in the world (they all may come to rest on it).</summary>
    internal const int MeshContactsPerDynamicBody = 8;

    /// <summary>Moving bodies a moving body has room to touch at once, and bodies an island of touching bodies has room for.</summary>
    internal const int ConnectionsPerBody = 8, BodiesPerIsland = 8;

    /// <summary>Contacts alive at once the world has room for, per moving body, beyond a floor.</summary>
    internal const int ContactsPerMovingBody = 8, ContactsFloor = 64;

    // Moving bodies and stand-in triangles in the world now (room made for them is kept when they go: the next level reuses it).
    private int _movingBodies;
    private int _reservedContacts, _reservedIslands;

    /// <summary>Makes room for <paramref name="body"/>'s contacts, and in the world for what one more body may bring.</summary>
    private void ReserveFor(JBody body, BodyKind kind, bool meshProxy)
    {
        if (_disposed) return;
        int contacts = meshProxy ? ContactsPerBody + MeshContactsPerDynamicBody * CountDynamic() : ContactsPerBody;
        JitterRoom.Contacts(body).EnsureCapacity(contacts);
        if (kind == BodyKind.Static) return;
        // Room in the moves swept each step for every kinematic body.
        if (kind == BodyKind.Kinematic && _moves.Length < _kinematics.Count + 1) Array.Resize(ref _moves, 2 * (_kinematics.Count + 1));
        JitterRoom.Connections(body).EnsureCapacity(ConnectionsPerBody);
        JitterRoom.Bodies(body.Island).EnsureCapacity(BodiesPerIsland);
        _movingBodies++;
        ReserveWorld();
    }

    private int CountDynamic()
    {
        int n = 0;
        for (int i = 0; i < _rigidbodies.Count; i++)
            if (_rigidbodies[i].link != null) n++;
        return n;
    }

    // The world's pools and tables, sized for every moving body touching a few others.
    private void ReserveWorld()
    {
        int contacts = ContactsFloor + ContactsPerMovingBody * _movingBodies;
        if (contacts > _reservedContacts)
        {
            var pool = JitterRoom.ArbiterPool(_world);
            pool.EnsureCapacity(2 * contacts);
            while (pool.Count < contacts) pool.Push(new Arbiter());
            // The shard of a pair follows its hash; room for twice the even share keeps an uneven spread from growing one.
            var shards = JitterRoom.ArbiterShards(_world);
            if (shards != null)
            {
                int perShard = 2 * contacts / shards.Length + 8;
                for (int i = 0; i < shards.Length; i++) shards[i].EnsureCapacity(perShard);
            }
            JitterRoom.DispatchArbiters(_world).EnsureCapacity(contacts);
            JitterRoom.RetiredArbiters(_world).EnsureCapacity(contacts);
            JitterRoom.GrowBag<Arbiter>(_world, "deferredArbiters", contacts);
            JitterRoom.GrowBag<Jitter2.Unmanaged.JHandle<ContactData>>(_world, "brokenArbiters", contacts);
            // Every shape of every moving body may move in one step.
            JitterRoom.GrowBag<IDynamicTreeProxy>(_world.DynamicTree, "movedProxies", contacts);
            _reservedContacts = contacts;
        }
        // Every moving body's island may be taken apart and put together again; the pool holds them all.
        int islands = 2 * _movingBodies + 8;
        if (islands > _reservedIslands)
        {
            var pool = JitterRoom.IslandPool(_world);
            pool.EnsureCapacity(2 * islands);
            while (pool.Count < islands)
            {
                var island = new Island();
                JitterRoom.Bodies(island).EnsureCapacity(BodiesPerIsland);
                pool.Push(island);
            }
            _reservedIslands = islands;
        }
    }

    /// <summary>
    /// Room for a static mesh's stand-in triangles in their body and in Jitter's tree, made with the stand-in body: they join the tree
    /// one by one in the race as dynamic bodies come near, each a leaf and a branch.
    /// </summary>
    private void ReserveMeshProxy(JBody body, int triangles)
    {
        if (_disposed) return;
        _meshProxyTriangles += triangles;
        if (body.Tag is BodyLink { collider: { } mesh }) mesh.meshProxyTriangles = triangles;
        JitterRoom.Shapes(body).EnsureCapacity(triangles);
        var tree = _world.DynamicTree;
        JitterRoom.TreeFreeNodes(tree).EnsureCapacity(2 * _meshProxyTriangles);
        var proxies = JitterRoom.TreeProxies(tree);
        JitterRoom.Grow(ref JitterRoom.Elements(proxies), proxies.Count + triangles);
        JitterRoom.GrowNodes(tree, 2 * (proxies.Count + triangles) + 64);
    }

    private int _meshProxyTriangles;

    // A field of a generic type is reached through an accessor of the same type parameters.
    private static class SetRoom<T> where T : class, Jitter2.DataStructures.IPartitionedSetIndex
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "elements")]
        public static extern ref T[] Elements(Jitter2.DataStructures.PartitionedSet<T> set);
    }

    /// <summary>Jitter's private collections, reached for their capacity only.</summary>
    private static class JitterRoom
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
        public static extern ref HashSet<Arbiter> Contacts(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
        public static extern ref List<JBody> Connections(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
        public static extern ref List<RigidBodyShape> Shapes(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
        public static extern ref HashSet<JBody> Bodies(Island island);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
        public static extern ref Stack<Arbiter> ArbiterPool(World world);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
        public static extern ref Stack<Island> IslandPool(World world);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
        public static extern ref List<Arbiter> DispatchArbiters(World world);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
        public static extern ref List<Arbiter> RetiredArbiters(World world);

        // The pair table and the bags are of Jitter's internal types, which an accessor cannot name: they are reached by reflection,
        // once per body made. A missing field (another Jitter) leaves that room unmade; the engine's tests notice.
        private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

        /// <summary>The shards of the world's pair-to-contact table, or null if not found.</summary>
        [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(World))]
        [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The fields are kept by the dependencies above.")]
        public static Dictionary<ArbiterKey, Arbiter>[]? ArbiterShards(World world)
        {
            var table = typeof(World).GetField("arbiters", Private)?.GetValue(world);
            return table?.GetType().GetField("dictionaries", Private)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
        }

        /// <summary>Grows the array of the bag <paramref name="field"/> of <paramref name="owner"/> to at least <paramref name="size"/>, keeping what it holds.</summary>
        [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(World))]
        [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
        [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.SlimBag`1", "Jitter2")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The fields are kept by the dependencies above.")]
        public static bool GrowBag<T>(object owner, string field, int size)
        {
            var bag = owner.GetType().GetField(field, Private)?.GetValue(owner);
            var arrayField = bag?.GetType().GetField("array", Private);
            if (arrayField?.GetValue(bag) is not T[] array) return false;
            // A bag doubles its own array when full; a power-of-two multiple of it keeps to that.
            int n = Math.Max(1, array.Length);
            while (n < size) n *= 2;
            if (n > array.Length)
            {
                Array.Resize(ref array, n);
                arrayField.SetValue(bag, array);
            }
            return true;
        }

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
        public static extern ref Stack<int> TreeFreeNodes(DynamicTree tree);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "proxies")]
        public static extern ref Jitter2.DataStructures.PartitionedSet<IDynamicTreeProxy> TreeProxies(DynamicTree tree);

        public static ref IDynamicTreeProxy[] Elements(Jitter2.DataStructures.PartitionedSet<IDynamicTreeProxy> set)
            => ref SetRoom<IDynamicTreeProxy>.Elements(set);

        /// <summary>Grows <paramref name="array"/> to at least <paramref name="size"/> by doublings, keeping what it holds.</summary>
        public static void Grow<T>(ref T[] array, int size)
        {
            int n = Math.Max(1, array.Length);
            while (n < size) n *= 2;
            if (n > array.Length) Array.Resize(ref array, n);
        }

        /// <summary>Grows the tree's node array (of a type of its own) to at least <paramref name="size"/>, keeping what it holds.</summary>
        [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
        public static bool GrowNodes(DynamicTree tree, int size)
        {
            var field = typeof(DynamicTree).GetField("nodes", Private);
            if (field?.GetValue(tree) is not Array nodes) return false;
            int n = Math.Max(1, nodes.Length);
            while (n < size) n *= 2;
            if (n > nodes.Length)
            {
                var grown = Array.CreateInstance(nodes.GetType().GetElementType()!, n);
                Array.Copy(nodes, grown, nodes.Length);
                field.SetValue(tree, grown);
            }
            return true;
        }

    }
}
