namespace WingSlide.CourseGen;

/// <summary>One pattern of a level's plan at its difficulty.</summary>
internal readonly record struct PlannedPattern(Pattern pattern, float x);

/// <summary>
/// What a level is made of: its seed, difficulty, length, and the patterns between the start and the last stretch. The first ten are
/// written out by hand; from then on the plan draws from every pattern brought in so far, harder as the levels go on. A new pattern
/// first shows up alone in its easy setting.
/// </summary>
internal sealed class LevelPlan
{
    public int level;
    public int seed;
    /// <summary>0 on level 1, 1 on level 100.</summary>
    public float difficulty;
    /// <summary>Course length to aim for (the finish line's distance).</summary>
    public float length;
    public float ejectionThreshold = 0.95f;
    public float ejectionForce = 3.5f;
    /// <summary>Off-centre obstacles in the first stretch (the gentle levels).</summary>
    public int sideObstacles;
    public readonly List<PlannedPattern> patterns = new();
    /// <summary>The last bend is a shortcut (from level 3 on) and the last straight holds a field with the centre blocked (from level 2).</summary>
    public bool finalShortcut, finalField;
    public float finalX;

    public const int Levels = 100;

    /// <summary>Levels that bring in each pattern (its first, easy appearance).</summary>
    public static readonly (int level, Pattern pattern)[] Introductions =
    {
        (2, Pattern.Field), (3, Pattern.Shortcut), (4, Pattern.Slalom), (5, Pattern.GapPad), (6, Pattern.SpinnerGate),
        (7, Pattern.ChainedPads), (8, Pattern.NarrowBend), (9, Pattern.PadShortcut), (12, Pattern.SwitchField),
    };

    public static LevelPlan For(int level)
    {
        var p = new LevelPlan
        {
            level = level,
            seed = level * 7919 + 101,
            difficulty = (level - 1) / (float)(Levels - 1),
        };
        var rng = new Random(p.seed);
        p.length = level <= 30 ? 1250f + (3300f - 1250f) * (level - 1) / 29f : 3300f + (float)rng.NextDouble() * 400f;
        p.ejectionThreshold = level <= 20 ? 0.95f : level <= 60 ? 0.92f : 0.9f;
        p.ejectionForce = level <= 6 ? 3.5f : level <= 40 ? 4f : 4.5f;
        p.finalField = level >= 2;
        p.finalShortcut = level >= 3;
        p.finalX = Math.Clamp(p.difficulty * 1.1f, 0f, 1f);
        switch (level)
        {
            case 1: p.sideObstacles = 3; break;
            case 2: p.sideObstacles = 2; p.Add(Pattern.Field, 0f); break;
            case 3: p.sideObstacles = 2; p.Add(Pattern.Field, 0f); break;
            case 4: p.Add(Pattern.Slalom, 0f); p.Add(Pattern.Field, 0.1f); break;
            case 5: p.Add(Pattern.GapPad, 0f); p.Add(Pattern.Slalom, 0.1f); p.Add(Pattern.Field, 0.1f); break;
            case 6: p.Add(Pattern.SpinnerGate, 0f); p.Add(Pattern.GapPad, 0.1f); p.Add(Pattern.Slalom, 0.15f); p.Add(Pattern.Field, 0.15f); break;
            case 7: p.Add(Pattern.ChainedPads, 0f); p.Add(Pattern.Field, 0.2f); p.Add(Pattern.SpinnerGate, 0.1f); p.Add(Pattern.Slalom, 0.2f); break;
            case 8: p.Add(Pattern.NarrowBend, 0f); p.Add(Pattern.Slalom, 0.2f); p.Add(Pattern.GapPad, 0.2f); p.Add(Pattern.Field, 0.2f); p.Add(Pattern.Shortcut, 0.1f); break;
            case 9: p.Add(Pattern.PadShortcut, 0f); p.Add(Pattern.Field, 0.25f); p.Add(Pattern.NarrowBend, 0.1f); p.Add(Pattern.ChainedPads, 0.1f); p.Add(Pattern.Slalom, 0.2f); break;
            case 10:
                p.Add(Pattern.Field, 0.3f); p.Add(Pattern.SpinnerGate, 0.2f); p.Add(Pattern.GapPad, 0.2f); p.Add(Pattern.Slalom, 0.25f);
                p.Add(Pattern.NarrowBend, 0.2f); p.Add(Pattern.Shortcut, 0.15f);
                break;
            default: p.Draw(rng); break;
        }
        return p;
    }

    /// <summary>A plan for any seed and difficulty: every pattern is available.</summary>
    public static LevelPlan Free(int seed, float difficulty, float length)
    {
        var p = new LevelPlan { level = 0, seed = seed, difficulty = Math.Clamp(difficulty, 0f, 1f), length = length };
        p.finalField = p.finalShortcut = true;
        p.finalX = Math.Clamp(p.difficulty * 1.1f, 0f, 1f);
        p.ejectionThreshold = 0.95f - 0.05f * p.difficulty;
        p.ejectionForce = 3.5f + p.difficulty;
        p.Draw(new Random(seed), all: true);
        return p;
    }

    private void Add(Pattern pattern, float x) => patterns.Add(new PlannedPattern(pattern, x));

    // Patterns for the course's middle, enough to fill its length: the one this level brings in first, alone and easy.
    private void Draw(Random rng, bool all = false)
    {
        var open = new List<Pattern>();
        Pattern? fresh = null;
        foreach (var (at, pattern) in Introductions)
        {
            if (all || at < level) open.Add(pattern);
            else if (at == level) fresh = pattern;
        }
        if (fresh is Pattern f) Add(f, 0f);
        // Rough lengths of the patterns with their connectors, to know when the middle is full.
        float budget = length - 1100f;
        float used = fresh != null ? 420f : 0f;
        Pattern last = fresh ?? Pattern.Field;
        while (used < budget)
        {
            Pattern next;
            do next = open[rng.Next(open.Count)]; while (next == last && open.Count > 1);
            float x = Math.Clamp(difficulty * 1.1f + (float)(rng.NextDouble() * 0.3 - 0.2), 0f, 1f);
            Add(next, x);
            used += Estimate(next);
            last = next;
        }
    }

    private static float Estimate(Pattern p) => p switch
    {
        Pattern.Shortcut or Pattern.PadShortcut => 650f,
        Pattern.GapPad => 380f,
        Pattern.ChainedPads => 560f,
        Pattern.NarrowBend => 400f,
        Pattern.Slalom => 480f,
        _ => 330f,
    };
}
