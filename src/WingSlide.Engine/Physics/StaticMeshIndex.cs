using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// The triangles of the static mesh colliders in world space, kept out of Jitter: a level has thousands of ground triangles that
/// Jitter would re-box and pair every step. Each layer has its own uniform grid over x/z (the world is y-up and its meshes lie
/// flat), so a query looks only at the layers it cares about; a grid is rebuilt, with a cell size fitted to its triangles, at the
/// first query after its triangles changed (meshes come in bulk when a level loads and then stay put). Triangles of one collider
/// sit in one run of slots; removal marks them dead, and the slots are compacted once most are dead.
/// </summary>
internal sealed class StaticMeshIndex
{
    // A triangle over more cells than this is listed once, apart, rather than in every cell it covers.
    private const int MaxCellsPerTriangle = 256;

    // Cell edges are fitted to the triangles within these bounds (metres), and a grid has at most this many cells.
    private const float MinCell = 1f, MaxCell = 64f;
    private const int MaxGridCells = 1 << 22;

    internal struct Triangle
    {
        public Vector3 a, b, c;
        public Vector3 e1, e2, n; // n = cross(e1, e2), not normalised
        public Vector3 min, max;
        public int layer;          // the owner's layer when listed
        public Collider? owner;    // null once removed
    }

    // One layer's triangles bucketed by cell: items[start[k] .. start[k + 1]) are the slots over cell k.
    private sealed class Grid
    {
        public bool dirty;
        public int live;
        public Vector3 min, max;
        public float x0, z0, cell = 4f, invCell = 0.25f;
        public int nx, nz;
        public int[] start = new int[1];
        public int[] items = Array.Empty<int>();
        public readonly List<int> wide = new();
    }

    private Triangle[] _tris = new Triangle[1024];
    private int[] _stamp = new int[1024];
    private int _count;
    private int _dead;
    private int _query;
    private readonly Grid?[] _grids = new Grid?[32];
    private readonly List<int> _scratch = new();
    private int[] _fill = Array.Empty<int>();

    /// <summary>Bumped by every add and remove, so cached query results know they are stale.</summary>
    public int version { get; private set; }

    /// <summary>Live triangles.</summary>
    public int liveCount => _count - _dead;

    /// <summary>The slot the next added triangle takes.</summary>
    public int nextSlot => _count;

    public ref readonly Triangle this[int slot] => ref _tris[slot];

