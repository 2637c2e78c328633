using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>A headless runtime with one scene holding a level's world, built by <see cref="LevelWorldBuilder"/>.</summary>
public sealed class LevelWorldScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly LevelWorld world;

    public LevelWorldScene(LevelData data)
    {
        LevelWorld? built = null;
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("level", _ => built = LevelWorldBuilder.Build(data)) });
        host.Runtime.Scenes.LoadSceneNow(0);
        world = built!;
    }

    public static LevelWorldScene Shipped(int level) => new(LevelCatalog.Get(level));

    public void Dispose() => host.Runtime.Shutdown();
}
