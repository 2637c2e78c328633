using System.Text;

namespace WingSlide.Desktop.UI;

/// <summary>
/// Null-terminated UTF-8 copies of the texts being drawn, kept while they are in use, so a steady frame converts nothing.
/// Also keeps each text's word-wrapped form for the last width it was wrapped to.
/// </summary>
internal sealed class TextCache
{
    public sealed class Entry
    {
        public byte[] utf8 = Array.Empty<byte>();
        public int lastUsed;
        public int wrapKey = int.MinValue;
        public byte[]? wrapped;
        public int fitKey = int.MinValue;
        public float fitPx;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private int _frame;

    public int Count => _entries.Count;

    public Entry Get(string text)
    {
        if (!_entries.TryGetValue(text, out var e))
        {
            e = new Entry { utf8 = Encode(text) };
            _entries.Add(text, e);
        }
        e.lastUsed = _frame;
        return e;
    }

    public static byte[] Encode(string text)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        var b = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        return b;
    }

    public void EndFrame()
    {
        _frame++;
        if ((_frame & 255) != 0 || _entries.Count < 64) return;
        _stale.Clear();
        foreach (var kv in _entries)
            if (_frame - kv.Value.lastUsed > 240) _stale.Add(kv.Key);
        foreach (var k in _stale) _entries.Remove(k);
        _stale.Clear();
    }
}
