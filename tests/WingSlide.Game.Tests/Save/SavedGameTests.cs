/*
 * Runs the whole game headlessly on a save file in a temporary folder and checks what a start
 * restores and what is written back. Each test creates the folder, then the store, then the run,
 * so they are disposed in reverse and the folder is deleted last. Changes go through the running
 * game, a host step ends the frame, and the result is read back through a second store, which sees
 * only what reached the disk.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The save file through the game state's hooks, in the whole game started headlessly.</summary>
public class SavedGameTests
{
    [Fact]
    public void Progress_is_written_at_the_end_of_the_frame_that_changed_it_and_read_before_the_garage()
    {
        using var f = new SaveFolder();
        using (var store = f.Store())
        using (var run = new GameRun(store: store).Started())
        {
            Assert.False(File.Exists(f.path)); // nothing changed yet
            run.gm.AddCoins(250);
            run.gm.IncreaseLevel();
            Assert.False(File.Exists(f.path));
            run.host.Step();
            // A fresh game has level 1 and no coins, so one IncreaseLevel and 250 coins must read
            // back as (2, 250).
            Assert.Equal((2, 250), (f.Reload()!.level, f.Reload()!.coins));
        }
        // A new store and a new run share nothing with the first pair but the file, so these
        // values can only have been loaded.
        using (var store = f.Store())
        using (var run = new GameRun(store: store).Started())
            Assert.Equal((2, 250), (run.gm.level, run.gm.coins));
    }

    [Fact]
    public void A_language_given_for_the_run_wins_over_the_saved_one_and_leaves_it_saved()
    {
        using var f = new SaveFolder();
        using (var s = f.Store()) s.Save(SaveFolder.Sample with { language = Language.Russian });

        using var store = f.Store();
        store.keepSavedLanguage = true; // as the desktop host does for --lang
        using var run = new GameRun(new GameOptions { language = "en" }, store).Started();
        Assert.Equal(Language.English, run.gm.language);
        Assert.Equal(SaveFolder.Sample.level, run.gm.level);

        // The extra coin forces a write. Without it the file would still say Russian simply
        // because nothing had been saved, and the language check would prove nothing.
        run.gm.AddCoins(1);
        run.host.Step();
        Assert.Equal(Language.Russian, f.ReloadSettings().language);
        Assert.Equal(SaveFolder.Sample.coins + 1, f.Reload()!.coins);
    }

    [Fact]
    public void A_save_at_the_top_of_the_range_plays_a_level_scene_and_a_win_neither_wraps_nor_is_lost()
    {
        using var f = new SaveFolder();
        using (var s = f.Store()) s.Save(SaveFolder.Sample with { level = int.MaxValue, coins = int.MaxValue });
        using var store = f.Store();
        using var run = new GameRun(store: store).Started();
        Assert.Equal((int.MaxValue, int.MaxValue), (run.gm.level, run.gm.coins));

        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        // Past the last level scene play cycles through scenes 3 .. n - 1; scene 2 is the first level only.
        Assert.InRange(run.active.buildIndex, 3, SceneManager.sceneCountInBuildSettings - 1);
        Assert.NotNull(LevelManager.instance);

        // Both values are already at int.MaxValue, so they have to stay there. Plain unchecked
        // addition would turn the coins into -2147483149 and the level into int.MinValue.
        run.gm.IncreaseLevel();
        run.gm.AddCoins(500);
        run.host.Step();
        Assert.Equal((int.MaxValue, int.MaxValue), (f.Reload()!.level, f.Reload()!.coins));
    }

    [Fact]
    public void A_bad_save_starts_the_game_fresh_and_is_kept()
    {
        using var f = new SaveFolder();
        // The text breaks off inside a property name, so it is not valid JSON.
        File.WriteAllText(f.path, "{\"format\":\"WingSlide save\",\"version\":1,\"sha");
        using var store = f.Store();
        using var run = new GameRun(store: store).Started();
        Assert.Equal((1, 0), (run.gm.level, run.gm.coins));
        Assert.Equal(GameManager.GarageSceneIndex, run.active.buildIndex);
        // The unreadable file is moved out of the way rather than overwritten, and the player's
        // loss is reported in exactly one log line.
        Assert.NotNull(store.SetAsidePath);
        Assert.Single(f.LogLines());
    }

    [Fact]
    public void The_developer_panel_clearing_deletes_the_save_and_the_new_game_state_starts_over()
    {
        using var f = new SaveFolder();
        using (var s = f.Store()) s.Save(SaveFolder.Sample);
        using var store = f.Store();
        using var run = new GameRun(store: store).Started();
        Assert.Equal(SaveFolder.Sample.coins, run.gm.coins);

        new GameObject("Dev").AddComponent<DebugButtons>().OnClearStoragePressed();
        Assert.False(File.Exists(f.path));
        // Ends the frame in which the save was cleared. If the old progress were still written
        // here, the file would come back and the last assertion would fail.
        run.host.Step();
        run.Started();
        Assert.Equal((1, 0), (run.gm.level, run.gm.coins));
        Assert.False(File.Exists(f.path));
    }
}
