using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The end-of-race screen: victory with the reward multiplier, or failure with restart.</summary>
public sealed partial class LevelCompleted : Component
{
    /// <summary>Base reward in coins, set by the level before the race.</summary>
    public int rewardAmount;

    /// <summary>Shows the screen; the panel follows after <paramref name="appearDelay"/> seconds.</summary>
    public void Show(float appearDelay, bool isVictory) => ShowImpl(appearDelay, isVictory);

    partial void ShowImpl(float appearDelay, bool isVictory);
}
