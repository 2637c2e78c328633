using System.Globalization;
using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

// These play whole races and twenty soak races in this process and in child processes: run on their own, they keep the machine to
// themselves and their time bounds hold on a slow one.
[CollectionDefinition("InProcessGame", DisableParallelization = true)]
public sealed class InProcessGameCollection { }

/// <summary>The soak test and reproducible races, through the executable's command line.</summary>
[Collection("InProcessGame")]
public class MonkeyAndReproducibilityTests
{
    private static readonly string[] RaceArgs = { "--headless", "--autopilot", "--level", "1", "--seed", "7", "--frames", "3000" };

    private static string TempFile(string what) => Path.Combine(Path.GetTempPath(), $"wingslide-{what}-{Guid.NewGuid():N}.json");

    [Fact]
    public void The_same_seed_gives_the_same_race_report_byte_for_byte_twice_in_one_process_and_in_a_fresh_one()
    {
        var paths = new[] { TempFile("first"), TempFile("second"), TempFile("child") };
        try
        {
            for (int i = 0; i < 2; i++)
                Assert.Equal(ExitCode.Ok, Program.Run(RaceArgs.Concat(new[] { "--report", paths[i] }).ToArray()));
            var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath }.Concat(RaceArgs).Concat(new[] { "--report", paths[2] }));
            Assert.True(r.exitCode == 0, r.all);

            var first = File.ReadAllBytes(paths[0]);
            Assert.Equal(first, File.ReadAllBytes(paths[1]));
            Assert.Equal(first, File.ReadAllBytes(paths[2]));
            // A whole race: the player crossed the line with all six racers ranked.
            var text = File.ReadAllText(paths[0]);
            Assert.Contains("\"finished\": true", text);
            Assert.Equal(6, text.Split("\"rank\": ").Length - 1);
        }
        finally
        {
            foreach (var p in paths) File.Delete(p);
        }
    }

    [Fact]
    public void A_course_with_loose_crates_races_the_same_in_two_fresh_processes()
    {
        // Jitter's pair set hashes with HashCode, whose seed .NET draws per process: on this course and seed one process in
        // about five finished 17 frames later until the game fixed the seed at start.
        var paths = new[] { TempFile("proc-a"), TempFile("proc-b") };
        try
        {
            foreach (var path in paths)
            {
                var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath, "--headless", "--autopilot", "--level", "70", "--seed", "7", "--frames", "6000", "--report", path });
                Assert.True(r.exitCode == 0, r.all);
            }
            Assert.Equal(File.ReadAllBytes(paths[0]), File.ReadAllBytes(paths[1]));
        }
        finally
        {
            foreach (var p in paths) File.Delete(p);
        }
    }

    [Fact]
    public void Twenty_races_of_random_play_keep_every_invariant()
    {
        var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.ToolsDllPath, "--headless", "--monkey", "20", "--seed", "3" },
            timeoutSeconds: 240);
        Assert.True(r.exitCode == ExitCode.Ok, r.all);
        // The heap line of every twentieth race comes first, then the counts.
        Assert.StartsWith("WingSlide monkey: 20 races, managed heap ", r.stdout);
        Assert.Contains("WingSlide monkey: seed 3, 20 of 20 races", r.stdout);
        Assert.Contains(", 0 invariant failures", r.stdout);
    }

    [Fact]
    public void A_broken_invariant_exits_1_and_names_the_seed_that_plays_it_again()
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var errors = new StringWriter(CultureInfo.InvariantCulture);
        int code = MonkeyRunner.Run(1, 4, output, errors, check => check.raceBoundSeconds = 2f);
        Assert.Equal(ExitCode.Failure, code);
        Assert.Contains("has not ended after 2 s", errors.ToString());
        Assert.Contains("--headless --monkey 1 --seed 4", errors.ToString());
        Assert.DoesNotContain(", 0 invariant failures", output.ToString());
    }

    [Theory]
    [InlineData("--monkey 0", "--monkey must be at least 1")]
    [InlineData("--monkey x", "--monkey needs a number")]
    [InlineData("--monkey-long-frames", "--monkey-long-frames goes with --monkey N")]
    [InlineData("--frame-times", "--frame-times needs a value")]
    [InlineData("--frame-log", "--frame-log needs a value")]
    [InlineData("--races 0", "--races must be at least 1")]
    public void Bad_soak_and_frame_time_arguments_are_refused(string args, string expected)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains(expected, error);
        var o = CommandLine.Parse(new[] { "--monkey", "12", "--frame-times", "t.txt", "--frame-log", "l.txt", "--races", "2" }, out error)!;
        Assert.Null(error);
        Assert.Equal(12, o.monkeyRaces);
        Assert.Equal("t.txt", o.frameTimesPath);
        Assert.Equal("l.txt", o.frameLogPath);
        Assert.Equal(2, o.game.races);
        Assert.False(o.monkeyLongFrames);
        Assert.True(CommandLine.Parse(new[] { "--monkey-long-frames", "--monkey", "2" }, out _)!.monkeyLongFrames);
    }

    [SkippableFact]
    public void The_window_writes_one_time_per_frame_with_frame_times()
    {
        string path = Path.Combine(Path.GetTempPath(), $"wingslide-times-{Guid.NewGuid():N}.txt");
        string save = Path.ChangeExtension(path, ".save");
        var r = DesktopProcess.RunWindowed("--frames", "90", "--uncapped", "--fresh", "--save", save, "--frame-times", path);
        Skip.If(r == null, "neither xvfb-run nor a DISPLAY is available (apt-get install xvfb to run this test)");
        try
        {
            Assert.True(r.Value.exitCode == 0, r.Value.all);
            var ms = File.ReadAllLines(path).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
            // The gaps between the 90 frames.
            Assert.Equal(89, ms.Count);
            // Drawing a frame takes time, and one frame of seconds would be a hang.
            Assert.All(ms, t => Assert.InRange(t, 0.05, 3000.0));
            // Together they are the run's own time, less the work before the first frame and of the last one.
            var m = System.Text.RegularExpressions.Regex.Match(r.Value.stdout, @"WingSlide: 90 frames in (\d+\.\d+) s");
            Assert.True(m.Success, r.Value.all);
            double total = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1000.0;
            Assert.InRange(ms.Sum(), total - 3 * ms.Max() - 20.0, total + 10.0);
        }
        finally
        {
            File.Delete(path);
            File.Delete(save);
        }
    }
}
