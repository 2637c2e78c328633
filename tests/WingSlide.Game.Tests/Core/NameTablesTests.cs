/*
 * Checks the bot name tables and the random helpers that draw from them. The shuffle tests seed
 * Rng, run the helper, seed it again with the same number and replay the draws by hand, so they
 * fix both the result and how many numbers are used. The last tests go through a GameRun to show
 * that creating the game uses these helpers with the table of the chosen language and the given
 * seed.
 */
using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class NameTablesTests
{
    /// <summary>
    /// The culture picks the table and also its sorting rules, as alphabetical order depends on the
    /// language.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", 125)]
    [InlineData("en-US", 52)]
    public void Bot_name_tables_are_alphabetical_without_duplicates(string culture, int count)
    {
        var table = culture == "ru-RU" ? GameManager.RussianAiNames : GameManager.EnglishAiNames;
        Assert.Equal(count, table.Count);
        var cmp = StringComparer.Create(CultureInfo.GetCultureInfo(culture), false);
        // The comparison is strict, so equal neighbours fail as well as misplaced ones.
        for (int i = 1; i < table.Count; i++)
            Assert.True(cmp.Compare(table[i - 1], table[i]) < 0, $"'{table[i - 1]}' before '{table[i]}'");
        // Ignoring case catches names that differ only in capitals, which the case-sensitive order
        // check would let through.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var n in table) Assert.True(seen.Add(n), n);
    }

    [Fact]
    public void English_names_are_single_capitalised_words()
    {
        foreach (var n in GameManager.EnglishAiNames)
        {
            Assert.DoesNotContain(' ', n);
            Assert.True(char.IsUpper(n[0]), n);
        }
    }

    /// <summary>
    /// Sizes 0 and 1 need no swap and so no draw; Math.Max keeps the expected count at 0 for an
    /// empty list, where n - 1 is -1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void Shuffle_draws_one_number_per_step_in_increasing_order(int n)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var list = Range(n);
            // Seeding also restarts the draw count; otherwise it would add up over the 20 seeds.
            Rng.Seed(seed);
            GameManager.Shuffle(list);
            Assert.Equal(Math.Max(0, n - 1), Rng.draws);

            // The forward Fisher–Yates on the same numbers.
            var expected = Range(n);
            Rng.Seed(seed);
            for (int i = 0; i < n - 1; i++)
            {
                // r runs from i to n - 1, the upper bound being excluded, so an element may be
                // swapped with itself and stay in place.
                int r = Rng.Range(i, n);
                (expected[i], expected[r]) = (expected[r], expected[i]);
            }
            Assert.Equal(expected, list);
        }
    }

    [Fact]
    public void Shuffle_of_two_swaps_exactly_when_the_draw_is_one()
    {
        int swaps = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            Rng.Seed(seed);
            int r = Rng.Range(0, 2);
            var list = new List<int> { 10, 20 };
            // Seeded again so that Shuffle gets the same number that was just read into r.
            Rng.Seed(seed);
            GameManager.Shuffle(list);
            Assert.Equal(r == 1 ? new[] { 20, 10 } : new[] { 10, 20 }, list);
            // r is 0 or 1, so the sum counts the swaps.
            swaps += r;
        }
        Assert.InRange(swaps, 1, 39); // both outcomes were seen
    }

    [Fact]
    public void Unique_random_elements_leave_the_input_alone()
    {
        var input = Range(8);
        var all = GameManager.GetUniqueRandomElements(input, 8);
        Assert.Equal(Range(8), input);
        Assert.NotSame(input, all);
        var sorted = new List<int>(all);
        sorted.Sort();
        // Sorting the result back to 0 .. 7 proves that nothing was lost or repeated.
        Assert.Equal(Range(8), sorted);

        var three = GameManager.GetUniqueRandomElements(input, 3);
        Assert.Equal(3, new HashSet<int>(three).Count);
        // Nine distinct elements cannot come from eight, so the request is refused instead of
        // returning a shorter list.
        Assert.Throws<ArgumentException>(() => GameManager.GetUniqueRandomElements(input, 9));
    }

    /// <summary>
    /// Without a language option the game starts in Russian. The names are there as soon as the run
    /// is created, before any frame.
    /// </summary>
    [Theory]
    [InlineData(null, Language.Russian)]
    [InlineData("en", Language.English)]
    public void Six_distinct_bot_names_come_from_the_language_table(string? language, Language expected)
    {
        using var run = new GameRun(new GameOptions { language = language });
        var table = expected == Language.Russian ? GameManager.RussianAiNames : GameManager.EnglishAiNames;
        Assert.Equal(expected, run.gm.language);
        Assert.Equal(6, new HashSet<string>(run.gm.aiNames).Count);
        Assert.All(run.gm.aiNames, n => Assert.Contains(n, table));
    }

    [Fact]
    public void The_same_seed_draws_the_same_bot_names()
    {
        List<string> first;
        // The first run is over before the second starts; its name list is held here and compared
        // in order.
        using (var a = new GameRun(new GameOptions { seed = 7 })) first = a.gm.aiNames;
        using var b = new GameRun(new GameOptions { seed = 7 });
        Assert.Equal(first, b.gm.aiNames);
    }

    /// <summary>
    /// Returns a new list 0 .. n - 1 on each call, so shuffling one copy leaves the expected one
    /// untouched.
    /// </summary>
    private static List<int> Range(int n)
    {
        var l = new List<int>(n);
        for (int i = 0; i < n; i++) l.Add(i);
        return l;
    }
}
