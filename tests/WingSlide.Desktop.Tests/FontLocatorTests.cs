/*
 * Checks how the game chooses its font files. FontLocator.Find tries the command-line option, then
 * the environment's value, then system candidates and font folders, and returns a bold and a
 * regular file, or null with an error. FontCoverage.Lacks tells which alphabet a file is missing,
 * and FontLocator.Pair finds the other face of a given file. The tests write small fonts into a
 * temporary folder and pass candidates and folders to Find themselves, so the fonts installed on
 * the machine do not affect those results.
 */
using WingSlide.Desktop.Fonts;
using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it with its contents.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wingslide-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    // A font file with the game's letters, or with only those given.
    private string Touch(string relative, int[]? letters = null)
    {
        // The relative path may name subfolders, which are created first. The result is the full
        // path, ready to compare with what Find returns.
        var p = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        return TinyFont.Write(p, letters ?? TinyFont.LatinAndCyrillic);
    }

    [Fact]
    public void The_option_wins_over_the_environment_and_the_system()
    {
        var opt = Touch("a/Opt.ttf");
        var env = Touch("b/Env.ttf");
        var sys = Touch("c/DejaVuSans-Bold.ttf");
        // All three files exist and have the letters, so only the ranking decides. Each call takes
        // away the source that won the call before.
        Assert.Equal(opt, FontLocator.Find(opt, env, out _, out _, new[] { sys }, Array.Empty<string>())!.Value.bold);
        Assert.Equal(env, FontLocator.Find(null, env, out _, out _, new[] { sys }, Array.Empty<string>())!.Value.bold);
        Assert.Equal(sys, FontLocator.Find(null, "", out _, out _, new[] { sys }, Array.Empty<string>())!.Value.bold);
    }

    [Theory]
    [InlineData("nope.ttf", "does not exist")]
    [InlineData("fonts", "is a folder, not a font file")]
    public void A_missing_or_folder_explicit_path_is_reported_not_replaced(string given, string why)
    {
        // This file does two jobs: it creates the folder that the second row passes as a font, and
        // it is a usable candidate, so a null result proves that a wrong explicit path is not
        // quietly replaced.
        var sys = Touch("fonts/DejaVuSans.ttf");
        string path = Path.Combine(_dir, given);
        var found = FontLocator.Find(path, null, out var error, out _, new[] { sys }, Array.Empty<string>());
        Assert.Null(found);
        Assert.Contains($"'{path}' {why}", error);
        Assert.Contains("--font", error);
        // The message must fit on one line.
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void The_font_folders_are_searched_for_a_family_with_cyrillic_bold_first()
    {
        // This font has all the letters too and lies in the searched folder, yet must not be
        // picked: the search goes by family name as well as by coverage.
        Touch("x/Other.ttf");
        var regular = Touch("truetype/liberation/LiberationSans.ttf");
        var bold = Touch("truetype/liberation/LiberationSans-Bold.ttf");
        var files = FontLocator.Find(null, null, out _, out _, Array.Empty<string>(), new[] { _dir })!.Value;
        Assert.Equal(bold, files.bold);
        Assert.Equal(regular, files.regular);
    }

    [Fact]
    public void Nothing_found_says_how_to_fix_it()
    {
        Touch("x/Other.ttf");
        // Both sources come up empty: the candidate file does not exist, and the folder holds only
        // a font whose name is not one that is looked for.
        Assert.Null(FontLocator.Find(null, null, out var error, out _, new[] { Path.Combine(_dir, "missing.ttf") }, new[] { _dir }));
        Assert.Equal(FontLocator.NotFoundMessage, error);
        Assert.Contains("WINGSLIDE_FONT", error);
        Assert.Contains("--font", error);
    }

    [Theory]
    [InlineData("--font")]
    [InlineData("WINGSLIDE_FONT")]
    public void A_given_font_without_cyrillic_is_named_and_passed_over_for_a_found_one(string how)
    {
        var latin = Touch("given/LatinOnly.ttf", TinyFont.LatinOnly);
        var sys = Touch("sys/DejaVuSans-Bold.ttf");
        // The rule is the same for both ways of giving a font. A readable font that lacks letters
        // leads to a warning and a fallback, unlike a path that does not exist, which is an error.
        var files = how == "--font"
            ? FontLocator.Find(latin, null, out var error, out var warning, new[] { sys }, Array.Empty<string>())
            : FontLocator.Find(null, latin, out error, out warning, new[] { sys }, Array.Empty<string>());
        Assert.Null(error);
        Assert.Equal(sys, files!.Value.bold);
        Assert.Equal($"WingSlide: the font {latin} cannot show the game's texts (it has no Cyrillic letters); using {sys} instead.", warning);
    }

    [Fact]
    public void A_given_font_without_cyrillic_and_no_other_is_an_error_naming_it()
    {
        var latin = Touch("LatinOnly.ttf", TinyFont.LatinOnly);
        // The system's candidates lack the letters too, or are no fonts at all.
        var poor = Touch("sys/DejaVuSans-Bold.ttf", TinyFont.LatinOnly);
        // The name is one the search accepts, so only reading the content can rule this file out.
        var junk = Path.Combine(_dir, "sys", "LiberationSans-Bold.ttf");
        File.WriteAllText(junk, "not a font");
        // The same folder is also given as a search folder, so the poor files are met both as
        // candidates and in the search.
        Assert.Null(FontLocator.Find(latin, null, out var error, out _, new[] { poor, junk }, new[] { Path.Combine(_dir, "sys") }));
        Assert.StartsWith($"WingSlide: the font {latin} cannot show the game's texts (it has no Cyrillic letters), and no other font", error);
    }

    [Theory]
    [InlineData("latin", "it has no Cyrillic letters")]
    [InlineData("cyrillic", "it has no Latin letters")]
    [InlineData("none", "it has neither Latin nor Cyrillic letters")]
    [InlineData("empty", "it is not a TrueType or OpenType font")]
    [InlineData("text", "it is not a TrueType or OpenType font")]
    [InlineData("cut", "it is not a TrueType or OpenType font")]
    [InlineData("both", null)]
    public void The_letters_a_font_lacks_are_read_from_its_character_map(string what, string? lacks)
    {
        string p = Path.Combine(_dir, what + ".ttf");
        // The Cyrillic-only font keeps the code points above 0x400, where the Unicode Cyrillic
        // block starts. The "none" font has two Chinese characters, so it is a valid font without
        // either alphabet. The cut one keeps just the first 40 bytes of a good font. A null answer
        // means that nothing is missing.
        switch (what)
        {
            case "latin": TinyFont.Write(p, TinyFont.LatinOnly); break;
            case "cyrillic": TinyFont.Write(p, TinyFont.LatinAndCyrillic.Where(c => c > 0x400).ToArray()); break;
            case "none": TinyFont.Write(p, new[] { 0x4E00, 0x4E01 }); break;
            case "empty": File.WriteAllBytes(p, Array.Empty<byte>()); break;
            case "text": File.WriteAllText(p, "this is not a font at all, only words"); break;
            case "cut": File.WriteAllBytes(p, TinyFont.Build(TinyFont.LatinAndCyrillic)[..40]); break;
            default: TinyFont.Write(p, TinyFont.LatinAndCyrillic); break;
        }
        Assert.Equal(lacks, FontCoverage.Lacks(p));
    }

    [SkippableFact]
    public void The_system_fonts_the_game_looks_for_are_read_as_having_both_alphabets()
    {
        // Reads a real font instead of a generated one. On a machine without this file the test is
        // reported as skipped, not failed.
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        Skip.IfNot(File.Exists(dejavu), "DejaVu Sans is not installed here");
        Assert.Null(FontCoverage.Lacks(dejavu));
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans.ttf")]
    [InlineData("arial.ttf", "arialbd.ttf", "arialbd.ttf", "arial.ttf")]
    [InlineData("Lonely.ttf", null, "Lonely.ttf", "Lonely.ttf")]
    public void Bold_and_regular_faces_are_paired(string given, string? sibling, string bold, string regular)
    {
        // Either face may be the one given, and the pair must come out the same. Arial marks its
        // bold face with "bd" instead of "-Bold". With no sibling on disk, the one file serves as
        // both.
        var g = Touch(given);
        if (sibling != null) Touch(sibling);
        var pair = FontLocator.Pair(g);
        Assert.Equal(bold, Path.GetFileName(pair.bold));
        Assert.Equal(regular, Path.GetFileName(pair.regular));
    }

    [Fact]
    public void The_atlas_holds_latin_cyrillic_and_the_symbols_once_each()
    {
        var cps = FontLocator.CodePoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        // The sample takes letters from the edges of the ranges. Ё and ё are there because Unicode
        // puts them outside the run from А to я, so a plain А–я range would miss them.
        foreach (var c in "AzÀÿЁёЖжЯя×№«»…—") Assert.Contains((int)c, cps);
    }
}
