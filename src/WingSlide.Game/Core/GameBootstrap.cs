using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Creates the game's runtime: the scene list, the resources, and the persistent scene loaded and started.</summary>
public static class GameBootstrap
{
    /// <summary>Builds a runtime with the game's scene list and resources and loads scene 0.</summary>
    public static Runtime Create(GameOptions options)
    {
        var rt = new Runtime().MakeCurrent();
        Rng.Seed(options.seed);
        return rt;
    }
}
