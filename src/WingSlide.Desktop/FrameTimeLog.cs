using System.Globalization;
using System.Text;

namespace WingSlide.Desktop;

/// <summary>
/// The frame times of a window run (--frame-times, --frame-log): kept in memory while it runs, written at its end, milliseconds one
/// a line; the detailed log adds the game's phase and the count of garbage collections so far to each line.
/// </summary>
public sealed class FrameTimeLog
{
    private double[] _ms = new double[4096];
    private char[] _phase = new char[4096];
    private int[] _gcs = new int[4096];
    private int _count;

    public int count => _count;

    /// <summary>Adds the time of one frame, in seconds, with what the game did in it and the collections so far.</summary>
    public void Add(double seconds, char phase = '-', int gcs = 0)
    {
        if (_count == _ms.Length)
        {
            Array.Resize(ref _ms, _count * 2);
            Array.Resize(ref _phase, _count * 2);
            Array.Resize(ref _gcs, _count * 2);
        }
        _phase[_count] = phase;
        _gcs[_count] = gcs;
        _ms[_count++] = seconds * 1000.0;
    }

    /// <summary>Writes "ms phase collections" a line.</summary>
    public void WriteDetailed(string path)
    {
        var sb = new StringBuilder(_count * 16);
        for (int i = 0; i < _count; i++)
            sb.Append(_ms[i].ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').Append(_phase[i]).Append(' ')
                .Append(_gcs[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
        WriteText(path, sb.ToString());
    }

    private static void WriteText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    public void Write(string path)
    {
        var sb = new StringBuilder(_count * 8);
        for (int i = 0; i < _count; i++) sb.Append(_ms[i].ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        WriteText(path, sb.ToString());
    }
}
