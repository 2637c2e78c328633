/*
 * Plays the gallery's scripted moments without a window and checks the picture each one stops at.
 * A GallerySession runs a shot's cues: Advance returns true when a picture is due and false when
 * the script is over, and the shot's Verify then returns null if the scene is right. The other
 * tests cover the list of moments, choosing them by name, the timeout of a wait, the command-line
 * flags and the options a moment starts with.
 */
using WingSlide.Desktop;
using WingSlide.Desktop.Gallery;

namespace WingSlide.Desktop.Tests;

// The moments play whole games in this process, and the game's state objects are shared statics: run them on their own.
[CollectionDefinition("Gallery", DisableParallelization = true)]
public sealed class GalleryCollection { }

[Collection("Gallery")]
public class GalleryTests
{
    /// <summary>
    /// Gives one test case per moment, so a failure names the moment that broke.
    /// </summary>
    public static IEnumerable<object[]> ShotNames()
    {
        foreach (var s in GalleryShots.All) yield return new object[] { s.name };
    }

    [Theory]
    [MemberData(nameof(ShotNames))]
    public void Every_moment_is_reached_headless_and_shows_what_it_is_named_after(string name)
    {
        var shot = GalleryRunner.Select(name)[0];
        var options = GalleryRunner.ShotOptions(new DesktopOptions());
        using var session = new GallerySession(shot, options);
        Assert.True(session.Advance(), name + " ended without its picture");
        // Verify looks at the live session, so it must run before the next Advance moves the
        // script on.
        Assert.Null(shot.Verify(session));
        // One picture per moment: the script is done after it.
        Assert.False(session.Advance());
    }

    [Fact]
    public void The_gallery_has_its_moments_in_file_order()
    {
        var names = new List<string>();
        foreach (var s in GalleryShots.All) names.Add(s.name);
        // Names and order are both compared. A new moment must be added here, and it also changes
        // the two counts of 26 in the selection test below.
        Assert.Equal(new[]
        {
            "01-garage", "02-locked-car", "02-quit-question", "02-settings-no-audio", "03-not-enough-coins", "03-upgrade-panels",
            "04-start-overlay", "05-countdown", "05-countdown-go", "06-pause-menu", "06-racing-among-bots",
            "07-wall-sparks", "08-flight-with-wings", "09-landing", "10-jump-pad", "11-obstacle-hit", "12-crash-burst", "12-crash-game-over", "12-revived",
            "13-finish-leaderboard", "14-victory-multiplier", "15-failure", "16-free-ride-start", "16-free-ride",
            "17-bots-abreast", "17-rotor-gate",
        }, names);
    }

    /// <summary>
    /// Matching ignores case and accepts any part of a name. Each name contains a dash, so "-"
    /// selects all 26, as null does. No match gives an empty list, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null, 26)]
    [InlineData("flight", 1)]
    [InlineData("GARAGE", 1)]
    [InlineData("-", 26)]
    [InlineData("nothing", 0)]
    public void Only_selects_moments_by_part_of_their_name(string? only, int count)
        => Assert.Equal(count, GalleryRunner.Select(only).Count);

    [Fact]
    public void A_moment_that_never_comes_names_what_it_waited_for()
    {
        var shot = new GalleryShot("99-never", "nothing", null, s => Never(s));
        using var session = new GallerySession(shot, GalleryRunner.ShotOptions(new DesktopOptions()));
        var e = Assert.Throws<GalleryException>(() => session.Advance());
        Assert.Contains("99-never", e.Message);
        Assert.Contains("a pig flying", e.Message);
        // The wait gives up after exactly the five frames its cue allows.
        Assert.Equal(5, session.frame);
    }

    private static IEnumerable<GalleryCue> Never(GallerySession s)
    {
        // The condition never holds, so the session must throw with this description, and the
        // capture cue after it is not reached.
        yield return GalleryCue.Until(() => false, 5, "a pig flying");
        yield return GalleryCue.Capture;
    }

    [Fact]
    public void The_gallery_flags_are_parsed()
    {
        var o = CommandLine.Parse(new[] { "--gallery", "out/g", "--gallery-only", "crash" }, out var error)!;
        Assert.Null(error);
        Assert.Equal("out/g", o.galleryDir);
        Assert.Equal("crash", o.galleryOnly);
        Assert.Null(CommandLine.Parse(new[] { "--gallery" }, out error));
        Assert.Contains("--gallery", error);
    }

    [Fact]
    public void Each_moment_starts_fresh_and_never_saves()
    {
        // The size, seed and language are carried over to the moment. The save path and level are
        // set here only to show that they are dropped, so a moment neither uses the player's save
        // file nor inherits a chosen level.
        var from = new DesktopOptions { width = 720, height = 1280 };
        from.game.seed = 9;
        from.game.language = "en";
        from.game.level = 4;
        from.game.savePath = "/tmp/somewhere.json";
        var o = GalleryRunner.ShotOptions(from);
        Assert.Equal((720, 1280, 9, "en"), (o.width, o.height, o.game.seed, o.game.language));
        Assert.True(o.game.fresh);
        Assert.Equal("", o.game.savePath);
        Assert.Null(o.game.level);
    }
}
