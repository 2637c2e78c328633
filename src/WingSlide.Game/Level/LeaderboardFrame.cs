using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Shows the leaderboard's panel and title exactly while one of its rows is shown, so the board is invisible during the race.</summary>
public sealed class LeaderboardFrame : Component
{
    public GameObject? background;
    public GameObject? title;
    public UIImage[] rows = Array.Empty<UIImage>();

    public override void LateUpdate()
    {
        bool any = false;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].gameObject.activeSelf) { any = true; break; }
        if (background != null && background.activeSelf != any) background.SetActive(any);
        if (title != null && title.activeSelf != any) title.SetActive(any);
    }
}
