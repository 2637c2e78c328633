using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using WingSlide.Desktop.Fonts;
using WingSlide.Desktop.Rendering;
using WingSlide.Desktop.UI;
using WingSlide.Desktop.Window;
using WingSlide.Engine;

namespace WingSlide.Desktop.Gallery;

/// <summary>
/// <c>--gallery DIR</c>: plays every moment of <see cref="GalleryShots.All"/> in turn in one window and saves the frame each one asks
/// for as DIR/NAME.png. The game runs at a fixed 1/60 s per frame and only the pictures are drawn, so a run takes as long as the game
/// logic needs, whatever the graphics card.
/// </summary>
internal static class GalleryRunner
{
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
        if (OperatingSystem.IsLinux() && !DisplayCheck.CanConnect(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return ExitCode.NoDisplay;
        }
        var shots = Select(options.galleryOnly);
        if (shots.Count == 0)
        {
            Console.Error.WriteLine("WingSlide: no gallery moment matches '" + options.galleryOnly + "'");
            return ExitCode.BadArguments;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Only the pictures are drawn, so multisampling costs little here even on a CPU rasteriser.
        if (Environment.GetEnvironmentVariable("WINGSLIDE_MSAA") != "0") Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.width, options.height, "WingSlide gallery");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return ExitCode.NoDisplay;
        }
        try
        {
            var fonts = FontSet.Load(files.Value, out string? loadError);
            if (fonts == null)
            {
                Console.Error.WriteLine(loadError);
                return ExitCode.NoFont;
            }
            using (fonts)
                return RunShots(options, shots, fonts);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The moments whose names contain <paramref name="only"/> (all without a filter).</summary>
    public static List<GalleryShot> Select(string? only)
    {
        var list = new List<GalleryShot>();
        foreach (var s in GalleryShots.All)
            if (string.IsNullOrEmpty(only) || s.name.Contains(only, StringComparison.OrdinalIgnoreCase)) list.Add(s);
        return list;
    }

    /// <summary>Fresh options for one moment: the host's choices (size, seed, language, touch) without anything a moment sets itself.</summary>
    public static DesktopOptions ShotOptions(DesktopOptions from)
    {
        var o = new DesktopOptions { width = from.width, height = from.height, fontPath = from.fontPath };
        o.game.seed = from.game.seed;
        o.game.language = from.game.language;
        o.game.touch = from.game.touch;
        o.game.fresh = true;
        o.game.savePath = "";
        return o;
    }

    private static int RunShots(DesktopOptions options, List<GalleryShot> shots, FontSet fonts)
    {
        string dir = Path.GetFullPath(options.galleryDir!);
        Directory.CreateDirectory(dir);
        var ui = new UIRenderer(fonts);
        int failed = 0;
        var clock = Stopwatch.StartNew();
        var probe = options.uiProbePath != null ? new List<string>() : null;
        foreach (var shot in shots)
        {
            var started = clock.Elapsed;
            try
            {
                // A renderer per moment: the meshes of the moment before are released with it.
                using var scene = new SceneRenderer();
                scene.SetFonts(fonts);
                // Each picture is this renderer's first frame: with the usual upload budget, the cars would not be up yet.
                scene.UploadTrianglesPerFrame = 0;
                using var session = new GallerySession(shot, ShotOptions(options));
                int pictures = 0;
                while (session.Advance())
                {
                    string file = Path.Combine(dir, shot.name + (pictures == 0 ? "" : "-" + pictures) + ".png");
                    Capture(session, scene, ui, file);
                    if (probe != null) Probe(session, ui, options, Path.GetFileNameWithoutExtension(file), probe);
                    pictures++;
                    string? problem = shot.Verify(session);
                    if (problem != null) throw new GalleryException(shot.name + ": the picture was taken, but " + problem);
                }
                if (pictures == 0) throw new GalleryException(shot.name + ": the script ended without a picture");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"gallery: {shot.name}.png at frame {session.frame} ({(clock.Elapsed - started).TotalSeconds:0.0} s)"));
            }
            catch (GalleryException e)
            {
                failed++;
                Console.Error.WriteLine("gallery: " + e.Message);
            }
        }
        if (probe != null) File.WriteAllLines(Path.GetFullPath(options.uiProbePath!), probe);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gallery: {shots.Count - failed} of {shots.Count} pictures in {dir} ({clock.Elapsed.TotalSeconds:0} s)"));
        return failed == 0 ? ExitCode.Ok : ExitCode.Failure;
    }

    /// <summary>The moment's texts as laid out at each probe size: a "# NAME WxH" line, then one line a text.</summary>
    private static void Probe(GallerySession session, UIRenderer ui, DesktopOptions options, string name, List<string> into)
    {
        var rt = session.runtime;
        rt.MakeCurrent();
        var sizes = options.probeSizes ?? new List<(int, int)> { (options.width, options.height) };
        foreach (var (w, h) in sizes)
        {
            into.Add(string.Create(CultureInfo.InvariantCulture, $"# {name} {w}x{h}"));
            ui.ProbeAt(rt.Service<UIService>(), rt, w, h, into);
        }
    }

    private static void Capture(GallerySession session, SceneRenderer scene, UIRenderer ui, string file)
    {
        var rt = session.runtime;
        rt.MakeCurrent();
        int w = Math.Max(1, Raylib.GetRenderWidth());
        int h = Math.Max(1, Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        scene.Draw(rt, w, h);
        ui.Draw(rt.Service<UIService>(), rt.Time.unscaledTime);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok) throw new GalleryException(session.shot.name + ": could not write " + file);
    }
}
