using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Animation;

/// <summary>A headless loop with one empty scene loaded, so new objects are live.</summary>
internal sealed class TweenTestScene : IDisposable
{
    public readonly HeadlessHost Host = new();

    public TweenTestScene()
    {
        Host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("tweens", static _ => { }) });
        Host.Runtime.Scenes.LoadSceneNow(0);
    }

    public Transform Make(string name = "x") => new GameObject(name).transform;

    public TweenService Service => Host.Runtime.Service<TweenService>();

    public void Dispose() => Host.Runtime.Shutdown();
}

/// <summary>Runs an action from inside one Update, to create tweens mid-frame.</summary>
internal sealed class RunInUpdate : Component
{
    public Action? action;

    public override void Update()
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}
