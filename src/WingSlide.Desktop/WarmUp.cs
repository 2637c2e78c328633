namespace WingSlide.Desktop;

/// <summary>
/// The window's first-use work on a worker thread, started with the window: the engine (physics, the camera's pass, particles) in a scene of its own and the game's slow first
/// uses, so that the first level's load and race find that code compiled and loaded. Best effort: a failure here only means the first
/// uses cost what they would have cost anyway.
/// </summary>
internal static class WarmUp
{
    public static Thread Start()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "first-use warm-up", Priority = ThreadPriority.BelowNormal };
        t.Start();
        return t;
    }

    private static void Run()
    {
        try
        {
            WingSlide.Engine.EngineWarmUp.Run();
            WingSlide.Game.FirstUse.Warm();
        }
        catch (Exception e)
        {
            // Nothing of the game depends on it; the reason is kept for whoever reads the log.
            Console.Error.WriteLine("WingSlide: the first-use warm-up stopped early: " + e.Message);
        }
    }
}
