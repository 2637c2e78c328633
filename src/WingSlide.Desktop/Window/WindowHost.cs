using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using WingSlide.Desktop.Fonts;
using WingSlide.Desktop.Rendering;
using WingSlide.Desktop.UI;
using WingSlide.Engine;

namespace WingSlide.Desktop.Window;

/// <summary>
/// The window: Raylib draws the game at the window's size, input comes from its keyboard and mouse, Δt is the measured frame time.
/// Closes on the window's close button or when the game asks to quit.
/// </summary>
internal static class WindowHost
{
    public const string NoDisplayMessage =
        "WingSlide: no display found; start it from a desktop session, or under a virtual screen, e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\" ./WingSlide (from the source: ... dotnet run --project src/WingSlide.Desktop), or use --headless.";

    /// <summary>Seconds of building a loading frame may take.</summary>
    private const double LoadSliceSeconds = 0.012;
    /// <summary>The same while the frames under the loading overlay still warm a shader each (see SceneRenderer), which takes them
    /// 10-20 ms on a software rasteriser.</summary>
    private const double WarmingSliceSeconds = 0.004;

    public static int Run(DesktopOptions options)
    {
        var files = FontLocator.Find(options.fontPath, Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable), out string? fontError,
            out string? fontWarning);
        if (files == null)
        {
            Console.Error.WriteLine(fontError);
            return ExitCode.NoFont;
        }
        if (fontWarning != null) Console.Error.WriteLine(fontWarning);
        // The window goes through X11 on Linux (XWayland under Wayland).
        if (OperatingSystem.IsLinux() && !DisplayCheck.CanConnect(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCode.NoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Multisampling smooths every edge; on a CPU rasteriser (Xvfb, virtual machines) it costs half the frame, so there the window
        // is opened again without it. WINGSLIDE_MSAA=0 or 1 decides instead.
        // Raylib keeps config flags across windows and cannot drop multisampling once asked, so the first window asks for none and
        // is swapped for a multisampled one only on a GPU.
        string? msaa = Environment.GetEnvironmentVariable("WINGSLIDE_MSAA");
        if (!OpenWindow(options, msaa == "1")) return ExitCode.NoDisplay;
        if (msaa == null && !GlInfo.IsSoftware(GlInfo.Renderer()))
        {
            Raylib.CloseWindow();
            if (!OpenWindow(options, true)) return ExitCode.NoDisplay;
        }
        try
        {
            Raylib.SetWindowMinSize(270, 480);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            MouseButtonEvents.TryHook();
            var fonts = FontSet.Load(files.Value, out string? loadError);
            if (fonts == null)
            {
                Console.Error.WriteLine(loadError);
                return ExitCode.NoFont;
            }
            using (fonts)
            using (var scene = new SceneRenderer())
            {
                scene.SetFonts(fonts);
                return Loop(options, fonts, scene);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool OpenWindow(DesktopOptions options, bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, Identity.AppVersion.Title);
        if (Raylib.IsWindowReady())
        {
            WindowIcon.Apply();
            return true;
        }
        Console.Error.WriteLine(NoDisplayMessage);
        return false;
    }

    private static int Loop(DesktopOptions options, FontSet fonts, SceneRenderer scene)
    {
        // Code compiled only at its first call goes through it on a worker while the first scene loads.
        WarmUp.Start();
        // A window holds a frame to a few milliseconds: full collections run beside the game rather than stopping it (a level's load
        // allocates tens of megabytes); only those the level load and the countdown ask for are forced.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        var ui = new UIRenderer(fonts);
        var runtime = GameStarter.Create(options);
        // A level loads in as few frames as fit this much work each, so the spinner keeps turning and the wait stays short.
        runtime.Scenes.sliceBudget = LoadSliceSeconds;
        runtime.Resources.builtAtOnce = true;
        // The meshes of a level being built go up behind the loading overlay, so its first frames on screen find them there.
        scene.preloadSource = () => runtime.TryGetService<WingSlide.Game.LevelWorlds>()?.kept?.Meshes;
        var inputDriver = WingSlide.Game.GameBootstrap.InputDriver(runtime);
        using var extras = new WindowExtras(); // gamepads, the pause on focus loss, the fullscreen setting, sound
        // The window holds the game's frames while its pause menu is up, and says whether there is sound to set.
        var context = runtime.Service<WingSlide.Game.GameContext>();
        context.framesCanBeHeld = true;
        context.audioDevice = extras.HasAudio;
        int targetFps = -1;
        int shotFrame = options.screenshotPath != null || options.uiProbePath != null ? options.EffectiveScreenshotFrame : -1;
        if (options.uiProbePath != null) ui.drawnTexts = new List<string>();

        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frame = 0;
        bool ready = false;
        // Managed bytes allocated per frame once warmed up: the steady frame should allocate nothing.
        const int warmFrames = 30;
        long allocAtWarm = 0;
        var frameTimes = options.frameTimesPath != null || options.frameLogPath != null ? new FrameTimeLog() : null;
        char phase = '-';
        FrameParts parts = default;
        long mainAllocated = GC.GetAllocatedBytesForCurrentThread(), allAllocated = GC.GetTotalAllocatedBytes();
        double firstFrameMs = 0;
        var stats = DrawStats.FromEnvironment(out string? statsPath);
        scene.Stats = stats;
        var capture = FrameCapture.FromEnvironment();
        scene.Capture = capture;
        var spikes = SpikeLog.FromEnvironment();
        if (spikes != null) runtime.Probe = spikes;
        while (!Raylib.WindowShouldClose() && !Application.quitRequested)
        {
            int wantFps = options.uncapped ? 0 : options.fpsCap ?? Math.Max(0, Application.targetFrameRate);
            if (wantFps != targetFps)
            {
                targetFps = wantFps;
                Raylib.SetTargetFPS(targetFps);
            }
            long now = clock.ElapsedTicks;
            float dt = frame == 0 ? 1f / 60f : (float)((now - last) / (double)Stopwatch.Frequency);
            // The time since the last frame belongs to that frame (its update and its drawing), so it carries that frame's phase.
            if (frame > 0) frameTimes?.Add((now - last) / (double)Stopwatch.Frequency, phase, GC.CollectionCount(0), parts);
            last = now;
            spikes?.BeginFrame();

            int w = Math.Max(1, Raylib.GetRenderWidth());
            int h = Math.Max(1, Raylib.GetRenderHeight());
            extras.BeforeInput();
            FillInput(runtime.Input, w, h);
            if (KeyMap.WentDown(KeyboardKey.F11)
                || (KeyMap.WentDown(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                Raylib.ToggleBorderlessWindowed();

            inputDriver?.Invoke(runtime.Input);
            extras.BeforeFrame(runtime);
            runtime.Scenes.sliceBudget = scene.ProgramsWarm ? LoadSliceSeconds : WarmingSliceSeconds;
            SpikeLog.Mark("input");
            long t0 = clock.ElapsedTicks;
            WingSlide.Game.PauseMenu.Tick(runtime, dt);
            if (frameTimes != null || stats != null || capture != null || spikes != null) phase = WingSlide.Game.RaceRepeat.Phase();
            if (Application.quitRequested) break;

            long t1 = clock.ElapsedTicks;
            SpikeLog.Mark("update");
            Raylib.BeginDrawing();
            capture?.BeginFrame(phase == 'R', w, h);
            // Behind the opaque loading overlay the world would be drawn for nothing, in the frames that build and wake a level.
            scene.Draw(runtime, w, h, WingSlide.Game.GameBootstrap.WorldCovered(runtime));
            SpikeLog.Mark("world");
            ui.Draw(runtime.Service<UIService>(), runtime.Time.unscaledTime);
            SpikeLog.Mark("ui");
            if (stats != null)
            {
                stats.Add(DrawCategory.UI, ui.TakeTriangles());
                capture?.EndFrame((int)(stats.InFrame(DrawCategory.UI) + stats.InFrame(DrawCategory.Effects)));
                stats.EndFrame(phase == 'R');
            }
            else capture?.EndFrame(0);
            extras.AfterDraw(runtime);
            int uploaded = scene.UploadedTriangles;
            frame++;
            if (options.readyFilePath != null && !ready && WingSlide.Game.GameBootstrap.SceneShown(runtime))
            {
                ready = true;
                File.WriteAllText(Path.GetFullPath(options.readyFilePath), "");
            }
            if (frame == shotFrame)
            {
                if (options.screenshotPath != null) SaveScreenshot(options.screenshotPath, quiet: true);
                if (options.uiProbePath != null) WriteProbe(options.uiProbePath, ui.drawnTexts!);
            }
            if (KeyMap.WentDown(KeyboardKey.F12))
            {
                var path = Path.Combine(Environment.CurrentDirectory, "screenshots",
                    "wingslide-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
                SaveScreenshot(path, quiet: false);
            }
            long t2 = clock.ElapsedTicks;
            SpikeLog.Mark("extras");
            Raylib.EndDrawing();
            SpikeLog.Mark("present");
            if (frameTimes != null)
            {
                double tickMs = 1000.0 / Stopwatch.Frequency;
                long main = GC.GetAllocatedBytesForCurrentThread(), all = GC.GetTotalAllocatedBytes();
                parts = new FrameParts((t1 - t0) * tickMs, (t2 - t1) * tickMs, (clock.ElapsedTicks - t2) * tickMs, uploaded,
                    main - mainAllocated, all - allAllocated);
                (mainAllocated, allAllocated) = (main, all);
            }
            if (frame == 1) firstFrameMs = StartupClock.MillisecondsSinceProcessStart();
            if (frame == warmFrames) allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
            spikes?.EndFrame(frame, phase);
            if (options.frames is int max && frame >= max) break;
        }
        spikes?.Write();
        // A run closed (or quit from the game) before its probe frame leaves the texts of its last frame.
        if (options.uiProbePath != null && frame < shotFrame) WriteProbe(options.uiProbePath, ui.drawnTexts!);
        double seconds = clock.Elapsed.TotalSeconds;
        if (options.frameTimesPath != null) frameTimes!.Write(options.frameTimesPath);
        if (options.frameLogPath != null) frameTimes!.WriteDetailed(options.frameLogPath);
        if (stats != null) stats.Write(statsPath!);
        capture?.Write();
        long allocated = frame > warmFrames ? (GC.GetAllocatedBytesForCurrentThread() - allocAtWarm) / (frame - warmFrames) : 0;
        if (options.frames != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"WingSlide: {frame} frames in {seconds:0.00} s ({(seconds > 0 ? frame / seconds : 0):0.0} fps, {(frame > 0 ? seconds * 1000 / frame : 0):0.00} ms/frame, {allocated} B allocated/frame after warm-up, {scene.DrawnMeshes} meshes in the last frame, first frame shown {firstFrameMs:0} ms after the process started); scenes: {RunReport.SceneNames(runtime)}"));
        var race = WingSlide.Game.GameBootstrap.RaceSummary(runtime);
        if (race != null) Console.WriteLine(race);
        bool reported = options.reportPath == null || RunReport.TryWrite(runtime, options.reportPath, seconds);
        runtime.Shutdown();
        return reported ? ExitCode.Ok : ExitCode.Failure;
    }

    private static void FillInput(InputState input, int w, int h)
    {
        input.BeginFrame();
        KeyMap.Fill(input);
        input.screenWidth = w;
        input.screenHeight = h;
        // Mouse coordinates are in screen units; scale them to render pixels where the two differ (high-DPI).
        var m = Raylib.GetMousePosition();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        MouseButtonEvents.Take(out int presses, out int releases);
        input.SetPointer(new Vector2(m.X * w / sw, m.Y * h / sh), Raylib.IsMouseButtonDown(MouseButton.Left), presses, releases);
        input.wheel = Raylib.GetMouseWheelMove();
    }

    /// <summary>Saves the frame being drawn to an absolute path (Raylib's own screenshot writes relative to the working folder).</summary>
    private static void SaveScreenshot(string path, bool quiet)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // F12 in a folder where "screenshots" is a file, say: the picture is lost, the game goes on.
            Console.Error.WriteLine($"WingSlide: could not write the screenshot {full}: {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine("WingSlide: could not write the screenshot " + full);
        else if (!quiet) Console.WriteLine("WingSlide: screenshot saved to " + full);
    }

    private static void WriteProbe(string path, List<string> texts)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var sb = new StringBuilder();
        foreach (var t in texts) sb.Append(t).Append('\n');
        File.WriteAllText(full, sb.ToString(), new UTF8Encoding(false));
    }
}
