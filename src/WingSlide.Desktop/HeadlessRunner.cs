using System.Diagnostics;
using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames, no native library, a one-line summary at the end.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopOptions options)
    {
        if (options.screenshotPath != null)
            Console.Error.WriteLine("WingSlide: --screenshot needs the window; ignored with --headless.");
        int frames = options.frames ?? DesktopOptions.DefaultHeadlessFrames;
        var runtime = GameStarter.Create(options);
        var host = new HeadlessHost(runtime);
        // The autopilot (--autopilot) fills the input before every frame.
        host.Script = WingSlide.Game.GameBootstrap.InputDriver(runtime);
        var clock = Stopwatch.StartNew();
        int ran = 0;
        var context = runtime.TryGetService<WingSlide.Game.GameContext>();
        while (ran < frames && !Application.quitRequested)
        {
            host.Step();
            ran++;
            // A level that cannot be built has been reported once already; without a window there is nothing more to show.
            if (context?.brokenLevel != null)
            {
                runtime.Shutdown();
                return ExitCode.Failure;
            }
        }
        clock.Stop();
        double real = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"WingSlide headless: {ran} frames, {runtime.Time.time:0.00} s game time in {real:0.00} s real ({(ran > 0 ? real * 1000.0 / ran : 0):0.000} ms/frame); scenes: {RunReport.SceneNames(runtime)}"));
        var race = WingSlide.Game.GameBootstrap.RaceSummary(runtime);
        if (race != null) Console.WriteLine(race);
        bool reported = options.reportPath == null || RunReport.TryWrite(runtime, options.reportPath, real);
        runtime.Shutdown();
        return reported ? ExitCode.Ok : ExitCode.Failure;
    }
}