    /// <summary>Makes room for <paramref name="slots"/> triangles in all, so that a level's meshes coming in one after another do not
    /// grow the table again and again.</summary>
    public void Reserve(int slots)
    {
        if (slots <= _tris.Length) return;
        int size = _tris.Length;
        while (size < slots) size *= 2;
        Array.Resize(ref _tris, size);
        Array.Resize(ref _stamp, size);
    }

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
        var g = _grids[t.layer] ??= new Grid();
        g.live++;
        g.dirty = true;
        version++;
    }

    /// <summary>Drops the triangles in slots first .. first + count − 1.</summary>
    public void Remove(int first, int count)
    {
        for (int i = first; i < first + count && i < _count; i++)
        {
            ref var t = ref _tris[i];
            if (t.owner == null) continue;
            t.owner = null;
            var g = _grids[t.layer]!;
            g.live--;
            g.dirty = true;
            _dead++;
        }
        version++;
        if (_dead == _count)
        {
            Array.Clear(_tris, 0, _count);
            _count = 0;
            _dead = 0;
        }
        else if (_dead > 4096 && _dead * 2 > _count) Compact();
    }

    // Moves the live triangles to the front, in order; owners learn their new first slot.
    private void Compact()
    {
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
            w++;
        }
        Array.Clear(_tris, w, _count - w);
        _count = w;
        _dead = 0;
        for (int l = 0; l < _grids.Length; l++)
            if (_grids[l] is { } g) g.dirty = true;
    }

    private Grid? Ready(int layer)
    {
        var g = _grids[layer];
        if (g == null || g.live == 0) return null;
        if (g.dirty) Rebuild(g, layer);
        return g;
    }

    private void Rebuild(Grid g, int layer)
    {
        g.dirty = false;
        g.wide.Clear();
        _scratch.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        double extent = 0;
        for (int s = 0; s < _count; s++)
        {
            ref var t = ref _tris[s];
            if (t.owner == null || t.layer != layer) continue;
            _scratch.Add(s);
            min = Vector3.Min(min, t.min);
            max = Vector3.Max(max, t.max);
            extent += MathF.Max(t.max.X - t.min.X, t.max.Z - t.min.Z);
        }
        g.min = min;
        g.max = max;
        // About one triangle across a cell.
        float cell = Math.Clamp((float)(extent / Math.Max(1, _scratch.Count)), MinCell, MaxCell);
        while ((double)((max.X - min.X) / cell + 1) * ((max.Z - min.Z) / cell + 1) > MaxGridCells) cell *= 2f;
        g.cell = cell;
        g.invCell = 1f / cell;
        g.x0 = min.X;
        g.z0 = min.Z;
        g.nx = Math.Max(1, (int)((max.X - min.X) * g.invCell) + 1);
        g.nz = Math.Max(1, (int)((max.Z - min.Z) * g.invCell) + 1);
        int cells = g.nx * g.nz;
        if (g.start.Length < cells + 1) g.start = new int[cells + 1];
        else Array.Clear(g.start, 0, cells + 1);

        // Count, then fill: items of cell k go at start[k] onwards.
        int total = 0;
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            Span(g, s, out int cx0, out int cx1, out int cz0, out int cz1);
            if ((cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxCellsPerTriangle)
            {
                g.wide.Add(s);
                continue;
            }
            for (int z = cz0; z <= cz1; z++)
                for (int x = cx0; x <= cx1; x++) g.start[z * g.nx + x + 1]++;
            total += (cx1 - cx0 + 1) * (cz1 - cz0 + 1);
        }
        for (int k = 0; k < cells; k++) g.start[k + 1] += g.start[k];
        if (g.items.Length < total) g.items = new int[total];
        if (_fill.Length < cells) _fill = new int[cells];
        var fill = _fill;
        Array.Clear(fill, 0, cells);
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            Span(g, s, out int cx0, out int cx1, out int cz0, out int cz1);
            if ((cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxCellsPerTriangle) continue;
            for (int z = cz0; z <= cz1; z++)
            {
                for (int x = cx0; x <= cx1; x++)
                {
                    int k = z * g.nx + x;
                    g.items[g.start[k] + fill[k]++] = s;
                }
            }
        }
        _scratch.Clear();
    }

    private void Span(Grid g, int slot, out int x0, out int x1, out int z0, out int z1)
    {
        ref var t = ref _tris[slot];
        x0 = CellX(g, t.min.X);
        x1 = CellX(g, t.max.X);
        z0 = CellZ(g, t.min.Z);
        z1 = CellZ(g, t.max.Z);
    }

    private static int CellX(Grid g, float x) => Math.Clamp((int)MathF.Floor((x - g.x0) * g.invCell), 0, g.nx - 1);

    private static int CellZ(Grid g, float z) => Math.Clamp((int)MathF.Floor((z - g.z0) * g.invCell), 0, g.nz - 1);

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
            if ((layerMask & (1 << l)) == 0) continue;
            var g = Ready(l);
            if (g != null) RaycastGrid(g, q, origin, direction, ref best, ref hit);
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
        int cx = CellX(g, p.X), cz = CellZ(g, p.Z);
        int sx = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        int sz = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        float nextX = sx == 0 ? float.PositiveInfinity : (g.x0 + (cx + (sx > 0 ? 1 : 0)) * g.cell - origin.X) / direction.X;
        float nextZ = sz == 0 ? float.PositiveInfinity : (g.z0 + (cz + (sz > 0 ? 1 : 0)) * g.cell - origin.Z) / direction.Z;
        float stepX = sx == 0 ? float.PositiveInfinity : g.cell / MathF.Abs(direction.X);
        float stepZ = sz == 0 ? float.PositiveInfinity : g.cell / MathF.Abs(direction.Z);
        while ((uint)cx < (uint)g.nx && (uint)cz < (uint)g.nz)
        {
            int k = cz * g.nx + cx;
            for (int i = g.start[k]; i < g.start[k + 1]; i++) TestRay(g.items[i], q, origin, direction, ref best, ref hit);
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
            if ((layerMask & (1 << l)) == 0) continue;
            var g = Ready(l);
            if (g != null) GatherGrid(g, q, min, max, into);
        }
    }

    private void GatherGrid(Grid g, int q, Vector3 min, Vector3 max, List<int> into)
    {
        if (min.X > g.max.X || min.Y > g.max.Y || min.Z > g.max.Z || max.X < g.min.X || max.Y < g.min.Y || max.Z < g.min.Z) return;
        for (int i = 0; i < g.wide.Count; i++) GatherOne(g.wide[i], q, min, max, into);
        int x0 = CellX(g, min.X), x1 = CellX(g, max.X), z0 = CellZ(g, min.Z), z1 = CellZ(g, max.Z);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int k = z * g.nx + x;
                for (int i = g.start[k]; i < g.start[k + 1]; i++) GatherOne(g.items[i], q, min, max, into);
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
