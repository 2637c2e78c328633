namespace WingSlide.Game;

/// <summary>Where a crash on the ground reaches the game-over screen; the level wires it to its screen's Show(appearDelay).</summary>
public static class CrashEvents
{
    public static Action<float>? ShowGameOver;
}
