using System.Diagnostics;
using System.Globalization;
using System.Text;
using WingSlide.Engine;

namespace WingSlide.Desktop;

/// <summary>
/// Where a long frame of the window went (set <see cref="Variable"/> to a file, optionally ",MS" for the frame length that counts as
/// long, default 25): every piece of the game's work of at least <see cref="PieceMs"/> (a component's hook, a routine, a service,
/// the end of the frame), nested as the loop ran them, and the marks the window and the renderer set between their stages. Only the
/// frames at least that long are written, appended to the file at the end of the run. Off, nothing is timed: no instance exists.
/// </summary>
internal sealed class SpikeLog : IFrameProbe
{
    public const string Variable = "WINGSLIDE_SPIKE_LOG";
    private const double PieceMs = 0.7;

    /// <summary>The log of this run, or null when it is off.</summary>
    public static SpikeLog? Current { get; private set; }

    private readonly string _path;
    private readonly double _longMs;
    private readonly double _tickMs = 1000.0 / Stopwatch.Frequency;
    private readonly StringBuilder _out = new();

    private readonly (FrameWork work, object? subject, long start)[] _stack = new (FrameWork, object?, long)[64];
    private int _depth;

    private readonly List<(int depth, FrameWork work, string name, double ms)> _pieces = new();
    private readonly List<(string label, long at)> _marks = new();
    private long _frameStart;
    private int _gcAtStart;
    private TimeSpan _pauseAtStart;

    private SpikeLog(string path, double longMs)
    {
        _path = path;
        _longMs = longMs;
    }

    /// <summary>Turns the log on when the environment asks for it.</summary>
    public static SpikeLog? FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(v)) return null;
        double ms = 25;
        int comma = v.LastIndexOf(',');
        if (comma > 0 && double.TryParse(v[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double m))
        {
            ms = m;
            v = v[..comma];
        }
        return Current = new SpikeLog(v, ms);
    }

    /// <summary>Sets a mark between two stages of the frame (no-op while the log is off).</summary>
    public static void Mark(string label) => Current?._marks.Add((label, Stopwatch.GetTimestamp()));

    public void BeginFrame()
    {
        _pieces.Clear();
        _marks.Clear();
        _depth = 0;
        _frameStart = Stopwatch.GetTimestamp();
        _gcAtStart = GC.CollectionCount(0);
        _pauseAtStart = GC.GetTotalPauseDuration();
    }

    public void Enter(FrameWork work, object? subject)
    {
        if (_depth < _stack.Length) _stack[_depth] = (work, subject, Stopwatch.GetTimestamp());
        _depth++;
    }

    public void Leave()
    {
        _depth--;
        if (_depth < 0 || _depth >= _stack.Length)
        {
            _depth = Math.Max(0, _depth);
            return;
        }
        var (work, subject, start) = _stack[_depth];
        double ms = (Stopwatch.GetTimestamp() - start) * _tickMs;
        if (ms < PieceMs) return;
        string name = subject switch
        {
            null => "",
            System.Collections.IEnumerator e => e.Current?.ToString() ?? "",
            Component c => c.GetType().Name + " on " + c.gameObject.name,
            _ => subject.GetType().Name,
        };
        _pieces.Add((_depth, work, name, ms));
    }

    /// <summary>Ends the frame (after it was handed to the screen); a long one is kept.</summary>
    public void EndFrame(int frame, char phase)
    {
        long now = Stopwatch.GetTimestamp();
        double total = (now - _frameStart) * _tickMs;
        if (total < _longMs) return;
        var inv = CultureInfo.InvariantCulture;
        _out.Append("frame ").Append(frame.ToString(inv)).Append(' ').Append(phase).Append(' ').Append(total.ToString("0.0", inv)).Append(" ms");
        int gcs = GC.CollectionCount(0) - _gcAtStart;
        if (gcs > 0)
            _out.Append(" (").Append(gcs.ToString(inv)).Append(" GC, paused ")
                .Append((GC.GetTotalPauseDuration() - _pauseAtStart).TotalMilliseconds.ToString("0.0", inv))
                .Append(" ms, gen2 so far ").Append(GC.CollectionCount(2).ToString(inv)).Append(')');
        _out.Append(':');
        long at = _frameStart;
        foreach (var (label, t) in _marks)
        {
            _out.Append(' ').Append(label).Append(' ').Append(((t - at) * _tickMs).ToString("0.0", inv));
            at = t;
        }
        _out.Append(" rest ").Append(((now - at) * _tickMs).ToString("0.0", inv)).Append('\n');
        // Pieces are recorded as they end: inner ones before the one around them. Printed outermost first.
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var p = _pieces[i];
            _out.Append(' ', 2 + 2 * p.depth).Append(p.work.ToString()).Append(' ').Append(p.name).Append(' ')
                .Append(p.ms.ToString("0.0", inv)).Append('\n');
        }
    }

    /// <summary>Appends the long frames kept to the file.</summary>
    public void Write()
    {
        var full = Path.GetFullPath(_path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.AppendAllText(full, _out.ToString(), new UTF8Encoding(false));
    }
}
