using System.Runtime.CompilerServices;

namespace WingSlide.Desktop;

/// <summary>Process exit codes the scripts and tests rely on.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadArguments = 2;
    public const int NoDisplay = 3;
    public const int NoFont = 4;
}

public static class Program
{
    /// <summary>The process's entry: hashing is made repeatable before anything else runs (tests call <see cref="Run"/> and leave
    /// their host's hashing alone).</summary>
    public static int Main(string[] args)
    {
        WingSlide.Engine.RepeatableHashes.Apply();
        return Run(args, null);
    }

    /// <summary>Runs the game; <paramref name="tools"/> adds the development tools (null in the shipped game).</summary>
    public static int Run(string[] args, IDevTools? tools = null)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("WingSlide: " + error);
            return ExitCode.BadArguments;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCode.Ok;
        }
        if (options.version)
        {
            Console.WriteLine(Identity.AppVersion.Line);
            return ExitCode.Ok;
        }
        options.tools = tools;
        if (tools == null && ToolOption(options) is string tool)
        {
            Console.Error.WriteLine($"WingSlide: {tool} is a development tool: run it with dotnet run --project tools/WingSlide.Tools -c Release -- ...");
            return ExitCode.BadArguments;
        }
        // A save path given on purpose that cannot be a save is a mistake in the arguments (a default one is only reported).
        if (!string.IsNullOrEmpty(options.game.savePath)
            && WingSlide.Game.FileProbe.KindOf(options.game.savePath) is var kind
            && kind is WingSlide.Game.FileKind.Folder or WingSlide.Game.FileKind.Special)
        {
            Console.Error.WriteLine($"WingSlide: --save {options.game.savePath} is {WingSlide.Game.FileProbe.Describe(kind)}, not a file; "
                + "give a save file or a new file name.");
            return ExitCode.BadArguments;
        }
        // A new save under a file: nothing could ever be saved there, and the player would learn it only at the first save.
        if (!string.IsNullOrEmpty(options.game.savePath) && WingSlide.Game.FileProbe.FileInTheWay(options.game.savePath) is string blocker)
        {
            Console.Error.WriteLine($"WingSlide: --save {options.game.savePath} cannot be made: {blocker} is a file, not a folder; "
                + "give a save file name in a folder.");
            return ExitCode.BadArguments;
        }
        // So are the files a run writes: found out at the start, not after a whole race.
        foreach (var (flag, path) in OutputFiles(options))
        {
            if (WingSlide.Game.FileProbe.KindOf(path) is var outKind && outKind is WingSlide.Game.FileKind.Folder or WingSlide.Game.FileKind.Special)
            {
                Console.Error.WriteLine($"WingSlide: {flag} {path} is {WingSlide.Game.FileProbe.Describe(outKind)}, not a file; give a file name.");
                return ExitCode.BadArguments;
            }
        }
        try
        {
            // The soak runs headless from a fresh start and never touches the player's save.
            if (options.monkeyRaces is int races) return tools!.Monkey(races, options.game.seed, options.monkeyLongFrames);
            // The gallery plays from a fresh start and must never touch the player's save.
            bool gallery = options.galleryDir != null;
            using var store = WingSlide.Game.SaveSetup.Install(options.game, windowed: !options.headless && !options.renderDemo && !gallery);
            if (gallery) return RunGallery(options);
            // The window path lives in its own class so the headless path never loads the native library.
            return options.headless ? HeadlessRunner.Run(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("WingSlide stopped on an error: " + e);
            return ExitCode.Failure;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(DesktopOptions options) => Window.WindowHost.Run(options);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunGallery(DesktopOptions options) => options.tools!.Gallery(options);

    private static IEnumerable<(string flag, string path)> OutputFiles(DesktopOptions o)
    {
        if (!string.IsNullOrEmpty(o.reportPath)) yield return ("--report", o.reportPath);
        if (!string.IsNullOrEmpty(o.screenshotPath)) yield return ("--screenshot", o.screenshotPath);
        if (!string.IsNullOrEmpty(o.frameTimesPath)) yield return ("--frame-times", o.frameTimesPath);
        if (!string.IsNullOrEmpty(o.uiProbePath)) yield return ("--ui-probe", o.uiProbePath);
    }

    private static string? ToolOption(DesktopOptions o)
        => o.monkeyRaces != null ? "--monkey" : o.galleryDir != null ? "--gallery" : o.renderDemo ? "--render-demo"
            : o.fpsCap != null ? "--fps" : null;
}
