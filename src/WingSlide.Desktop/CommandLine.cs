using System.Globalization;
using WingSlide.Game;

namespace WingSlide.Desktop;

/// <summary>Everything the command line asked for: the game's options plus the host's own.</summary>
public sealed class DesktopOptions
{
    public readonly GameOptions game = new();
    public bool help;
    /// <summary>Print the version and exit.</summary>
    public bool version;
    public bool headless;
    /// <summary>Stop after this many frames; null runs until the window closes (headless: 600).</summary>
    public int? frames;
    public string? screenshotPath;
    /// <summary>Frame at which the screenshot is taken; null means the last frame (or frame 60 without --frames).</summary>
    public int? screenshotFrame;
    public int width = 540;
    public int height = 960;
    public string? fontPath;
    /// <summary>Where the end-of-run report goes (the game fills it in).</summary>
    public string? reportPath;
    /// <summary>Test aid: writes the texts drawn on the screenshot frame, one a line.</summary>
    public string? uiProbePath;
    /// <summary>Test aid: created once the first scene is on screen, so a script driving the window knows when to start.</summary>
    public string? readyFilePath;
    /// <summary>With <see cref="uiProbePath"/> and the gallery: the window sizes each moment's texts are laid out and listed at.</summary>
    public List<(int width, int height)>? probeSizes;
    /// <summary>Test aid: a small hand-built scene instead of the game.</summary>
    public bool renderDemo;
    /// <summary>No frame cap (for measuring frame rates).</summary>
    public bool uncapped;
    /// <summary>Development aid: cap the window at this many frames a second (a slow machine's frame rate); null keeps the game's own cap.</summary>
    public int? fpsCap;
    /// <summary>Window: write each frame's time here (milliseconds, one a line) at the end of the run.</summary>
    public string? frameTimesPath;
    /// <summary>Window: write each frame's time, what the game was doing and the collections so far here at the end of the run.</summary>
    public string? frameLogPath;
    /// <summary>Soak test: this many races of seeded random play, headless, with invariants checked every frame.</summary>
    public int? monkeyRaces;
    /// <summary>With <see cref="monkeyRaces"/>: random long frames among the 1/60 s ones (hitches and slow stretches).</summary>
    public bool monkeyLongFrames;
    /// <summary>Renders the screenshot gallery of key moments into this folder, then exits.</summary>
    public string? galleryDir;
    /// <summary>With <see cref="galleryDir"/>: only the moments whose names contain this text.</summary>
    public string? galleryOnly;
    /// <summary>The development tools when the tools executable started the game; null in the shipped game.</summary>
    public IDevTools? tools;

    public const int DefaultHeadlessFrames = 600;

    /// <summary>The frame that gets saved when a screenshot was asked for.</summary>
    public int EffectiveScreenshotFrame => screenshotFrame ?? frames ?? 60;
}

