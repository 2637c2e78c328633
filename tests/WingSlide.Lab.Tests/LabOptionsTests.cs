/*
 * Checks how the lab reads its command line and how it finds level files in a folder. Bad input
 * has to throw instead of being skipped or replaced by a default. The option tests work on
 * argument arrays in memory, while the file test writes to a temporary folder and deletes it
 * afterwards.
 */
using WingSlide.Lab;

namespace WingSlide.Lab.Tests;

public class LabOptionsTests
{
    /// <summary>
    /// The result is sorted and free of repeats: in the first case 2 comes both from the range and
    /// on its own but appears once.
    /// </summary>
    [Theory]
    [InlineData("1-3,7,2", new[] { 1, 2, 3, 7 })]
    [InlineData("37", new[] { 37 })]
    [InlineData(" 9 - 10 , 4", new[] { 4, 9, 10 })]
    public void Level_lists_take_ranges_and_single_levels(string text, int[] levels)
        => Assert.Equal(levels, LabOptions.ParseLevels(text));

    [Theory]
    [InlineData("5-3")]
    [InlineData("0")]
    [InlineData("x")]
    [InlineData("")]
    public void Bad_level_lists_are_refused(string text) => Assert.Throws<ArgumentException>(() => LabOptions.ParseLevels(text));

    [Fact]
    public void Unknown_drivers_and_options_are_refused()
    {
        // One unknown name spoils the whole list, even beside a valid one. The other calls cover
        // an unknown option, an option without its value and a rules file that does not exist.
        Assert.Throws<ArgumentException>(() => LabOptions.Parse(new[] { "--drivers", "good,pro" }));
        Assert.Throws<ArgumentException>(() => LabOptions.Parse(new[] { "--fast" }));
        Assert.Throws<ArgumentException>(() => LabOptions.Parse(new[] { "--seeds" }));
        Assert.Throws<ArgumentException>(() => LabOptions.Parse(new[] { "--rules", "/no/such/rules.json" }));
    }

    [Fact]
    public void Quick_takes_two_seeds_unless_told_otherwise_and_samples_the_levels()
    {
        Assert.Equal(2, LabOptions.Parse(new[] { "--quick" }).seeds);
        Assert.Equal(5, LabOptions.Parse(new[] { "--quick", "--seeds", "5" }).seeds);
        // The sample is levels 1 to 3, each tenth level and the last one. With 8 levels there is
        // no ten, so 8 is there as the last; 100 is both and appears once.
        Assert.Equal(new[] { 1, 2, 3, 8 }, LabOptions.QuickLevels(8));
        Assert.Equal(new[] { 1, 2, 3, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 }, LabOptions.QuickLevels(100));
    }
}

public class LevelFilesTests
{
    [Fact]
    public void Level_files_are_numbered_by_their_name_in_any_padding()
    {
        var dir = Directory.CreateTempSubdirectory("lab-levels").FullName;
        try
        {
            var text = WingSlide.Game.LevelCatalog.ReadText(1);
            // Only the first three count: notes has no number, level 0 is below the first level
            // and level5 has the wrong extension.
            foreach (var name in new[] { "level7.json", "level012.json", "level03.json", "notes.json", "level0.json", "level5.txt" })
                File.WriteAllText(Path.Combine(dir, name), text);
            Assert.Equal(new[] { 3, 7, 12 }, LevelFiles.Levels(dir));
            Assert.Equal("level012.json", LevelFiles.Load(dir, 12).fileName);
            Assert.Throws<FileNotFoundException>(() => LevelFiles.Load(dir, 4));
            // A broken file is refused by the game's own loader, naming the file.
            File.WriteAllText(Path.Combine(dir, "level9.json"), "{ \"name\": 1 }");
            var e = Assert.ThrowsAny<Exception>(() => LevelFiles.Load(dir, 9));
            Assert.Contains("level9.json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
