using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class GameContextTests
{
    [Fact]
    public void Only_a_bootstrapped_run_counts_as_the_game_even_when_a_bare_scene_reads_the_context()
    {
        // The window reads the settings through the context every frame, whatever it runs (the render demo too); that must not make
        // the host write the game's race report for it.
        var bare = new HeadlessHost().Runtime;
        Assert.NotNull(GameContext.Current);
        Assert.False(GameBootstrap.IsGame(bare));
        bare.Shutdown();

        using var run = new GameRun();
        Assert.True(GameBootstrap.IsGame(run.rt));
        Assert.NotSame(bare.TryGetService<GameContext>(), run.rt.TryGetService<GameContext>());
    }
}
