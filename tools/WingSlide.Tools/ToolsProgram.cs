using WingSlide.Desktop;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Tools;

/// <summary>
/// The game's command line with the development tools added (--monkey, --gallery, --render-demo, --write-icons for the release
/// script, and the hidden save stress the kill test drives). Everything else runs exactly as the game's own executable does.
/// </summary>
public static class ToolsProgram
{
    public static int Main(string[] args)
    {
        // Hidden test aid: save in a loop until killed.
        if (args.Length == 2 && args[0] == SaveStress.Flag)
            return SaveStress.Run(args[1], Console.Out, Console.Error);
        // The release script packs the game's icon as each system wants it.
        if (args.Length == 2 && args[0] == "--write-icons")
        {
            foreach (var file in Icons.IconFiles.WriteAll(args[1])) Console.WriteLine(file);
            return ExitCode.Ok;
        }
        WingSlide.Engine.RepeatableHashes.Apply();
        return Program.Run(args, new DevTools());
    }

    private sealed class DevTools : IDevTools
    {
        public int Monkey(int races, int seed, bool longFrames) => MonkeyRunner.Run(races, seed, longFrames);

        public int Gallery(DesktopOptions options) => WingSlide.Desktop.Gallery.GalleryRunner.Run(options);

        public Runtime RenderDemo() => WingSlide.Desktop.Demo.RenderDemo.Create();
    }
}
