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
            Assert.Same(d, LevelCatalog.Get(n));
        }
    }

    [Fact]
    public void A_level_that_is_not_shipped_is_refused_with_a_message_naming_its_file()
    {
        Assert.False(LevelCatalog.TryGet(GameScenes.LevelCount + 1, out _, out string error));
        Assert.StartsWith("level09.json: (file): ", error);
        Assert.False(LevelCatalog.TryGet(0, out _, out error));
        Assert.StartsWith("level00.json", error);
    }

    [Fact]
    public void Levels_grow_from_short_gentle_ones_to_long_ones()
    {
        float previous = 0f;
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            var d = LevelCatalog.Get(n);
            Assert.True(d.finishDistance > previous, $"level {n} ({d.finishDistance:0}) is not longer than level {n - 1} ({previous:0})");
            previous = d.finishDistance;
        }
        Assert.InRange(LevelCatalog.Get(1).finishDistance, 1100f, 1500f);
        Assert.InRange(LevelCatalog.Get(2).finishDistance, 1100f, 1600f);
        Assert.InRange(LevelCatalog.Get(7).finishDistance, 2600f, 3400f);
        Assert.InRange(LevelCatalog.Get(8).finishDistance, 2800f, 3400f);
    }

    [Theory]
    // level, then the jump pads, gaps, no-fly zones and spinners it holds: "n" exactly, "a..b" from a to b
    [InlineData(1, "0", "0", "0", "0")]
    [InlineData(2, "0", "0", "0", "0")]
    [InlineData(3, "2..4", "1..2", "0", "0")]
    [InlineData(4, "2..4", "2..3", "0", "0")]
    [InlineData(5, "1..3", "1..2", "3..6", "0")]
    [InlineData(6, "1..3", "2..3", "3..6", "0")]
    [InlineData(7, "3..5", "1..2", "0", "3..6")]
    [InlineData(8, "3..5", "2..3", "2..4", "3..6")]
    public void Each_level_brings_its_share_of_hazards(int level, string pads, string gaps, string noFly, string spinners)
    {
        var d = LevelCatalog.Get(level);
        int Count(HazardKind k)
        {
            int c = 0;
            foreach (var h in d.hazards) if (h.kind == k) c++;
            return c;
        }
        int gapCount = 0;
        foreach (var s in d.course) if (s.hasGap) gapCount++;
        InBounds(pads, Count(HazardKind.JumpPad), "jump pads");
        InBounds(gaps, gapCount, "gaps");
        InBounds(noFly, Count(HazardKind.NoFly), "no-fly zones");
        InBounds(spinners, Count(HazardKind.Spinner), "spinners");
        // The first two levels teach steering: a few obstacles at most.
        if (level <= 2) Assert.InRange(Count(HazardKind.Obstacle), 0, 5);
        if (level is 5 or 6) Assert.True(HasObstacleField(d), "an obstacle field");
        if (level is 7 or 8) Assert.True(HasBigDropAfterAPad(d), "a long flight");
    }

    private static void InBounds(string bounds, int actual, string what)
    {
        var parts = bounds.Split("..");
        int min = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        int max = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : min;
        Assert.True(actual >= min && actual <= max, $"{actual} {what}, expected {bounds}");
    }

    [Fact]
    public void Every_level_has_a_theme_of_its_own()
    {
        var seen = new HashSet<SceneryKind>();
        var inner = new HashSet<WingSlide.Engine.Color>();
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            var t = LevelCatalog.Get(n).theme;
            Assert.True(seen.Add(t.scenery), "scenery " + t.scenery + " used twice");
            Assert.True(inner.Add(t.slideInner), "slide colour of level " + n + " used twice");
        }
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
                        Assert.True(h.from >= 0f && h.to <= d.finishDistance && h.to > h.from, where);
                        break;
                    default:
                        Assert.InRange(h.at, 0f, d.endDistance);
                        break;
                }
            }
        }
    }

    private static bool HasObstacleField(LevelData d)
    {
        // Five or more obstacles within 150 units.
        var at = new List<float>();
        foreach (var h in d.hazards) if (h.kind == HazardKind.Obstacle) at.Add(h.at);
        at.Sort();
        for (int i = 0; i + 4 < at.Count; i++) if (at[i + 4] - at[i] <= 150f) return true;
        return false;
    }

    private static bool HasBigDropAfterAPad(LevelData d)
    {
        foreach (var h in d.hazards)
        {
            if (h.kind != HazardKind.JumpPad) continue;
            foreach (var s in d.course)
                if (s.start >= h.at && s.start < h.at + 40f && s.drop >= 0.35f * s.length) return true;
        }
        return false;
    }
}
