/*
 * Drives scene changes through the game manager of a GameRun and checks which scenes are loaded,
 * which one is active and whether the loading overlay shows. A request only begins a change, so
 * the tests call WaitForSceneChange to step frames before they look at the result. Build index 0
 * is the persistent scene, 1 the garage, and level n sits at n + 1.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class SceneFlowTests
{
    [Fact]
    public void Start_garage_level_garage_behind_the_overlay()
    {
        using var run = new GameRun();
        int maxLoaded = 0;
        // Sampled after every frame, because two scenes overlapping in the middle of a change
        // would be gone again by the time the asserts run.
        run.host.AfterFrame = () => maxLoaded = Math.Max(maxLoaded, run.rt.Scenes.loadedSceneCount);
        Assert.True(run.loadingShown); // up from the start
        run.Started();
        Assert.Equal(1, run.active.buildIndex);
        Assert.False(run.loadingShown);
        Assert.NotNull(GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>());

        run.gm.ChangeSceneFromGarageToLevel();
        Assert.True(run.loadingShown);
        run.WaitForSceneChange();
        Assert.Equal(2, run.active.buildIndex);
        Assert.Null(run.rt.Scenes.GetSceneByBuildIndex(1));
        Assert.False(run.loadingShown);

        run.gm.ChangeSceneFromLevelToGarage();
        run.WaitForSceneChange();
        Assert.Equal(1, run.active.buildIndex);
        Assert.Null(run.rt.Scenes.GetSceneByBuildIndex(2));
        Assert.False(run.loadingShown);
        Assert.Equal(2, maxLoaded); // the persistent scene and one other, never two on top
        Assert.NotNull(run.rt.Scenes.GetSceneByBuildIndex(0));
        Assert.Same(run.gm, GameManager.instance);
    }

    [Fact]
    public void The_level_is_read_after_the_unload()
    {
        using var run = new GameRun().Started();
        run.gm.ChangeSceneFromGarageToLevel();
        // Must come before the wait: the run starts at level 1, so a level read at the request
        // would give index 2, while one read later gives 2 + 1 = 3.
        run.gm.IncreaseLevel(); // a victory raised the level while the change was starting
        run.WaitForSceneChange();
        Assert.Equal(3, run.active.buildIndex);
    }

    [Fact]
    public void A_second_request_while_a_change_runs_is_ignored()
    {
        using var run = new GameRun().Started();
        run.gm.ChangeSceneFromGarageToLevel();
        // One frame puts the change under way, so the three requests below arrive while it is
        // running.
        run.host.Step();
        Assert.True(run.gm.IsChangingScene);
        run.gm.ChangeSceneFromLevelToGarage();
        run.gm.ReloadCurrentScene();
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        // Extra frames give a request that was queued instead of dropped the time to show itself
        // as another scene.
        run.host.Step(5);

        Assert.Equal(2, run.rt.Scenes.loadedSceneCount);
        Assert.Equal(2, run.active.buildIndex);
        Assert.False(run.loadingShown);

        // The next request after the change is served again.
        run.gm.ChangeSceneFromLevelToGarage();
        run.WaitForSceneChange();
        Assert.Equal(1, run.active.buildIndex);
    }

    [Fact]
    public void Reload_builds_the_active_scene_again()
    {
        using var run = new GameRun().Started();
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        var before = run.active;
        // Old and new scene share build index 2, so only the kept references can tell a rebuild
        // from a reload that did nothing.
        var oldRoot = before.rootObjects[0];

        run.gm.ReloadCurrentScene();
        run.WaitForSceneChange();
        Assert.Equal(2, run.active.buildIndex);
        Assert.NotSame(before, run.active);
        Assert.True(oldRoot.isDestroyed);
        Assert.False(run.loadingShown);
    }

    [Fact]
    public void A_start_level_goes_straight_to_its_scene()
    {
        using var run = new GameRun(new GameOptions { level = 5 });
        Assert.Equal(5, run.gm.level);
        run.Started();
        Assert.Equal(6, run.active.buildIndex);
        Assert.Null(run.rt.Scenes.GetSceneByBuildIndex(1));
    }

    [Fact]
    public void Objects_made_in_the_first_frame_of_a_new_scene_belong_to_it()
    {
        {
            using var run = new GameRun();
            // Set before the level is built. The spawner's object is made without naming a scene,
            // so the engine has to pick the owner.
            run.rt.Service<GameContext>().levelBuilder = static (s, n) => new GameObject("Spawner").AddComponent<SpawnAtStart>();
            run.Started();
            run.gm.ChangeSceneFromGarageToLevel();
            run.WaitForSceneChange();
            var spawned = GameObject.Find("Spawned");
            Assert.NotNull(spawned);
            Assert.Equal(2, spawned!.scene!.buildIndex);

            run.gm.ChangeSceneFromLevelToGarage();
            run.WaitForSceneChange();
            // An object that had landed in the persistent scene would outlive the level.
            Assert.True(spawned.isDestroyed);
        }
    }

    [Fact]
    public void The_scene_list_is_persistent_garage_then_the_hundred_levels()
    {
        var defs = GameScenes.Definitions(new GameContext());
        Assert.Equal(102, defs.Length);
        // Level 1 is at index 2, after the persistent scene and the garage: 2 + 100 = 102.
        Assert.Equal(GameScenes.FirstLevelIndex + GameScenes.LevelCount, defs.Length);
        using var run = new GameRun();
        var overlay = run.gm.loading!.GetComponent<Canvas>();
        Assert.Equal(1000, overlay!.sortingOrder);
        Assert.NotNull(run.gm.loading.GetComponentInChildren<LoadingSpinner>());
        Assert.Equal(SpriteShape.Rounded, run.gm.leaderboardGreenRowSprite!.shape);
    }

    private sealed class SpawnAtStart : Component
    {
        public override void Start() => _ = new GameObject("Spawned");
    }
}
