using System.Globalization;
using System.Text;

namespace WingSlide.Desktop;

/// <summary>The frame times of a window run (--frame-times): kept in memory while it runs, written at its end, milliseconds one a line.</summary>
public sealed class FrameTimeLog
{
    private double[] _ms = new double[4096];
    private int _count;

    public int count => _count;

    /// <summary>Adds the time of one frame, in seconds.</summary>
    public void Add(double seconds)
    {
        if (_count == _ms.Length) Array.Resize(ref _ms, _count * 2);
        _ms[_count++] = seconds * 1000.0;
    }

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var sb = new StringBuilder(_count * 8);
        for (int i = 0; i < _count; i++) sb.Append(_ms[i].ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        File.WriteAllText(full, sb.ToString(), new UTF8Encoding(false));
    }
}
