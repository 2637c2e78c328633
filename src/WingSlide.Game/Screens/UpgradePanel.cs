using WingSlide.Engine;

namespace WingSlide.Game;

public partial class UpgradePanel : Component
{
    /// <summary>The upgrade kind a panel sells; the values are stored, so they stay fixed.</summary>
    public enum Type
    {
        Speed = 0,
        Acceleration = 1,
        Control = 2,
    }
}
