/*
 * Checks how the desktop program's arguments become options. CommandLine.Parse either returns an
 * options object with a null error, or returns null with a message that names the problem, and the
 * tests hold it to exactly one of the two. The last two tests go through Program.Run instead, to
 * check the exit code that the same arguments lead to.
 */
using WingSlide.Desktop;

namespace WingSlide.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out var error)!;
        Assert.Null(error);
        Assert.False(o.headless);
        Assert.Null(o.frames);
        Assert.Equal(540, o.width);
        Assert.Equal(960, o.height);
        Assert.Equal(1, o.game.seed);
        Assert.False(o.game.touch);
        Assert.Equal("", o.game.savePath);
        // This value is derived: 60 when no frame count is given, the last frame when --frames is
        // given, and the explicit number when --screenshot-frame is.
        Assert.Equal(60, o.EffectiveScreenshotFrame);
    }

    [Fact]
    public void Every_flag_reaches_its_option()
    {
        // All flags go through one call, so a flag that swallowed its neighbour would spoil a
        // later assertion. The -7 after --seed starts with a dash but must be read as a value. A
        // new flag needs an entry here and an assertion below.
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "90", "--seed", "-7", "--screenshot", "out/a.png", "--screenshot-frame", "30", "--touch",
            "--lang", "en", "--level", "3", "--autopilot", "--dev", "--fresh", "--save", "s.json", "--free-ride", "--report", "r.json",
            "--width", "800", "--height", "600", "--font", "f.ttf", "--ui-probe", "p.txt", "--render-demo", "--fps", "10",
        }, out var error)!;
        Assert.Null(error);
        Assert.True(o.headless);
        Assert.Equal(90, o.frames);
        Assert.Equal(-7, o.game.seed);
        Assert.Equal("out/a.png", o.screenshotPath);
        // The explicit 30 wins over the 90 given with --frames.
        Assert.Equal(30, o.EffectiveScreenshotFrame);
        Assert.True(o.game.touch);
        Assert.Equal("en", o.game.language);
        Assert.Equal(3, o.game.level);
        Assert.True(o.game.autopilot);
        Assert.True(o.game.dev);
        Assert.True(o.game.fresh);
        Assert.Equal("s.json", o.game.savePath);
        Assert.True(o.game.freeRide);
        Assert.Equal("r.json", o.reportPath);
        Assert.Equal((800, 600), (o.width, o.height));
        Assert.Equal("f.ttf", o.fontPath);
        Assert.Equal("p.txt", o.uiProbePath);
        Assert.True(o.renderDemo);
        Assert.Equal(10, o.fpsCap);
    }

    [Fact]
    public void The_screenshot_is_taken_on_the_last_frame_unless_told()
        => Assert.Equal(120, CommandLine.Parse(new[] { "--frames", "120", "--screenshot", "x.png" }, out _)!.EffectiveScreenshotFrame);

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--frames ten", "got 'ten'")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--width 10", "--width must be at least")]
    [InlineData("--lang de", "en or ru")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--save --fresh", "--save needs a value")]
    [InlineData("--level -2", "--level must be at least 1")]
    [InlineData("--level 2147483648", "--level must be a whole number from 1 to 2147483647, got 2147483648")]
    [InlineData("--fps 0", "--fps must be at least 1")]
    [InlineData("--fps 10 --uncapped", "--fps and --uncapped")]
    [InlineData("--seed -99999999999", "--seed must be a whole number from -2147483648 to 2147483647")]
    public void Bad_arguments_are_named_in_the_message(string args, string expected)
    {
        // Rows are split at single spaces, so no argument in them can contain one. In "--save
        // --fresh" the second word must count as a flag, not as a file name, while "--level -2"
        // must get as far as the range check. 2147483648 is one more than an int holds and must
        // still give a range message.
        var o = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Unknown_flags_exit_with_code_2()
        => Assert.Equal(ExitCode.BadArguments, Program.Run(new[] { "--no-such-flag" }));

    [Fact]
    public void Help_exits_cleanly()
        => Assert.Equal(ExitCode.Ok, Program.Run(new[] { "--help" }));
}
