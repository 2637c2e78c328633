using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop;

/// <summary>Creates the runtime a host drives: the game, or the renderer's demo scene.</summary>
public static class GameStarter
{
    public static Runtime Create(DesktopOptions options)
    {
        if (options.renderDemo && options.tools != null) return options.tools.RenderDemo();
        options.game.reportPath ??= options.reportPath;
        var runtime = GameBootstrap.Create(options.game);
        // The game assumes a phone until told otherwise; on a desktop the keyboard shortcuts of the screens should work.
        GameBootstrap.ApplyDesktopDefaults(runtime, options.game);
        return runtime;
    }
}
