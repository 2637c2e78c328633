using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The pre-race hint: the swinging hand on a touch device, the key caps otherwise. It only shows; the run starts elsewhere.</summary>
public sealed class Tutorial : Component
{
    /// <summary>The touch variant, holding the animated hand.</summary>
    public GameObject? handTutorial;
    /// <summary>The keyboard variant.</summary>
    public GameObject? keyboardTutorial;

    public override void Start()
    {
        handTutorial?.SetActive(false);
        keyboardTutorial?.SetActive(false);
        var gm = GameManager.instance;
        bool touch = gm == null || gm.isTouchDevice;
        (touch ? handTutorial : keyboardTutorial)?.SetActive(true);
    }
}
