using System.Reflection;

namespace WingSlide.Desktop.Identity;

/// <summary>
/// The game's version, set once in Directory.Build.props (&lt;Version&gt;) and overridden by the release script; the build stamps it
/// into the assembly, with the commit after a '+' when the build knew it.
/// </summary>
public static class AppVersion
{
    public const string ProductName = "WingSlide";

    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version without build metadata, e.g. "0.2.0".</summary>
    public static string Number => Split(Informational).number;

    /// <summary>The commit the build came from, shortened; null when unknown.</summary>
    public static string? Commit => Split(Informational).commit;

    /// <summary>The window title.</summary>
    public static string Title => ProductName + " " + Number;

    /// <summary>What --version prints.</summary>
    public static string Line => Commit is string c ? $"{ProductName} {Number} ({c})" : $"{ProductName} {Number}";

    /// <summary>"1.2.3+abcdef0123" → ("1.2.3", "abcdef0"); no '+' → no commit.</summary>
    public static (string number, string? commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, null);
        string meta = informational[(plus + 1)..];
        return (informational[..plus], meta.Length == 0 ? null : meta.Length > 7 ? meta[..7] : meta);
    }
}
