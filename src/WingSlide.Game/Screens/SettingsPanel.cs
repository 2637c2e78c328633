using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The settings panel of the garage: language, volume, sound on or off, fullscreen. Every change is kept in <see cref="GameSettings.Current"/>
/// and written with the progress at the end of the frame; a new language reloads the garage so every text is built again in it, and the new garage opens the panel again. While
/// the panel is open the garage's own keys rest, and Escape closes it.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The panel's canvas, hidden until the gear button opens it.</summary>
    public GameObject? panel;

    public UIText? volumeText;
    public UIText? soundText;
    public UIText? fullscreenText;
    public UIImage? russianButton;
    public UIImage? englishButton;
    /// <summary>The volume's buttons and value, hidden when there is no audio device.</summary>
    public GameObject? volumeControls;
    /// <summary>"No audio device", shown in the volume's place when there is none.</summary>
    public GameObject? noAudioText;
    public GameObject? soundRow;
    /// <summary>The garage's card rests the garage's keys while open; the pause menu's has no garage under it to rest.</summary>
    public bool controlsGarage = true;

    public const float FirstRowY = -270f;
    public const float RowStep = 140f;

    /// <summary>The card's rows from the top; a hidden row gives its place to the ones below.</summary>
    public readonly List<UIRect> rows = new();
    /// <summary>The card the rows sit on; it shrinks by the rows that are hidden, so no gap is left above its close button.</summary>
    public UIRect? card;

    private float _fullHeight;

    /// <summary>Elements under the rows, each kept at its offset below the last shown row.</summary>
    public readonly List<(UIRect rect, float below)> afterRows = new();

    /// <summary>The frame the panel was last closed in, so the Escape that closed it opens nothing else.</summary>
    public int closedAtFrame = -1;

    public static readonly Color Selected = UIKit.Palette.Sky;
    public static readonly Color Unselected = Color.Hex(0x3A4A66);

    public bool IsOpen => panel != null && panel.activeSelf;

    private static GameSettings Settings => GameSettings.Current;

    public override void Start()
    {
        Refresh();
        // The player was choosing a language here: the garage built in it shows the panel again, as if it had never closed.
        var context = GameContext.Current;
        if (controlsGarage && context is { reopenSettings: true })
        {
            context.reopenSettings = false;
            OnSettingsPressed();
        }
    }

    public override void Update()
    {
        if (IsOpen && Input.GetKeyDown(Key.Escape)) OnClosePressed();
    }

    public override void OnDestroy()
    {
        if (IsOpen && controlsGarage) SetGarageKeys(true);
    }

    public void OnSettingsPressed()
    {
        if (panel == null || IsOpen) return;
        Refresh();
        panel.SetActive(true);
        if (controlsGarage) SetGarageKeys(false);
    }

    public void OnClosePressed()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        closedAtFrame = Time.frameCount;
        if (controlsGarage) SetGarageKeys(true);
    }

    /// <summary>The garage card's quit: the panel closes and the garage asks whether to quit.</summary>
    public void OnQuitPressed()
    {
        OnClosePressed();
        GameObject.Find("QuitDialog")?.GetComponent<QuitDialog>()?.Open();
    }

    public void OnRussianPressed() => ChooseLanguage(Language.Russian);

    public void OnEnglishPressed() => ChooseLanguage(Language.English);

    public void OnVolumeDownPressed() => ChangeVolume(-1);

    public void OnVolumeUpPressed() => ChangeVolume(1);

    public void OnMutePressed()
    {
        Settings.muted = !Settings.muted;
        Changed();
    }

    public void OnFullscreenPressed()
    {
        Settings.fullscreen = !Settings.fullscreen;
        Changed();
    }

    /// <summary>Shows the current values on the panel.</summary>
    public void Refresh()
    {
        var s = Settings;
        bool audio = GameContext.Current?.audioDevice ?? true;
        volumeControls?.SetActive(audio);
        noAudioText?.SetActive(!audio);
        soundRow?.SetActive(audio);
        Stack();
        if (volumeText != null) volumeText.text = VolumeLabel(s.volume);
        if (soundText != null) soundText.text = s.muted ? ScreenArt.L("Выкл", "Off") : ScreenArt.L("Вкл", "On");
        if (fullscreenText != null) fullscreenText.text = s.fullscreen ? ScreenArt.L("Вкл", "On") : ScreenArt.L("Выкл", "Off");
        var language = GameManager.instance != null ? GameManager.instance.language : Language.Russian;
        if (russianButton != null) russianButton.color = language == Language.Russian ? Selected : Unselected;
        if (englishButton != null) englishButton.color = language == Language.English ? Selected : Unselected;
    }

    private void Stack()
    {
        float y = FirstRowY, last = FirstRowY;
        int hidden = 0;
        foreach (var r in rows)
        {
            if (!r.gameObject.activeSelf)
            {
                hidden++;
                continue;
            }
            r.anchoredPosition = new System.Numerics.Vector2(0f, y);
            last = y;
            y -= RowStep;
        }
        foreach (var (rect, below) in afterRows) rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, last + below);
        if (card == null) return;
        // The card is built tall enough for every row.
        if (_fullHeight == 0f) _fullHeight = card.size.Y;
        card.size = new System.Numerics.Vector2(card.size.X, _fullHeight - RowStep * hidden);
    }

    /// <summary>"80%" for 0.8.</summary>
    public static string VolumeLabel(float volume)
        => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void ChooseLanguage(Language language)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.language == language || gm.IsChangingScene) return;
        Settings.language = language;
        gm.ApplyLanguage(language);
        gm.shouldSaveDataToStorage = true;
        if (controlsGarage && GameContext.Current is { } context)
        {
            context.reopenSettings = true;
            if (GarageManager.instance is { } garage && garage.IsAlive) context.keepViewedCar = garage.carIndex;
        }
        // Every text of the garage was chosen when it was built.
        gm.ReloadCurrentScene();
    }

    private void ChangeVolume(int steps)
    {
        Settings.StepVolume(steps);
        // Turning the volume up is a wish to hear something.
        if (steps > 0) Settings.muted = false;
        Changed();
    }

    private void Changed()
    {
        GameSettings.SaveSoon();
        Refresh();
    }

    private static void SetGarageKeys(bool on)
    {
        var garage = GarageManager.instance;
        if (garage != null && garage.IsAlive) garage.enabled = on;
    }
}
