/*
 * Drives a headless RaceWorld to check how LevelManager orders the racers, labels their places and
 * fills the leaderboard. The ranking tests freeze the movers, write each racer's distance by hand
 * and step enough frames for a ranking pass, then read back the order, the rank fields and the
 * texts. Other tests set the player's travelled distance to check the progress bar, or hand out
 * final places through SetPlayerRank and SetBotRank and read the rows. Each test builds its own
 * world and disposes it, because Dispose also clears the static LevelManager.instance.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class RankingTests
{
    // Racer 0 is the player, 1 .. 5 the bots in creation order.
    private static List<DistanceCounter> Racers(RaceWorld w)
    {
        // This separate list keeps the starting order, so an index goes on naming the same racer
        // after a pass has reordered lm.distanceCounters.
        var list = new List<DistanceCounter> { w.PlayerCounter };
        foreach (var b in w.lm.bots) list.Add(b.GetComponent<DistanceCounter>()!);
        return list;
    }

    private static float[] Floats(string csv) => csv.Split(',').Select(float.Parse).ToArray();

    // Writes the distances and runs a little more than one ranking interval.
    private static void RankWith(RaceWorld w, List<DistanceCounter> racers, float[] d)
    {
        // Indexed by racer, not by current place: d[0] is the player's distance wherever the
        // player stands in the ranking.
        for (int i = 0; i < racers.Count; i++) racers[i].distance = d[i];
        w.host.Step(13);
    }

    /// <summary>
    /// Movers are frozen before ranking goes on; otherwise the followers could overwrite the
    /// distances a test writes.
    /// </summary>
    private static RaceWorld Ranked()
    {
        var w = new RaceWorld();
        w.FreezeMovers();
        w.lm.rankUpdatingEnabled = true;
        return w;
    }

    /// <summary>
    /// The strings are distances by racer, then racer indices from first place to last. In the
    /// first case racer 2 leads with 7, racers 0, 1, 3 and 5 tie at 5 and stay in that order, and
    /// racer 4 is last with 1. The third case ends in a full tie, which must keep 3,4,0,1,2,5 and
    /// not fall back to creation order.
    /// </summary>
    [Theory]
    [InlineData("0,0,0,0,0,0", "0,1,2,3,4,5", "5,5,7,5,1,5", "2,0,1,3,5,4")]
    [InlineData("1,2,3,4,5,6", "5,4,3,2,1,0", "9,9,9,9,9,9", "5,4,3,2,1,0")]
    [InlineData("10,10,10,20,20,0", "3,4,0,1,2,5", "10,10,10,10,10,10", "3,4,0,1,2,5")]
    public void Racers_are_ordered_by_distance_and_ties_keep_the_previous_order(string d1, string order1, string d2, string order2)
    {
        using var w = Ranked();
        var racers = Racers(w);
        RankWith(w, racers, Floats(d1));
        Assert.Equal(order1, string.Join(",", w.lm.distanceCounters.Select(c => racers.IndexOf(c))));
        RankWith(w, racers, Floats(d2));
        Assert.Equal(order2, string.Join(",", w.lm.distanceCounters.Select(c => racers.IndexOf(c))));
        // Ranks are 1-based while the list is 0-based, so the racer at index 0 must hold rank 1.
        for (int p = 1; p <= 6; p++) Assert.Equal(p, w.lm.distanceCounters[p - 1].rank);
    }

    [Fact]
    public void First_pass_writes_every_label_and_later_passes_only_changed_ones()
    {
        using var w = Ranked();
        // Ranked() has switched ranking on, but no frame has run since. It stays off while the
        // marker texts go in, so the pass under RankWith is the first one.
        w.lm.rankUpdatingEnabled = false;
        var racers = Racers(w);
        foreach (var c in racers.Skip(1)) c.aiTag!.placeText!.text = "?";
        w.lm.playerPosText!.text = "?";

        w.lm.rankUpdatingEnabled = true;
        RankWith(w, racers, new[] { 3f, 6f, 1f, 5f, 2f, 4f });
        // A rank is one more than the number of racers further ahead: the player at 3 is behind 6,
        // 5 and 4, so it is fourth.
        var expected = new[] { 4, 1, 6, 2, 5, 3 };
        Assert.Equal(expected, racers.Select(c => c.rank));
        Assert.Equal("4-й", w.lm.playerPosText.text);
        for (int i = 1; i < 6; i++) Assert.Equal(expected[i].ToString(), racers[i].aiTag!.placeText!.text);

        // The marker survives only where the next pass writes nothing, which is how an untouched
        // label is told from one rewritten with the same text.
        foreach (var c in racers.Skip(1)) c.aiTag!.placeText!.text = "keep";
        w.lm.playerPosText.text = "keep";
        // Racers 2 and 4 swap the last two places; nobody else moves.
        RankWith(w, racers, new[] { 3f, 6f, 2f, 5f, 1f, 4f });
        Assert.Equal("5", racers[2].aiTag!.placeText!.text);
        Assert.Equal("6", racers[4].aiTag!.placeText!.text);
        foreach (int i in new[] { 1, 3, 5 }) Assert.Equal("keep", racers[i].aiTag!.placeText!.text);
        Assert.Equal("keep", w.lm.playerPosText.text);
    }

    [Fact]
    public void Nothing_is_ranked_while_ranking_is_off()
    {
        using var w = new RaceWorld();
        w.FreezeMovers();
        var racers = Racers(w);
        // The player gets the smallest distance, so a ranking pass would move it from first to
        // last; still being at index 0 shows that none ran.
        RankWith(w, racers, new[] { 1f, 2f, 3f, 4f, 5f, 6f });
        Assert.All(racers, c => Assert.Equal(0, c.rank));
        Assert.Same(w.PlayerCounter, w.lm.distanceCounters[0]);
    }

    [Fact]
    public void Progress_bar_shows_the_players_share_of_the_way_to_the_finish_line()
    {
        using var w = new RaceWorld();
        var fill = w.lm.levelProgressFill!;
        // 16 / 750 is about 0.021, compared at two decimals.
        Assert.Equal(RaceWorld.PlayerStart / RaceWorld.FinishZ, fill.fillAmount, 2);

        w.FreezeMovers();
        // The follower's own distance is written here, not the DistanceCounter's, and the movers
        // are frozen so that it stays at 375 of 750.
        w.pf.distanceTravelled = RaceWorld.FinishZ / 2f;
        w.host.Step(16);
        Assert.Equal(0.5f, fill.fillAmount, 2);
        // 880 is past the line at 750, a share of about 1.17, so the fill has to stop at exactly
        // 1.
        w.pf.distanceTravelled = 880f;
        w.host.Step(16);
        Assert.Equal(1f, fill.fillAmount);
    }

    [Theory]
    [InlineData("ru", "Игрок", "3-й")]
    [InlineData("en", "Player", "3rd")]
    public void Player_finishing_third_gets_the_green_row_and_the_rows_pop_in_3_s_later(string language, string name, string label)
    {
        using var w = new RaceWorld(language: language);
        var lm = w.lm;
        var rows = lm.leaderboardRows;
        Assert.Equal(6, rows.Length);
        Assert.All(rows, r => Assert.False(r.gameObject.activeSelf));

        // Place 3 belongs to rows[2]; in each row child 0 holds the place and child 1 the name.
        lm.SetPlayerRank(3);
        float t0 = w.rt.Time.time;
        Assert.Same(w.gm.leaderboardGreenRowSprite, rows[2].sprite);
        Assert.NotSame(w.gm.leaderboardGreenRowSprite, rows[1].sprite);
        Assert.Equal(name, rows[2].transform.GetChild(1).gameObject.GetComponent<UIText>()!.text);
        Assert.Equal("3", rows[2].transform.GetChild(0).gameObject.GetComponent<UIText>()!.text);
        Assert.Equal(label, lm.playerPosText!.text);
        Assert.Equal(3, w.PlayerCounter.rank);

        Assert.True(w.host.RunUntil(() => rows[0].gameObject.activeSelf, 400));
        Assert.InRange(w.rt.Time.time - t0, 2.999f, 3.02f);
        Assert.All(rows, r => Assert.True(r.gameObject.activeSelf));
        float popped = w.rt.Time.time;
        // Rows start growing 0.1 s apart. Each check comes about 0.03 s before row i is due: for i
        // = 2 that is 0.17 s after the pop, when row 1 has been growing for some 0.07 s and row 2
        // is still at scale 0.
        for (int i = 1; i < 6; i++)
        {
            while (w.rt.Time.time < popped + 0.1f * i - 0.03f) w.host.Step();
            Assert.True(rows[i - 1].transform.localScale.X > 0f, $"row {i - 1} should be growing");
            Assert.Equal(0f, rows[i].transform.localScale.X);
        }
        // The last row starts at about 0.5 s, so this wait lets it reach full size too.
        w.host.Seconds(0.6f);
        Assert.All(rows, r => Assert.Equal(Vector3.One, r.transform.localScale));
    }

    [Fact]
    public void A_bot_finishing_fifth_after_the_player_writes_row_4()
    {
        using var w = new RaceWorld();
        w.lm.SetPlayerRank(1);
        // The bot at index 2 takes place 5, so a row chosen by the bot's index rather than by its
        // place would fail here.
        var bot = w.lm.bots[2];
        w.lm.SetBotRank(bot, 5);
        var row = w.lm.leaderboardRows[4];
        Assert.Equal(bot.aiTag!.nameText!.text, row.transform.GetChild(1).gameObject.GetComponent<UIText>()!.text);
        Assert.Equal("5", bot.aiTag.placeText!.text);
        Assert.Equal(5, bot.GetComponent<DistanceCounter>()!.rank);
        Assert.NotSame(w.gm.leaderboardGreenRowSprite, row.sprite);
    }
}
