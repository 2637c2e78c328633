/*
 * Covers how texts follow the chosen language and what the developer buttons do to a running game.
 * The text tests set the language before a frame is stepped, since a LocalizedText picks its
 * variant during that step. The button tests add a DebugButtons component to a started run, call
 * its handler directly, then step or wait until the scene change it began has finished. Tests that
 * leave a garage in the static GarageManager.instance reset it to null in a finally block, because
 * it would outlive the run.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class LocalizedTextTests
{
    [Theory]
    [InlineData(Language.Russian, "ru")]
    [InlineData(Language.English, "en")]
    public void Shows_exactly_the_variant_of_the_language(Language language, string shown)
    {
        using var run = new GameRun();
        // Must be set before the first Step, where the variant is chosen.
        run.gm.language = language;
        var piece = new GameObject("Piece");
        var l = piece.AddComponent<LocalizedText>();
        l.en = new GameObject("en", piece.transform);
        l.ru = new GameObject("ru", piece.transform);
        run.host.Step();

        Assert.True((shown == "ru" ? l.ru : l.en).activeSelf);
        // Both objects are checked, since a piece that showed the two variants at once would pass
        // the first assertion.
        Assert.False((shown == "ru" ? l.en : l.ru).activeSelf);

        // Chosen once: a later change of language is not followed.
        run.gm.language = language == Language.Russian ? Language.English : Language.Russian;
        // Gives the component another frame in which it could wrongly switch.
        run.host.Step();
        Assert.True((shown == "ru" ? l.ru : l.en).activeSelf);
    }

    [Fact]
    public void The_loading_overlay_text_follows_the_start_language()
    {
        // The language comes from the options here, so the overlay has to pick it up without the
        // test touching the manager.
        using var run = new GameRun(new GameOptions { language = "en" });
        run.host.Step();
        var label = run.gm.loading!.GetComponentInChildren<LocalizedText>()!;
        Assert.True(label.en!.activeSelf);
        Assert.False(label.ru!.activeSelf);
        Assert.Equal("Loading…", label.en.GetComponent<UIText>()!.text);
    }

    /// <summary>
    /// The value 5 is no defined language; the result is then null, not a fallback to one of the
    /// two texts.
    /// </summary>
    [Theory]
    [InlineData(Language.Russian, "да")]
    [InlineData(Language.English, "yes")]
    [InlineData((Language)5, null)]
    public void Localize_picks_by_language_and_nothing_for_other_values(Language language, string? expected)
    {
        using var run = new GameRun();
        run.gm.language = language;
        Assert.Equal(expected, run.gm.Localize("да", "yes"));
    }
}

public class DebugButtonsTests
{
    [Fact]
    public void Next_level_raises_the_level_and_reloads_the_scene()
    {
        using var run = new GameRun().Started();
        // Level 1 is played in scene 2, which is why a reload leaves the build index at 2 although
        // level 2 belongs to scene 3.
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        // Kept to tell a reload from no change at all: the index stays the same, so only a
        // different Scene object proves that the scene was loaded again.
        var before = run.active;

        new GameObject("Dev").AddComponent<DebugButtons>().OnNextLevelPressed();
        Assert.Equal(2, run.gm.level);
        Assert.True(run.gm.shouldSaveDataToStorage);
        run.WaitForSceneChange();
        Assert.NotSame(before, run.active);
        Assert.Equal(2, run.active.buildIndex); // a reload, not a move to the next level's scene
    }

    [Fact]
    public void Add_coins_refreshes_the_garage_counter()
    {
        using var run = new GameRun().Started();
        // A garage built by hand with nothing but the counter, put in place as the current one so
        // the button finds it.
        var garage = new GameObject("Garage").AddComponent<GarageManager>();
        garage.coinsText = new GameObject("Coins").AddComponent<UIText>();
        GarageManager.instance = garage;
        try
        {
            run.gm.coins = 250;
            new GameObject("Dev").AddComponent<DebugButtons>().OnAddCoinsPressed();
            // The button adds 1000: 250 + 1000 = 1250, and the counter must show the new total at
            // once, without a frame in between.
            Assert.Equal(1250, run.gm.coins);
            Assert.Equal("1250", garage.coinsText.text);
            Assert.True(run.gm.shouldSaveDataToStorage);
        }
        finally
        {
            GarageManager.instance = null;
        }
    }

    [Fact]
    public void Clear_storage_starts_over_with_a_fresh_game_state()
    {
        var store = new MemoryStore();
        using var run = new GameRun(store: store).Started();
        var old = run.gm;
        // These two calls raise the save flag, so a save is still pending when the storage is
        // cleared.
        old.AddCoins(500);
        old.IncreaseLevel();
        // PlayerPrefs is separate from the progress store, and the button has to empty both.
        PlayerPrefs.SetString("k", "v");

        new GameObject("Dev").AddComponent<DebugButtons>().OnClearStoragePressed();
        Assert.Equal(1, store.clears);
        Assert.False(PlayerPrefs.HasKey("k"));
        // The new state is in place after this frame, but its first scene is still loading, so the
        // overlay is up. run.gm reads the static instance, so from here it returns the new
        // manager, not the one in old.
        run.host.Step();

        Assert.NotSame(old, GameManager.instance);
        Assert.Equal((1, 0), (run.gm.level, run.gm.coins));
        Assert.Single(run.rt.Scenes.LoadedScenes);
        Assert.True(run.loadingShown);
        Assert.Null(store.saved); // the old state's pending save did not write the progress back
        // Started can be used again on the same run: it steps once and waits for the garage, scene
        // 1.
        run.Started();
        Assert.Equal(1, run.active.buildIndex);
        Assert.False(run.loadingShown);
    }

    [Fact]
    public void After_clear_storage_a_desktop_run_keeps_its_keyboard_and_language()
    {
        using var run = new GameRun(store: new MemoryStore()).Started();
        // The button replaces the manager, whose own start values are touch on and Russian; these
        // two settings must carry over to the new one.
        GameBootstrap.ApplyDesktopDefaults(run.rt, new GameOptions { touch = false, language = "en" });
        new GameObject("Dev").AddComponent<DebugButtons>().OnClearStoragePressed();
        run.host.Step();
        run.Started();
        try
        {
            Assert.False(run.gm.isTouchDevice);
            Assert.Equal(Language.English, run.gm.language);
            // Read after the reload, so the index belongs to the garage of the new state.
            int car = GarageManager.instance!.carIndex;
            run.host.Step(i => i.TapKey(Key.Right));
            // A key press that changes the car shows that keyboard input still works, not merely
            // that the flag is off.
            Assert.NotEqual(car, GarageManager.instance!.carIndex);
        }
        finally
        {
            GarageManager.instance = null;
        }
    }
}
