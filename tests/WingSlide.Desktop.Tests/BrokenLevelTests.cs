using WingSlide.Game;

namespace WingSlide.Desktop.Tests;

/// <summary>A broken level file met by a headless run: one message and exit code 1 (the window shows the damaged-level screen instead).</summary>
[Collection("InProcessGame")]
public class BrokenLevelTests
{
    [Theory]
    [InlineData(3)]
    // Past the last level scene: the level number maps onto a later scene, here the broken one.
    [InlineData(3 + GameScenes.LevelCount - 2)]
    public void Headless_on_a_broken_level_exits_1_with_one_message(int level)
    {
        var errors = new StringWriter();
        var stderr = Console.Error;
        string text = LevelCatalog.ReadText(3);
        LevelCatalog.Plant(3, text.Replace("\"ejectionThresold\"", "\"ejectionThreshold\"", StringComparison.Ordinal));
        Console.SetError(errors);
        int code;
        try
        {
            code = Program.Run(new[] { "--headless", "--level", level.ToString(), "--frames", "600" });
        }
        finally
        {
            Console.SetError(stderr);
            LevelCatalog.Plant(3, null);
        }
        Assert.Equal(ExitCode.Failure, code);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("WingSlide: level003.json: ", line);
        Assert.DoesNotContain("   at ", errors.ToString());
    }
}
