using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>A row of the garage's leaderboard; no game rule reads or writes it.</summary>
public sealed class LeaderboardItem : Component
{
    public GameObject? border;
    public UIImage? avatar;
    public UIText? levelText;
}
