using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds the garage's gear button (top left, beside the level) and the settings panel it opens.</summary>
public static class SettingsScreen
{
    public const int ButtonOrder = 11;
    /// <summary>Above every garage canvas, the developer panel included.</summary>
    public const int PanelOrder = 30;

    public static readonly Vector2 GearPosition = new(445, -95);

    private static readonly Vector2 CardSize = new(880, 1180);

    public const string NoAudioRu = "Нет звукового устройства";
    public const string NoAudioEn = "No audio device";
    private const float RowWidth = 760f;

    /// <summary>
    /// Adds the settings to every garage the run builds from now on (once, however often it is called), and gives the run its pause
    /// menu, whose card holds the same settings.
    /// </summary>
    public static void Register(GameContext context)
    {
        Action build = AddToGarage;
        if (!context.garageExtras.Contains(build)) context.garageExtras.Add(build);
        context.pauseMenuBuilder = PauseMenuArt.Build;
    }

    private static void AddToGarage() => Build();

    /// <summary>Creates the settings objects in the scene being built: a root "Settings" holding the button canvas and the hidden panel.</summary>
    public static SettingsPanel Build()
    {
        var root = new GameObject("Settings");
        var settings = root.AddComponent<SettingsPanel>();

        var buttonCanvas = UIKit.Canvas("SettingsButtonCanvas", ButtonOrder, root.transform);
        var gear = UIKit.Button("SettingsButton", buttonCanvas.transform, UIKit.TopLeft, GearPosition, new Vector2(110, 110), ScreenArt.Badge, "",
            settings.OnSettingsPressed, SpriteShape.Circle);
        var img = gear.GetComponent<UIImage>()!;
        img.outlineWidth = 3f;
        img.outlineColor = UIKit.Palette.Sky.WithAlpha(0.6f);
        ScreenArt.Icon("Gear", gear.transform, UIKit.Center, Vector2.Zero, 70f, SpriteShape.Gear, UIKit.Palette.White);

        settings.panel = Panel(settings, root.transform, PanelOrder, garage: true);
        settings.panel.SetActive(false);
        return settings;
    }

    /// <summary>
    /// The settings card alone, hidden, on an object of its own under <paramref name="parent"/>: the garage's card, or the pause menu's
    /// (<paramref name="garage"/> false: no language row, since a new language rebuilds the scene and would end a race, and no quit).
    /// </summary>
    public static SettingsPanel BuildCard(Transform parent, int order, bool garage)
    {
        var go = new GameObject("Settings", parent);
        var settings = go.AddComponent<SettingsPanel>();
        settings.controlsGarage = garage;
        settings.panel = Panel(settings, go.transform, order, garage);
        settings.panel.SetActive(false);
        return settings;
    }

