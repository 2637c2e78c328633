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

    private static readonly Vector2 CardSize = new(880, 1120);
    private const float RowWidth = 760f;

    /// <summary>Adds the settings to every garage the run builds from now on (once, however often it is called).</summary>
    public static void Register(GameContext context)
    {
        Action build = AddToGarage;
        if (!context.garageExtras.Contains(build)) context.garageExtras.Add(build);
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

        settings.panel = Panel(settings, root.transform);
        settings.panel.SetActive(false);
        return settings;
    }

    private static GameObject Panel(SettingsPanel s, Transform parent)
    {
        var canvas = UIKit.Canvas("SettingsPanelCanvas", PanelOrder, parent);
        // The dimming is a button too, so a click beside the card does not reach the garage underneath.
        var dim = UIKit.FullScreen("Dim", canvas.transform, UIKit.Palette.Overlay);
        var blocker = dim.gameObject.AddComponent<UIButton>();
        blocker.clickSound = false;

        var card = UIKit.Panel("Card", canvas.transform, UIKit.Center, Vector2.Zero, CardSize, Color.Hex(0x1B2638));
        card.outlineColor = UIKit.Palette.Sky.WithAlpha(0.5f);
        var t = card.transform;
        ScreenArt.Icon("Gear", t, UIKit.Top, new Vector2(-250, -110), 80f, SpriteShape.Gear, UIKit.Palette.Sky);
        var title = ScreenArt.Text("Title", t, UIKit.Top, new Vector2(40, -110), new Vector2(600, 110), "Настройки", "Settings", 76f);
        title.bold = true;

        var language = Row(t, "Language", 0, "Язык", "Language");
        s.russianButton = Choice(language, "Russian", new Vector2(-190, 0), "RU", s.OnRussianPressed);
        s.englishButton = Choice(language, "English", new Vector2(-50, 0), "EN", s.OnEnglishPressed);

        var volume = Row(t, "Volume", 1, "Громкость", "Volume");
        Choice(volume, "VolumeDown", new Vector2(-290, 0), "–", s.OnVolumeDownPressed).color = Unselected;
        s.volumeText = UIKit.Text("Value", volume, UIKit.Right, new Vector2(-170, 0), new Vector2(110, 90), "", 46f);
        Choice(volume, "VolumeUp", new Vector2(-50, 0), "+", s.OnVolumeUpPressed).color = Unselected;

        var sound = Row(t, "Sound", 2, "Звук", "Sound");
        s.soundText = Toggle(sound, "Mute", s.OnMutePressed);

        var full = Row(t, "Fullscreen", 3, "Полный экран", "Fullscreen");
        s.fullscreenText = Toggle(full, "FullscreenToggle", s.OnFullscreenPressed);
        ScreenArt.Text("Hint", t, UIKit.Top, new Vector2(0, -775), new Vector2(RowWidth, 50), "F11 или Alt+Enter", "F11 or Alt+Enter", 32f,
            UIKit.Palette.MutedText);

        var close = ScreenArt.Button("CloseButton", t, UIKit.Bottom, new Vector2(0, 130), new Vector2(460, 140), UIKit.Palette.Good, "Закрыть",
            "Close", s.OnClosePressed);
        close.GetComponent<UIImage>()!.sprite.cornerRadius = 70f;
        ScreenArt.KeyHint(close.transform, "Esc");
        return canvas.gameObject;
    }

    private static Color Unselected => SettingsPanel.Unselected;

    /// <summary>A labelled row of the card; its controls sit at its right end.</summary>
    private static Transform Row(Transform card, string name, int index, string ru, string en)
    {
        var row = UIKit.Rect(name + "Row", card, UIKit.Top, new Vector2(0, -270 - index * 140), new Vector2(RowWidth, 110));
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
