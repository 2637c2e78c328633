using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Renderers at rest, filed by the square cells of the ground plane (x, z) that their kept bounds cover, so that a view asks only
/// the cells its box covers and the cost of a frame follows what is near the camera rather than how much was built. A renderer too
/// big for a handful of cells (the sky, a whole mountain range) sits in a short list that every view asks.
/// </summary>
internal sealed class VisibilityGrid
{
    /// <summary>Side of a cell in world units.</summary>
    public const float CellSize = 100f;

    /// <summary>A renderer covering more cells than this goes to the list of large ones.</summary>
    public const int MaxCells = 48;

    private readonly Dictionary<long, List<Renderer>> _cells = new();
    private readonly List<Renderer> _large = new();
    private readonly Stack<List<Renderer>> _spare = new();
    private int _stamp;

    public int count { get; private set; }

    // Cell lists kept ready, so that a renderer coming to rest in a cell nothing rested in before (a knocked obstacle out on the
    // ground) files itself without allocating in the middle of a race. A longer course knocks more obstacles out onto new ground,
    // so the spares grow with the renderers built; filing a level at rest uses them up at once, so they are made again when fewer
    // than half are left (in the frames where a level comes to rest, not one at a time in a race).
    private const int SpareCells = 16, CellRoom = 16, RenderersPerSpareCell = 16;
    private int _spareTarget = SpareCells;

    /// <summary>Makes room for <paramref name="renderers"/> renderers among the large ones and keeps spare cells ready.</summary>
    public void Reserve(int renderers)
    {
        _large.EnsureCapacity(renderers);
        _spareTarget = Math.Max(SpareCells, renderers / RenderersPerSpareCell);
        KeepSpares();
    }

    /// <summary>Makes the spare cells again once fewer than half of them are left.</summary>
    public void KeepSpares()
    {
        if (2 * _spare.Count >= _spareTarget) return;
        _cells.EnsureCapacity(_cells.Count + _spareTarget);
        while (_spare.Count < _spareTarget) _spare.Push(new List<Renderer>(CellRoom));
    }

    public int cellCount => _cells.Count;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public void Add(Renderer r)
    {
        count++;
        int x0 = Cell(r.cachedMin.X), x1 = Cell(r.cachedMax.X), z0 = Cell(r.cachedMin.Z), z1 = Cell(r.cachedMax.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCells || cells <= 0)
        {
            r.inLargeList = true;
            _large.Add(r);
            return;
        }
        r.inLargeList = false;
        r.cellX0 = x0;
        r.cellX1 = x1;
        r.cellZ0 = z0;
        r.cellZ1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list))
                {
                    list = _spare.Count > 0 ? _spare.Pop() : new List<Renderer>(CellRoom);
                    _cells.Add(k, list);
                }
                list.Add(r);
            }
    }

    public void Remove(Renderer r)
    {
        count--;
        if (r.inLargeList)
        {
            r.inLargeList = false;
            SwapRemove(_large, r);
            return;
        }
        for (int x = r.cellX0; x <= r.cellX1; x++)
            for (int z = r.cellZ0; z <= r.cellZ1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list)) continue;
                SwapRemove(list, r);
                if (list.Count == 0)
                {
                    _cells.Remove(k);
                    _spare.Push(list);
                }
            }
    }

    private static void SwapRemove(List<Renderer> list, Renderer r)
    {
        int i = list.IndexOf(r);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Every renderer filed in the cells that the box <paramref name="min"/> .. <paramref name="max"/> covers (x, z), and every
    /// large one, each once, whatever its height.</summary>
    public void Query(Vector3 min, Vector3 max, List<Renderer> result)
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _large.Count; i++)
        {
            _large[i].queryStamp = stamp;
            result.Add(_large[i]);
        }
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (span > _cells.Count)
        {
            // A view wider than the filed world: going through the filed cells is cheaper than through the empty ones.
            foreach (var kv in _cells)
            {
                int x = (int)(kv.Key >> 32), z = (int)(uint)kv.Key;
                if (x >= x0 && x <= x1 && z >= z0 && z <= z1) Collect(kv.Value, stamp, result);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) Collect(list, stamp, result);
    }

    private static void Collect(List<Renderer> list, int stamp, List<Renderer> result)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.queryStamp == stamp) continue;
            r.queryStamp = stamp;
            result.Add(r);
        }
    }

    public void Clear()
    {
        foreach (var kv in _cells)
        {
            kv.Value.Clear();
            _spare.Push(kv.Value);
        }
        _cells.Clear();
        _large.Clear();
        count = 0;
    }
}
