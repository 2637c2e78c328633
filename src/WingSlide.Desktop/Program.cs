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
    public static int Main(string[] args)
    {
        // Hidden test aid: save in a loop until killed.
        if (args.Length == 2 && args[0] == WingSlide.Game.SaveStress.Flag)
            return WingSlide.Game.SaveStress.Run(args[1], Console.Out, Console.Error);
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
        if (options.writeIconsDir != null)
        {
            foreach (var file in Identity.IconFiles.WriteAll(options.writeIconsDir)) Console.WriteLine(file);
            return ExitCode.Ok;
        }
        try
        {
            // The soak runs headless from a fresh start and never touches the player's save.
            if (options.monkeyRaces is int races) return MonkeyRunner.Run(races, options.game.seed);
            // The gallery plays from a fresh start and must never touch the player's save.
            bool gallery = options.galleryDir != null;
            WingSlide.Game.SaveSetup.Install(options.game, windowed: !options.headless && !options.renderDemo && !gallery);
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
    private static int RunGallery(DesktopOptions options) => Gallery.GalleryRunner.Run(options);
}
