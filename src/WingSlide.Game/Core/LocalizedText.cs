using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Shows the variant of a piece of user interface that matches the game's language, once, before the first frame.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>The English variant.</summary>
    public GameObject? en;

    /// <summary>The Russian variant.</summary>
    public GameObject? ru;

    public override void Start()
    {
        en?.SetActive(false);
        ru?.SetActive(false);
        var language = GameManager.instance != null ? GameManager.instance.language : Language.Russian;
        if (language == Language.Russian) ru?.SetActive(true);
        else if (language == Language.English) en?.SetActive(true);
    }
}
