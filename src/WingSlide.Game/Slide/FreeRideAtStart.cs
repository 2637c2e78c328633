using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Started with <c>--free-ride</c>: goes on to the free-ride scene as soon as the first garage load has finished.</summary>
public sealed class FreeRideAtStart : Component
{
    public override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.IsChangingScene || !IsGarageLoaded()) return;
        enabled = false;
        FreeRideScene.Enter();
    }

    private static bool IsGarageLoaded() => SceneManager.GetSceneByBuildIndex(GameScenes.GarageIndex) != null;
}
