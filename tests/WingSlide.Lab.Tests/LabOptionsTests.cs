using WingSlide.Lab;

namespace WingSlide.Lab.Tests;

public class LabOptionsTests
{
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
        Assert.Throws<ArgumentException>(() => LabOptions.Parse(new[] { "--drivers", "good,pro" }));
        Assert.Throws<ArgumentException>(() => LabOptions.Parse(new[] { "--fast" }));
        Assert.Throws<ArgumentException>(() => LabOptions.Parse(new[] { "--seeds" }));
    }

    [Fact]
    public void Quick_takes_two_seeds_unless_told_otherwise_and_samples_the_levels()
    {
        Assert.Equal(2, LabOptions.Parse(new[] { "--quick" }).seeds);
        Assert.Equal(5, LabOptions.Parse(new[] { "--quick", "--seeds", "5" }).seeds);
        Assert.Equal(new[] { 1, 2, 3, 8 }, LabOptions.QuickLevels(8));
        Assert.Equal(new[] { 1, 2, 3, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 }, LabOptions.QuickLevels(100));
    }
}
