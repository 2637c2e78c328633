using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Plugs the real scenes and resources into the scene list: garage, levels, free ride, car models.</summary>
public static class GameContent
{
    private static int _validated;

    /// <summary>Plugs the real builders into a run's context; the bootstrap calls it before the first scene loads.</summary>
    public static void Register(GameContext context)
    {
        // A broken level file is named once per process; entering that level later shows the damaged-level screen, and says no more.
        if (Interlocked.Exchange(ref _validated, 1) == 0)
            for (int i = 1; i <= LevelCatalog.Count; i++)
                if (!LevelCatalog.TryGet(i, out _, out string problem)) LevelCatalog.ReportOnce(i, problem);
        GarageScene.Register(context);
        context.garageExtras.Add(FreeRideButton.AddToGarage);
        SettingsScreen.Register(context);
        context.levelSlices = LevelScene.BuildInSlices;
        context.resourceRegistrations.Add(static store => CarModels.Register(store, GameManager.CarNames));
    }
}
