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

    /// <summary>Builds the garage scene's objects.</summary>
    public static Action<Scene> GarageBuilder = PlaceholderScenes.BuildGarage;

    /// <summary>Builds a level scene's objects for its level number (1 .. <see cref="LevelCount"/>).</summary>
    public static Action<Scene, int> LevelBuilder = PlaceholderScenes.BuildLevel;

    /// <summary>A fresh scene list; each entry calls the builder registered at the time the scene loads.</summary>
    public static SceneDefinition[] Definitions()
    {
        var defs = new SceneDefinition[FirstLevelIndex + LevelCount];
        defs[PersistentIndex] = new SceneDefinition("Persistent", PersistentScene.Build);
        defs[GarageIndex] = new SceneDefinition("Garage", static s => GarageBuilder(s));
        for (int i = 0; i < LevelCount; i++)
        {
            int levelNumber = i + 1;
            defs[FirstLevelIndex + i] = new SceneDefinition("Level" + levelNumber, s => LevelBuilder(s, levelNumber));
        }
        return defs;
    }
}
