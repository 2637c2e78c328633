using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Which save notices the player has seen in this run (the banners come and go with the scenes; this stays).</summary>
public sealed class SaveNoticeState : RuntimeService
{
    public bool troubleShown;
    public bool writeFailureShown;
}
