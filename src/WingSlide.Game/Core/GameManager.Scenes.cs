using System.Collections;
using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class GameManager
{
    /// <summary>Scene 1 of the scene list.</summary>
    public const int GarageSceneIndex = 1;

    private enum SceneTarget
    {
        Level,
        Garage,
        Same,
    }

    private bool _changingScene;

    /// <summary>True while a scene change (or the first garage load) runs; further change requests are ignored meanwhile.</summary>
    public bool IsChangingScene => _changingScene;

    public void ChangeSceneFromGarageToLevel() => StartCoroutine(ChangeSceneFromGarageToLevelC());

    public void ChangeSceneFromLevelToGarage() => StartCoroutine(ChangeSceneFromLevelToGarageC());

    public void ReloadCurrentScene() => StartCoroutine(ReloadCurrentSceneC());

    /// <summary>Unloads the active scene, then loads the scene of the current level (read after the unload).</summary>
    public IEnumerator ChangeSceneFromGarageToLevelC() => ChangeSceneC(SceneTarget.Level);

    public IEnumerator ChangeSceneFromLevelToGarageC() => ChangeSceneC(SceneTarget.Garage);

    /// <summary>Unloads the active scene and loads the same index again.</summary>
    public IEnumerator ReloadCurrentSceneC() => ChangeSceneC(SceneTarget.Same);

    /// <summary>The first load of the run: the garage (or the start level), without showing the overlay first.</summary>
    public IEnumerator LoadGarageScene()
    {
        if (_changingScene) yield break;
        _changingScene = true;
        if (loadStorageAtStart) LoadDataFromStorage();
        int s = GarageSceneIndex;
        if (startLevel > 0)
        {
            level = startLevel;
            s = GetLevelSceneBuildIndex();
        }
        var load = SceneManager.LoadSceneAsync(s);
        Runtime.Current?.Service<SceneActivation>().ActivateWhenDone(load, s);
        while (!load.isDone) yield return null;
        Activate(s);
        SetLoadingVisible(false);
        _changingScene = false;
    }

    private IEnumerator ChangeSceneC(SceneTarget target)
    {
        // A second request while one runs would load two scenes and leave the overlay to whichever ends last.
        if (_changingScene) yield break;
        _changingScene = true;
        SetLoadingVisible(true);

        var active = SceneManager.GetActiveScene();
        int current = active?.buildIndex ?? -1;
        // The persistent scene is never unloaded.
        if (current > 0)
        {
            var unload = SceneManager.UnloadSceneAsync(current);
            while (!unload.isDone) yield return null;
        }

        int s = target switch
        {
            SceneTarget.Level => GetLevelSceneBuildIndex(),
            SceneTarget.Garage => GarageSceneIndex,
            _ => current,
        };
        if (s > 0)
        {
            var load = SceneManager.LoadSceneAsync(s);
            Runtime.Current?.Service<SceneActivation>().ActivateWhenDone(load, s);
            while (!load.isDone) yield return null;
            Activate(s);
        }
        SetLoadingVisible(false);
        _changingScene = false;
    }

    private static void Activate(int buildIndex)
    {
        var scene = SceneManager.GetSceneByBuildIndex(buildIndex);
        if (scene != null) SceneManager.SetActiveScene(scene);
    }

    private void SetLoadingVisible(bool on)
    {
        if (loading != null) loading.SetActive(on);
    }
}
