using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The game's ordered scene list: 0 the persistent scene, 1 the garage, 2 .. 2 + <see cref="LevelCount"/> − 1 the levels (level 1 is
/// scene 2). The garage and level builders are replaceable, so the real scenes plug in without touching the list.
/// </summary>
public static class GameScenes
{
    public const int PersistentIndex = 0;
    public const int GarageIndex = 1;
    public const int FirstLevelIndex = 2;

    /// <summary>Number of level scenes.</summary>
    public const int LevelCount = 100;

    /// <summary>
    /// A fresh scene list; each entry calls the builder in <paramref name="context"/> at the time the scene loads (a placeholder
    /// scene when there is none).
    /// </summary>
    public static SceneDefinition[] Definitions(GameContext context)
    {
        var defs = new SceneDefinition[FirstLevelIndex + LevelCount];
        defs[PersistentIndex] = new SceneDefinition("Persistent", PersistentScene.Build);
        defs[GarageIndex] = new SceneDefinition("Garage", s => (context.garageBuilder ?? PlaceholderScenes.BuildGarage)(s));
        for (int i = 0; i < LevelCount; i++)
        {
            int levelNumber = i + 1;
            defs[FirstLevelIndex + i] = new SceneDefinition("Level" + levelNumber, s => LevelSlices(context, s, levelNumber));
        }
        return defs;
    }

    private static System.Collections.IEnumerator LevelSlices(GameContext context, Scene s, int levelNumber)
    {
        if (context.levelBuilder == null && context.levelSlices != null) return context.levelSlices(s, levelNumber);
        return Whole(context.levelBuilder ?? PlaceholderScenes.BuildLevel, s, levelNumber);
    }

    private static System.Collections.IEnumerator Whole(Action<Scene, int> build, Scene s, int levelNumber)
    {
        build(s, levelNumber);
        yield break;
    }
}
