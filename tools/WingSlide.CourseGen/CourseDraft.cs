using System.Globalization;
using System.Numerics;
using System.Text;
using WingSlide.Game;

namespace WingSlide.CourseGen;

/// <summary>One piece of a course being drafted, as the level file will write it.</summary>
internal sealed class DraftSegment
{
    public bool turn;
    /// <summary>A straight's length, or a turn's angle in degrees.</summary>
    public float value;
    public float radius;
    public float drop;
    /// <summary>The missing part of a straight, measured from its start; none when <see cref="gapTo"/> is 0.</summary>
    public float gapFrom, gapTo;
    public float start;

    public float length => turn ? radius * MathF.Abs(value) * MathF.PI / 180f : value;
    public bool hasGap => gapTo > gapFrom;
}

/// <summary>One hazard of a course being drafted; the fields a kind does not use stay at their defaults and are not written.</summary>
internal sealed class DraftHazard
{
    public string type = "obstacle";
    public float at, lateral, width, size, from, to, offset;
    public string? look;
    public int side;
    public float[]? lanes;
    public float pace;
    public int arms;
    public float phase;
}

/// <summary>
/// A course being put together piece by piece: segments appended at the running course distance, hazards placed at course distances.
/// Writes the level file in the same readable layout as the hand-made ones (one segment or hazard a line).
/// </summary>
internal sealed class CourseDraft
{
    public readonly List<DraftSegment> segments = new();
    public readonly List<DraftHazard> hazards = new();
    /// <summary>Course distance reached so far: where the next segment starts.</summary>
    public float length;

    public float Straight(float len, float slope)
    {
        var s = new DraftSegment { value = Round(len), drop = Round(len * slope), start = length };
        segments.Add(s);
        length += s.length;
        return s.start;
    }

    public float Turn(float angle, float radius, float slope)
    {
        var s = new DraftSegment { turn = true, value = Round(angle), radius = Round(radius), start = length };
        s.drop = Round(s.length * slope);
        segments.Add(s);
        length += s.length;
        return s.start;
    }

    /// <summary>A straight whose slide is missing from <paramref name="gapFrom"/> to <paramref name="gapTo"/> (from its start).</summary>
    public float GapStraight(float len, float slope, float gapFrom, float gapTo)
    {
        float start = Straight(len, slope);
        var s = segments[^1];
        s.gapFrom = Round(gapFrom);
        s.gapTo = Round(gapTo);
        return start;
    }

    public void Obstacle(float at, float lateral, string look, float size = 1.2f)
        => hazards.Add(new DraftHazard { type = "obstacle", at = Round(at), lateral = Round2(lateral), look = look, size = size });

    public void Pad(float at, float lateral = 0f, float width = 0f)
        => hazards.Add(new DraftHazard { type = "jumpPad", at = Round(at), lateral = Round2(lateral), width = width });

    public void NoFly(float from, float to) => hazards.Add(new DraftHazard { type = "noFly", from = Round(from), to = Round(to) });

    public void Spinner(float at, int side, float offset, float size)
        => hazards.Add(new DraftHazard { type = "spinner", at = Round(at), side = side, offset = Round(offset), size = size });

    /// <summary>The bots ahead of the player run abreast in <paramref name="lanes"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Formation(float from, float to, float[] lanes, float pace)
        => hazards.Add(new DraftHazard { type = "formation", from = Round(from), to = Round(to), lanes = Array.ConvertAll(lanes, Round2), pace = Round2(pace) });

    /// <summary>A rotor over the slide at <paramref name="at"/> swinging a crate round on each of its <paramref name="arms"/>.</summary>
    public void Rotor(float at, int arms, float size, float phase)
        => hazards.Add(new DraftHazard { type = "rotor", at = Round(at), arms = arms, size = size, phase = Round(((phase % 360f) + 360f) % 360f) });

    /// <summary>The course laid out as the loader will lay it out (the runout left off).</summary>
    public CourseLayout Layout(Vector3 start, float heading)
    {
        var pieces = new List<CourseLayout.Piece>(segments.Count);
        foreach (var s in segments)
        {
            float k = s.turn ? MathF.Sign(s.value) / s.radius : 0f;
            pieces.Add(new CourseLayout.Piece(s.length, k, s.drop));
        }
        return new CourseLayout(start, heading, pieces);
    }

    public float TotalDrop()
    {
        float d = 0f;
        foreach (var s in segments) d += s.drop;
        return d;
    }

