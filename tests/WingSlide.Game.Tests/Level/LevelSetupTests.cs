/*
 * Checks what loading a level leaves behind: the joined course path, the player's car and its
 * wreck, five hidden bots, the reward and the first state of the display. Most tests let RaceWorld
 * finish loading while it is built and then only read; those that look at loading itself pass
 * waitForLoading as false and step or call WaitForLoading when they choose. Random choices come
 * from the shared Rng, so a seed fixes cars, decision ranges and drag, and the order of draws is
 * itself under test.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class LevelSetupTests
{
    [Fact]
    public void Course_markers_join_in_stretch_order_then_the_finish_line_skipping_unmarked_children()
    {
        using var w = new RaceWorld();
        // Built in the required order: stretch 0, stretch 1, finish line. The list comparison
        // checks count and order too, so a point from an unmarked child or swapped stretches would
        // fail.
        var expected = new List<Vector3>();
        foreach (var z in RaceWorld.Stretch0) expected.Add(new Vector3(0, 0, z));
        foreach (var z in RaceWorld.Stretch1) expected.Add(new Vector3(0, 0, z));
        foreach (var z in RaceWorld.FinishLine) expected.Add(new Vector3(0, 0, z));
        Assert.Equal(expected, w.lm.mainControlPoints);

        var p = w.path.path!;
        Assert.Equal(7, p.controlPoints.Count);
        Assert.Equal(Vector3.Zero, p.GetPointAtDistance(0f, EndOfPath.Stop));
        AssertNear(new Vector3(0, 0, 900), p.GetPointAtDistance(p.length, EndOfPath.Stop));
        // Past the end, Stop holds the last point, while Loop wraps round: length + 55 gives the
        // same point as 55.
        AssertNear(new Vector3(0, 0, 900), p.GetPointAtDistance(p.length + 55f, EndOfPath.Stop));
        AssertNear(p.GetPointAtDistance(55f, EndOfPath.Loop), p.GetPointAtDistance(p.length + 55f, EndOfPath.Loop));
        // The course runs straight along Z from zero, so distance along the path equals Z: the
        // point at 450 must be found at 450, give or take 0.5.
        Assert.InRange(p.GetClosestDistanceAlongPath(new Vector3(0, 0, 450)), 449.5f, 450.5f);

        // The controller knows its finish line and the player's mover.
        Assert.Same(w.finish, w.lm.Finish);
        Assert.Same(w.pf, w.lm.playerPath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_markers_or_without_Paths_the_path_object_keeps_its_own_path(bool removePaths)
    {
        var own = new TrackPath(new[] { Vector3.Zero, new Vector3(0, 0, 500) });
        // The decorate callback changes the scene before the level reads it; changing it after
        // loading would come too late to affect the path.
        using var w = new RaceWorld(decorate: x =>
        {
            // Renaming the root makes the search for it by name fail. The finish line keeps its
            // own points in this case, and still no control points may be collected.
            if (removePaths) x.pathsRoot.name = "Elsewhere";
            else
                foreach (var s in x.pathsRoot.GetComponentsInChildren<WayPoints>()) s.waypoints.Clear();
            if (!removePaths) x.finish.finishLineWayPoints = Array.Empty<Transform>();
            x.path.path = own;
        });
        Assert.Empty(w.lm.mainControlPoints);
        // Compared by reference: the path object must keep the very instance it was given, not get
        // an equal copy.
        Assert.Same(own, w.path.path);
    }

    [Fact]
    public void Loading_puts_the_selected_car_and_its_wreck_on_the_player()
    {
        using var w = new RaceWorld(level: 3);
        var pf = w.pf;
        var solid = pf.solid!;
        Assert.Equal(w.gm.carNames[w.gm.carIndex], solid.name);
        Assert.Same(pf.carTransform, solid.transform.parent);
        var car = solid.GetComponent<Car>()!;
        // The mover's wing and trail references must point into the car that was loaded, with the
        // trail being the first child of each wing.
        Assert.Same(car.wingL.gameObject, pf.wingL);
        Assert.Same(car.wingR.gameObject, pf.wingR);
        Assert.Same(car.wingL.GetChild(0).gameObject, pf.wingTrailL);
        Assert.Same(car.wingR.GetChild(0).gameObject, pf.wingTrailR);
        // The back lights are compared by position and not by identity: they are objects of the
        // player, placed where the car has its light markers.
        AssertNear(car.lightTrailL.position, pf.backLight1!.transform.position);
        AssertNear(car.lightTrailR.position, pf.backLight2!.transform.position);

        var broken = pf.broken!;
        // The wreck is a second instance beside the solid car, under the same parent, and stays
        // inactive. Sharing one instance would burn and hide the car being driven.
        Assert.NotSame(solid, broken);
        Assert.Same(pf.carTransform, broken.transform.parent);
        Assert.False(broken.activeSelf);
        Assert.True(solid.activeSelf);
        var bc = broken.GetComponent<Car>()!;
        // The wreck has its wings at rest and a fixed offset and tilt, all relative to its parent,
        // so the expected numbers hold wherever the player stands.
        Assert.Equal(Quaternion.Identity, bc.wingL.localRotation);
        Assert.Equal(Quaternion.Identity, bc.wingR.localRotation);
        AssertNear(new Vector3(0.009f, -0.078f, 0f), broken.transform.localPosition);
        AssertNear(MathX.Euler(-4.578f, -11.372f, 4.173f), broken.transform.localRotation);
        // Passing true includes inactive objects. The wreck is hidden, so without it the loop
        // could run over nothing and pass without checking a renderer.
        foreach (var r in broken.GetComponentsInChildren<Renderer>(true)) Assert.Same(w.burnt, r.material);
        // The burnt material must go only to the wreck; this fails if both instances had their
        // material changed together.
        foreach (var r in solid.GetComponentsInChildren<Renderer>(true)) Assert.NotSame(w.burnt, r.material);
    }

    [Fact]
    public void Five_hidden_bots_are_wired_named_and_counted_after_the_player()
    {
        using var w = new RaceWorld(level: 2);
        var lm = w.lm;
        Assert.Equal(5, lm.bots.Count);
        Assert.Equal(6, lm.distanceCounters.Count);
        Assert.Same(w.PlayerCounter, lm.distanceCounters[0]);
        for (int i = 0; i < 5; i++)
        {
            var a = lm.bots[i];
            var mover = a.GetComponent<AIPathFollower>()!;
            Assert.False(a.gameObject.activeSelf);
            Assert.Same(lm.transform, a.transform.parent);
            Assert.Same(w.path, mover.trackPath);
            Assert.Same(w.player, a.player);
            Assert.InRange(a.dragControl, 1.5f, 2.5f);
            // Counter 0 belongs to the player, so bot i sits at i + 1. The race report lists its
            // racers in the same order.
            Assert.Same(a.GetComponent<DistanceCounter>(), lm.distanceCounters[i + 1]);
            Assert.Equal(w.gm.aiNames[i], a.aiTag!.nameText!.text);

            var car = a.GetComponentInChildren<Car>(true)!;
            Assert.Same(mover.carTransform, car.transform.parent);
            Assert.Same(car.wingL.gameObject, mover.wingL);
            Assert.Same(car.wingR.GetChild(0).gameObject, mover.wingTrailR);
            AssertNear(car.lightTrailR.position, mover.backLight2!.transform.position);
        }
        // Places count from 1, so rank 0 means that none has been given yet; ranking stays off
        // until the race is started.
        Assert.Equal(0, lm.distanceCounters[0].rank);
        Assert.False(lm.rankUpdatingEnabled);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void First_level_bots_drive_the_five_starter_cars_in_random_order(int seed)
    {
        using var w = new RaceWorld(level: 1, seed: seed);
        var cars = new List<string>();
        foreach (var b in w.lm.bots) cars.Add(RaceWorld.CarOf(b));
        // Sorted before comparing, as the order depends on the seed. Ordinal sorting keeps the
        // result the same whatever the culture of the machine.
        Assert.Equal(new[] { "Aurora", "Betelgeuse", "Europa", "Metis", "Orcus Green" }, cars.OrderBy(c => c, StringComparer.Ordinal));
        Assert.Equal(new[] { 1, 2, 9, 11, 19 }, w.lm.BotCarIndices.OrderBy(i => i));
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(4, 6)]
    [InlineData(9, 13)]
    public void Later_levels_draw_five_different_cars_from_the_pool_of_23(int level, int seed)
    {
        // Indices a bot may drive from level 2 on. Index 0 is left out, and so are 3, 7, 17 and
        // 24.
        var pool = new[] { 1, 2, 4, 5, 6, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 19, 20, 21, 22, 23, 25, 26, 27 };
        using var w = new RaceWorld(level: level, seed: seed);
        Assert.Equal(pool, w.lm.BotCarIndices.OrderBy(i => i));
        var cars = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            cars.Add(RaceWorld.CarOf(w.lm.bots[i]));
            // Bot i drives entry i of the shuffled list, so the five cars are its first five
            // entries. They differ because the pool holds no index twice.
            Assert.Equal(w.gm.carNames[w.lm.BotCarIndices[i]], cars[i]);
        }
        Assert.Equal(5, cars.Distinct().Count());
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 17)]
    [InlineData(6, 99)]
    public void The_five_decision_ranges_are_dealt_out_once_each(int level, int seed)
    {
        using var w = new RaceWorld(level: level, seed: seed);
        var ranges = w.lm.bots.Select(b => b.deviationChangeTimeRange).ToList();
        // The range 4 to 5 is in the set twice, so five bots share four distinct ranges. Checking
        // only for distinct values would miss a wrong deal.
        Assert.Equal(2, ranges.Count(r => r == new Vector2(4, 5)));
        Assert.Equal(new[] { new Vector2(2, 4), new Vector2(3, 4), new Vector2(4, 5), new Vector2(4, 5), new Vector2(5, 6) },
            ranges.OrderBy(r => r.X).ThenBy(r => r.Y));
    }

    /// <summary>
    /// A shuffle of n items takes n - 1 draws. Level 1 has 5 cars, so 4 + 4 + 5 = 13; level 2 has
    /// 23, so 22 + 4 + 5 = 31.
    /// </summary>
    [Theory]
    [InlineData(1, 13)]
    [InlineData(2, 31)]
    public void Loading_draws_the_car_shuffle_then_the_range_shuffle_then_one_float_per_bot(int level, int draws)
    {
        using (var w = new RaceWorld(level: level, seed: 5, waitForLoading: false))
        {
            // Taken after the world is built but before loading goes on, so draws made during
            // construction are not counted.
            long before = Rng.draws;
            w.WaitForLoading();
            Assert.Equal(draws, Rng.draws - before);
        }

        // Replaying the same draws in that order from a known state gives the same cars, ranges and drag controls.
        using var again = new RaceWorld(level: level, seed: 5, waitForLoading: false);
        var names = again.gm.carNames;
        var indices = new List<int>();
        // The order matters here: a shuffle swaps positions, so the same draws give the same
        // result only from the same starting list. Sorting these indices would break the
        // comparison.
        if (level == 1) indices.AddRange(new[] { 1, 2, 11, 19, 9 });
        else
            for (int i = 1; i < names.Count; i++)
                if (!new[] { "Apophis", "Arion", "Cerbero", "Camilla", "Hektor", "Hermione" }.Contains(names[i])) indices.Add(i);
        var ranges = new List<Vector2> { new(2, 4), new(3, 4), new(4, 5), new(4, 5), new(5, 6) };
        Rng.Seed(77);
        GameManager.Shuffle(indices);
        GameManager.Shuffle(ranges);
        var drags = new float[5];
        // One draw per bot in index order, after both shuffles. Drawing a bot's drag between them
        // would shift the values that follow.
        for (int i = 0; i < 5; i++) drags[i] = Rng.Range(1.5f, 2.5f);

        // Seeded again with the same number, directly before loading, so that loading sees the
        // same sequence the expected values were made from. That is why the floats can be compared
        // exactly.
        Rng.Seed(77);
        again.WaitForLoading();
        Assert.Equal(indices, again.lm.BotCarIndices);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(ranges[i], again.lm.bots[i].deviationChangeTimeRange);
            Assert.Equal(drags[i], again.lm.bots[i].dragControl);
        }
    }

    /// <summary>
    /// Levels 1 to 3 add 6 each: 57, 63, 69. At level 238,609,289 the reward is 2 short of
    /// int.MaxValue, and one level more already reaches the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 57)]
    [InlineData(2, 63)]
    [InlineData(3, 69)]
    [InlineData(4, 85)]
    [InlineData(10, 131)]
    // Past these the int sum would wrap negative: the reward stops at the top of the range.
    [InlineData(238_609_289, 2_147_483_645)]
    [InlineData(238_609_290, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Reward_grows_with_the_level(int level, int reward)
    {
        using var w = new RaceWorld(level: level, waitForLoading: false);
        // One step is enough: the reward is set early and does not wait for the cars to load.
        w.host.Step();
        Assert.Equal(reward, w.lm.levelCompleted!.rewardAmount);
    }

    [Theory]
    [InlineData("ru", "уровень 4", new[] { "1-й", "2-й", "3-й", "4-й", "5-й", "6-й" })]
    [InlineData("en", "level 4", new[] { "1st", "2nd", "3rd", "4th", "5th", "6th" })]
    public void Display_starts_in_the_game_language_with_the_overlay_up(string language, string levelLabel, string[] labels)
    {
        using var w = new RaceWorld(level: 4, language: language);
        var lm = w.lm;
        Assert.Equal(levelLabel, lm.levelText!.text);
        Assert.Equal(labels, lm.RankLabels);
        Assert.Equal(w.gm.coins.ToString(), lm.coinsText!.text);
        Assert.False(lm.coinsCanvas!.activeSelf);
        Assert.True(lm.levelCanvas!.activeSelf);
        Assert.True(lm.levelProgressCanvas!.activeSelf);
        Assert.False(lm.playerPosCanvas!.activeSelf);
        Assert.True(lm.tutorialCanvas!.activeSelf);
        Assert.False(lm.countdownCanvas!.activeSelf);
        Assert.False(lm.gameOverCanvas!.activeSelf);
        Assert.False(lm.levelCompletedCanvas!.activeSelf);
        Assert.False(lm.coinsTransferCanvas!.activeSelf);

        w.gm.coins = 1234;
        // The counter is redrawn by this call after the coins have changed, so code that changes
        // them has to make it for the display to follow.
        lm.UpdateCoinsText();
        Assert.Equal("1234", lm.coinsText.text);
    }

    [Fact]
    public void Video_recording_hides_the_level_label_and_progress_bar_but_not_the_overlay()
    {
        // Set before the world is built, because the canvases get their first visibility while it
        // loads.
        GameManager.videoRecordingMode = true;
        using var w = new RaceWorld();
        Assert.False(w.lm.levelCanvas!.activeSelf);
        Assert.False(w.lm.levelProgressCanvas!.activeSelf);
        Assert.True(w.lm.tutorialCanvas!.activeSelf);

        w.PressStart();
        // In a normal race the start press shows the player's place; in recording mode it has to
        // stay hidden, while the countdown still runs.
        Assert.False(w.lm.playerPosCanvas!.activeSelf);
        Assert.True(w.lm.countdownCanvas!.activeSelf);
    }

    [Fact]
    public void The_start_is_held_back_until_every_car_is_loaded()
    {
        using var w = new RaceWorld(waitForLoading: false);
        var lm = w.lm;
        w.host.Step();
        Assert.False(lm.IsLoaded);
        var button = lm.startButton!;
        Assert.False(button.interactable);
        Assert.Equal("Загрузка…", UIKit.Label(button)!.text);

        // The start is tried by the start press, by the button and by a direct call to StartRun.
        // The guard must therefore hold in the run itself and not only in the disabled button.
        w.PressStart();
        button.Click();
        lm.StartRun();
        Assert.True(lm.tutorialCanvas!.activeSelf);
        Assert.False(lm.countdownCanvas!.activeSelf);

        w.WaitForLoading();
        Assert.Equal(5, lm.bots.Count);
        Assert.True(button.interactable);
        Assert.Equal("СТАРТ", UIKit.Label(button)!.text);
        button.Click();
        Assert.False(lm.tutorialCanvas.activeSelf);
        Assert.True(lm.countdownCanvas.activeSelf);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. The default tolerance lets through a difference of about 1.6 degrees.
    /// </summary>
    internal static void AssertNear(Quaternion expected, Quaternion actual, float tol = 1e-4f)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - tol, $"expected {expected}, got {actual}");
}
