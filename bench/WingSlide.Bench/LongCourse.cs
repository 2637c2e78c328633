using System.Globalization;
using System.Text.Json.Nodes;
using WingSlide.Game;

namespace WingSlide.Bench;

/// <summary>
/// A course several times as long as the longest shipped level, made from that level's own file: its course repeated, every other
/// copy mirrored (turns and sides swapped) so the course winds back and forth instead of circling into itself, its hazards moved
/// along with each copy, and the start raised so the whole course stays above the ground. It shows whether the cost of a frame
/// follows what is near the cars or grows with everything built.
/// </summary>
internal static class LongCourse
{
    /// <summary>The pseudo level number under which the bench races the long course.</summary>
    public const int Number = 0;

    /// <summary>The shipped level with the longest course.</summary>
    public static int LongestShipped()
    {
        int best = 1;
        float length = 0f;
        for (int l = 1; l <= LevelCatalog.Count; l++)
        {
            float d = LevelCatalog.Get(l).finishDistance;
            if (d > length)
            {
                length = d;
                best = l;
            }
        }
        return best;
    }

    /// <summary>The shipped level with the shortest course.</summary>
    public static int ShortestShipped()
    {
        int best = 1;
        float length = float.MaxValue;
        for (int l = 1; l <= LevelCatalog.Count; l++)
        {
            float d = LevelCatalog.Get(l).finishDistance;
            if (d < length)
            {
                length = d;
                best = l;
            }
        }
        return best;
    }

    /// <summary>A long course to race and the shipped level it was made from.</summary>
    public sealed record Run(string label, int source, int copies, LevelData data);

    /// <summary>Level <paramref name="source"/>'s course repeated <paramref name="copies"/> times.</summary>
    public static Run Make(int source, int copies)
        => new(string.Create(CultureInfo.InvariantCulture, $"{source}x{copies}"), source, copies, Build(source, copies));

    /// <summary>Level <paramref name="source"/>'s course repeated <paramref name="copies"/> times, read and checked by the game's loader.</summary>
    public static LevelData Build(int source, int copies)
    {
        var data = LevelCatalog.Get(source);
        var root = JsonNode.Parse(LevelCatalog.ReadText(source))!.AsObject();
        var course = root["course"]!.AsArray();
        var hazards = root["hazards"]?.AsArray() ?? new JsonArray();
        float length = data.finishDistance;
        float drop = 0f;
        foreach (var seg in data.course) drop += seg.drop;

        var longCourse = new JsonArray();
        var longHazards = new JsonArray();
        for (int k = 0; k < copies; k++)
        {
            bool mirror = (k & 1) == 1;
            foreach (var seg in course)
            {
                var c = seg!.DeepClone().AsObject();
                if (mirror && c["turn"] is JsonNode turn) c["turn"] = -turn.GetValue<float>();
                longCourse.Add(c);
            }
            foreach (var hz in hazards)
            {
                var h = hz!.DeepClone().AsObject();
                foreach (var key in new[] { "at", "from", "to" })
                    if (h[key] is JsonNode v) h[key] = v.GetValue<float>() + k * length;
                if (mirror)
                {
                    if (h["lateral"] is JsonNode lat) h["lateral"] = -lat.GetValue<float>();
                    if (h["side"] is JsonNode side) h["side"] = side.GetValue<string>() == "left" ? "right" : "left";
                }
                longHazards.Add(h);
            }
        }
        root["course"] = longCourse;
        root["hazards"] = longHazards;
        var start = root["start"]!.AsObject();
        var pos = start["position"]!.AsArray();
        pos[1] = pos[1]!.GetValue<float>() + drop * (copies - 1);
        string name = string.Create(CultureInfo.InvariantCulture, $"long{source:00}x{copies}.json");
        return LevelLoader.Load(name, root.ToJsonString());
    }
}
