using System.Collections;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Runs the free ride's scene changes. It sits on the game-state object, so a change outlives the scene that asked for it, and it
/// ignores a request while one of its own or one of the game state's runs.
/// </summary>
internal sealed class FreeRideSceneChanger : Component
{
    public bool busy;

    public static FreeRideSceneChanger On(GameManager gm)
        => gm.GetComponent<FreeRideSceneChanger>() ?? gm.gameObject.AddComponent<FreeRideSceneChanger>();

    /// <summary>Unloads the active scene (never the persistent one) and loads <paramref name="index"/> behind the loading overlay.</summary>
    public void Load(int index)
    {
        if (busy || GameManager.instance.IsChangingScene) return;
        StartCoroutine(LoadC(index));
    }

    /// <summary>Back to the garage through the game state's own change.</summary>
    public void ToGarage()
    {
        if (busy) return;
        GameManager.instance.ChangeSceneFromLevelToGarage();
    }

    private IEnumerator LoadC(int index)
    {
        busy = true;
        var gm = GameManager.instance;
        if (gm.loading != null) gm.loading.SetActive(true);

        var active = SceneManager.GetActiveScene();
        if (active != null && active.buildIndex > 0)
        {
            var unload = SceneManager.UnloadSceneAsync(active.buildIndex);
            while (!unload.isDone) yield return null;
        }
        var load = SceneManager.LoadSceneAsync(index);
        Runtime.Current?.Service<SceneActivation>().ActivateWhenDone(load, index);
        while (!load.isDone) yield return null;
        var scene = SceneManager.GetSceneByBuildIndex(index);
        if (scene != null) SceneManager.SetActiveScene(scene);

        if (gm.loading != null) gm.loading.SetActive(false);
        busy = false;
    }
}
