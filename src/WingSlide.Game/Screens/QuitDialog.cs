using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The garage's question before the game closes: Escape (or the settings' quit button) opens it, Return or its quit button quits, Escape
/// or cancel goes back. While it is open the garage's own keys rest.
/// </summary>
public sealed class QuitDialog : Component
{
    public const string QuestionRu = "Выйти из игры?";
    public const string QuestionEn = "Quit the game?";

    public GameObject? dialog;

    public bool IsOpen => dialog != null && dialog.activeSelf;

    private SettingsPanel? _settings;

    public override void Update()
    {
        if (GameManager.instance is { isTouchDevice: true }) return;
        if (IsOpen)
        {
            if (Input.GetKeyDown(Key.Escape)) OnCancelPressed();
            else if (Input.GetKeyDown(Key.Return)) OnQuitPressed();
            return;
        }
        if (Input.GetKeyDown(Key.Escape) && !SettingsTookEscape()) Open();
    }

    public void Open()
    {
        if (dialog == null || IsOpen) return;
        var gm = GameManager.instance;
        if (gm != null && gm.IsAlive && gm.IsChangingScene) return;
        dialog.SetActive(true);
        SetGarageKeys(false);
    }

    public void OnCancelPressed()
    {
        if (!IsOpen) return;
        dialog!.SetActive(false);
        SetGarageKeys(true);
    }

    public void OnQuitPressed()
    {
        if (IsOpen) Application.Quit();
    }

    public override void OnDestroy()
    {
        if (IsOpen) SetGarageKeys(true);
    }

    // An Escape meant for the settings card (open, or closed by this very key) is not a wish to quit.
    private bool SettingsTookEscape()
    {
        if (_settings == null || !_settings.IsAlive) _settings = GameObject.Find("Settings")?.GetComponent<SettingsPanel>();
        return _settings != null && (_settings.IsOpen || _settings.closedAtFrame == Time.frameCount);
    }

    private static void SetGarageKeys(bool on)
    {
        var garage = GarageManager.instance;
        if (garage != null && garage.IsAlive) garage.enabled = on;
    }
}
