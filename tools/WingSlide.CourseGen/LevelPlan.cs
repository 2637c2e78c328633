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
    public readonly List<PlannedPattern> patterns = new();
    /// <summary>The field before the last bend blocks the centre (from level 2 on; on level 1 the centre lane is free).</summary>
    public bool finalField;
    public float finalX;
    /// <summary>
    /// A pad over a gap just before the line. Its glide comes down well before the throw of the bots that take it, so it hands the lead
    /// to whoever reaches it first: the easier levels have it, the harder ones end on a plain straight.
    /// </summary>
    public bool finalPad = true;
    /// <summary>The pad over a gap on the way to the last bend (long courses), which hands out a lead the same way.</summary>
    public bool lastGapPad = true;
    /// <summary>Rows of obstacles on each leg of the last bend, and whether their free lane changes side from row to row.</summary>
    public int legRows = 1;
    public bool legSwitch;
    /// <summary>
    /// Share of the blocks on the connecting straights that are wide, leaving only the outer lanes free (the rest leave room just
    /// beside the centre).
    /// </summary>
    public float wideBlocks;
    /// <summary>A wide block on the straight into the last bend.</summary>
    public bool lastBlock;
    /// <summary>The field soon after the start that the bots ahead run into.</summary>
    public bool startField = true;
    /// <summary>The pad into a bend soon after the start (every level but the first, where a quiet stretch comes first).</summary>
    public bool startBendPad = true;

    public const int Levels = 100;

    /// <summary>Levels that bring in each pattern (its first, easy appearance).</summary>
    public static readonly (int level, Pattern pattern)[] Introductions =
    {
        (1, Pattern.Shortcut), (1, Pattern.GapPad), (2, Pattern.BendPad), (2, Pattern.Field), (4, Pattern.Slalom), (5, Pattern.ChainedPads),
        (6, Pattern.SpinnerGate), (7, Pattern.NarrowBend), (9, Pattern.SwitchField), (12, Pattern.Formation), (16, Pattern.RotorGate),
    };

    public static LevelPlan For(int level)
    {
        var p = new LevelPlan
        {
            level = level,
            seed = level * 7919 + 101 + Redrawn(level) * 15485863,
            difficulty = (level - 1) / (float)(Levels - 1),
        };
        var rng = new Random(p.seed);
        // About 45 units a second: 30 s on level 1, growing to 75 s by level 30, then 68 to 80 s.
        p.length = level <= 30 ? 45f * (30f + 45f * (level - 1) / 29f) : 45f * (68f + 12f * (float)rng.NextDouble());
        p.ejectionThreshold = level <= 20 ? 0.95f : level <= 60 ? 0.92f : 0.9f;
        p.finalField = true;
        p.finalX = Math.Clamp(p.difficulty * 1.1f, 0f, 1f);
        p.SetEnding();
        switch (level)
        {
            // Level 1 is a quiet stretch, a pad into a bend, the shortcut and a pad over a gap before the line; level 2 brings the
            // field after the start, the pad into a bend right after it and the centre blocked on the way.
            case 1: p.Add(Pattern.BendPad, 0f); p.startField = false; break;
            case 2: p.Add(Pattern.Field, 0f); break;
            case 3: p.Add(Pattern.BendPad, 0f); p.Add(Pattern.Field, 0.1f); break;
            case 4: p.Add(Pattern.Slalom, 0f); break;
            // The chained pads are long: no field after the start, to keep the race short.
            case 5: p.Add(Pattern.ChainedPads, 0f); p.startField = false; break;
            case 6: p.Add(Pattern.SpinnerGate, 0f); p.Add(Pattern.BendPad, 0.15f); p.Add(Pattern.GapPad, 0.15f); p.Add(Pattern.Shortcut, 0.1f); break;
            case 7: p.Add(Pattern.NarrowBend, 0f); p.Add(Pattern.BendPad, 0.2f); p.Add(Pattern.ChainedPads, 0.1f); p.Add(Pattern.Field, 0.2f); break;
            case 8: p.Add(Pattern.BendPad, 0.2f); p.Add(Pattern.GapPad, 0.2f); p.Add(Pattern.Slalom, 0.2f); break;
            case 9: p.Add(Pattern.SwitchField, 0f); p.Add(Pattern.BendPad, 0.2f); p.Add(Pattern.GapPad, 0.2f); p.Add(Pattern.Shortcut, 0.2f); break;
            case 10:
                p.Add(Pattern.BendPad, 0.3f); p.Add(Pattern.SpinnerGate, 0.2f); p.Add(Pattern.GapPad, 0.2f); p.Add(Pattern.Slalom, 0.25f);
                p.Add(Pattern.NarrowBend, 0.2f); p.Add(Pattern.Shortcut, 0.2f);
                break;
            default: p.Draw(rng); break;
        }
        return p;
    }

    // Levels whose first draw the lab found out of line with their neighbours (a spike in the curve, a race too long or too short),
    // and how many times each was drawn again.
    private static readonly Dictionary<int, int> Redraws = new() { [1] = 2, [3] = 5, [5] = 2, [16] = 1, [18] = 1, [24] = 1, [32] = 3, [33] = 1, [36] = 1, [45] = 1, [55] = 2, [57] = 3, [59] = 1, [60] = 1, [61] = 3, [62] = 1, [63] = 1, [64] = 1, [65] = 1, [66] = 3, [67] = 2, [70] = 2, [74] = 1, [75] = 3, [76] = 5, [77] = 4, [80] = 2, [84] = 1, [86] = 1, [87] = 1, [88] = 1, [90] = 1, [91] = 1, [92] = 3, [93] = 4, [94] = 2, [95] = 2, [96] = 2, [99] = 1, [100] = 3 };

    private static int Redrawn(int level) => Redraws.GetValueOrDefault(level);

    /// <summary>A plan for any seed and difficulty: every pattern is available.</summary>
    public static LevelPlan Free(int seed, float difficulty, float length)
    {
        var p = new LevelPlan { level = 0, seed = seed, difficulty = Math.Clamp(difficulty, 0f, 1f), length = length };
        p.finalField = true;
        p.finalX = Math.Clamp(p.difficulty * 1.1f, 0f, 1f);
        p.ejectionThreshold = 0.95f - 0.05f * p.difficulty;
        p.SetEnding();
        p.Draw(new Random(seed), all: true);
        return p;
    }

    private void Add(Pattern pattern, float x) => patterns.Add(new PlannedPattern(pattern, x));

    // How the course ends, harder with the difficulty: the last few seconds decide a race, since the bots are kept close to the player
    // all the way. The leads the pads over gaps hand out go first, then the rows on the last bend's legs and the wide blocks grow.
    // Gliding across the last bend skips all of it.
    private void SetEnding()
    {
        float d = difficulty;
        wideBlocks = Math.Clamp((d - 0.15f) / 0.85f, 0f, 1f);
        legRows = d < 0.3f ? 1 : d < 0.6f ? 2 : 3;
        legSwitch = d >= 0.3f;
        finalPad = d < 0.4f;
        lastGapPad = d < 0.6f;
        lastBlock = d >= 0.8f;
        startBendPad = level != 1;
    }

    // Patterns for the course's middle, enough to fill its length: the one this level brings in first, alone and easy.
    private void Draw(Random rng, bool all = false)
    {
        var open = new List<Pattern>();
        Pattern? fresh = null;
        foreach (var (at, pattern) in Introductions)
        {
            if (Apart(pattern)) continue;
            if (all || at < level) open.Add(pattern);
            else if (at == level) fresh = pattern;
        }
        foreach (var (at, pattern) in Introductions)
            if (Apart(pattern) && at == level && !all) fresh = pattern;
        if (fresh is Pattern f) Add(f, 0f);

        // Rough lengths of the patterns with their connectors, to know when the middle is full.
        float budget = length - 1900f;
        float used = (fresh != null ? 420f : 0f) + 300f;
        Pattern last = fresh ?? Pattern.Field;
        while (used < budget)
        {
            Pattern next;
            do next = Pick(open, rng); while (next == last && open.Count > 1);
            float x = Math.Clamp(difficulty * 1.1f + (float)(rng.NextDouble() * 0.3 - 0.2), 0f, 1f);
            Add(next, x);
            used += CourseGenerator.Estimate(next);
            last = next;
        }
        MixApart(all);
    }

    /// <summary>What share of the later levels get each pattern that mixes in apart from the draw.</summary>
    public const float ApartShare = 0.35f;

    // Patterns brought in after the draw above was settled mix into the later levels by a draw of their own, so that a course that does
    // not get one stays as it was.
    private static bool Apart(Pattern p) => p is Pattern.Formation or Pattern.RotorGate;

    // A seed of its own for each pattern (nearby seeds give the random source nearby first draws, so they are scrambled first).
    private static int Mix(int seed, int salt)
    {
        ulong z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(salt + 1) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    private void MixApart(bool all)
    {
        // A level that brings a pattern in keeps to it, and one drawn again after the lab measured it stays as it was measured.
        if (!all && Redrawn(level) > 0) return;
        foreach (var (at, _) in Introductions)
            if (!all && at == level) return;
        foreach (var (at, pattern) in Introductions)
        {
            if (!Apart(pattern) || (!all && at >= level)) continue;
            var own = new Random(Mix(seed, (int)pattern));
            if (own.NextDouble() >= ApartShare) continue;
            float x = Math.Clamp(difficulty * 1.1f + (float)(own.NextDouble() * 0.3 - 0.2), 0f, 1f);
            // After the level's first pattern, which is the one it brings in.
            patterns.Insert(Math.Min(patterns.Count, 1 + own.Next(Math.Max(1, patterns.Count))), new PlannedPattern(pattern, x));
        }
    }

    // Gaps (where the player's glide lands well ahead of the bots' throw) are common on the easier levels and rarer later on.
    private Pattern Pick(List<Pattern> open, Random rng)
    {
        float gapWeight = 0.6f + 2.4f * (1f - difficulty);
        float total = 0f;
        foreach (var p in open) total += Weight(p, gapWeight);
        float r = (float)rng.NextDouble() * total;
        foreach (var p in open)
        {
            r -= Weight(p, gapWeight);
            if (r <= 0f) return p;
        }
        return open[^1];
    }

    private static float Weight(Pattern p, float gapWeight) => p switch
    {
        Pattern.GapPad or Pattern.ChainedPads => gapWeight,
        // Shortcuts are long; one or two a course is plenty.
        Pattern.Shortcut => 0.4f,
        _ => 1f,
    };

}