/// <summary>Parses the command line. Pure, so it is tested without a window.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        WingSlide — a slide racing game.

        Usage: WingSlide [options]   (from the source: dotnet run --project src/WingSlide.Desktop -- [options])

          --help                 show this text
          --version              print the version
          --headless             run without a window (fixed 1/60 s frames) and print a summary
          --frames N             stop after N frames (headless default 600)
          --seed N               seed of the random source (default 1)
          --screenshot PATH      save the rendered frame as PNG
          --screenshot-frame N   frame to save (default: the last frame)
          --width W --height H   window size in pixels (default 540x960)
          --touch                behave as a touch device (keyboard shortcuts off)
          --lang en|ru           interface language
          --level N              start at level N
          --autopilot            let the autopilot drive
          --dev                  show the developer panel
          --fresh                ignore the save file
          --save PATH            save file to use (default: the user's data folder; headless runs save only with --save)
          --free-ride            start the free-ride scene
          --report PATH          write an end-of-run report
          --font PATH            TTF font with Cyrillic (or set WINGSLIDE_FONT)
          --uncapped             no frame-rate cap (measure frame times)
          --fps N                (tools executable) cap the window at N frames a second, to play as on a slow machine
          --frame-times PATH     write each frame's time in ms, one a line (window)
          --frame-log PATH       write each frame's time in ms, the game's phase and the collections so far (window)
          --races N              with --autopilot and --level: race the level N times, restarting after each finish
          --monkey N             soak test: N races of random play, headless (exit 1 on a broken invariant)
          --monkey-long-frames   with --monkey: random long frames (stalls up to 1/3 s, slow stretches of 5 to 20 fps)
          --gallery DIR          render the screenshot gallery of key moments into DIR and exit
          --gallery-only TEXT    with --gallery: only the moments whose names contain TEXT
          --ui-probe PATH        test aid: write each text drawn on the screenshot frame (with --gallery: of every moment) with its box
          --ready-file PATH      test aid: create PATH once the first scene is on screen (window)
          --probe-sizes LIST     with --gallery and --ui-probe: lay the texts out at these sizes, e.g. 360x640,1080x1920

        Keys: arrows or A/D steer, P pause menu (Esc too in a race), Esc in the garage quits (after asking),
        F11 or Alt+Enter fullscreen, F12 screenshot.
        Gamepad: stick or d-pad steers, south button = Enter, east = Esc, shoulders page the garage, start pauses.
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and a message naming the bad argument.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help":
                case "-h":
                case "/?":
                    o.help = true;
                    break;
                case "--version": o.version = true; break;
                case "--headless": o.headless = true; break;
                case "--touch": o.game.touch = true; break;
                case "--autopilot": o.game.autopilot = true; break;
                case "--dev": o.game.dev = true; break;
                case "--fresh": o.game.fresh = true; break;
                case "--free-ride": o.game.freeRide = true; break;
                case "--render-demo": o.renderDemo = true; break;
                case "--uncapped": o.uncapped = true; break;
                case "--fps":
                    if (!Int(args, ref i, 1, out int fps, out error)) return null;
                    o.fpsCap = fps;
                    break;
                case "--frame-times":
                    if (!Text(args, ref i, out string times, out error)) return null;
                    o.frameTimesPath = times;
                    break;
                case "--frame-log":
                    if (!Text(args, ref i, out string log, out error)) return null;
                    o.frameLogPath = log;
                    break;
                case "--races":
                    if (!Int(args, ref i, 1, out int repeat, out error)) return null;
                    o.game.races = repeat;
                    break;
                case "--monkey":
                    if (!Int(args, ref i, 1, out int races, out error)) return null;
                    o.monkeyRaces = races;
                    break;
                case "--monkey-long-frames": o.monkeyLongFrames = true; break;
                case "--frames":
                    if (!Int(args, ref i, 1, out int frames, out error)) return null;
                    o.frames = frames;
                    break;
                case "--screenshot-frame":
                    if (!Int(args, ref i, 1, out int sf, out error)) return null;
                    o.screenshotFrame = sf;
                    break;
                case "--seed":
                    if (!Int(args, ref i, int.MinValue, out int seed, out error)) return null;
                    o.game.seed = seed;
                    break;
                case "--level":
                    if (!Int(args, ref i, 1, out int level, out error)) return null;
                    o.game.level = level;
                    break;
                case "--width":
                    if (!Int(args, ref i, 64, out int w, out error)) return null;
                    o.width = w;
                    break;
                case "--height":
                    if (!Int(args, ref i, 64, out int h, out error)) return null;
                    o.height = h;
                    break;
                case "--lang":
                    if (!Text(args, ref i, out string lang, out error)) return null;
                    if (lang != "en" && lang != "ru")
                    {
                        error = $"--lang expects en or ru, got '{lang}'";
                        return null;
                    }
                    o.game.language = lang;
                    break;
                case "--screenshot":
                    if (!Text(args, ref i, out string shot, out error)) return null;
                    o.screenshotPath = shot;
                    break;
                case "--save":
                    if (!Text(args, ref i, out string save, out error)) return null;
                    o.game.savePath = save;
                    break;
                case "--report":
                    if (!Text(args, ref i, out string report, out error)) return null;
                    o.reportPath = report;
                    break;
                case "--gallery":
                    if (!Text(args, ref i, out string gallery, out error)) return null;
                    o.galleryDir = gallery;
                    break;
                case "--gallery-only":
                    if (!Text(args, ref i, out string only, out error)) return null;
                    o.galleryOnly = only;
                    break;
                case "--font":
                    if (!Text(args, ref i, out string font, out error)) return null;
                    o.fontPath = font;
                    break;
                case "--ui-probe":
                    if (!Text(args, ref i, out string probe, out error)) return null;
                    o.uiProbePath = probe;
                    break;
                case "--ready-file":
                    if (!Text(args, ref i, out string ready, out error)) return null;
                    o.readyFilePath = ready;
                    break;
                case "--probe-sizes":
                    if (!Text(args, ref i, out string sizes, out error)) return null;
                    o.probeSizes = new List<(int, int)>();
                    foreach (var part in sizes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        var wh = part.Split('x');
                        if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pw)
                            || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int ph) || pw < 1 || ph < 1)
                        {
                            error = $"--probe-sizes: '{part}' is not a size like 540x960";
                            return null;
                        }
                        o.probeSizes.Add((pw, ph));
                    }
                    break;
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        if (o.fpsCap != null && o.uncapped)
        {
            error = "--fps and --uncapped do not go together";
            return null;
        }
        if (o.monkeyLongFrames && o.monkeyRaces == null)
        {
            error = "--monkey-long-frames goes with --monkey N";
            return null;
        }
        return o;
    }

    private static bool Text(string[] args, ref int i, out string value, out string? error)
    {
        string flag = args[i];
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{flag} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool Int(string[] args, ref int i, int min, out int value, out string? error)
    {
        string flag = args[i];
        value = 0;
        // A negative seed is a value, not a flag.
        if (i + 1 >= args.Length)
        {
            error = $"{flag} needs a number";
            return false;
        }
        string s = args[i + 1];
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            // Digits that do not fit are a number out of range, not a missing one.
            bool digits = System.Numerics.BigInteger.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
            error = digits
                ? $"{flag} must be a whole number from {min} to {int.MaxValue}, got {s}"
                : $"{flag} needs a number, got '{s}'";
            return false;
        }
        if (value < min)
        {
            error = $"{flag} must be at least {min}, got {value}";
            return false;
        }
        i++;
        error = null;
        return true;
    }
}
