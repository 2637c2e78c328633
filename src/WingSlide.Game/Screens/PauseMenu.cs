using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The pause: while it holds, the host runs no frame of the game (nothing moves, no time passes) and only this menu takes input, through
/// <see cref="Tick"/>. P (the gamepad's start) pauses anywhere, Escape during a race (the countdown included; the start overlay keeps
/// Escape for the garage, and the race's end screens for their own buttons), and the host pauses when the window loses the focus.
/// The menu resumes, opens the settings, goes back to the garage (from a level) or quits. It lives in the persistent scene and has its
/// canvas built (<see cref="GameContext.pauseMenuBuilder"/>) ahead of its first use by <see cref="Prepare"/> while a level or the garage
/// loads, and again there after a change of language; a pause before that builds it as it opens.
/// </summary>
public sealed class PauseMenu : Component
{
    public const int MenuOrder = 900;
    public const int SettingsOrder = 950;

    /// <summary>The menu's canvas; null until the first pause.</summary>
    public GameObject? menu;
    /// <summary>The card with the buttons, out of the way while the settings card is open.</summary>
    public GameObject? card;
    public GameObject? garageButton;
    /// <summary>The card's buttons from the top; a hidden one gives its place to those below and the card shrinks by it.</summary>
    public readonly List<UIRect> buttons = new();
    /// <summary>From one button's centre to the next one's, in reference units.</summary>
    public float buttonStep;
    /// <summary>The settings card opened from the menu (no language row: a new language rebuilds the scene, which would end a race).</summary>
    public SettingsPanel? settings;

    private Language _builtFor;

    public bool Paused { get; private set; }

    /// <summary>The pause menu of the runtime's persistent scene, if it has one.</summary>
    public static PauseMenu? Of(Runtime runtime)
    {
        var menu = runtime.TryGetService<GameContext>()?.pauseMenu;
        return menu != null && menu.IsAlive ? menu : null;
    }

    /// <summary>
    /// One frame of the host: the game's frame, or while paused only the menu's (its buttons and keys, and the progress written when a
    /// setting changed).
    /// </summary>
    public static void Tick(Runtime runtime, float dt)
    {
        var menu = Of(runtime);
        if (menu == null || !menu.Paused)
        {
            runtime.Frame(dt);
            return;
        }
        runtime.MakeCurrent();
        menu.HeldFrame(runtime);
    }

    public override void Awake()
    {
        var context = GameContext.Current;
        if (context != null) context.pauseMenu = this;
    }

    public override void Update()
    {
        if (Paused) return;
        // Each press opens or closes the menu: a slow frame that took an open and a close leaves it closed, as a fast game would.
        int toggles = Input.GetKeyPresses(Key.P);
        int escapes = Keys ? Input.GetKeyPresses(Key.Escape) : 0;
        if (escapes > 0 && Racing()) toggles += escapes;
        if (toggles % 2 == 1) Pause();
    }

    /// <summary>
    /// Holds the game and shows the menu; nothing happens while already paused, during a scene change, while the garage shows a card
    /// of its own (the settings or the quit question), or when the host cannot hold its frames (<see cref="GameContext.framesCanBeHeld"/>).
    /// </summary>
    public void Pause()
    {
        if (Paused || GameContext.Current is not { framesCanBeHeld: true }) return;
        var gm = GameManager.instance;
        if (gm != null && gm.IsAlive && gm.IsChangingScene) return;
        // The garage's settings card is already a menu over a garage that stands still: a pause menu stacked on it would leave two
        // settings cards, each with its own close button.
        if (GarageCardOpen()) return;
        Build();
        // No menu, no pause: a held game without a way back would trap the player.
        if (menu == null) return;
        Paused = true;
        menu.SetActive(true);
        ShowCard();
        // Back to the garage from a level; the free ride has its own way out (Escape, its end card).
        garageButton?.SetActive(InLevel());
        Stack();
    }

    /// <summary>Builds the menu's canvas, hidden, for the language of the moment (nothing when it is built already), so that the first
    /// pause only shows it.</summary>
    public void Prepare()
    {
        Build();
        if (!Paused) menu?.SetActive(false);
    }

    /// <summary>Prepares the pause menu of the current runtime, if it has one.</summary>
    public static void PrepareCurrent()
    {
        if (Runtime.Current is { } rt) Of(rt)?.Prepare();
    }

