using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The crash screen of a level: title, broken heart, revive and restart.</summary>
public sealed partial class GameOver : Component
{
    /// <summary>Shows the screen; the heart and buttons follow after <paramref name="appearDelay"/> seconds.</summary>
    public void Show(float appearDelay) => ShowImpl(appearDelay);

    partial void ShowImpl(float appearDelay);
}