    /// <summary>The level file's text.</summary>
    public string ToJson(LevelLook look, float startHeight, float heading, float ejectionThreshold, float ejectionForce, float runout)
    {
        var b = new StringBuilder();
        b.Append("{\n");
        b.Append("  \"name\": ").Append(Quote(look.name)).Append(",\n");
        b.Append("  \"nameEn\": ").Append(Quote(look.nameEn)).Append(",\n");
        b.Append("  \"theme\": {\n");
        var t = look.theme;
        b.Append("    \"skyTop\": \"").Append(t.skyTop).Append("\", \"skyHorizon\": \"").Append(t.skyHorizon).Append("\", \"fog\": \"").Append(t.fog).Append("\",\n");
        b.Append("    \"ground\": \"").Append(t.ground).Append("\", \"groundAlt\": \"").Append(t.groundAlt).Append("\",\n");
        b.Append("    \"slideInner\": \"").Append(look.slideInner).Append("\", \"slideOuter\": \"").Append(t.slideOuter).Append("\", \"rim\": \"").Append(t.rim)
            .Append("\", \"stripe\": \"").Append(t.stripe).Append("\",\n");
        b.Append("    \"pillar\": \"").Append(t.pillar).Append("\", \"sun\": \"").Append(t.sun).Append("\", \"ambient\": \"").Append(t.ambient).Append("\",");
        if (t.fogEnd > 0) b.Append(" \"fogStart\": ").Append(N(t.fogStart)).Append(", \"fogEnd\": ").Append(N(t.fogEnd)).Append(',');
        b.Append('\n');
        b.Append("    \"scenery\": \"").Append(t.scenery).Append("\"\n");
        b.Append("  },\n");
        b.Append("  \"tuning\": { \"ejectionThresold\": ").Append(N(ejectionThreshold)).Append(", \"ejectionForce\": ").Append(N(ejectionForce))
            .Append(", \"startDistance\": 16 },\n");
        b.Append("  \"start\": { \"position\": [0, ").Append(N(startHeight)).Append(", 0], \"heading\": ").Append(N(heading)).Append(" },\n");
        b.Append("  \"course\": [\n");
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            b.Append("    { ");
            if (s.turn) b.Append("\"turn\": ").Append(N(s.value)).Append(", \"radius\": ").Append(N(s.radius));
            else b.Append("\"straight\": ").Append(N(s.value));
            b.Append(", \"drop\": ").Append(N(s.drop));
            if (s.hasGap) b.Append(", \"gap\": [").Append(N(s.gapFrom)).Append(", ").Append(N(s.gapTo)).Append(']');
            b.Append(i + 1 < segments.Count ? " },\n" : " }\n");
        }
        b.Append("  ],\n");
        b.Append("  \"hazards\": [\n");
        var sorted = new List<DraftHazard>(hazards);
        sorted.Sort((x, y) => Key(x).CompareTo(Key(y)));
        for (int i = 0; i < sorted.Count; i++)
        {
            var h = sorted[i];
            b.Append("    { \"type\": \"").Append(h.type).Append('"');
            switch (h.type)
            {
                case "obstacle":
                    b.Append(", \"at\": ").Append(N(h.at)).Append(", \"lateral\": ").Append(N(h.lateral)).Append(", \"look\": \"").Append(h.look).Append('"');
                    if (MathF.Abs(h.size - 1.2f) > 1e-3f) b.Append(", \"size\": ").Append(N(h.size));
                    break;
                case "jumpPad":
                    b.Append(", \"at\": ").Append(N(h.at));
                    if (h.lateral != 0f) b.Append(", \"lateral\": ").Append(N(h.lateral));
                    if (h.width > 0f) b.Append(", \"width\": ").Append(N(h.width));
                    break;
                case "noFly":
                    b.Append(", \"from\": ").Append(N(h.from)).Append(", \"to\": ").Append(N(h.to));
                    break;
                case "rotor":
                    b.Append(", \"at\": ").Append(N(h.at)).Append(", \"arms\": ").Append(h.arms).Append(", \"size\": ").Append(N(h.size))
                        .Append(", \"phase\": ").Append(N(h.phase));
                    break;
                case "formation":
                    b.Append(", \"from\": ").Append(N(h.from)).Append(", \"to\": ").Append(N(h.to)).Append(", \"lanes\": [")
                        .Append(string.Join(", ", Array.ConvertAll(h.lanes ?? Array.Empty<float>(), N))).Append("], \"pace\": ").Append(N(h.pace));
                    break;
                default:
                    b.Append(", \"at\": ").Append(N(h.at)).Append(", \"side\": \"").Append(h.side < 0 ? "left" : "right").Append("\", \"offset\": ").Append(N(h.offset))
                        .Append(", \"size\": ").Append(N(h.size));
                    break;
            }
            b.Append(i + 1 < sorted.Count ? " },\n" : " }\n");
        }
        b.Append("  ],\n");
        b.Append("  \"finish\": { \"runout\": ").Append(N(runout)).Append(" }\n");
        b.Append("}\n");
        return b.ToString();
    }

    private static float Key(DraftHazard h) => h.type is "noFly" or "formation" ? h.from : h.at;

    public static float Round(float v) => MathF.Round(v);

    public static float Round2(float v) => MathF.Round(v * 100f) / 100f;

    public static string N(float v) => ((double)v).ToString("0.##", CultureInfo.InvariantCulture);

    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
