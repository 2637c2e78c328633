namespace WingSlide.Game;

/// <summary>Where the save file (progress and settings) lives when no path is given: the user's data folder of the platform.</summary>
public static class SaveLocation
{
    public const string FolderName = "WingSlide";
    public const string FileName = "save.json";

    /// <summary>The platform this process runs on.</summary>
    public static SavePlatform Current =>
        OperatingSystem.IsWindows() ? SavePlatform.Windows : OperatingSystem.IsMacOS() ? SavePlatform.MacOS : SavePlatform.Linux;

    /// <summary>The save file of this user on this machine; null when the environment names no home folder.</summary>
    public static string? DefaultPath() => DefaultPath(Current, ReadEnvironment);

    /// <summary>
    /// The save file for a platform, reading only the environment through <paramref name="environment"/>:
    /// <list type="bullet">
    /// <item>Linux: <c>$XDG_DATA_HOME/WingSlide/save.json</c>, or <c>$HOME/.local/share/WingSlide/save.json</c> when that is unset or
    /// not absolute (the XDG rules ignore a relative one).</item>
    /// <item>Windows: <c>%APPDATA%\WingSlide\save.json</c>, or <c>%USERPROFILE%\AppData\Roaming\WingSlide\save.json</c> without it.</item>
    /// <item>macOS: <c>$HOME/Library/Application Support/WingSlide/save.json</c>.</item>
    /// </list>
    /// Null when the needed folder is not named (no absolute home). The path uses the separator of <paramref name="platform"/>.
    /// </summary>
    public static string? DefaultPath(SavePlatform platform, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? Absolute(string name)
        {
            string? v = environment(name);
            return IsAbsolute(platform, v) ? v : null;
        }

        switch (platform)
        {
            case SavePlatform.Windows:
                if (Absolute("APPDATA") is string appData) return Join(platform, appData, FolderName, FileName);
                if (Absolute("USERPROFILE") is string profile) return Join(platform, profile, "AppData", "Roaming", FolderName, FileName);
                return null;
            case SavePlatform.MacOS:
                return Absolute("HOME") is string macHome
                    ? Join(platform, macHome, "Library", "Application Support", FolderName, FileName)
                    : null;
            default:
                if (Absolute("XDG_DATA_HOME") is string dataHome) return Join(platform, dataHome, FolderName, FileName);
                return Absolute("HOME") is string home ? Join(platform, home, ".local", "share", FolderName, FileName) : null;
        }
    }

    // The process's own environment; a missing HOME (a service account) falls back to what the runtime knows of the user.
    private static string? ReadEnvironment(string name)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrEmpty(v) && (name == "HOME" || name == "USERPROFILE"))
            v = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return v;
    }

    private static bool IsAbsolute(SavePlatform platform, string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (platform != SavePlatform.Windows) return path[0] == '/';
        // C:\… or C:/…, or a network share \\server\…
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/'))
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    private static string Join(SavePlatform platform, params string[] parts)
    {
        char sep = platform == SavePlatform.Windows ? '\\' : '/';
        var path = parts[0].TrimEnd('/', sep);
        for (int i = 1; i < parts.Length; i++) path += sep + parts[i];
        return path;
    }
}
