using System.Globalization;
using System.Text;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Rendering;

/// <summary>What a drawn triangle belongs to, for the frame statistics.</summary>
internal enum DrawCategory
{
    Terrain,
    Slide,
    Cars,
    Props,
    Clouds,
    Horizon,
    Hazards,
    Other,
    /// <summary>Blob shadows, particles and trails (built each frame, not meshes).</summary>
    Effects,
    /// <summary>The interface: shapes and glyphs.</summary>
    UI,
}

/// <summary>
/// Triangles drawn per frame by what they belong to, summed over the racing frames of a window run and written at its end (set
/// <see cref="Variable"/> to a file path). Off, nothing is counted: the renderer holds no instance.
/// </summary>
internal sealed class DrawStats
{
    /// <summary>Set to a file path, this environment variable turns the statistics on and names where they are written.</summary>
    public const string Variable = "WINGSLIDE_DRAW_STATS";

    public static readonly int CategoryCount = Enum.GetValues<DrawCategory>().Length;

    private readonly Dictionary<Renderer, DrawCategory> _kinds = new(ReferenceEqualityComparer.Instance);
    private readonly long[] _frame = new long[CategoryCount];
    private readonly long[] _sum = new long[CategoryCount];
    private readonly long[] _max = new long[CategoryCount];
    private long _frameDraws, _sumDraws, _frameTotalMax;

    /// <summary>Mesh triangles also go by the distance from the camera to their part's nearest point, in bands this wide.</summary>
    public const float BandWidth = 50f;
    public const int Bands = 16;
    private readonly long[] _bandFrame = new long[CategoryCount * Bands];
    private readonly long[] _bandSum = new long[CategoryCount * Bands];
    private int _frames;

    /// <summary>The statistics the environment asks for, or null.</summary>
    public static DrawStats? FromEnvironment(out string? path)
    {
        path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrEmpty(path) ? null : new DrawStats();
    }

    /// <summary>Racing frames counted so far.</summary>
    public int frames => _frames;

    /// <summary>Mean triangles per counted frame of one category.</summary>
    public double Mean(DrawCategory c) => _frames > 0 ? _sum[(int)c] / (double)_frames : 0;

    /// <summary>Triangles of the frame being drawn, by category.</summary>
    public long InFrame(DrawCategory c) => _frame[(int)c];

    public void Add(Renderer r, int triangles, float distance = 0f)
    {
        int k = (int)Kind(r);
        _frame[k] += triangles;
        _bandFrame[k * Bands + Math.Clamp((int)(distance / BandWidth), 0, Bands - 1)] += triangles;
        _frameDraws++;
    }

    public void Add(DrawCategory c, int triangles) => _frame[(int)c] += triangles;

    /// <summary>Ends a frame: racing frames (<paramref name="counted"/>) join the sums; every frame starts the next from zero.</summary>
    public void EndFrame(bool counted)
    {
        if (counted)
        {
            long total = 0;
            for (int i = 0; i < CategoryCount; i++)
            {
                _sum[i] += _frame[i];
                _max[i] = Math.Max(_max[i], _frame[i]);
                total += _frame[i];
            }
            _sumDraws += _frameDraws;
            for (int i = 0; i < _bandSum.Length; i++) _bandSum[i] += _bandFrame[i];
            _frameTotalMax = Math.Max(_frameTotalMax, total);
            _frames++;
        }
        Array.Clear(_frame);
        Array.Clear(_bandFrame);
        _frameDraws = 0;
        // Renderers of unloaded levels would otherwise pile up over a long run.
        if (_kinds.Count > 50000) _kinds.Clear();
    }

    /// <summary>"category mean max" a line, then the total, the mesh draws per frame and the triangles by distance.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("frames ").Append(_frames.ToString(inv)).Append('\n');
        double total = 0;
        for (int i = 0; i < CategoryCount; i++)
        {
            double mean = _frames > 0 ? _sum[i] / (double)_frames : 0;
            total += mean;
            sb.Append(((DrawCategory)i).ToString().ToLowerInvariant()).Append(' ').Append(mean.ToString("0", inv)).Append(' ')
                .Append(_max[i].ToString(inv)).Append('\n');
        }
        sb.Append("total ").Append(total.ToString("0", inv)).Append(' ').Append(_frameTotalMax.ToString(inv)).Append('\n');
        sb.Append("draws ").Append((_frames > 0 ? _sumDraws / (double)_frames : 0).ToString("0", inv)).Append(" 0\n");
        // Then per category the mean triangles in each distance band, nearest first: "by-terrain b0 b1 ...".
        for (int i = 0; i < CategoryCount; i++)
        {
            if (_sum[i] == 0 || (DrawCategory)i is DrawCategory.UI or DrawCategory.Effects) continue;
            sb.Append("by-").Append(((DrawCategory)i).ToString().ToLowerInvariant());
            for (int b = 0; b < Bands; b++) sb.Append(' ').Append((_frames > 0 ? _bandSum[i * Bands + b] / (double)_frames : 0).ToString("0", inv));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public void Write(string path) => File.WriteAllText(Path.GetFullPath(path), Format(), new UTF8Encoding(false));

    private DrawCategory Kind(Renderer r)
    {
        if (!_kinds.TryGetValue(r, out var k))
        {
            k = Classify(r);
            _kinds.Add(r, k);
        }
        return k;
    }

    /// <summary>By what the renderer hangs under: a car model, or the level's root objects (and the scenery's batches) by name.</summary>
    internal static DrawCategory Classify(Renderer r)
    {
        if (r.GetComponentInParent<Car>() != null) return DrawCategory.Cars;
        var top = r.transform;
        Transform? below = null;
        while (top.parent != null)
        {
            below = top;
            top = top.parent;
        }
        switch (top.name)
        {
            case "Ground": return DrawCategory.Terrain;
            case "Slide": return DrawCategory.Slide;
            case "Hazards": return DrawCategory.Hazards;
            case "Scenery":
                string n = below?.name ?? "";
                if (n.StartsWith("Clouds", StringComparison.Ordinal)) return DrawCategory.Clouds;
                if (n.StartsWith("Horizon", StringComparison.Ordinal)) return DrawCategory.Horizon;
                return DrawCategory.Props;
            default: return DrawCategory.Other;
        }
    }
}
