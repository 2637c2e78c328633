using System.Globalization;
using System.Text;

namespace WingSlide.Bench;

/// <summary>
/// The allocating frames of the measured runs (--alloc): for each, when it fell, how many bytes, in which sections of the frame
/// and, with the detail switch (--alloc-detail), what allocated them (see <see cref="AllocProbe"/>).
/// </summary>
internal sealed class AllocLog
{
    /// <summary>Frames listed per run; the rest are only counted.</summary>
    public const int MostPerRun = 12;

    public readonly bool detail;
    public readonly AllocProbe? probe;
    private readonly List<string> _lines = new();
    private int _unlisted;

    public AllocLog(bool detail)
    {
        this.detail = detail;
        if (detail) probe = new AllocProbe();
    }

    /// <summary>Starts a run's list.</summary>
    public void BeginRun()
    {
        _lines.Clear();
        _unlisted = 0;
    }

    /// <summary>Notes an allocating frame: its number, what it was (driving, a screen...), its bytes and their sections.</summary>
    public void Note(int frame, double seconds, string what, long bytes, SectionClock? clock, long[]? sectionBytesBefore)
    {
        if (_lines.Count >= MostPerRun)
        {
            _unlisted++;
            return;
        }
        var sb = new StringBuilder();
        sb.Append(string.Create(CultureInfo.InvariantCulture, $"frame {frame,5} ({seconds,6:0.00} s, {what}): {bytes,6} B"));
        if (clock != null && sectionBytesBefore != null)
        {
            string sep = " in ";
            for (int i = 0; i < clock.bytes.Length; i++)
            {
                long b = clock.bytes[i] - sectionBytesBefore[i];
                if (b <= 0) continue;
                sb.Append(sep).Append(SectionClock.Names[i]).Append(' ').Append(b.ToString(CultureInfo.InvariantCulture));
                sep = ", ";
            }
        }
        if (probe != null) sb.Append(" | ").Append(probe.FrameText());
        _lines.Add(sb.ToString());
    }

    /// <summary>Prints the run's list, indented under its row of the table.</summary>
    public void PrintRun()
    {
        foreach (var l in _lines) Console.WriteLine("         " + l);
        if (_unlisted > 0) Console.WriteLine($"         ... and {_unlisted} more allocating frames");
    }

    /// <summary>Prints what allocated over all the runs, largest first.</summary>
    public void PrintTotals()
    {
        if (probe == null) return;
        var totals = probe.Totals();
        if (totals.Count == 0)
        {
            Console.WriteLine("allocations: none in the frames measured");
            return;
        }
        Console.WriteLine("allocations over all the frames measured, by what allocated (bytes, frames):");
        foreach (var (what, bytes, frames) in totals)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes,9}  {frames,6}  {what}"));
    }
}
