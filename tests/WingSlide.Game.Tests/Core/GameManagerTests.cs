/*
 * Checks the manager that holds the player's progress: its start values, car upgrades, coins,
 * level numbering, saving and loading. Most tests build a GameRun, which creates the game through
 * the bootstrap, then change the manager directly and read its fields back. Creation alone does
 * not read saved progress, so the tests that need a store's values or a loaded garage call Started
 * first. The manager is reached through a static instance, so each run is disposed before the next
 * one is created.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class GameManagerTests
{
    [Fact]
    public void Creation_sets_the_start_values()
    {
        // Cleared first, so the 60 expected below must have been set while the run was created.
        Application.targetFrameRate = 0;
        using var run = new GameRun();
        var gm = run.gm;
        Assert.NotNull(gm);
        Assert.Equal(Language.Russian, gm.language);
        Assert.True(gm.isTouchDevice);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(6, gm.aiNames.Count);
        Assert.Equal(29, gm.carNames.Count);
        Assert.Equal("Arion", gm.carNames[0]);
        Assert.Equal("Camilla", gm.carNames[28]);
        Assert.Equal((1, 0, 1, 1, 1, 5, 0, 0),
            (gm.level, gm.coins, gm.speedLevel, gm.accelerationLevel, gm.controlLevel, gm.maxLevel, gm.carIndex, gm.nMaxedCars));
        Assert.False(gm.shouldSaveDataToStorage);
    }

    /// <summary>
    /// Each order holds four S, four A and four C: a level goes from 1 to 5 in four purchases, so 3
    /// * 4 = 12 finish a car whatever the order.
    /// </summary>
    [Theory]
    [InlineData("SSSSAAAACCCC")]
    [InlineData("CASCASCASCAS")]
    [InlineData("AACCSSAACCSS")]
    public void Twelve_purchases_max_the_car_and_select_the_next(string order)
    {
        using var run = new GameRun();
        var gm = run.gm;
        for (int i = 0; i < 11; i++) gm.IncreaseUpgradeLevel(Kind(order[i]));
        Assert.Equal(0, gm.nMaxedCars);
        Assert.Equal(14, gm.speedLevel + gm.accelerationLevel + gm.controlLevel); // two at 5, one at 4

        // The twelfth purchase lifts the last level from 4 to 5, which counts the car as maxed,
        // moves to the next car and puts the three levels back to 1.
        gm.IncreaseUpgradeLevel(Kind(order[11]));
        Assert.Equal((1, 1, 1, 1, 1), (gm.nMaxedCars, gm.carIndex, gm.speedLevel, gm.accelerationLevel, gm.controlLevel));
        Assert.True(gm.shouldSaveDataToStorage);
    }

    [Fact]
    public void The_selected_car_stops_at_the_last_one()
    {
        using var run = new GameRun();
        var gm = run.gm;
        // With 29 cars the indexes run 0 to 28. The first round takes nMaxedCars from 27 to 28 and
        // the second to 29, while the index stops at 28. carIndex starts at 0 here, so it has to
        // follow nMaxedCars instead of being stepped by one per car.
        gm.nMaxedCars = 27;
        for (int car = 0; car < 2; car++)
            for (int i = 0; i < 12; i++) gm.IncreaseUpgradeLevel((UpgradePanel.Type)(i % 3));
        // i % 3 buys each of the three kinds four times, enough to max one car per round.
        Assert.Equal(29, gm.nMaxedCars);
        Assert.Equal(28, gm.carIndex);
    }

    [Fact]
    public void An_unknown_upgrade_kind_changes_no_level_but_raises_the_flag()
    {
        using var run = new GameRun();
        var gm = run.gm;
        // 7 matches none of the upgrade kinds; the call must not throw, and it still asks for a
        // save.
        gm.IncreaseUpgradeLevel((UpgradePanel.Type)7);
        Assert.Equal((1, 1, 1), (gm.speedLevel, gm.accelerationLevel, gm.controlLevel));
        Assert.True(gm.shouldSaveDataToStorage);
    }

    /// <summary>
    /// With n scenes, level + 1 is used while it is a valid index; after that the index is 3 +
    /// (level - 1) % (n - 3). For n = 10, level 8 gives 9, level 9 gives 3 + 8 % 7 = 4, and level
    /// 15 gives 3 + 14 % 7 = 3. For n = 5 the cycle has two scenes, so level 4 gives 3 + 3 % 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 2)]
    [InlineData(10, 8, 9)]
    [InlineData(10, 9, 4)]
    [InlineData(10, 10, 5)]
    [InlineData(10, 14, 9)]
    [InlineData(10, 15, 3)]
    [InlineData(10, 16, 4)]
    [InlineData(5, 3, 4)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 5, 3)]
    // The last level number: level + 1 would wrap, and play still cycles through scenes 3 .. n - 1.
    [InlineData(10, int.MaxValue, 3 + (int.MaxValue - 1) % 7)]
    [InlineData(10, int.MaxValue - 1, 3 + (int.MaxValue - 2) % 7)]
    [InlineData(5, int.MaxValue, 3)]
    public void Level_scene_index_follows_the_scene_count(int sceneCount, int level, int expected)
    {
        var host = new HeadlessHost();
        var defs = new SceneDefinition[sceneCount];
        // Empty builders are enough, because the index depends on the number of scenes and none of
        // them is loaded.
        for (int i = 0; i < sceneCount; i++) defs[i] = new SceneDefinition("s" + i, static _ => { });
        host.Runtime.Scenes.SetDefinitions(defs);
        var gm = GameObject.CreateTemplate("gm").AddComponent<GameManager>();
        gm.level = level;
        Assert.Equal(expected, gm.GetLevelSceneBuildIndex());
        host.Runtime.Shutdown();
    }

    [Fact]
    public void The_game_scene_list_maps_levels_past_the_end_onto_later_levels()
    {
        using var run = new GameRun();
        Assert.Equal(2 + GameScenes.LevelCount, SceneManager.sceneCountInBuildSettings);
        run.gm.level = GameScenes.LevelCount;
        // With L levels there are L + 2 scenes, so level L lands on the last index, L + 1.
        Assert.Equal(GameScenes.LevelCount + 1, run.gm.GetLevelSceneBuildIndex());
        // Past the last level, play cycles through the scenes of levels 2 .. the last: level 1's scene is not played again.
        run.gm.level = GameScenes.LevelCount + 1;
        // The cycle has L - 1 scenes and starts at index 3: level L + 1 gives 3 + L % (L - 1) = 4,
        // one past the start of the cycle.
        Assert.Equal(4, run.gm.GetLevelSceneBuildIndex());
        run.gm.level = 2 * GameScenes.LevelCount - 1;
        // Here level - 1 is 2 * (L - 1), a whole number of cycles, so the index is back at 3.
        Assert.Equal(3, run.gm.GetLevelSceneBuildIndex());
    }

    [Fact]
    public void Paying_lowers_coins_and_the_save_flag_drops_at_the_end_of_that_frame()
    {
        var store = new MemoryStore();
        using var run = new GameRun(store: store).Started();
        // Drops whatever was saved during the start, so the single save expected below belongs to
        // this payment.
        store.saves.Clear();
        var gm = run.gm;
        gm.coins = 100;
        bool raisedInFrame = false;
        var probe = new GameObject("probe").AddComponent<CallInUpdate>();
        // The payment is made inside an Update because the flag is lowered before Step returns;
        // from outside the frame it would be seen only as false.
        probe.action = () =>
        {
            gm.AddCoins(-250);
            raisedInFrame = gm.shouldSaveDataToStorage;
        };
        run.host.Step();

        Assert.True(raisedInFrame);
        Assert.False(gm.shouldSaveDataToStorage);
        // 100 - 250 = -150: a payment is not refused or cut off at zero.
        Assert.Equal(-150, gm.coins);
        Assert.Equal(-150, Assert.Single(store.saves).coins);
        // A second frame without changes must not save again.
        run.host.Step();
        Assert.Single(store.saves);
    }

    /// <summary>
    /// The first three rows would overflow an int and must stop at its limit; the last is a plain
    /// subtraction, showing that negative totals are kept.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 5, -1000, int.MinValue)]
    [InlineData(100, -250, -150)]
    public void Coins_stop_at_the_ends_of_the_range_instead_of_wrapping(int coins, int amount, int expected)
    {
        using var run = new GameRun();
        run.gm.coins = coins;
        run.gm.AddCoins(amount);
        Assert.Equal(expected, run.gm.coins);
        Assert.True(run.gm.shouldSaveDataToStorage);
    }

    [Fact]
    public void The_last_level_number_stays_the_last()
    {
        using var run = new GameRun();
        run.gm.level = int.MaxValue;
        run.gm.IncreaseLevel();
        Assert.Equal(int.MaxValue, run.gm.level);
        // The highest level number must still map to a scene of the repeating cycle, which starts
        // at index 3.
        Assert.InRange(run.gm.GetLevelSceneBuildIndex(), 3, SceneManager.sceneCountInBuildSettings - 1);
    }

    [Fact]
    public void Saved_progress_is_read_once_before_the_garage_loads()
    {
        // The values differ from the start values, so each one read back below must have come from
        // the store.
        var store = new MemoryStore { saved = new ProgressData(4, 730, 3, 2, 5, 1, 1, Language.English) };
        using var run = new GameRun(store: store);
        var gm = run.gm;
        Assert.Equal(1, gm.level); // nothing read at creation
        run.Started();

        Assert.Equal((4, 730, 3, 2, 5, 1, 1), (gm.level, gm.coins, gm.speedLevel, gm.accelerationLevel, gm.controlLevel, gm.carIndex, gm.nMaxedCars));
        Assert.Equal(Language.English, gm.language);
        // Creation drew Russian names, so loading a save in English has to draw the names again.
        Assert.All(gm.aiNames, n => Assert.Contains(n, GameManager.EnglishAiNames));
        Assert.Equal(GameManager.GarageSceneIndex, run.active.buildIndex);
    }

    [Fact]
    public void A_fresh_start_or_a_chosen_language_keeps_the_saved_values_out()
    {
        var store = new MemoryStore { saved = new ProgressData(4, 730, 1, 1, 1, 0, 0, Language.English) };
        // The inner using block ends the first run before the second starts, as both are reached
        // through the same static manager.
        using (var fresh = new GameRun(new GameOptions { fresh = true }, store).Started())
            Assert.Equal((1, 0), (fresh.gm.level, fresh.gm.coins));
        using (var chosen = new GameRun(new GameOptions { language = "ru" }, store).Started())
        {
            // Choosing a language overrides the saved language alone; the saved level is still
            // restored.
            Assert.Equal(4, chosen.gm.level);
            Assert.Equal(Language.Russian, chosen.gm.language);
        }
    }

    [Fact]
    public void Desktop_defaults_take_the_touch_flag_and_language_from_the_options()
    {
        using var run = new GameRun();
        // Both options are the opposite of the start values, touch on and Russian, so each
        // assertion needs a real change; the bot names must be redrawn along with the language.
        GameBootstrap.ApplyDesktopDefaults(run.rt, new GameOptions { touch = false, language = "en" });
        Assert.False(run.gm.isTouchDevice);
        Assert.Equal(Language.English, run.gm.language);
        Assert.All(run.gm.aiNames, n => Assert.Contains(n, GameManager.EnglishAiNames));
    }

    /// <summary>
    /// Turns a letter of a purchase order into its upgrade kind; a letter other than S or A counts
    /// as Control.
    /// </summary>
    private static UpgradePanel.Type Kind(char c) => c switch
    {
        'S' => UpgradePanel.Type.Speed,
        'A' => UpgradePanel.Type.Acceleration,
        _ => UpgradePanel.Type.Control,
    };
}
