/*
 * Runs the game's executable as a child process through DesktopProcess and checks its exit code,
 * its output streams and the files it leaves behind. One test calls Program.Run inside the test
 * process instead, because it has to look at that process's own memory map. Cases that need a
 * display, a named pipe or a device file are skipped where the machine has none. Temporary files
 * carry a fresh GUID in their names, so runs side by side do not meet, and a finally block removes
 * them even when an assertion fails.
 */
using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

public class ProcessTests
{
    [Fact]
    public void Headless_runs_the_game_without_loading_the_native_library()
    {
        // Runs in this process, so that the map read below belongs to the process that would have
        // loaded the library; a child's map is gone once it exits.
        Assert.Equal(ExitCode.Ok, Program.Run(new[] { "--headless", "--frames", "30" }));
        // On Linux this file lists what is mapped into the process, shared libraries included. It
        // covers the whole process, so another test here that loaded the library earlier would
        // fail this check too.
        if (OperatingSystem.IsLinux())
            Assert.DoesNotContain("libraylib", File.ReadAllText("/proc/self/maps"), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Headless_prints_a_summary_and_writes_the_report()
    {
        var report = Path.Combine(Path.GetTempPath(), $"wingslide-report-{Guid.NewGuid():N}.json");
        var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath, "--headless", "--frames", "45", "--report", report });
        try
        {
            // The child's whole output is the failure message; without it a wrong exit code would
            // say nothing about the cause.
            Assert.True(r.exitCode == 0, r.all);
            Assert.StartsWith("WingSlide headless: 45 frames", r.stdout);
            Assert.True(File.Exists(report));
        }
        finally
        {
            File.Delete(report);
        }
    }

