namespace WingSlide.Engine.Tests;

/// <summary>A headless loop with one empty scene loaded, so that new root objects are live.</summary>
internal static class LiveScene
{
    public static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("fixture", static _ => { }) });
        host.Runtime.Scenes.LoadSceneNow(0);
        return host;
    }

    /// <summary>Runs frames of a chosen length (the host's own steps are fixed at 1/60 s).</summary>
    public static void Frames(HeadlessHost host, float dt, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Runtime.MakeCurrent();
            host.Input.BeginFrame();
            host.Runtime.Frame(dt);
        }
    }
}
