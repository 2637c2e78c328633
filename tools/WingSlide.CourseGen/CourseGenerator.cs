using WingSlide.Game;

namespace WingSlide.CourseGen;

/// <summary>
/// Writes a level file from a plan: a start straight, the plan's patterns joined by gentle bends, then the last bend (a shortcut from
/// level 3 on), a field with the centre blocked shortly before the line, and the finish. Every file is read back through the game's own
/// loader; a draft it refuses (the course crosses itself, a gap's flight falls short) is drawn again from the next seed.
/// </summary>
internal static class CourseGenerator
{
    public const float BaseSlope = 0.075f;
    public const float Runout = 140f;

    public static string Write(LevelPlan plan, string fileName, out string? problem, int attempts = 40)
    {
        problem = null;
        for (int a = 0; a < attempts; a++)
        {
            string json = Draft(plan, plan.seed + a * 104729);
            try
            {
                LevelLoader.Load(fileName, json);
                return json;
            }
            catch (LevelFileException e)
            {
                problem = e.Message;
            }
        }
        throw new InvalidOperationException(fileName + ": no draft passed the loader; the last problem: " + problem);
    }

    private static string Draft(LevelPlan plan, int seed)
    {
        var rng = new Random(seed);
        var d = new CourseDraft();
        var p = new CoursePatterns(d, rng, BaseSlope, plan.ejectionForce);
        float heading = MathF.Round((float)(rng.NextDouble() * 40.0 - 20.0));

        d.Straight(150f, BaseSlope);
        // Soon after the start a field the bots ahead run into: a driver who steers through it takes the lead early.
        p.Connector(30f, 50f);
        p.Add(plan.finalField ? Pattern.Field : Pattern.OpenField, 0f);
        if (plan.sideObstacles > 0)
        {
            p.Connector(40f, 80f);
            p.SideObstacles(plan.sideObstacles);
        }
        bool blocks = plan.level != 1;
        foreach (var step in plan.patterns)
        {
            p.Connector(30f, 70f, blocks);
            p.Add(step.pattern, step.x);
        }
        // Fill up to the length with plain bends, leaving room for the last stretch.
        float tail = (plan.finalShortcut ? 560f : 0f) + 170f + 140f;
        while (d.length < plan.length - tail) p.Connector(60f, 140f, blocks);
        if (plan.finalShortcut)
        {
            p.Connector(30f, 60f);
            p.Add(Pattern.Shortcut, plan.finalX * 0.4f);
        }
        else p.Connector(40f, 80f);
        // The last rows stand shortly before the line: whoever hits one there has no time left to make it up.
        p.Add(plan.finalField ? Pattern.Field : Pattern.OpenField, plan.finalX);
        // Then two blocks on the centre line, the last one just before the line.
        float end = d.Straight(120f, BaseSlope);
        if (blocks)
        {
            p.CentreBlock(end + 30f);
            p.CentreBlock(end + 85f);
        }

        float startHeight = MathF.Round(d.TotalDrop() + 140f + Runout * 0.04f);
        return d.ToJson(ThemeLookFor(plan), startHeight, heading, plan.ejectionThreshold, plan.ejectionForce, Runout);
    }

    private static LevelLook ThemeLookFor(LevelPlan plan) => plan.level > 0 ? ThemeBook.Look(plan.level) : ThemeBook.Look(1 + plan.seed % ThemeBook.Themes.Length);
}