    private void Stack()
    {
        if (buttons.Count == 0 || card?.GetComponent<UIRect>() is not { } cardRect) return;
        float top = buttons[0].anchoredPosition.Y, y = top;
        int hidden = 0;
        foreach (var b in buttons)
        {
            if (!b.gameObject.activeSelf)
            {
                hidden++;
                continue;
            }
            b.anchoredPosition = new System.Numerics.Vector2(b.anchoredPosition.X, y);
            y -= buttonStep;
        }
        // The card is built tall enough for every button; its height then is the one to shrink from.
        if (_fullHeight == 0f) _fullHeight = cardRect.size.Y;
        cardRect.size = new System.Numerics.Vector2(cardRect.size.X, _fullHeight - buttonStep * hidden);
    }

    private float _fullHeight;

    public void OnResumePressed()
    {
        if (!Paused) return;
        settings?.OnClosePressed();
        menu?.SetActive(false);
        Paused = false;
        // The held frames took the presses and releases meant for the menu: a drag the steering saw begin ends here, or the car would
        // follow a pointer no longer pressed.
        if (LevelManager.instance is { } lm && lm.IsAlive && lm.player is { } player)
        {
            player.touched = false;
            player.deltaX = 0f;
        }
    }

    public void OnSettingsPressed()
    {
        settings?.OnSettingsPressed();
        ShowCard();
    }

    private void ShowCard() => card?.SetActive(settings == null || !settings.IsOpen);

    public void OnGaragePressed()
    {
        OnResumePressed();
        var gm = GameManager.instance;
        if (gm == null || !gm.IsAlive || gm.IsChangingScene) return;
        if (LevelManager.instance is { } lm && lm.IsAlive) lm.OnGaragePressed();
    }

    public void OnQuitPressed() => Application.Quit();

    private void HeldFrame(Runtime runtime)
    {
        var ui = runtime.Service<UIService>();
        ui.HeldFrame();
        if (!Paused) return;
        // Escape closes the settings card first; every other press of P or Escape closes or opens the menu again, so that only an
        // odd count of them in one held frame resumes.
        int escapes = Input.GetKeyPresses(Key.Escape);
        if (escapes > 0 && settings != null && settings.IsOpen)
        {
            settings.OnClosePressed();
            escapes--;
        }
        int toggles = Input.GetKeyPresses(Key.P) + (Keys ? escapes : 0);
        if (toggles % 2 == 1) OnResumePressed();
        // The settings card's own close button brings the menu back too; what the keys changed is laid out for drawing.
        ShowCard();
        ui.Layout();
        // A setting changed while the game is held: no frame runs to write it at its end.
        var gm = GameManager.instance;
        if (gm != null && gm.IsAlive && gm.shouldSaveDataToStorage)
        {
            gm.shouldSaveDataToStorage = false;
            gm.SaveDataToStorage();
        }
    }

    private void Build()
    {
        var gm = GameManager.instance;
        var language = gm != null ? gm.language : Language.Russian;
        if (menu != null && _builtFor == language) return;
        // Built in the language of the moment; a menu left over from another language goes.
        if (menu != null)
        {
            menu.SetActive(false);
            GameObject.Destroy(menu);
        }
        if (settings != null) GameObject.Destroy(settings.gameObject);
        _builtFor = language;
        menu = null;
        settings = null;
        buttons.Clear();
        _fullHeight = 0f;
        GameContext.Current?.pauseMenuBuilder?.Invoke(this);
    }

    /// <summary>The garage rests its keys while one of its cards (the settings, the quit question) is open.</summary>
    private static bool GarageCardOpen() => GarageManager.instance is { } garage && garage.IsAlive && !garage.enabled;

    private static bool Keys => GameManager.instance is not { isTouchDevice: true };

    private static bool InLevel() => LevelManager.instance is { } lm && lm.IsAlive;

    /// <summary>A race is on: the level is set up, its start overlay and its end screens are not shown.</summary>
    public static bool Racing()
    {
        var lm = LevelManager.instance;
        if (lm == null || !lm.IsAlive || !lm.IsLoaded) return false;
        return !Shown(lm.tutorialCanvas) && !Shown(lm.gameOverCanvas) && !Shown(lm.levelCompletedCanvas);
    }

    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
}
