/*
 * Holds the shipped level files to the rules the game's difficulty and variety rest on. Each test
 * reads levels through LevelCatalog, usually looping over them all from 1 to Count, and checks the
 * loaded LevelData without building a scene. Limits shared with the loader come from LevelLoader's
 * constants, while lengths and hazard counts are written here, so redesigning a level may mean
 * changing these numbers too. The private helpers at the end answer simple questions about one
 * level's hazards and segments.
 */
namespace WingSlide.Game.Tests;

public class LevelCatalogTests
{
    [Fact]
    public void Every_shipped_level_loads_and_validates()
    {
        Assert.Empty(LevelCatalog.ValidateAll());
        Assert.Equal(GameScenes.LevelCount, LevelCatalog.Count);
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            Assert.True(LevelCatalog.TryGet(n, out var d, out string error), error);
            Assert.Equal(LevelCatalog.FileName(n), d.fileName);
            // Same, not Equal: TryGet and Get must hand out one shared instance, so a change made
            // to it would be seen by other callers.
            Assert.Same(d, LevelCatalog.Get(n));
        }
    }

    [Fact]
    public void A_level_that_is_not_shipped_is_refused_with_a_message_naming_its_file()
    {
        // Levels are numbered from 1, so the first number past the end and 0 are the two nearest
        // misses. The expected names also fix the three-digit padding and a count of 100 levels.
        Assert.False(LevelCatalog.TryGet(GameScenes.LevelCount + 1, out _, out string error));
        Assert.StartsWith("level101.json: (file): ", error);
        Assert.False(LevelCatalog.TryGet(0, out _, out error));
        Assert.StartsWith("level000.json", error);
    }

    [Fact]
    public void Levels_grow_from_short_ones_to_long_ones_and_stay_long()
    {
        // About 45 units of course a second: some 30 s on level 1, 60 to 90 s from level 30 on.
        Assert.InRange(LevelCatalog.Get(1).finishDistance, 1100f, 1800f);
        // Levels 2 to 30 need only be longer than level 1; one may be shorter than the level
        // before it.
        for (int n = 2; n <= 30; n++)
            Assert.True(LevelCatalog.Get(n).finishDistance > LevelCatalog.Get(1).finishDistance, $"level {n} is not longer than level 1");
        Assert.True(LevelCatalog.Get(30).finishDistance > LevelCatalog.Get(10).finishDistance + 600f);
        for (int n = 30; n <= LevelCatalog.Count; n++)
            Assert.InRange(LevelCatalog.Get(n).finishDistance, 2700f, 4200f);
    }

    [Theory]
    // level, at least: gaps, no-fly zones, spinners — the level that brings a pattern in has it
    [InlineData(1, 2, 0, 0)]
    [InlineData(2, 2, 0, 0)]
    [InlineData(5, 4, 0, 0)]
    [InlineData(6, 2, 0, 2)]
    [InlineData(7, 2, 1, 0)]
    public void Each_level_brings_its_share_of_hazards(int level, int gaps, int noFly, int spinners)
    {
        var d = LevelCatalog.Get(level);
        int gapCount = 0;
        foreach (var s in d.course) if (s.hasGap) gapCount++;
        Assert.True(gapCount >= gaps, "gaps");
        Assert.True(Count(d, HazardKind.NoFly) >= noFly, "no-fly zones");
        Assert.True(Count(d, HazardKind.Spinner) >= spinners, "spinners");
        // The minimums above cannot show that a hazard comes too early, so these demand none at
        // all: spinners may first appear on level 6 and no-fly zones on level 7.
        if (level < 7) Assert.Equal(0, Count(d, HazardKind.NoFly));
        if (level < 6) Assert.Equal(0, Count(d, HazardKind.Spinner));
    }

    [Fact]
    public void Every_level_blocks_the_centre_lane_and_asks_for_a_turn_in_the_air()
    {
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            var d = LevelCatalog.Get(n);
            // A narrow pad on the centre line into a bend: a car that does not turn in the air flies off there.
            bool bendPad = false;
            // One pad has to meet all the conditions at once: narrower than a gap pad, within 0.1
            // of the centre line and placed inside a turn.
            foreach (var h in d.hazards)
                if (h.kind == HazardKind.JumpPad && h.width < LevelLoader.GapPadWidth && MathF.Abs(h.lateral) < 0.1f && InTurn(d, h.at)) bendPad = true;
            Assert.True(bendPad, $"level {n} has no pad into a bend on the centre line");
            Assert.True(CentreBlocked(d), $"level {n} never blocks the centre lane");
        }
    }

    [Fact]
    public void No_two_levels_share_a_course()
    {
        var seen = new Dictionary<string, int>();
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            // The key joins kind, length, angle and drop of each segment, rounded to one decimal,
            // so lengths of 120.01 and 120.04 count as equal. Gaps and hazards are left out: two
            // levels differing only in those still share a course.
            var sb = new System.Text.StringBuilder();
            foreach (var s in LevelCatalog.Get(n).course)
                sb.Append(s.kind).Append(' ').Append(s.length.ToString("0.#")).Append(' ').Append(s.angle.ToString("0.#")).Append(' ').Append(s.drop.ToString("0.#")).Append(';');
            string key = sb.ToString();
            // TryAdd runs before the message is built, so seen[key] exists either way; on a clash
            // it still holds the earlier level's number.
            Assert.True(seen.TryAdd(key, n), $"level {n} has the course of level {seen[key]}");
        }
    }

    [Fact]
    public void Themes_rotate_through_every_scenery_and_no_two_levels_share_a_name()
    {
        var sceneries = new HashSet<SceneryKind>();
        var names = new HashSet<string>();
        var namesEn = new HashSet<string>();
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            var d = LevelCatalog.Get(n);
            sceneries.Add(d.theme.scenery);
            // Only neighbouring levels must differ in scenery; the count after the loop checks
            // that each kind turns up somewhere.
            if (n > 1) Assert.NotEqual(LevelCatalog.Get(n - 1).theme.scenery, d.theme.scenery);
            Assert.True(names.Add(d.name), $"level {n}: the name \"{d.name}\" is taken");
            Assert.True(namesEn.Add(d.nameEn), $"level {n}: the name \"{d.nameEn}\" is taken");
        }
        Assert.Equal(Enum.GetValues<SceneryKind>().Length, sceneries.Count);
    }

    [Fact]
    public void Hazards_of_every_level_stay_on_the_course()
    {
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            var d = LevelCatalog.Get(n);
            foreach (var h in d.hazards)
            {
                string where = d.fileName + " " + h.kind + " at " + h.at;
                switch (h.kind)
                {
                    case HazardKind.Obstacle:
                    case HazardKind.JumpPad:
                        Assert.InRange(h.at, LevelLoader.HazardStart, d.finishDistance - LevelLoader.HazardFinishClearance);
                        Assert.InRange(h.lateral, -LevelLoader.MaxLateral, LevelLoader.MaxLateral);
                        Assert.False(d.InGap(h.at, 4f), where + " is in a gap");
                        break;
                    case HazardKind.NoFly:
                        // A no-fly zone is a stretch, so its two ends are checked instead of a
                        // single position; it may reach exactly to the finish but must have some
                        // length.
                        Assert.True(h.from >= 0f && h.to <= d.finishDistance && h.to > h.from, where);
                        break;
                    default:
                        // Other kinds may stand beyond the finish line, up to the end of the
                        // course.
                        Assert.InRange(h.at, 0f, d.endDistance);
                        break;
                }
            }
        }
    }

    private static int Count(LevelData d, HazardKind k)
    {
        int c = 0;
        foreach (var h in d.hazards) if (h.kind == k) c++;
        return c;
    }

    /// <summary>
    /// Both ends count, so a pad exactly on the joint between a straight and a turn is in the turn.
    /// </summary>
    private static bool InTurn(LevelData d, float at)
    {
        foreach (var s in d.course) if (s.kind == SegmentKind.Turn && at >= s.start && at <= s.end) return true;
        return false;
    }

    /// <summary>
    /// One obstacle within 0.15 of the centre line is enough, wherever it stands along the course.
    /// </summary>
    private static bool CentreBlocked(LevelData d)
    {
        foreach (var h in d.hazards) if (h.kind == HazardKind.Obstacle && MathF.Abs(h.lateral) < 0.15f) return true;
        return false;
    }
}
