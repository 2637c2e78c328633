using System.Text.Json.Nodes;

namespace WingSlide.Game.Tests;

/// <summary>A small valid level file and a way to break it one field at a time.</summary>
public static class LevelFixtures
{
    public const string FileName = "fixture.json";

    // Straight 150, a right quarter turn of radius 100 (157.08 long), a straight of 200 with a gap at 367.08 .. 397.08 and its pad at
    // 340, a left turn (94.25), a straight of 120: the finish line at 721.33.
    public const string Valid = """
        {
          // a comment, as a level designer may leave one
          "name": "Тест", "nameEn": "Test",
          "theme": {
            "skyTop": "#102030", "skyHorizon": "#405060", "fog": "#708090", "ground": "#5FA052", "groundAlt": "#4E8C44",
            "slideInner": "#38B6FF", "slideOuter": "#F4F4F4", "rim": "#FFD23F", "stripe": "#FFFFFF", "scenery": "snow"
          },
          "tuning": { "ejectionThresold": 0.9, "ejectionForce": 4, "startDistance": 16 },
          "start": { "position": [10, 200, -5], "heading": 90 },
          "course": [
            { "straight": 150, "drop": 10 },
            { "turn": 90, "radius": 100, "drop": 12 },
            { "straight": 200, "drop": 20, "gap": [60, 90] },
            { "turn": -45, "radius": 120, "drop": 8 },
            { "straight": 120, "drop": 6 }
          ],
          "hazards": [
            { "type": "jumpPad", "at": 340 },
            { "type": "obstacle", "at": 200, "lateral": -0.4, "size": 1.4 },
            { "type": "noFly", "from": 150, "to": 300 },
            { "type": "spinner", "at": 100, "side": "left" }
          ],
          "finish": { "runout": 140 }
        }
        """;

    public const float TurnLength = 100f * MathF.PI / 2f;
    public const float GapFrom = 150f + TurnLength + 60f;
    public const float GapTo = 150f + TurnLength + 90f;
    public const float FinishDistance = 150f + TurnLength + 200f + 120f * MathF.PI / 4f + 120f;

    public static LevelData Load() => LevelLoader.Load(FileName, Valid);

    /// <summary>
    /// The valid file with edits applied: "path=json" sets a value (adding the field if missing), "-path" removes it; several edits
    /// are separated by ';'. Paths look like the loader's messages: "course[1].radius".
    /// </summary>
    public static string Edit(string edits)
    {
        var root = JsonNode.Parse(Valid, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        foreach (string edit in edits.Split(';'))
        {
            bool remove = edit.StartsWith('-');
            string path = remove ? edit[1..] : edit[..edit.IndexOf('=')];
            var steps = Steps(path);
            JsonNode parent = root;
            for (int i = 0; i < steps.Count - 1; i++) parent = steps[i] is int k ? parent[k]! : parent[(string)steps[i]]!;
            var last = steps[^1];
            if (remove)
            {
                if (last is int k) parent.AsArray().RemoveAt(k);
                else parent.AsObject().Remove((string)last);
                continue;
            }
            var value = JsonNode.Parse(edit[(edit.IndexOf('=') + 1)..]);
            if (last is int j) parent[j] = value;
            else parent[(string)last] = value;
        }
        return root.ToJsonString();
    }

    private static List<object> Steps(string path)
    {
        var steps = new List<object>();
        foreach (string part in path.Split('.'))
        {
            int b = part.IndexOf('[');
            if (b < 0)
            {
                steps.Add(part);
                continue;
            }
            steps.Add(part[..b]);
            foreach (string idx in part[(b + 1)..].TrimEnd(']').Split("]["))
                steps.Add(int.Parse(idx, System.Globalization.CultureInfo.InvariantCulture));
        }
        return steps;
    }
}
