using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// The triangles of the static mesh colliders in world space, kept out of Jitter: a level has thousands of ground tiles whose
/// triangles Jitter would re-box and pair every step. A uniform grid over x/z (the world is y-up and its meshes lie flat) answers
/// rays and box queries. Triangles of one collider sit in one contiguous run of slots; removal marks them dead and the slots are
/// compacted once most are dead.
/// </summary>
internal sealed class StaticMeshIndex
{
    /// <summary>Grid cell edge in metres: a few slide triangles per cell, a ground triangle over a handful of cells.</summary>
    public const float CellSize = 4f;

    private const float InvCell = 1f / CellSize;

    // A triangle this wide is listed once, apart, rather than in every cell it covers.
    private const int MaxCellsPerTriangle = 256;

    // A box query over more cells than this walks the triangles instead.
    private const int MaxQueryCells = 4096;

    internal struct Triangle
    {
        public Vector3 a, b, c;
        public Vector3 e1, e2, n; // n = cross(e1, e2), not normalised
        public Vector3 min, max;
        public int layer;          // the owner's layer when listed: each layer has its own grid
        public Collider? owner;    // null once removed
    }

    // One layer's cells, its over-wide triangles and the bounds of what it ever held since the last compaction.
    private sealed class Grid
    {
        public readonly Dictionary<long, List<int>> cells = new();
        public readonly List<int> wide = new();
        public Vector3 min = new(float.MaxValue);
        public Vector3 max = new(float.MinValue);
        public int live;
    }

    private Triangle[] _tris = new Triangle[1024];
    private int[] _stamp = new int[1024];
    private int _count;
    private int _dead;
    private int _query;
    private readonly Grid?[] _grids = new Grid?[32];
    private readonly Stack<List<int>> _spare = new();

    /// <summary>Bumped by every add and remove, so cached query results know they are stale.</summary>
    public int version { get; private set; }

    /// <summary>Live triangles.</summary>
    public int liveCount => _count - _dead;

    /// <summary>The slot the next added triangle takes.</summary>
    public int nextSlot => _count;

    public ref readonly Triangle this[int slot] => ref _tris[slot];

    public void Add(Collider owner, int layer, Vector3 a, Vector3 b, Vector3 c)
    {
        if (_count == _tris.Length)
        {
            Array.Resize(ref _tris, _count * 2);
            Array.Resize(ref _stamp, _count * 2);
        }
        int slot = _count++;
        ref var t = ref _tris[slot];
        t.a = a;
        t.b = b;
        t.c = c;
        t.e1 = b - a;
        t.e2 = c - a;
        t.n = Vector3.Cross(t.e1, t.e2);
        t.min = Vector3.Min(a, Vector3.Min(b, c));
        t.max = Vector3.Max(a, Vector3.Max(b, c));
        t.layer = layer & 31;
        t.owner = owner;
        _stamp[slot] = 0;
        Insert(slot);
        version++;
    }

    /// <summary>Drops the triangles in slots first .. first + count − 1.</summary>
    public void Remove(int first, int count)
    {
        for (int i = first; i < first + count && i < _count; i++)
        {
            if (_tris[i].owner == null) continue;
            _tris[i].owner = null;
            _grids[_tris[i].layer]!.live--;
            _dead++;
        }
        version++;
        if (_dead == _count) Clear();
        else if (_dead > 4096 && _dead * 2 > _count) Compact();
    }

    private void Clear()
    {
        ClearGrids();
        Array.Clear(_tris, 0, _count);
        _count = 0;
        _dead = 0;
    }

    private void ClearGrids()
    {
        for (int l = 0; l < _grids.Length; l++)
        {
            var g = _grids[l];
            if (g == null) continue;
            foreach (var list in g.cells.Values)
            {
                list.Clear();
                _spare.Push(list);
            }
            g.cells.Clear();
            g.wide.Clear();
            g.min = new Vector3(float.MaxValue);
            g.max = new Vector3(float.MinValue);
            g.live = 0;
        }
    }