    [SkippableTheory]
    [InlineData("--save", "folder", "is a folder, not a file")]
    [InlineData("--save", "pipe", "is a device, pipe or socket, not a file")]
    [InlineData("--save", "/dev/zero", "is a device, pipe or socket, not a file")]
    // A new save whose folder is a file: it could never be written.
    [InlineData("--save", "under a file", "cannot be made: ")]
    [InlineData("--report", "folder", "is a folder, not a file")]
    [InlineData("--report", "/dev/zero", "is a device, pipe or socket, not a file")]
    [InlineData("--frame-times", "folder", "is a folder, not a file")]
    public void A_file_path_that_is_not_a_file_exits_2_with_one_line(string flag, string what, string why)
    {
        // Whatever a case creates goes into this one folder, so a single recursive delete cleans
        // up after all of them. For a device path it stays empty.
        string dir = Path.Combine(Path.GetTempPath(), $"wingslide-save-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "save.json");
            if (what == "folder") Directory.CreateDirectory(path);
            else if (what == "under a file")
            {
                File.WriteAllText(path, "");
                // The message must name the blocking file, so it is completed while path still
                // points there; the next statement moves path below it. With /tmp/d/save.json the
                // argument becomes /tmp/d/save.json/new/save.json, and the expected text still
                // ends in "/tmp/d/save.json is a file, not a folder".
                why += path + " is a file, not a folder";
                path = Path.Combine(path, "new", "save.json");
            }
            else if (what == "pipe")
            {
                // A skip leaves by an exception, so mkfifo is not started, yet the finally block
                // still removes the folder.
                Skip.If(OperatingSystem.IsWindows() || !File.Exists("/usr/bin/mkfifo"), "no named pipes here");
                using var p = System.Diagnostics.Process.Start("/usr/bin/mkfifo", new[] { path });
                p.WaitForExit();
            }
            else
            {
                // Here the case's text is itself the path to use, so nothing is created; the
                // device has to exist already.
                Skip.IfNot(File.Exists(what), what + " does not exist here");
                path = what;
            }
            // The time limit matters for these cases: opening a pipe that has no writer can block,
            // and reading /dev/zero never reaches an end.
            var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath, "--headless", "--frames", "5", flag, path },
                timeoutSeconds: 60);
            Assert.Equal(ExitCode.BadArguments, r.exitCode);
            // Single fails on no line as well as on several, and returns the one it found.
            // Dropping empty entries removes the piece after the last newline.
            var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"{flag} {path} {why}", line);
            // A refused path must stop the run before the headless summary, which goes to standard
            // output.
            Assert.Equal("", r.stdout);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_one_line_and_exit_1()
    {
        // A file where the report's folder should be: no folder can be made there, whoever runs the test.
        string blocker = Path.Combine(Path.GetTempPath(), $"wingslide-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "");
        try
        {
            string report = Path.Combine(blocker, "report.json");
            var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath, "--headless", "--frames", "5", "--report", report },
                timeoutSeconds: 60);
            // A save under a blocking file is refused with BadArguments, but a report in the same
            // position ends in Failure, so the two flags must not be made to share one exit code.
            Assert.Equal(ExitCode.Failure, r.exitCode);
            var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"WingSlide: could not write the report to {report}", line);
            // .NET prints stack frames as lines starting with three spaces and "at", so their
            // absence shows that no exception trace reached the user.
            Assert.DoesNotContain("   at ", r.all);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void The_last_level_number_plays_headless()
    {
        // The level is the largest 32-bit signed integer, so any step that adds one to it would
        // overflow.
        var r = DesktopProcess.Run(DesktopProcess.Dotnet,
            new[] { DesktopProcess.DllPath, "--headless", "--level", "2147483647", "--autopilot", "--frames", "240" });
        Assert.True(r.exitCode == ExitCode.Ok, r.all);
        // Past the last level scene play cycles through the later ones (never the first level's).
        Assert.Matches("scenes: Persistent, Level[2-8]", r.stdout);
        Assert.DoesNotContain("   at ", r.all);
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":87")]
    public void Without_a_display_the_window_explains_itself_and_exits_3(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11");
        // An unset DISPLAY, or one naming a server that is not running (the window library would crash on it).
        var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath, "--frames", "5" }, env =>
        {
            // Both variables go, so that neither X11 nor Wayland can be found through the tester's
            // own session. The null case stops there; the other then sets DISPLAY alone, to a
            // server expected not to be running.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            if (display != null) env["DISPLAY"] = display;
        });
        Assert.Equal(ExitCode.NoDisplay, r.exitCode);
        Assert.Contains("no display found", r.all);
        Assert.Contains("xvfb-run", r.all);
        Assert.DoesNotContain("   at ", r.all);
        Assert.DoesNotContain("Exception", r.all);
    }

    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    // The shipped game has no development tools; it says where they are.
    [InlineData("--headless --monkey 1", "tools/WingSlide.Tools")]
    [InlineData("--render-demo", "tools/WingSlide.Tools")]
    public void Bad_flags_exit_2_from_the_executable(string args, string expected)
    {
        // Each row is split at its spaces, so "--headless --monkey 1" arrives as three arguments.
        // A value containing a space cannot be written in these rows.
        var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath }.Concat(args.Split(' ')));
        Assert.Equal(ExitCode.BadArguments, r.exitCode);
        Assert.Contains(expected, r.stderr);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_draws_a_frame_with_russian_text(bool demo)
    {
        string tag = Guid.NewGuid().ToString("N");
        string shot = Path.Combine(Path.GetTempPath(), $"wingslide-{tag}.png");
        string probe = Path.Combine(Path.GetTempPath(), $"wingslide-{tag}.txt");
        // A save of its own: a window run would otherwise read and write the player's.
        string save = Path.Combine(Path.GetTempPath(), $"wingslide-{tag}.save");
        var args = new List<string> { "--frames", "120", "--screenshot", shot, "--ui-probe", probe, "--fresh", "--save", save };
        // The shipped executable refuses this flag, as the bad-flags test shows, so the demo case
        // also switches to the tools executable below.
        if (demo) args.Add("--render-demo");
        var r = DesktopProcess.RunWindowedWith(demo ? DesktopProcess.ToolsDllPath : DesktopProcess.DllPath, args.ToArray());
        // A null result means no window could be opened. No run took place then, so skipping
        // before the try block leaves no files behind.
        Skip.If(r == null, "neither xvfb-run nor a DISPLAY is available (apt-get install xvfb to run this test)");
        try
        {
            Assert.True(r.Value.exitCode == 0, r.Value.all);
            Assert.True(File.Exists(shot), "no screenshot: " + r.Value.all);
            var png = Png.Read(shot);
            Assert.Equal((540, 960), (png.width, png.height));
            // A window that opened but drew nothing would still give a picture of the right size;
            // counting distinct pixel values catches it.
            Assert.True(png.rgb.Distinct().Count() > 50, "the frame is (nearly) one colour");

            var texts = File.ReadAllLines(probe);
            // U+0400 to U+04FF is the Cyrillic block, and one such character in any line is
            // enough. This reads the probe's text, not the pixels, so it does not show that the
            // glyphs were drawn properly.
            Assert.Contains(texts, t => t.Any(c => c is >= '\u0400' and <= '\u04FF'));
        }
        finally
        {
            File.Delete(shot);
            File.Delete(probe);
            File.Delete(save);
        }
    }

    [SkippableFact]
    public void A_screenshot_whose_folder_cannot_be_made_is_one_line_and_the_window_runs_on()
    {
        string tag = Guid.NewGuid().ToString("N");
        // A file where the screenshot's folder should be.
        string blocker = Path.Combine(Path.GetTempPath(), $"wingslide-{tag}-blocker");
        string save = Path.Combine(Path.GetTempPath(), $"wingslide-{tag}.save");
        File.WriteAllText(blocker, "");
        try
        {
            string shot = Path.Combine(blocker, "shot.png");
            // The screenshot is due at frame 5 of 20, so the failed write falls in the middle of
            // the run. The "20 frames" summary checked below then shows that the loop carried on
            // after it.
            var r = DesktopProcess.RunWindowed("--frames", "20", "--screenshot-frame", "5", "--screenshot", shot, "--fresh", "--save", save);
            Skip.If(r == null, "neither xvfb-run nor a DISPLAY is available (apt-get install xvfb to run this test)");
            Assert.True(r.Value.exitCode == ExitCode.Ok, r.Value.all);
            // The match stops at the colon because the reason after it depends on the operating
            // system.
            Assert.Contains($"WingSlide: could not write the screenshot {shot}: ", r.Value.stderr);
            Assert.Contains("WingSlide: 20 frames", r.Value.stdout);
            Assert.DoesNotContain("   at ", r.Value.all);
        }
        finally
        {
            File.Delete(blocker);
            File.Delete(save);
        }
    }

    [SkippableFact]
    public void A_font_without_cyrillic_is_named_and_the_window_draws_with_a_found_one()
    {
        string tag = Guid.NewGuid().ToString("N");
        string font = TinyFont.Write(Path.Combine(Path.GetTempPath(), $"wingslide-{tag}-latin.ttf"), TinyFont.LatinOnly);
        string save = Path.Combine(Path.GetTempPath(), $"wingslide-{tag}.save");
        try
        {
            // Russian is asked for explicitly, so the texts need Cyrillic whatever language the
            // machine uses, and the Latin-only font cannot serve.
            var r = DesktopProcess.RunWindowed("--frames", "20", "--fresh", "--save", save, "--lang", "ru", "--font", font);
            Skip.If(r == null, "neither xvfb-run nor a DISPLAY is available (apt-get install xvfb to run this test)");
            Assert.True(r.Value.exitCode == ExitCode.Ok, r.Value.all);
            // The name of the replacement font is left out of the match, since it depends on what
            // is installed.
            Assert.Contains($"WingSlide: the font {font} cannot show the game's texts (it has no Cyrillic letters); using ", r.Value.stderr);
            Assert.DoesNotContain("   at ", r.Value.all);
        }
        finally
        {
            File.Delete(font);
            File.Delete(save);
        }
    }
}
