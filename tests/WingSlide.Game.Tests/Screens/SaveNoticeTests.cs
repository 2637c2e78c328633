using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The banner that tells the player about a save that could not be used or progress that cannot be saved.</summary>
public class SaveNoticeTests
{
    private static SaveNotice Notice() => GameObject.FindObjectOfType<SaveNotice>()!;

    [Theory]
    [InlineData("en", "Your save could not be read, so the game starts afresh. The old file is kept as ")]
    [InlineData("ru", "Сохранение не читается, поэтому игра начата заново. Старый файл сохранён как ")]
    public void A_damaged_save_is_told_in_the_garage_with_the_name_it_is_kept_under_once_per_run(string language, string expected)
    {
        using var f = new SaveFolder();
        File.WriteAllText(f.path, "not a save");
        using var store = f.Store();
        using var run = new GameRun(new GameOptions { language = language }, store).Started();
        run.host.Step();

        var notice = Notice();
        Assert.True(notice.panel!.activeInHierarchy);
        Assert.Equal(expected + store.SetAsidePath + ".", notice.text!.text);
        Assert.True(File.Exists(store.SetAsidePath));

        // Gone after a few seconds, and not told again when the garage comes back.
        run.host.Seconds(notice.showSeconds + 0.5f);
        Assert.False(notice.panel.activeInHierarchy);
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        run.gm.ChangeSceneFromLevelToGarage();
        run.WaitForSceneChange();
        run.host.Step(3);
        Assert.False(Notice().panel!.activeInHierarchy);
    }

    [Fact]
    public void A_save_path_that_is_not_a_file_is_told_and_nothing_is_saved()
    {
        using var f = new SaveFolder();
        Directory.CreateDirectory(f.path);
        using var store = f.Store();
        using var run = new GameRun(new GameOptions { language = "en" }, store).Started();
        run.host.Step();
        Assert.Equal($"{store.path} is not a file, so progress won't be saved this time.", Notice().text!.text);
    }

    [Fact]
    public void Progress_that_cannot_be_saved_is_told_once_on_the_victory_screen()
    {
        using var f = new SaveFolder();
        // A file where the save's folder should be: every write fails.
        string blocker = Path.Combine(f.dir, "blocker");
        File.WriteAllText(blocker, "");
        using var store = new SaveFileStore(Path.Combine(blocker, "save.json"), log: f.log);
        using var run = new GameRun(new GameOptions { language = "en" }, store).Started();
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        run.host.Step();
        Assert.False(Notice().panel!.activeInHierarchy); // nothing was saved yet, so nothing failed

        var lm = LevelManager.instance!;
        Assert.True(run.host.RunUntil(() => lm.IsLoaded, 600));
        lm.levelCompleted!.Show(0.5f, true);
        run.host.Step(2);
        Assert.Equal(2, run.gm.level); // the victory's level up could not be saved
        var notice = Notice();
        Assert.True(notice.panel!.activeInHierarchy);
        Assert.Equal($"Progress can't be saved: {store.path} could not be written. Play on, but it will be gone once you quit.", notice.text!.text);
        Assert.Single(f.LogLines());

        // Further failed saves say nothing more, on screen or in the log.
        run.host.Seconds(notice.showSeconds + 0.5f);
        run.gm.AddCoins(5);
        run.host.Step(3);
        Assert.False(notice.panel.activeInHierarchy);
        Assert.Single(f.LogLines());
    }
}
