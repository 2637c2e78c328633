/*
 * Checks what happens to cars at the finish line by calling its trigger handler directly with
 * their hit boxes, so no car has to be driven there. The place is the order in which different
 * cars enter, and the lane, speed, parking spot and leaderboard row follow from it. Cross turns a
 * short text into that sequence of entries, and the tests then compare the player, the bots and
 * the display with the expected place.
 */
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class FinishTests
{
    // "P" is the player, "0" .. "4" the bots by index; each entry is one collider entering the line.
    private static void Cross(RaceWorld w, string order)
    {
        // Entries are handled from left to right, so "3,1" makes bot 3 first and bot 1 second.
        // Anything but "P" must be a valid bot index, which is why the "-" row has to skip this
        // method.
        foreach (var who in order.Split(','))
        {
            Component car = who == "P" ? w.pf : w.lm.bots[int.Parse(who)];
            w.finish.OnTriggerEnter(RaceWorld.HitBox(car));
        }
    }

    /// <summary>
    /// Speed is 40 - 3 × place: 37 for first, 34 for second, 22 for sixth. Odd places park on the
    /// 0.3 side, even ones on the -0.3 side.
    /// </summary>
    [Theory]
    [InlineData("-", 1, 0.3f, 37f, true)]
    [InlineData("0", 2, -0.3f, 34f, false)]
    [InlineData("0,1", 3, 0.3f, 31f, false)]
    [InlineData("3,1,4,0,2", 6, -0.3f, 22f, false)]
    public void Player_gets_its_place_lane_speed_and_parking_spot(string botsBefore, int place, float lane, float speed, bool victory)
    {
        using var w = new RaceWorld(level: 2);
        w.PressStart();
        // Read before the crossing, because a win raises the level at once: 2 becomes 3 in the
        // first row and stays 2 in the others.
        int level = w.gm.level;
        if (botsBefore != "-") Cross(w, botsBefore);
        Cross(w, "P");

        var pf = w.pf;
        Assert.Equal(place, w.finish.playerCount);
        Assert.Equal(place, w.PlayerCounter.rank);
        Assert.False(w.lm.rankUpdatingEnabled);
        Assert.Equal(lane, w.player.finishDeviation);
        Assert.Equal(speed, pf.speed);
        Assert.Equal(speed, pf.maxSpeed);
        Assert.True(pf.isfinish);
        // Zero decimals: the parking spot needs to match only after rounding to whole units.
        Assert.Equal(RaceWorld.ParkingZ(place), pf.finishDistanceTravelled, 0);
        Assert.False(RaceWorld.HitBox(pf).enabled);
        Assert.False(pf.warpEffect!.gameObject.activeSelf);
        Assert.False(w.lm.levelCanvas!.activeSelf);
        Assert.False(w.lm.levelProgressCanvas!.activeSelf);
        Assert.False(w.lm.playerPosCanvas!.activeSelf);
        Assert.True(w.lm.levelCompletedCanvas!.activeSelf);
        // Only a victory raises the level.
        Assert.Equal(victory ? level + 1 : level, w.gm.level);
        Assert.Same(w.gm.leaderboardGreenRowSprite, w.lm.leaderboardRows[place - 1].sprite);
    }

    [Theory]
    [InlineData("P,2", 2, 2)]
    [InlineData("0,P,1,3", 3, 4)]
    public void A_bot_after_the_player_still_gets_its_place_row_lane_and_spot(string order, int botIndex, int place)
    {
        using var w = new RaceWorld();
        w.PressStart();
        Cross(w, order);
        var bot = w.lm.bots[botIndex];
        var m = bot.GetComponent<AIPathFollower>()!;
        Assert.False(w.lm.rankUpdatingEnabled);
        Assert.Equal(place, bot.GetComponent<DistanceCounter>()!.rank);
        Assert.Equal(place.ToString(), bot.aiTag!.placeText!.text);
        // Child 0 of a row holds the place number and child 1 the name, so the bot's name must
        // turn up in the second child.
        Assert.Equal(bot.aiTag.nameText!.text, w.lm.leaderboardRows[place - 1].transform.GetChild(1).gameObject.GetComponent<UIText>()!.text);
        Assert.Equal(place % 2 == 1 ? 0.3f : -0.3f, bot.finishDeviation);
        Assert.Equal(RaceWorld.ParkingZ(place), m.finishDistanceTravelled, 0);
        Assert.Equal(40f - 3f * place, m.speed);
        Assert.Equal(40f - 3f * place, m.maxSpeed);
        Assert.True(m.isfinish);
    }

    /// <summary>
    /// Repeated entries must not use up a place: "1,2,1,P,2" has five entries but three cars, so
    /// the player comes in third.
    /// </summary>
    [Theory]
    [InlineData("P,P", 1)]
    [InlineData("1,1,P", 2)]
    [InlineData("1,2,1,P,2", 3)]
    public void The_same_car_counts_once(string order, int finishers)
    {
        using var w = new RaceWorld();
        w.PressStart();
        Cross(w, order);
        Assert.Equal(finishers, w.finish.playerCount);
    }

    [Fact]
    public void Colliders_of_other_objects_are_ignored()
    {
        using var w = new RaceWorld();
        var stray = new GameObject("Stray") { tag = "MainCamera" }.AddComponent<BoxCollider>();
        w.finish.OnTriggerEnter(stray);
        Assert.Equal(0, w.finish.playerCount);
        // Crossing switches off the player's hit box, so a collider still enabled shows that the
        // stray object was not handled as a car.
        Assert.True(stray.enabled);
    }
}
