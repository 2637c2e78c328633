using WingSlide.Engine;

namespace WingSlide.Desktop;

/// <summary>
/// The development tools behind <c>--monkey</c>, <c>--gallery</c> and <c>--render-demo</c>. They live in tools/WingSlide.Tools, which
/// passes them to <see cref="Program.Run(string[], IDevTools?)"/>; the game's own executable ships without them and refuses those
/// options.
/// </summary>
public interface IDevTools
{
    /// <summary>
    /// The soak test: <paramref name="races"/> races of seeded random play, headless, with random long frames among the 1/60 s ones
    /// when <paramref name="longFrames"/> is set; returns the exit code.
    /// </summary>
    int Monkey(int races, int seed, bool longFrames);

    /// <summary>Plays the key moments in a window and saves a picture of each; returns the exit code.</summary>
    int Gallery(DesktopOptions options);

    /// <summary>A small hand-built scene for checking the renderer without the game.</summary>
    Runtime RenderDemo();
}
