using WingSlide.Desktop.Fonts;

namespace WingSlide.Desktop.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wingslide-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string Touch(string relative)
    {
        var p = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, "");
        return p;
    }

    [Fact]
    public void The_option_wins_over_the_environment_and_the_system()
    {
        var opt = Touch("a/Opt.ttf");
        var env = Touch("b/Env.ttf");
        var sys = Touch("c/DejaVuSans-Bold.ttf");
        Assert.Equal(opt, FontLocator.Find(opt, env, out _, new[] { sys }, Array.Empty<string>())!.Value.bold);
        Assert.Equal(env, FontLocator.Find(null, env, out _, new[] { sys }, Array.Empty<string>())!.Value.bold);
        Assert.Equal(sys, FontLocator.Find(null, "", out _, new[] { sys }, Array.Empty<string>())!.Value.bold);
    }

    [Fact]
    public void A_missing_explicit_file_is_reported_not_replaced()
    {
        var sys = Touch("DejaVuSans.ttf");
        var found = FontLocator.Find(Path.Combine(_dir, "nope.ttf"), null, out var error, new[] { sys }, Array.Empty<string>());
        Assert.Null(found);
        Assert.Contains("nope.ttf", error);
        Assert.Contains("--font", error);
    }

    [Fact]
    public void The_font_folders_are_searched_for_a_family_with_cyrillic_bold_first()
    {
        Touch("x/Other.ttf");
        var regular = Touch("truetype/liberation/LiberationSans.ttf");
        var bold = Touch("truetype/liberation/LiberationSans-Bold.ttf");
        var files = FontLocator.Find(null, null, out _, Array.Empty<string>(), new[] { _dir })!.Value;
        Assert.Equal(bold, files.bold);
        Assert.Equal(regular, files.regular);
    }

    [Fact]
    public void Nothing_found_says_how_to_fix_it()
    {
        Touch("x/Other.ttf");
        Assert.Null(FontLocator.Find(null, null, out var error, new[] { Path.Combine(_dir, "missing.ttf") }, new[] { _dir }));
        Assert.Equal(FontLocator.NotFoundMessage, error);
        Assert.Contains("WINGSLIDE_FONT", error);
        Assert.Contains("--font", error);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans.ttf")]
    [InlineData("arial.ttf", "arialbd.ttf", "arialbd.ttf", "arial.ttf")]
    [InlineData("Lonely.ttf", null, "Lonely.ttf", "Lonely.ttf")]
    public void Bold_and_regular_faces_are_paired(string given, string? sibling, string bold, string regular)
    {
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
        foreach (var c in "AzÀÿЁёЖжЯя×№«»…—") Assert.Contains((int)c, cps);
    }
}