    // Moves the live triangles to the front, in order, and lists them again; owners learn their new first slot.
    private void Compact()
    {
        ClearGrids();
        int w = 0;
        Collider? last = null;
        for (int r = 0; r < _count; r++)
        {
            var owner = _tris[r].owner;
            if (owner == null) continue;
            if (!ReferenceEquals(owner, last))
            {
                owner.meshFirst = w;
                last = owner;
            }
            _tris[w] = _tris[r];
            _stamp[w] = 0;
            Insert(w);
            w++;
        }
        Array.Clear(_tris, w, _count - w);
        _count = w;
        _dead = 0;
    }

    private void Insert(int slot)
    {
        ref var t = ref _tris[slot];
        var g = _grids[t.layer] ??= new Grid();
        g.live++;
        g.min = Vector3.Min(g.min, t.min);
        g.max = Vector3.Max(g.max, t.max);
        int x0 = Cell(t.min.X), x1 = Cell(t.max.X), z0 = Cell(t.min.Z), z1 = Cell(t.max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerTriangle)
        {
            g.wide.Add(slot);
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!g.cells.TryGetValue(key, out var list))
                {
                    list = _spare.Count > 0 ? _spare.Pop() : new List<int>(8);
                    g.cells.Add(key, list);
                }
                list.Add(slot);
            }
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -1e9f, 1e9f));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private int NextQuery()
    {
        if (++_query == int.MaxValue)
        {
            Array.Clear(_stamp, 0, _stamp.Length);
            _query = 1;
        }
        return _query;
    }

    // ---- rays -----------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest front face hit closer than <paramref name="maxDistance"/> on a non-trigger collider whose layer is in
    /// <paramref name="layerMask"/>; <paramref name="direction"/> is unit length.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float distance, out Vector3 normal,
        out Collider? collider)
    {
        distance = maxDistance;
        normal = default;
        collider = null;
        if (_count == _dead) return false;
        int q = NextQuery();
        int hit = -1;
        float best = maxDistance;
        for (int l = 0; l < _grids.Length; l++)
        {
            var g = _grids[l];
            if (g == null || g.live == 0 || (layerMask & (1 << l)) == 0) continue;
            RaycastGrid(g, q, origin, direction, ref best, ref hit);
        }
        if (hit < 0) return false;
        ref var t = ref _tris[hit];
        distance = best;
        normal = Vector3.Normalize(t.n);
        collider = t.owner;
        return true;
    }

    private void RaycastGrid(Grid g, int q, Vector3 origin, Vector3 direction, ref float best, ref int hit)
    {
        float t0 = 0f, t1 = best;
        if (!ClipToBounds(g, origin, direction, ref t0, ref t1)) return;
        for (int i = 0; i < g.wide.Count; i++) TestRay(g.wide[i], q, origin, direction, ref best, ref hit);

        // Walk the cells the ray crosses over x/z, nearest first; stop once a hit lies before the cell's far side.
        var p = origin + direction * t0;
        int cx = Cell(p.X), cz = Cell(p.Z);
        int sx = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        int sz = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        float nextX = sx == 0 ? float.PositiveInfinity : ((cx + (sx > 0 ? 1 : 0)) * CellSize - origin.X) / direction.X;
        float nextZ = sz == 0 ? float.PositiveInfinity : ((cz + (sz > 0 ? 1 : 0)) * CellSize - origin.Z) / direction.Z;
        float stepX = sx == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.X);
        float stepZ = sz == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.Z);
        for (int guard = 0; guard < 1_000_000; guard++)
        {
            if (g.cells.TryGetValue(Key(cx, cz), out var list))
            {
                for (int i = 0; i < list.Count; i++) TestRay(list[i], q, origin, direction, ref best, ref hit);
            }
            float exit = MathF.Min(nextX, nextZ);
            if (best <= exit || exit > t1) break;
            if (nextX < nextZ)
            {
                cx += sx;
                nextX += stepX;
            }
            else
            {
                cz += sz;
                nextZ += stepZ;
            }
        }
    }

    private void TestRay(int slot, int q, Vector3 o, Vector3 d, ref float best, ref int hit)
    {
        if (_stamp[slot] == q) return;
        _stamp[slot] = q;
        ref var t = ref _tris[slot];
        var owner = t.owner;
        if (owner == null || owner.isTrigger) return;
        if (RayTriangle(o, d, in t, out float dist) && dist < best)
        {
            best = dist;
            hit = slot;
        }
    }

    /// <summary>Ray against the front face (cross(b − a, c − a) facing the ray), edges included with a small tolerance.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, in Triangle tri, out float t)
    {
        t = 0f;
        float denom = Vector3.Dot(d, tri.n);
        if (!(denom < 0f)) return false; // back face or parallel
        t = Vector3.Dot(tri.a - o, tri.n) / denom;
        if (t < 0f) return false;
        var q = Vector3.Cross(d, o - tri.a);
        float u = Vector3.Dot(tri.e2, q) / denom;
        float v = -Vector3.Dot(tri.e1, q) / denom;
        const float eps = 1e-5f;
        return u >= -eps && v >= -eps && u + v <= 1f + eps;
    }

    // Slab test against the bounds of a grid (a little enlarged), narrowing [t0, t1].
    private static bool ClipToBounds(Grid g, Vector3 o, Vector3 d, ref float t0, ref float t1)
    {
        var lo = g.min - new Vector3(0.01f);
        var hi = g.max + new Vector3(0.01f);
        return Slab(o.X, d.X, lo.X, hi.X, ref t0, ref t1) && Slab(o.Y, d.Y, lo.Y, hi.Y, ref t0, ref t1)
            && Slab(o.Z, d.Z, lo.Z, hi.Z, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // ---- boxes ----------------------------------------------------------------------------------------

    /// <summary>
    /// Adds to <paramref name="into"/>, once each, the slots of live triangles on the layers in <paramref name="layerMask"/> whose
    /// bounds meet the box.
    /// </summary>
    public void Gather(Vector3 min, Vector3 max, int layerMask, List<int> into)
    {
        if (_count == _dead) return;
        int q = NextQuery();
        for (int l = 0; l < _grids.Length; l++)
        {
            var g = _grids[l];
            if (g == null || g.live == 0 || (layerMask & (1 << l)) == 0) continue;
            GatherGrid(g, q, min, max, into);
        }
    }

    private void GatherGrid(Grid g, int q, Vector3 min, Vector3 max, List<int> into)
    {
        if (min.X > g.max.X || min.Y > g.max.Y || min.Z > g.max.Z || max.X < g.min.X || max.Y < g.min.Y || max.Z < g.min.Z) return;
        for (int i = 0; i < g.wide.Count; i++) GatherOne(g.wide[i], q, min, max, into);
        var lo = Vector3.Max(min, g.min);
        var hi = Vector3.Min(max, g.max);
        int x0 = Cell(lo.X), x1 = Cell(hi.X), z0 = Cell(lo.Z), z1 = Cell(hi.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxQueryCells)
        {
            foreach (var list in g.cells.Values)
                for (int i = 0; i < list.Count; i++) GatherOne(list[i], q, min, max, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!g.cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++) GatherOne(list[i], q, min, max, into);
            }
        }
    }

    private void GatherOne(int slot, int q, Vector3 min, Vector3 max, List<int> into)
    {
        if (_stamp[slot] == q) return;
        _stamp[slot] = q;
        ref var t = ref _tris[slot];
        if (t.owner == null) return;
        if (t.min.X > max.X || t.min.Y > max.Y || t.min.Z > max.Z || t.max.X < min.X || t.max.Y < min.Y || t.max.Z < min.Z) return;
        into.Add(slot);
    }
}
