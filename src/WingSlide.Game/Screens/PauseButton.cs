using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The pause button in the corner of a level: the way to the pause menu (and through it back to the garage) on every screen of the race,
/// the crash and finish screens included, for a player without a keyboard too. The start overlay has its own garage button and the
/// victory its coin counter in that corner, so the button rests there; it rests too where the host cannot hold its frames.
/// </summary>
public sealed class PauseButton : Component
{
    /// <summary>The button itself, shown and hidden by the rule above.</summary>
    public GameObject? button;

    public override void Update() => button?.SetActive(Wanted());

    public void OnPausePressed()
    {
        if (Wanted() && GameContext.Current?.pauseMenu is { } menu && menu.IsAlive) menu.Pause();
    }

    private static bool Wanted()
    {
        var context = GameContext.Current;
        if (context is not { framesCanBeHeld: true } || context.pauseMenu is not { } menu || !menu.IsAlive) return false;
        var lm = LevelManager.instance;
        if (lm == null || !lm.IsAlive || !lm.IsLoaded) return false;
        var gm = GameManager.instance;
        if (gm != null && gm.IsAlive && gm.IsChangingScene) return false;
        return !Shown(lm.tutorialCanvas) && !Shown(lm.coinsCanvas);
    }

    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
}
