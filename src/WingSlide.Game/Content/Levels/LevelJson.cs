/*
 * Wraps one JSON object together with its file name and dotted path, so that a getter's failure
 * can point at the exact field. The constructor vets the object's field names once; after that a
 * getter finds its element through Get or TryGetProperty, checks its JSON type and then, for
 * numbers, passes it through ReadNumber and CheckRange. Nested objects come from Object, while the
 * items of an array are wrapped by the caller with a path from Index. An optional field falls back
 * only when it is absent: an explicit null counts as present and fails the type check. The wrapped
 * element belongs to a JsonDocument, so an instance must not be used after that document is
 * disposed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// One JSON object of a level file, read strictly: it must be an object, every field must be one it knows, none may repeat, and each
/// getter checks type and range. Every failure names the file and the field path.
/// </summary>
internal readonly struct LevelJson
{
    public readonly string file;
    /// <summary>
    /// Path from the root of the file, empty for the root object itself, then e.g. "start" or
    /// "course[3]".
    /// </summary>
    public readonly string path;
    private readonly JsonElement _e;

    /// <summary>
    /// Names are compared by exact ordinal match, so "Radius" is unknown where "radius" is allowed.
    /// Required fields are not looked for here; a missing one shows up when its getter is called.
    /// </summary>
    public LevelJson(string file, string path, JsonElement element, string[] allowed)
    {
        this.file = file;
        this.path = path;
        _e = element;
        // This comes first because EnumerateObject throws its own exception on anything but an
        // object, and that one would not name the file or path.
        if (element.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, Show(path), "expected an object, got " + KindOf(element));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw new LevelFileException(file, Join(path, p.Name), "unknown field (known here: " + string.Join(", ", allowed) + ")");
            // JsonDocument accepts repeated names and TryGetProperty would quietly take the last
            // one, so a repeat has to be caught while enumerating.
            if (!seen.Add(p.Name)) throw new LevelFileException(file, Join(path, p.Name), "appears twice");
        }
    }

    /// <summary>
    /// True for a field set to null as well, so such a field goes on to its getter and is refused
    /// there.
    /// </summary>
    public bool Has(string name) => _e.TryGetProperty(name, out _);

    public string PathOf(string name) => Join(path, name);

    public LevelFileException Error(string name, string problem) => new(file, Join(path, name), problem);

    public LevelFileException Error(string problem) => new(file, Show(path), problem);

    /// <summary>
    /// The nested object's field names are checked at once, before any of its values is read.
    /// </summary>
    public LevelJson Object(string name, string[] allowed) => new(file, Join(path, name), Get(name), allowed);

    /// <summary>The items of a required array field, with their paths ("course[3]").</summary>
    public JsonElement[] Array(string name, int minCount)
    {
        var a = Get(name);
        if (a.ValueKind != JsonValueKind.Array) throw Error(name, "expected an array, got " + KindOf(a));
        var items = new JsonElement[a.GetArrayLength()];
        int i = 0;
        foreach (var item in a.EnumerateArray()) items[i++] = item;
        if (items.Length < minCount) throw Error(name, "needs at least " + minCount + (minCount == 1 ? " entry" : " entries") + ", got " + items.Length);
        return items;
    }

    public float Number(string name, float min, float max) => CheckRange(name, ReadNumber(name, Get(name)), min, max);

    /// <summary>
    /// The fallback is returned as it is, without a range check, so the caller must pass one that
    /// is valid.
    /// </summary>
    public float Number(string name, float min, float max, float fallback)
        => _e.TryGetProperty(name, out var v) ? CheckRange(name, ReadNumber(name, v), min, max) : fallback;

    public int Integer(string name, int min, int max, int fallback)
    {
        if (!_e.TryGetProperty(name, out var v)) return fallback;
        // TryGetInt32 refuses fractions and values beyond 32 bits, so 2.5 fails here and is not
        // rounded.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw Error(name, "expected a whole number, got " + KindOf(v));
        if (n < min) throw Error(name, "must be at least " + min + ", got " + n);
        if (n > max) throw Error(name, "must be at most " + max + ", got " + n);
        return n;
    }

    public string Text(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.String) throw Error(name, "expected a string, got " + KindOf(v));
        string s = v.GetString() ?? "";
        if (s.Trim().Length == 0) throw Error(name, "must not be empty");
        return s;
    }

    /// <summary>A required string out of a fixed set; returns its index in <paramref name="options"/>.</summary>
    public int Choice(string name, string[] options)
    {
        string s = Text(name);
        int i = System.Array.IndexOf(options, s);
        if (i < 0) throw Error(name, "must be one of " + string.Join(", ", options) + ", got \"" + s + "\"");
        return i;
    }

    /// <summary>
    /// Only absence selects the fallback; a present but misspelt value still throws.
    /// </summary>
    public int Choice(string name, string[] options, int fallback) => Has(name) ? Choice(name, options) : fallback;

    /// <summary>A colour written "#RRGGBB".</summary>
    public Color Colour(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.String) throw Error(name, "expected a colour \"#RRGGBB\", got " + KindOf(v));
        string s = v.GetString() ?? "";
        // The length test comes first so that "#FFF" or an eight-digit value cannot pass as a
        // number. AllowHexSpecifier alone permits neither sign nor spaces, and "#FF8000" ends up
        // as 0xFF8000.
        if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            throw Error(name, "expected a colour \"#RRGGBB\", got \"" + s + "\"");
        return Color.Hex(rgb);
    }

    public Color Colour(string name, Color fallback) => Has(name) ? Colour(name) : fallback;

    public Vector3 Vector(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Error(name, "expected [x, y, z], got " + KindOf(v));
        var r = new float[3];
        int i = 0;
        // The index goes into the name, so a bad second component of "position" in "start" is
        // reported as "start.position[1]".
        foreach (var c in v.EnumerateArray()) r[i] = ReadNumber(name + "[" + i++ + "]", c);
        return new Vector3(r[0], r[1], r[2]);
    }

    /// <summary>A pair [a, b] with a &lt; b.</summary>
    public Vector2 Range(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Error(name, "expected [from, to], got " + KindOf(v));
        float a = ReadNumber(name + "[0]", v[0]), b = ReadNumber(name + "[1]", v[1]);
        // Equal ends are refused too, so the length Y - X of the result is above zero.
        if (!(b > a)) throw Error(name, "the end must come after the start, got [" + Num(a) + ", " + Num(b) + "]");
        return new Vector2(a, b);
    }

    /// <summary>A required array of <paramref name="minCount"/> .. <paramref name="maxCount"/> numbers, each in [min, max].</summary>
    public float[] Numbers(string name, int minCount, int maxCount, float min, float max)
    {
        var a = Get(name);
        if (a.ValueKind != JsonValueKind.Array) throw Error(name, "expected an array of numbers, got " + KindOf(a));
        int n = a.GetArrayLength();
        if (n < minCount || n > maxCount) throw Error(name, "needs " + minCount + " to " + maxCount + " numbers, got " + n);
        var r = new float[n];
        int i = 0;
        foreach (var c in a.EnumerateArray())
        {
            // Each number gets its own path, e.g. "hazards[2].lanes[1]", used by both the type and
            // the range check.
            string item = Index(name, i);
            r[i++] = CheckRange(item, ReadNumber(item, c), min, max);
        }
        return r;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine, and three decimals hide float
    /// noise: 0.9f prints as "0.9".
    /// </summary>
    public static string Num(float v) => ((double)v).ToString("0.###", CultureInfo.InvariantCulture);

    public static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Gives back a null value like any other element; the caller's type check then reports it as
    /// "got null".
    /// </summary>
    private JsonElement Get(string name)
    {
        if (!_e.TryGetProperty(name, out var v)) throw Error(name, "required field is missing");
        return v;
    }

    private float ReadNumber(string name, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(name, "expected a number, got " + KindOf(v));
        // Read as double first, so that an oversized number is caught by the test below and quoted
        // as written before it is narrowed to float.
        double d = v.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > 1e7) throw Error(name, "is out of range, got " + v.GetRawText());
        return (float)d;
    }

    /// <summary>
    /// Both limits are inclusive. The comparison is made on floats, so a limit such as 0.9f accepts
    /// a 0.9 from the file.
    /// </summary>
    private float CheckRange(string name, float v, float min, float max)
    {
        if (v < min) throw Error(name, "must be at least " + Num(min) + ", got " + Num(v));
        if (v > max) throw Error(name, "must be at most " + Num(max) + ", got " + Num(v));
        return v;
    }

    /// <summary>
    /// An empty path adds no leading dot: the root's "name" stays "name", while "radius" in
    /// "course[4]" becomes "course[4].radius".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Show(string path) => path.Length == 0 ? "(file)" : path;

    /// <summary>
    /// Describes the offending value for an error message, with the content of strings and numbers
    /// so that it can be found in the file.
    /// </summary>
    private static string KindOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string (\"" + v.GetString() + "\")",
        JsonValueKind.Number => "a number (" + v.GetRawText() + ")",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
