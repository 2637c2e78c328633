/*
 * Checks where the save file goes: the default path worked out for each platform from environment
 * variables, and the choice between that default, a path given in the options and no path. The
 * environment is handed over as a lookup function, so Windows, Linux and macOS paths are tested on
 * whichever system runs the suite. One test uses the real process environment instead, and can
 * therefore check only the shape of the path.
 */
namespace WingSlide.Game.Tests;

public class SaveLocationTests
{
    // The environment as "NAME=value|NAME=value".
    [Theory]
    [InlineData(SavePlatform.Linux, "XDG_DATA_HOME=/data/xdg|HOME=/home/u", "/data/xdg/WingSlide/save.json")]
    [InlineData(SavePlatform.Linux, "XDG_DATA_HOME=/data/xdg/|HOME=/home/u", "/data/xdg/WingSlide/save.json")]
    [InlineData(SavePlatform.Linux, "HOME=/home/u", "/home/u/.local/share/WingSlide/save.json")]
    [InlineData(SavePlatform.Linux, "XDG_DATA_HOME=|HOME=/home/u", "/home/u/.local/share/WingSlide/save.json")]
    [InlineData(SavePlatform.Linux, "XDG_DATA_HOME=relative/dir|HOME=/home/u", "/home/u/.local/share/WingSlide/save.json")] // XDG paths must be absolute
    [InlineData(SavePlatform.Linux, "HOME=relative", null)]
    [InlineData(SavePlatform.Linux, "", null)]
    [InlineData(SavePlatform.Windows, @"APPDATA=C:\Users\u\AppData\Roaming|USERPROFILE=C:\Users\u|XDG_DATA_HOME=/data/xdg", @"C:\Users\u\AppData\Roaming\WingSlide\save.json")]
    [InlineData(SavePlatform.Windows, @"USERPROFILE=D:\Profiles\u", @"D:\Profiles\u\AppData\Roaming\WingSlide\save.json")]
    [InlineData(SavePlatform.Windows, @"APPDATA=\\server\share\u", @"\\server\share\u\WingSlide\save.json")]
    [InlineData(SavePlatform.Windows, @"APPDATA=Roaming|HOME=/home/u", null)]
    [InlineData(SavePlatform.MacOS, "HOME=/Users/u|XDG_DATA_HOME=/data/xdg", "/Users/u/Library/Application Support/WingSlide/save.json")]
    [InlineData(SavePlatform.MacOS, "APPDATA=/x", null)]
    public void The_save_is_in_the_platforms_user_data_folder(SavePlatform platform, string environment, string? expected)
    {
        var env = new Dictionary<string, string>();
        foreach (var pair in environment.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first '=', so a value may contain further ones. A pair without '=' gives
            // -1, and the slice below throws.
            int eq = pair.IndexOf('=');
            env[pair[..eq]] = pair[(eq + 1)..];
        }
        // An unlisted name gives null, as an unset variable does.
        Assert.Equal(expected, SaveLocation.DefaultPath(platform, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void This_process_gets_a_save_path_of_its_own_platform()
    {
        string? path = SaveLocation.DefaultPath();
        Assert.NotNull(path);
        Assert.True(Path.IsPathRooted(path));
        // Dropping the last two parts of the path leaves the base folder, so the remainder must be
        // exactly folder and file: /home/u/.local/share/WingSlide/save.json leaves
        // WingSlide/save.json.
        Assert.Equal(Path.Combine(SaveLocation.FolderName, SaveLocation.FileName), Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(path))!, path));
    }

    /// <summary>
    /// The default is a stub returning DEFAULT, so the choice is tested apart from the machine's
    /// environment.
    /// </summary>
    [Theory]
    [InlineData("", true, "DEFAULT")]
    [InlineData("", false, null)] // headless runs leave the player's save alone
    [InlineData(null, false, "DEFAULT")]
    [InlineData("my.json", false, "my.json")]
    [InlineData("my.json", true, "my.json")]
    public void The_run_picks_its_save_file(string? savePath, bool windowed, string? expected)
        => Assert.Equal(expected, SaveSetup.ResolvePath(new GameOptions { savePath = savePath }, windowed, static () => "DEFAULT"));
}
