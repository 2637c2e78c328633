using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Plugs the real scenes and resources into the scene list: garage, levels, free ride, car models.</summary>
public static class GameContent
{
    private static int _validated;

    /// <summary>Plugs the real builders into a run's context; the bootstrap calls it before the first scene loads.</summary>
    public static void Register(GameContext context)
    {
        // A broken level file is named once per process; entering that level later shows the same message instead of a half-built race.
        if (Interlocked.Exchange(ref _validated, 1) == 0)
            foreach (var problem in LevelCatalog.ValidateAll()) Console.Error.WriteLine("WingSlide: " + problem);
        GarageScene.Register(context);
        context.garageExtras.Add(FreeRideButton.AddToGarage);
        SettingsScreen.Register(context);
        context.levelBuilder = LevelScene.Build;
        context.resourceRegistrations.Add(static store => CarModels.Register(store, GameManager.CarNames));
    }
}
