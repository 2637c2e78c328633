using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The whole game started headlessly through the bootstrap, torn down with the class-wide state it touched.</summary>
internal sealed class GameRun : IDisposable
{
    public readonly Runtime rt;
    public readonly HeadlessHost host;

    public GameRun(GameOptions? options = null, IProgressStore? store = null)
    {
        options ??= new GameOptions();
        options.store = store;
        rt = GameBootstrap.Create(options);
        host = new HeadlessHost(rt);
    }

    public GameManager gm => GameManager.instance;

    public Scene active => rt.Scenes.GetActiveScene()!;

    public bool loadingShown => gm.loading!.activeSelf;

    /// <summary>Runs the first frame and waits for the first scene load to finish.</summary>
    public GameRun Started()
    {
        host.Step();
        WaitForSceneChange();
        return this;
    }

    public void WaitForSceneChange() => Assert.True(host.RunUntil(() => !gm.IsChangingScene, 30), "scene change did not finish");

    public void Dispose()
    {
        rt.Shutdown();
    }
}

/// <summary>Runs an action in its first Update, so a test can act inside a frame.</summary>
internal sealed class CallInUpdate : Component
{
    public Action? action;

    public override void Update()
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}

/// <summary>A progress store that keeps what it was given.</summary>
internal sealed class MemoryStore : IProgressStore
{
    public readonly List<ProgressData> saves = new();
    public ProgressData? saved;
    public int clears;

    public void Save(ProgressData data)
    {
        saves.Add(data);
        saved = data;
    }

    public ProgressData? Load() => saved;

    public void Clear()
    {
        clears++;
        saved = null;
    }
}
