using System.Text.Json.Nodes;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class LongCourseGroundTests
{
    // A course four times as long as the longest level spreads its height grid over four times the ground, so its cells grow from
    // about 12 units to about 55 (110 for the colliders' coarser grid). The planes between such points used to rise into the slide
    // of a steep bend, and a car driving there crashed on the ground at the same spot after every revive.
    [Fact]
    public void Ground_stays_under_the_slide_of_a_course_four_times_the_longest_level()
    {
        var root = JsonNode.Parse(LevelCatalog.ReadText(67))!.AsObject();
        var course = root["course"]!.AsArray();
        var longCourse = new JsonArray();
        float drop = 0f;
        for (int k = 0; k < 4; k++)
        {
            foreach (var seg in course)
            {
                var c = seg!.DeepClone().AsObject();
                // Gaps need their pads, which this course leaves out: the slide runs on.
                c.Remove("gap");
                if ((k & 1) == 1 && c["turn"] is JsonNode turn) c["turn"] = -turn.GetValue<float>();
                if (k == 0) drop += c["drop"]?.GetValue<float>() ?? 0f;
                longCourse.Add(c);
            }
        }
        root["course"] = longCourse;
        root["hazards"] = new JsonArray();
        var pos = root["start"]!["position"]!.AsArray();
        pos[1] = pos[1]!.GetValue<float>() + drop * 3f;

        using var s = new LevelWorldScene(LevelLoader.Load("long67x4.json", root.ToJsonString()));
        WorldChecks.GroundIsBelowTheWholeCourse(s.world, 3f);
    }
}
