using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Plugs the real scenes and resources into the scene list: garage, levels, free ride, car models.</summary>
public static class GameContent
{
    private static bool _registered;

    /// <summary>Registers the builders once per process; the bootstrap calls it before the first scene loads.</summary>
    public static void RegisterBuilders()
    {
        if (_registered) return;
        _registered = true;
        // A broken level file is named here once; entering that level later shows the same message instead of a half-built race.
        foreach (var problem in LevelCatalog.ValidateAll()) Console.Error.WriteLine("WingSlide: " + problem);
        GarageScene.Register();
        GarageScene.ExtraButtons.Add(FreeRideButton.AddToGarage);
        SettingsScreen.Register();
        GameScenes.LevelBuilder = LevelScene.Build;
        GameBootstrap.ResourceRegistrations.Add(static store => CarModels.Register(store, GameManager.CarNames));
    }
}
