namespace WingSlide.Game;

/// <summary>Where the save file lives when no path is given: the user's data folder of the platform.</summary>
public static class SaveLocation
{
    public const string FolderName = "WingSlide";
    public const string FileName = "save.json";

    /// <summary>
    /// Linux: $XDG_DATA_HOME/WingSlide/save.json, or ~/.local/share/WingSlide/save.json when that is unset or not absolute (as the XDG
    /// rules say). Elsewhere: the application-data folder. Null when the platform names no such folder.
    /// </summary>
    public static string? DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), OperatingSystem.IsLinux(),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The rule of <see cref="DefaultPath()"/> on given inputs.</summary>
    public static string? DefaultPath(string? xdgDataHome, string? home, bool linux, string? appData)
    {
        string? folder;
        if (linux)
        {
            if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) folder = xdgDataHome;
            else if (!string.IsNullOrEmpty(home)) folder = Path.Combine(home, ".local", "share");
            else folder = null;
        }
        else folder = string.IsNullOrEmpty(appData) ? null : appData;
        return folder == null ? null : Path.Combine(folder, FolderName, FileName);
    }
}
