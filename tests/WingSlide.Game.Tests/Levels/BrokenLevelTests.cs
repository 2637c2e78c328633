/*
 * Runs a game on level 2 with its JSON cut in half, capturing standard error to count the
 * complaints. The planted text and Console.Error are both shared by the whole process, so the
 * finally block has to put them back even when an assertion fails.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>A level file that cannot be read: one message, and the damaged-level screen instead of a half-built race.</summary>
[Collection(AloneCollection.Name)]
public class BrokenLevelTests
{
    [Theory]
    [InlineData("en", "This level is damaged")]
    [InlineData("ru", "Уровень повреждён")]
    public void A_broken_level_is_named_once_and_shows_the_damaged_level_screen(string language, string title)
    {
        var errors = new StringWriter();
        var stderr = Console.Error;
        string text = LevelCatalog.ReadText(2);
        // Half of the text stops before the JSON closes, so parsing itself fails and no level data
        // comes out.
        LevelCatalog.Plant(2, text[..(text.Length / 2)]);
        Console.SetError(errors);
        try
        {
            using var run = new GameRun(new GameOptions { level = 2, language = language }).Started();
            run.host.Step();
            var texts = GameObject.FindObjectsOfType<UIText>().Select(t => t.text).ToList();
            Assert.Contains(title, texts);
            Assert.Contains(texts, t => t.StartsWith("level002.json: (file): not valid JSON", StringComparison.Ordinal));
            Assert.Null(LevelManager.instance);
            Assert.NotNull(GameContext.Current!.brokenLevel);

            // Entering it again shows the screen again and says nothing more.
            run.gm.ReloadCurrentScene();
            run.WaitForSceneChange();
            Assert.Contains(title, GameObject.FindObjectsOfType<UIText>().Select(t => t.text));
            var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The captured text covers both entries into the level, so a second report on the
            // reload would make two lines and fail.
            Assert.Single(lines, l => l.Contains("level002.json", StringComparison.Ordinal));
        }
        finally
        {
            Console.SetError(stderr);
            // Planting null takes the cut text away again, so later tests read the real level 2.
            LevelCatalog.Plant(2, null);
        }
    }
}
