using System.Text;
using WingSlide.Engine;

namespace WingSlide.Bench;

/// <summary>
/// Says what allocated in a frame: installed as the runtime's frame probe, it charges the managed bytes allocated between two
/// notices to the piece of work running then (a component's Update, a routine's step, the physics library's step...), each piece
/// by kind and type, nested pieces apart from the one around them. Its own bookkeeping falls between two readings of the counter
/// and is never charged.
/// </summary>
internal sealed class AllocProbe : IFrameProbe
{
    private readonly record struct Key(FrameWork work, Type? type);

    private readonly List<Key> _stack = new(32);
    private readonly Dictionary<Key, long> _frame = new(256);
    private readonly Dictionary<Key, (long bytes, int frames)> _total = new(256);
    private long _mark;

    /// <summary>Bytes charged since <see cref="BeginFrame"/>.</summary>
    public long FrameBytes { get; private set; }

    /// <summary>Starts a frame: work outside any notice is charged to the loop itself.</summary>
    public void BeginFrame()
    {
        _frame.Clear();
        _stack.Clear();
        FrameBytes = 0;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a frame; with <paramref name="keep"/> its charges join the totals.</summary>
    public void EndFrame(bool keep)
    {
        Charge(_stack.Count > 0 ? _stack[^1] : default);
        if (!keep) return;
        foreach (var (k, b) in _frame)
        {
            _total.TryGetValue(k, out var t);
            _total[k] = (t.bytes + b, t.frames + 1);
        }
    }

    public void Enter(FrameWork work, object? subject)
    {
        Charge(_stack.Count > 0 ? _stack[^1] : default);
        _stack.Add(new Key(work, subject?.GetType()));
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Leave()
    {
        if (_stack.Count == 0) return;
        Charge(_stack[^1]);
        _stack.RemoveAt(_stack.Count - 1);
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Charge(Key k)
    {
        long b = GC.GetAllocatedBytesForCurrentThread() - _mark;
        if (b <= 0) return;
        FrameBytes += b;
        _frame.TryGetValue(k, out long had);
        _frame[k] = had + b;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>This frame's charges, largest first, as "what bytes, ...".</summary>
    public string FrameText(int most = 6)
    {
        var list = new List<KeyValuePair<Key, long>>(_frame);
        list.Sort((a, b) => b.Value.CompareTo(a.Value));
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count && i < most; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(Name(list[i].Key)).Append(' ').Append(list[i].Value);
        }
        if (list.Count > most) sb.Append(", ...");
        return sb.ToString();
    }

    /// <summary>The totals kept so far, largest first: what, bytes, frames.</summary>
    public List<(string what, long bytes, int frames)> Totals()
    {
        var list = new List<(string, long, int)>();
        foreach (var (k, t) in _total) list.Add((Name(k), t.bytes, t.frames));
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    private static string Name(Key k)
    {
        string work = k.work switch
        {
            FrameWork.Service => "service",
            FrameWork.Start => "Start",
            FrameWork.Update => "Update",
            FrameWork.LateUpdate => "LateUpdate",
            FrameWork.Routine => "routine",
            FrameWork.RoutineStart => "routine start",
            FrameWork.PhysicsSolver => "physics solver",
            FrameWork.Contact => "contact callback",
            FrameWork.EndOfFrame => "end of frame",
            FrameWork.Activation => "enable/disable",
            _ => k.work.ToString(),
        };
        if (k.type == null) return k == default ? "loop" : work;
        return work + " " + TypeName(k.type);
    }

    // "PathFollower.StartFlyC" for the iterator the compiler made of PathFollower.StartFlyC; the plain name otherwise.
    private static string TypeName(Type t)
    {
        string n = t.Name;
        if (t.DeclaringType != null && n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            if (end > 1) return TypeName(t.DeclaringType) + "." + n[1..end];
        }
        return t.DeclaringType != null ? TypeName(t.DeclaringType) + "." + n : n;
    }
}
