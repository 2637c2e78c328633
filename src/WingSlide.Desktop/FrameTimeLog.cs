using System.Globalization;
using System.Text;

namespace WingSlide.Desktop;

/// <summary>
/// The frame times of a window run (--frame-times, --frame-log): kept in memory while it runs, written at its end, milliseconds one
/// a line; the detailed log adds the game's phase, the count of garbage collections so far and where the frame went (the game's
/// update, drawing, handing the frame to the screen, in ms, the triangles sent to the graphics card, and the managed bytes it allocated
/// on the main thread and on all) to each line.
/// </summary>
public sealed class FrameTimeLog
{
    // Room for a few minutes of frames from the start: growing the log mid-race would allocate in the frames it measures (and a
    // half-megabyte array then could bring on the very collection the log is there to count).
    private const int Room = 1 << 15;
    private double[] _ms = new double[Room];
    private char[] _phase = new char[Room];
    private int[] _gcs = new int[Room];
    private FrameParts[] _parts = new FrameParts[Room];
    private int _count;

    public int count => _count;

    /// <summary>Adds the time of one frame, in seconds, with what the game did in it and the collections so far.</summary>
    public void Add(double seconds, char phase = '-', int gcs = 0, FrameParts parts = default)
    {
        if (_count == _ms.Length)
        {
            Array.Resize(ref _ms, _count * 2);
            Array.Resize(ref _phase, _count * 2);
            Array.Resize(ref _gcs, _count * 2);
            Array.Resize(ref _parts, _count * 2);
        }
        _phase[_count] = phase;
        _parts[_count] = parts;
        _gcs[_count] = gcs;
        _ms[_count++] = seconds * 1000.0;
    }

    /// <summary>Writes "ms phase collections update draw present uploads mainBytes allBytes" a line: the last two are the managed
    /// bytes the frame allocated on the main thread and on all threads (the second counted as the runtime hands out its blocks of a
    /// few kilobytes, so a small allocation may show as one block or none).</summary>
    public void WriteDetailed(string path)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(_count * 40);
        for (int i = 0; i < _count; i++)
        {
            var p = _parts[i];
            sb.Append(_ms[i].ToString("0.###", inv)).Append(' ').Append(_phase[i]).Append(' ')
                .Append(_gcs[i].ToString(inv)).Append(' ').Append(p.updateMs.ToString("0.###", inv)).Append(' ')
                .Append(p.drawMs.ToString("0.###", inv)).Append(' ').Append(p.presentMs.ToString("0.###", inv)).Append(' ')
                .Append(p.uploadedTriangles.ToString(inv)).Append(' ').Append(p.mainBytes.ToString(inv)).Append(' ')
                .Append(p.allBytes.ToString(inv)).Append('\n');
        }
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

/// <summary>Where one frame's time went: the game's update, drawing the world and the interface, and handing the frame to the screen
/// (ms), and the triangles it sent to the graphics card.</summary>
public readonly record struct FrameParts(double updateMs, double drawMs, double presentMs, int uploadedTriangles, long mainBytes = 0, long allBytes = 0);
