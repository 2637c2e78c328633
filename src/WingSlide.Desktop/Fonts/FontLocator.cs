namespace WingSlide.Desktop.Fonts;

/// <summary>The font files the host draws with: a bold face and a regular face (the same file when only one exists).</summary>
public readonly record struct FontFiles(string bold, string regular);

/// <summary>
/// Finds a TTF with the game's Latin and Cyrillic letters: the --font option, then WINGSLIDE_FONT, then the usual system folders of
/// Linux, Windows and macOS.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "WINGSLIDE_FONT";

    public const string NotFoundMessage =
        "WingSlide: no font with Cyrillic was found; pass --font PATH or set WINGSLIDE_FONT to a .ttf file " +
        "(on Debian/Ubuntu: apt-get install fonts-dejavu-core).";

    private static readonly string[] KnownFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    };

    private static readonly string[] SearchRoots = { "/usr/share/fonts", "/usr/local/share/fonts" };

    // Families known to carry Cyrillic, best first.
    private static readonly string[] Families = { "DejaVuSans", "LiberationSans", "NotoSans", "FreeSans", "Arial" };

    /// <summary>
    /// Resolves the font files. <paramref name="error"/> says why when null is returned: an explicit path that does not exist or is a folder, or no
    /// font with the game's Latin and Cyrillic letters. An explicit font that lacks them is passed over for a found one, and
    /// <paramref name="warning"/> names it. <paramref name="knownFiles"/> and <paramref name="searchRoots"/> replace the system's (tests).
    /// </summary>
    public static FontFiles? Find(string? optionPath, string? envPath, out string? error, out string? warning,
        IReadOnlyList<string>? knownFiles = null, IReadOnlyList<string>? searchRoots = null)
    {
        error = null;
        warning = null;
        string? explicitPath = !string.IsNullOrWhiteSpace(optionPath) ? optionPath : !string.IsNullOrWhiteSpace(envPath) ? envPath : null;
        string? rejected = null;
        if (explicitPath != null)
        {
            if (Directory.Exists(explicitPath))
            {
                error = $"WingSlide: the font '{explicitPath}' is a folder, not a font file; pass --font PATH or set WINGSLIDE_FONT to a .ttf "
                        + "file with Cyrillic.";
                return null;
            }
            if (!File.Exists(explicitPath))
            {
                error = $"WingSlide: the font file '{explicitPath}' does not exist; pass --font PATH or set WINGSLIDE_FONT to a .ttf file with Cyrillic.";
                return null;
            }
            string full = Path.GetFullPath(explicitPath);
            string? lacks = FontCoverage.Lacks(full);
            if (lacks == null) return Pair(full);
            rejected = $"the font {full} cannot show the game's texts ({lacks})";
        }
        var found = Search(knownFiles ?? KnownFiles, searchRoots ?? SearchRoots);
        if (found == null)
        {
            error = rejected == null ? NotFoundMessage
                : $"WingSlide: {rejected}, and no other font with Latin and Cyrillic letters was found; pass --font PATH or set "
                  + "WINGSLIDE_FONT to a .ttf file with Cyrillic (on Debian/Ubuntu: apt-get install fonts-dejavu-core).";
            return null;
        }
        if (rejected != null) warning = $"WingSlide: {rejected}; using {found.Value.bold} instead.";
        return found;
    }

    // The first known file, then the first file of a known family in the font folders, that has the game's letters.
    private static FontFiles? Search(IReadOnlyList<string> knownFiles, IReadOnlyList<string> searchRoots)
    {
        foreach (var f in knownFiles)
            if (File.Exists(f) && FontCoverage.Lacks(f) == null) return Pair(f);
        foreach (var root in searchRoots)
        {
            var found = Search(root);
            if (found != null) return Pair(found);
        }
        return null;
    }

    /// <summary>The bold and regular faces of a family from one of its files.</summary>
    public static FontFiles Pair(string path)
    {
        string dir = Path.GetDirectoryName(path) ?? "";
        string name = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        if (name.EndsWith("-Bold", StringComparison.OrdinalIgnoreCase))
        {
            string regular = Path.Combine(dir, name[..^5] + ext);
            return new FontFiles(path, Usable(regular) ? regular : path);
        }
        string[] boldNames = { name + "-Bold", name + "bd", name + "b", name + " Bold" };
        foreach (var b in boldNames)
        {
            string bold = Path.Combine(dir, b + ext);
            if (Usable(bold)) return new FontFiles(bold, path);
        }
        return new FontFiles(path, path);
    }

    // A sibling face is taken only if it shows the same letters.
    private static bool Usable(string path) => File.Exists(path) && FontCoverage.Lacks(path) == null;

    private static string? Search(string root)
    {
        if (!Directory.Exists(root)) return null;
        string[] files;
        try
        {
            files = Directory.GetFiles(root, "*.ttf", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var family in Families)
        {
            string? any = null;
            foreach (var f in files)
            {
                string n = Path.GetFileNameWithoutExtension(f);
                bool bold = n.Equals(family + "-Bold", StringComparison.OrdinalIgnoreCase);
                if (!bold && (any != null || !n.Equals(family, StringComparison.OrdinalIgnoreCase))) continue;
                if (FontCoverage.Lacks(f) != null) continue;
                if (bold) return f;
                any = f;
            }
            if (any != null) return any;
        }
        return null;
    }

    /// <summary>Code points baked into the font atlas: ASCII, Latin-1, Cyrillic and the few symbols the texts use.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>(512);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);
        int[] symbols = { 0x2116, 0x2026, 0x2014, 0x2013, 0x2022, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x20BD, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2665, 0x2713 };
        list.AddRange(symbols);
        return list.ToArray();
    }
}