    private static GameObject Panel(SettingsPanel s, Transform parent, int order, bool garage)
    {
        var canvas = UIKit.Canvas("SettingsPanelCanvas", order, parent);
        // The dimming is a button too, so a click beside the card does not reach the garage underneath.
        var dim = UIKit.FullScreen("Dim", canvas.transform, UIKit.Palette.Overlay);
        var blocker = dim.gameObject.AddComponent<UIButton>();
        blocker.clickSound = false;

        var card = UIKit.Panel("Card", canvas.transform, UIKit.Center, Vector2.Zero, CardSize, Color.Hex(0x1B2638));
        card.outlineColor = UIKit.Palette.Sky.WithAlpha(0.5f);
        s.card = card.GetComponent<UIRect>();
        var t = card.transform;
        ScreenArt.Icon("Gear", t, UIKit.Top, new Vector2(-250, -110), 80f, SpriteShape.Gear, UIKit.Palette.Sky);
        var title = ScreenArt.Text("Title", t, UIKit.Top, new Vector2(40, -110), new Vector2(600, 110), "Настройки", "Settings", 76f);
        title.bold = true;

        int row = 0;
        if (garage)
        {
            var language = Row(s, t, "Language", row++, "Язык", "Language");
            s.russianButton = Choice(language, "Russian", new Vector2(-190, 0), "RU", s.OnRussianPressed);
            s.englishButton = Choice(language, "English", new Vector2(-50, 0), "EN", s.OnEnglishPressed);
        }

        var volume = Row(s, t, "Volume", row++, "Громкость", "Volume");
        var controls = UIKit.Rect("Controls", volume, UIKit.Right, new Vector2(-190, 0), new Vector2(380, 100));
        Choice(controls.transform, "VolumeDown", new Vector2(-290 + 190, 0), "–", s.OnVolumeDownPressed).color = Unselected;
        s.volumeText = UIKit.Text("Value", controls.transform, UIKit.Right, new Vector2(-170 + 190, 0), new Vector2(110, 90), "", 46f);
        Choice(controls.transform, "VolumeUp", new Vector2(-50 + 190, 0), "+", s.OnVolumeUpPressed).color = Unselected;
        s.volumeControls = controls.gameObject;
        // Without a sound device there is nothing to turn up: the row says so instead.
        var noDevice = ScreenArt.Text("NoAudioDevice", volume, UIKit.Right, new Vector2(-240, 0), new Vector2(480, 90), NoAudioRu, NoAudioEn,
            36f, UIKit.Palette.MutedText);
        noDevice.align = TextAlign.Right;
        s.noAudioText = noDevice.gameObject;

        var sound = Row(s, t, "Sound", row++, "Звук", "Sound");
        s.soundText = Toggle(sound, "Mute", s.OnMutePressed);
        s.soundRow = sound.gameObject;

        var full = Row(s, t, "Fullscreen", row++, "Полный экран", "Fullscreen");
        s.fullscreenText = Toggle(full, "FullscreenToggle", s.OnFullscreenPressed);
        float below = SettingsPanel.FirstRowY - (row - 1) * SettingsPanel.RowStep;
        var hint = ScreenArt.Text("Hint", t, UIKit.Top, new Vector2(0, below - 85), new Vector2(RowWidth, 50), "F11 или Alt+Enter",
            "F11 or Alt+Enter", 32f, UIKit.Palette.MutedText);
        s.afterRows.Add((hint.GetComponent<UIRect>()!, -85f));

        if (garage)
        {
            var quit = ScreenArt.Button("QuitButton", t, UIKit.Top, new Vector2(0, below - 175), new Vector2(460, 100), UIKit.Palette.Danger,
                "Выйти из игры", "Quit game", s.OnQuitPressed);
            quit.GetComponent<UIImage>()!.sprite.cornerRadius = 50f;
            s.afterRows.Add((quit.GetComponent<UIRect>()!, -175f));
            UIKit.Label(quit)!.fontSize = 42f;
        }
        else
        {
            card.GetComponent<UIRect>()!.size = new Vector2(CardSize.X, CardSize.Y - 140 - 120);
        }

        var close = ScreenArt.Button("CloseButton", t, UIKit.Bottom, new Vector2(0, 130), new Vector2(460, 140), UIKit.Palette.Good, "Закрыть",
            "Close", s.OnClosePressed);
        close.GetComponent<UIImage>()!.sprite.cornerRadius = 70f;
        ScreenArt.KeyHint(close.transform, "Esc");
        return canvas.gameObject;
    }

    private static Color Unselected => SettingsPanel.Unselected;

    /// <summary>A labelled row of the card; its controls sit at its right end.</summary>
    private static Transform Row(SettingsPanel s, Transform card, string name, int index, string ru, string en)
    {
        var row = UIKit.Rect(name + "Row", card, UIKit.Top, new Vector2(0, SettingsPanel.FirstRowY - index * SettingsPanel.RowStep),
            new Vector2(RowWidth, 110));
        s.rows.Add(row);
        var label = ScreenArt.Text("Label", row.transform, UIKit.Left, new Vector2(190, 0), new Vector2(380, 100), ru, en, 50f);
        label.align = TextAlign.Left;
        return row.transform;
    }

    private static UIImage Choice(Transform row, string name, Vector2 pos, string label, Action onClick)
    {
        var b = UIKit.Button(name, row, UIKit.Right, pos, new Vector2(120, 96), Unselected, label, onClick);
        UIKit.Label(b)!.fontSize = 44f;
        return b.GetComponent<UIImage>()!;
    }

    private static UIText Toggle(Transform row, string name, Action onClick)
    {
        var b = UIKit.Button(name, row, UIKit.Right, new Vector2(-120, 0), new Vector2(260, 96), UIKit.Palette.Sky, "", onClick);
        var label = UIKit.Label(b)!;
        label.fontSize = 44f;
        return label;
    }
}
