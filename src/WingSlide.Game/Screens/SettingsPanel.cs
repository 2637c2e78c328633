using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The settings panel of the garage: language, volume, sound on or off, fullscreen. Every change is kept in <see cref="GameSettings.Current"/>
/// and written with the progress at the end of the frame; a new language reloads the garage so every text is built again in it. While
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

    public static readonly Color Selected = UIKit.Palette.Sky;
    public static readonly Color Unselected = Color.Hex(0x3A4A66);

    public bool isOpen => panel != null && panel.activeSelf;

    private static GameSettings Settings => GameSettings.Current;

    public override void Start() => Refresh();

    public override void Update()
    {
        if (isOpen && Input.GetKeyDown(Key.Escape)) OnClosePressed();
    }

    public override void OnDestroy()
    {
        if (isOpen) SetGarageKeys(true);
    }

    public void OnSettingsPressed()
    {
        if (panel == null || isOpen) return;
        Refresh();
        panel.SetActive(true);
        SetGarageKeys(false);
    }

    public void OnClosePressed()
    {
        if (!isOpen) return;
        panel!.SetActive(false);
        SetGarageKeys(true);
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
        if (volumeText != null) volumeText.text = VolumeLabel(s.volume);
        if (soundText != null) soundText.text = s.muted ? ScreenArt.L("Выкл", "Off") : ScreenArt.L("Вкл", "On");
        if (fullscreenText != null) fullscreenText.text = s.fullscreen ? ScreenArt.L("Вкл", "On") : ScreenArt.L("Выкл", "Off");
        var language = GameManager.instance != null ? GameManager.instance.language : Language.Russian;
        if (russianButton != null) russianButton.color = language == Language.Russian ? Selected : Unselected;
        if (englishButton != null) englishButton.color = language == Language.English ? Selected : Unselected;
    }

    /// <summary>"80%" for 0.8.</summary>
    public static string VolumeLabel(float volume)
        => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void ChooseLanguage(Language language)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.language == language || gm.isChangingScene) return;
        Settings.language = language;
        gm.ApplyLanguage(language);
        gm.shouldSaveDataToStorage = true;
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
