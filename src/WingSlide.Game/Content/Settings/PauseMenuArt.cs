/*
 * Creates the pause menu's objects under a given PauseMenu and fills that component's fields with
 * them, so the component can work with the menu without searching for it. SettingsScreen.Register
 * installs Build as the run's pause menu builder. The menu and the settings card are both hidden
 * when Build returns, and each has its own canvas.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds the pause menu's canvas under its component: a dimming, a card with the title and the four buttons, and the settings card.</summary>
public static class PauseMenuArt
{
    public const string TitleRu = "Пауза";
    public const string TitleEn = "Paused";

    private static readonly Vector2 CardSize = new(760, 1000);
    private static readonly Vector2 ButtonSize = new(580, 140);
    /// <summary>
    /// Measured from the card's top edge to the first button's centre. The fourth button is centred
    /// at -300 - 3 × 170 = -810 and ends at -880, leaving 120 of the card's 1000 below it.
    /// </summary>
    private const float FirstButtonY = -300f;
    /// <summary>From one button's centre to the next one's.</summary>
    public const float ButtonStep = 170f;

    public static void Build(PauseMenu pause)
    {
        var canvas = UIKit.Canvas("PauseMenuCanvas", PauseMenu.MenuOrder, pause.transform);
        // The dimming takes the clicks beside the card, so nothing underneath reacts (nothing would: the game is held).
        var dim = UIKit.FullScreen("Dim", canvas.transform, UIKit.Palette.Overlay);
        // A button without a click handler: it only absorbs the click, so its sound is off.
        dim.gameObject.AddComponent<UIButton>().clickSound = false;

        var card = UIKit.Panel("Card", canvas.transform, UIKit.Center, Vector2.Zero, CardSize, Color.Hex(0x1B2638));
        card.outlineColor = UIKit.Palette.Sky.WithAlpha(0.5f);
        var t = card.transform;
        var title = ScreenArt.Text("Title", t, UIKit.Top, new Vector2(0, -120), new Vector2(660, 130), TitleRu, TitleEn, 92f);
        title.bold = true;

        // Passes on the step used for placing the buttons, so the component's spacing agrees with
        // this layout.
        pause.buttonStep = ButtonStep;
        var resume = Button(t, "ResumeButton", 0, UIKit.Palette.Good, "Продолжить", "Resume", pause.OnResumePressed);
        ScreenArt.KeyHint(resume.transform, "P");
        var settings = Button(t, "SettingsButton", 1, UIKit.Palette.Sky, "Настройки", "Settings", pause.OnSettingsPressed);
        var garage = Button(t, "GarageButton", 2, UIKit.Palette.Sky, "В гараж", "Garage", pause.OnGaragePressed);
        pause.garageButton = garage.gameObject;
        var quit = Button(t, "QuitButton", 3, UIKit.Palette.Danger, "Выйти из игры", "Quit game", pause.OnQuitPressed);
        // Listed from top to bottom, matching indices 0 to 3. Entries are appended, so build once
        // per component.
        foreach (var b in new[] { resume, settings, garage, quit }) pause.buttons.Add(b.GetComponent<UIRect>()!);

        pause.card = card.gameObject;
        pause.menu = canvas.gameObject;
        pause.menu.SetActive(false);
        // Attached to the pause object, not to the menu canvas, so hiding the menu does not hide
        // this card. BuildCard returns it already hidden.
        pause.settings = SettingsScreen.BuildCard(pause.transform, PauseMenu.SettingsOrder, garage: false);
    }

    private static UIButton Button(Transform card, string name, int index, Color color, string ru, string en, Action onClick)
    {
        var b = ScreenArt.Button(name, card, UIKit.Top, new Vector2(0, FirstButtonY - index * ButtonStep), ButtonSize, color, ru, en, onClick);
        // Half of the button height of 140, which gives fully round ends; change the two together.
        b.GetComponent<UIImage>()!.sprite.cornerRadius = 70f;
        UIKit.Label(b)!.fontSize = 54f;
        return b;
    }
}
