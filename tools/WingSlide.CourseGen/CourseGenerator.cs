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
    /// <summary>Courses shorter than this have no field before the last bend.</summary>
    public const float ShortCourse = 1900f;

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

        // Bots running abreast open the course when the plan has them: at the start they are surely ahead of the player.
        int formation = plan.patterns.FindIndex(q => q.pattern == Pattern.Formation);
        if (formation >= 0) p.Add(Pattern.Formation, plan.patterns[formation].x);
        else d.Straight(100f, BaseSlope);
        // Soon after the start a field the bots ahead run into: a driver who steers through it takes the lead early.
        if (plan.startField)
        {
            p.Connector(30f, 50f);
            p.Add(plan.finalField ? Pattern.Field : Pattern.OpenField, 0f);
        }
        // A pad into a bend early: whoever does not steer in the air is out of the race there.
        if (plan.startBendPad)
        {
            p.Connector(30f, 50f);
            p.Add(Pattern.BendPad, plan.difficulty);
        }
        // Without it a quiet stretch first: the first level asks nothing of a new player in its first seconds.
        else p.Connector(100f, 130f);
        bool blocks = plan.level != 1;
        // The wide blocks spread evenly over the connecting straights, the plan's share of them.
        float wideDue = 0.5f;
        bool Wide()
        {
            wideDue += plan.wideBlocks;
            if (wideDue < 1f) return false;
            wideDue -= 1f;
            return true;
        }
        // The plan's patterns in order while the length allows; the first (the one the level brings in) always.
        float tail = (plan.length >= ShortCourse ? 1450f : 1150f) - (plan.lastGapPad || plan.length < ShortCourse ? 0f : Estimate(Pattern.GapPad))
            - (plan.finalPad ? 0f : 120f);
        for (int i = 0; i < plan.patterns.Count; i++)
        {
            var step = plan.patterns[i];
            if (i > 0 && d.length + Estimate(step.pattern) > plan.length - tail) continue;
            if ((step.pattern == Pattern.BendPad && plan.startBendPad) || step.pattern == Pattern.Formation) continue;
            p.Connector(20f, 50f, blocks, Wide());
            p.Add(step.pattern, step.x);
        }
        // Fill up to the length with plain bends, leaving room for the last stretch.
        while (d.length < plan.length - tail) p.Connector(60f, 140f, blocks, Wide());
        // The last rows, a pad over a gap (the player's glide lands ahead of the bots' throw), then the last bend: a shortcut whose
        // far straight holds the finish line, so a lead won across it is not lost again.
        // (The short early courses make do with the field after the start.)
        if (plan.length >= ShortCourse)
        {
            p.Connector(30f, 60f);
            p.Add(plan.finalField ? Pattern.Field : Pattern.OpenField, plan.finalX);
        }
        // (The short early courses make do with the pad over the gap before the line.)
        if (plan.length >= ShortCourse && plan.lastGapPad)
        {
            p.Connector(20f, 40f);
            p.Add(Pattern.GapPad, 0f);
        }
        p.Connector(20f, 40f, plan.lastBlock, wide: true);
        p.FinalShortcut(plan.finalX * 0.5f, plan.difficulty, centreFree: false, new LastBend(plan.legRows, plan.legSwitch, plan.finalPad));

        float startHeight = MathF.Round(d.TotalDrop() + 140f + Runout * 0.04f);
        return d.ToJson(ThemeLookFor(plan), startHeight, heading, plan.ejectionThreshold, plan.ejectionForce, Runout);
    }

    /// <summary>About how much course a pattern takes with the bend before it.</summary>
    public static float Estimate(Pattern p) => p switch
    {
        Pattern.Shortcut => 720f,
        Pattern.GapPad => 330f,
        Pattern.ChainedPads => 520f,
        Pattern.NarrowBend => 330f,
        Pattern.Slalom => 420f,
        Pattern.BendPad => 330f,
        Pattern.Formation => 520f,
        _ => 300f,
    };

    private static LevelLook ThemeLookFor(LevelPlan plan) => plan.level > 0 ? ThemeBook.Look(plan.level) : ThemeBook.Look(1 + plan.seed % ThemeBook.Themes.Length);
}
