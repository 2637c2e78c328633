namespace WingSlide.Game.Tests;

public class SaveLocationTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/u", true, null, "/data/xdg/WingSlide/save.json")]
    [InlineData(null, "/home/u", true, null, "/home/u/.local/share/WingSlide/save.json")]
    [InlineData("", "/home/u", true, null, "/home/u/.local/share/WingSlide/save.json")]
    [InlineData("relative/dir", "/home/u", true, null, "/home/u/.local/share/WingSlide/save.json")] // XDG paths must be absolute
    [InlineData("/data/xdg", "/home/u", false, "/roaming", "/roaming/WingSlide/save.json")]
    [InlineData(null, null, true, null, null)]
    public void The_default_save_is_in_the_user_data_folder(string? xdg, string? home, bool linux, string? appData, string? expected)
    {
        if (!OperatingSystem.IsLinux() && expected != null) expected = expected.Replace('/', Path.DirectorySeparatorChar);
        Assert.Equal(expected, SaveLocation.DefaultPath(xdg, home, linux, appData));
    }

    [Theory]
    [InlineData("", true, "DEFAULT")]
    [InlineData("", false, null)] // headless runs leave the player's save alone
    [InlineData(null, false, "DEFAULT")]
    [InlineData("my.json", false, "my.json")]
    [InlineData("my.json", true, "my.json")]
    public void The_run_picks_its_save_file(string? savePath, bool windowed, string? expected)
        => Assert.Equal(expected, SaveSetup.ResolvePath(new GameOptions { savePath = savePath }, windowed, static () => "DEFAULT"));
}
