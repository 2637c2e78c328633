using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

public partial class GarageManager : Component
{
    public static GarageManager? instance;

    public UIText? coinsText;

    /// <summary>Writes the game state's coin balance into the coin counter.</summary>
    public void UpdateCoinsText()
    {
        if (coinsText != null) coinsText.text = GameManager.instance.coins.ToString(CultureInfo.InvariantCulture);
    }
}
