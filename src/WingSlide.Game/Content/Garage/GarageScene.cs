/*
 * Assembles the garage in one pass: the set and camera first, then the manager object, then one
 * canvas for each group of controls. Register hands Build to the context as the garage builder,
 * and Build calls the private canvas helpers, which mostly return the object or texts that it
 * stores in the manager's fields. Button clicks run the other way, through handlers bound to the
 * manager, the quit dialog or the developer buttons while their canvases are built. The canvas
 * order numbers decide the stacking: 10 for information, 11 for controls, 12 for the spinner, 13
 * for the banner, 15 for the leaderboard, 20 for the developer panel and 40 for the quit dialog.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds scene 1, the garage: the showroom set with the podium and camera, the <see cref="GarageManager"/> and its canvases (coins,
/// level, car name and unlocked count, paging arrows, upgrade panels, Play, the locked-car notice, the loading spinner, confetti, the
/// keyboard hint on desktop) and, with the developer option, the developer panel.
/// </summary>
public static class GarageScene
{
    /// <summary>Plugs this builder into the run's scene list.</summary>
    public static void Register(GameContext context)
    {
        context.garageBuilder = Build;
        // The builder above is a single slot that a second call simply overwrites, but this is a
        // list, so registering the same context twice would run the save notice twice for each
        // garage built. The list's order is also the order in which Build runs the extras.
        context.garageExtras.Add(SaveNoticeScreen.AddToGarage);
    }

    /// <summary>
    /// The order of steps matters: the manager must exist before the canvases whose buttons bind to
    /// its handlers, and the paging canvas before the framing that looks up its arrow. Everything
    /// up to the pause menu is built even without a current context; only the developer panel and
    /// the registered extras depend on one.
    /// </summary>
    public static void Build(Scene scene)
    {
        var podium = GarageSet.Build(out var camera);

        // The garage object is created first, so it registers itself before any panel awakes.
        var garage = new GameObject("GarageManager").AddComponent<GarageManager>();
        garage.podium = podium;

        var (coinsCanvas, coinsText) = CoinsCanvas();
        garage.coinsCanvas = coinsCanvas;
        garage.coinsText = coinsText;

        var (levelCanvas, levelText) = LevelCanvas();
        garage.levelCanvas = levelCanvas;
        garage.levelText = levelText;

        var (carName, unlocked) = CarInfoCanvas();
        garage.carNameText = carName;
        garage.unlockedCarsText = unlocked;

        // The array goes straight into the manager's field through the out argument, so the canvas
        // and its rows are set in the same statement.
        garage.leaderboardCanvas = LeaderboardCanvas(out garage.leaderboardItems);
        garage.selectCarCanvas = SelectCarCanvas(garage);
        var framing = garage.gameObject.AddComponent<PodiumFraming>();
        framing.garage = garage;
        framing.targetCamera = camera;
        // The arrow is found by its object name, so "NextButton" here must match the name given in
        // SelectCarCanvas. After a rename in only one place the code would still compile, and the
        // null-conditional call would leave the framing without an arrow instead of failing here.
        framing.arrow = garage.selectCarCanvas.transform.Find("NextButton")?.gameObject.GetComponent<UIRect>();
        framing.baseFieldOfView = GarageSet.FieldOfView;
        garage.upgradeCarCanvas = UpgradeCanvas();
        garage.playButtonCanvas = PlayCanvas(garage);
        garage.carLockedCanvas = LockedCanvas();
        garage.spinner = SpinnerCanvas();
        garage.confettiCanvas = ConfettiCanvas();

        // Nothing is handed to the manager here: the dialog component keeps the reference to its
        // own canvas.
        QuitDialogCanvas();
        if (ScreenArt.KeyboardShortcuts) KeyboardHint();
        // Built now, in the garage's language, so that P in the garage only shows it.
        PauseMenu.PrepareCurrent();
        var context = GameContext.Current;
        if (context == null) return;
        if (context.devPanel) DevPanel();
        // Extras run last, so they can rely on the manager and all the standard canvases being
        // there. Count is read again on each pass, so an extra that appends another to the list
        // gets that one run in the same loop.
        for (int i = 0; i < context.garageExtras.Count; i++) context.garageExtras[i]();
    }

    // ---- top bar ------------------------------------------------------------------------------

    private static (GameObject, UIText) CoinsCanvas()
    {
        // The badge starts at "0" and shows that until something writes to the returned text. The
        // badge's second out value is not needed and is discarded.
        var canvas = UIKit.Canvas("CoinsCanvas", 10);
        ScreenArt.CoinBadge("Coins", canvas.transform, UIKit.TopRight, new Vector2(-190, -95), new Vector2(330, 110), "0",
            out var text, out _);
        text.align = TextAlign.Center;
        return (canvas.gameObject, text);
    }

    private static (GameObject, UIText) LevelCanvas()
    {
        var canvas = UIKit.Canvas("LevelCanvas", 10);
        var pill = UIKit.Image("Level", canvas.transform, UIKit.TopLeft, new Vector2(200, -95), new Vector2(350, 110), ScreenArt.Badge);
        // Half the pill's height of 110, which turns its ends into semicircles; change the two
        // together. The other pills and rounded buttons here follow the same rule, such as 65 for
        // a height of 130.
        pill.sprite.cornerRadius = 55f;
        pill.outlineWidth = 3f;
        pill.outlineColor = UIKit.Palette.Sky.WithAlpha(0.6f);
        ScreenArt.Icon("Star", pill.transform, UIKit.Left, new Vector2(56, 2), 74f, SpriteShape.Star, ScreenArt.CoinColor).shadow = true;
        var text = UIKit.Text("Text", pill.transform, UIKit.Center, new Vector2(44, 0), new Vector2(250, 100), "", 44f);
        return (canvas.gameObject, text);
    }

    /// <summary>
    /// Returns the two texts and not the canvas, so Build gives the manager no handle for hiding
    /// this canvas as a whole. Both texts start empty.
    /// </summary>
    private static (UIText, UIText) CarInfoCanvas()
    {
        var canvas = UIKit.Canvas("CarInfoCanvas", 10);
        var t = canvas.transform;
        // Below the top bar's second row (the free ride button under the coins): a long name such as "Betelgeuse" runs under it.
        var name = UIKit.Text("CarName", t, UIKit.Top, new Vector2(0, -310), new Vector2(760, 120), "", 92f);
        name.outlineWidth = 6f;
        name.outlineColor = Color.Hex(0x0A1020, 0.8f);
        var unlocked = UIKit.Text("UnlockedCars", t, UIKit.Top, new Vector2(0, -395), new Vector2(900, 64), "", 40f, Color.Hex(0xB9C6DA));
        return (name, unlocked);
    }

    private static GameObject LeaderboardCanvas(out LeaderboardItem[] items)
    {
        // Kept for the record; the garage hides it and never shows it.
        var canvas = UIKit.Canvas("LeaderboardCanvas", 15);
        var card = UIKit.Panel("Card", canvas.transform, UIKit.Center, Vector2.Zero, new Vector2(800, 620), UIKit.Palette.PanelDark);
        items = new LeaderboardItem[3];
        for (int i = 0; i < items.Length; i++)
        {
            // Rows are 160 high on a step of 180, which leaves 20 between them: the offsets are
            // -120, -300 and -480. More than three rows would also need a taller card.
            var row = UIKit.Rect("Row" + i, card.transform, UIKit.Top, new Vector2(0, -120 - i * 180), new Vector2(740, 160));
            var item = row.gameObject.AddComponent<LeaderboardItem>();
            item.border = UIKit.Image("Border", row.transform, UIKit.Center, Vector2.Zero, new Vector2(740, 160), Color.White.WithAlpha(0.1f)).gameObject;
            item.avatar = UIKit.Image("Avatar", row.transform, UIKit.Left, new Vector2(90, 0), new Vector2(120, 120), UIKit.Palette.Sky, SpriteShape.Circle);
            item.levelText = UIKit.Text("Level", row.transform, UIKit.Right, new Vector2(-140, 0), new Vector2(240, 100), "", 48f);
            items[i] = item;
        }
        return canvas.gameObject;
    }

    // ---- paging, play, locked -----------------------------------------------------------------

    /// <summary>Above the settings card, which can open it.</summary>
    public const int QuitDialogOrder = 40;

    private static void QuitDialogCanvas()
    {
        var quit = new GameObject("QuitDialog").AddComponent<QuitDialog>();
        // The canvas is a child of the object that carries the QuitDialog component. Only the
        // canvas is switched off at the end, so the component stays on an active object while the
        // dialog is hidden.
        var canvas = UIKit.Canvas("QuitDialogCanvas", QuitDialogOrder, quit.transform);
        var dim = UIKit.FullScreen("Dim", canvas.transform, UIKit.Palette.Overlay);
        // The full-screen dim is itself a button, silent and with no action attached here, so a
        // click beside the card neither quits nor cancels through this method.
        dim.gameObject.AddComponent<UIButton>().clickSound = false;
        var card = UIKit.Panel("Card", canvas.transform, UIKit.Center, Vector2.Zero, new Vector2(820, 500), Color.Hex(0x1B2638));
        card.outlineColor = UIKit.Palette.Sky.WithAlpha(0.5f);
        var t = card.transform;
        var question = ScreenArt.Text("Question", t, UIKit.Top, new Vector2(0, -120), new Vector2(740, 120), QuitDialog.QuestionRu,
            QuitDialog.QuestionEn, 72f);
        question.bold = true;
        var yes = ScreenArt.Button("QuitButton", t, UIKit.Bottom, new Vector2(-185, 130), new Vector2(330, 130), UIKit.Palette.Danger,
            "Выйти", "Quit", quit.OnQuitPressed);
        yes.GetComponent<UIImage>()!.sprite.cornerRadius = 65f;
        ScreenArt.KeyHint(yes.transform, "Enter");
        var no = ScreenArt.Button("CancelButton", t, UIKit.Bottom, new Vector2(185, 130), new Vector2(330, 130), UIKit.Palette.Sky,
            "Отмена", "Cancel", quit.OnCancelPressed);
        no.GetComponent<UIImage>()!.sprite.cornerRadius = 65f;
        ScreenArt.KeyHint(no.transform, "Esc");
        quit.dialog = canvas.gameObject;
        quit.dialog.SetActive(false);
    }

    /// <summary>
    /// Needs the manager to exist already, because both arrows bind to its methods. The button
    /// names are part of the contract with Build, which looks one of them up.
    /// </summary>
    private static GameObject SelectCarCanvas(GarageManager garage)
    {
        var canvas = UIKit.Canvas("SelectCarCanvas", 11);
        var t = canvas.transform;
        ArrowButton("PrevButton", t, UIKit.Left, new Vector2(100, 170), SpriteShape.ArrowLeft, garage.OnPrevCarPressed);
        ArrowButton("NextButton", t, UIKit.Right, new Vector2(-100, 170), SpriteShape.ArrowRight, garage.OnNextCarPressed);
        return canvas.gameObject;
    }

    /// <summary>
    /// The button's own label is left empty, and the arrow is a separate icon placed as its child,
    /// so it moves and hides with the button.
    /// </summary>
    private static void ArrowButton(string name, Transform parent, Vector2 anchor, Vector2 pos, SpriteShape arrow, Action onClick)
    {
        var b = UIKit.Button(name, parent, anchor, pos, new Vector2(150, 150), Color.Hex(0xFFFFFF, 0.92f), "", onClick, SpriteShape.Circle);
        var img = b.GetComponent<UIImage>()!;
        img.outlineWidth = 4f;
        img.outlineColor = UIKit.Palette.Sky;
        ScreenArt.Icon("Arrow", b.transform, UIKit.Center, Vector2.Zero, 84f, arrow, UIKit.Palette.DarkText);
    }

    private static GameObject PlayCanvas(GarageManager garage)
    {
        var canvas = UIKit.Canvas("PlayButtonCanvas", 11);
        // The label is resolved to one language at this point, whereas the texts made with
        // ScreenArt.Text are given both strings.
        var play = UIKit.Button("PlayButton", canvas.transform, UIKit.Bottom, new Vector2(0, 250), new Vector2(640, 190), UIKit.Palette.Good,
            ScreenArt.L("ИГРАТЬ", "PLAY"), garage.OnPlayPressed);
        var img = play.GetComponent<UIImage>()!;
        img.sprite.cornerRadius = 95f;
        img.outlineWidth = 5f;
        img.outlineColor = Color.Hex(0x1E7A39);
        var label = UIKit.Label(play)!;
        label.fontSize = 84f;
        label.outlineWidth = 5f;
        label.outlineColor = Color.Hex(0x145A29);
        var lr = label.GetComponent<UIRect>()!;
        // Stretching is turned off so that the explicit size and position below take effect. The
        // narrower box, moved 40 to the right, makes room for the play icon at the left edge.
        lr.stretch = false;
        lr.size = new Vector2(460, 170);
        lr.anchoredPosition = new Vector2(40, 0);
        ScreenArt.Icon("PlayIcon", play.transform, UIKit.Left, new Vector2(105, 0), 96f, SpriteShape.Play, UIKit.Palette.White);
        ScreenArt.KeyHint(play.transform, "Enter");
        return canvas.gameObject;
    }

    /// <summary>
    /// The card occupies the same band of the screen as the Play button and the upgrade panels, and
    /// all three canvases have order 11. They have to be shown in turn, since showing them together
    /// would draw one over another.
    /// </summary>
    private static GameObject LockedCanvas()
    {
        var canvas = UIKit.Canvas("CarLockedCanvas", 11);
        var card = UIKit.Panel("Card", canvas.transform, UIKit.Bottom, new Vector2(0, 430), new Vector2(860, 400), Color.Hex(0x1B2638, 0.92f));
        card.outlineColor = Color.Hex(0x8FA3C0, 0.5f);
        var t = card.transform;
        var badge = UIKit.Image("LockBadge", t, UIKit.Top, new Vector2(0, -105), new Vector2(170, 170), Color.Hex(0x2C3A52), SpriteShape.Circle);
        ScreenArt.Icon("Lock", badge.transform, UIKit.Center, Vector2.Zero, 110f, SpriteShape.Lock, UIKit.Palette.Gold).shadow = true;
        ScreenArt.Text("Title", t, UIKit.Center, new Vector2(0, -40), new Vector2(820, 100), "Машина закрыта", "Car locked", 70f);
        ScreenArt.Text("Hint", t, UIKit.Bottom, new Vector2(0, 70), new Vector2(820, 80), "Прокачайте предыдущую машину",
            "Max out the previous car", 42f, Color.Hex(0xB9C6DA));
        return canvas.gameObject;
    }

    private static GameObject SpinnerCanvas()
    {
        var canvas = UIKit.Canvas("SpinnerCanvas", 12);
        var spinner = UIKit.Image("Spinner", canvas.transform, UIKit.Center, new Vector2(0, 170), new Vector2(150, 150), UIKit.Palette.Gold,
            SpriteShape.Spinner);
        spinner.gameObject.AddComponent<LoadingSpinner>();
        return canvas.gameObject;
    }

    private static GameObject ConfettiCanvas()
    {
        // A plain root holds both the banner canvas and the particle object, which is not part of
        // the UI. Returning the root lets one SetActive call switch the two together, and it
        // starts switched off.
        var root = new GameObject("ConfettiCanvas");
        var canvas = UIKit.Canvas("Banner", 13, root.transform);
        var pill = UIKit.Image("Back", canvas.transform, UIKit.Top, new Vector2(0, -490), new Vector2(760, 110), UIKit.Palette.Gold);
        pill.sprite.cornerRadius = 55f;
        pill.shadow = true;
        var text = ScreenArt.Text("Text", pill.transform, UIKit.Center, Vector2.Zero, new Vector2(740, 100), "Новая машина!", "New car unlocked!",
            56f, UIKit.Palette.DarkText);
        text.outlineWidth = 0f;

        var fx = new GameObject("Confetti", root.transform);
        fx.transform.position = new Vector3(0f, 7.5f, 0f);
        var ps = EffectPresets.Add(fx, ParticlePreset.Confetti);
        // A wide, thin box, 9 by 9 across and 0.5 high, placed 7.5 above the origin, so the
        // confetti starts as a flat layer overhead.
        ps.boxSize = new Vector3(9f, 0.5f, 9f);
        root.SetActive(false);
        return root;
    }

    // ---- upgrades -----------------------------------------------------------------------------

    private static GameObject UpgradeCanvas()
    {
        // The panels stand 345 apart, so three of them fill the row's width of 1040. The digits
        // passed along match the 1, 2 and 3 named in the keyboard hint; keep both in step when
        // changing keys.
        var canvas = UIKit.Canvas("UpgradeCarCanvas", 11);
        var row = UIKit.Rect("Panels", canvas.transform, UIKit.Bottom, new Vector2(0, 590), new Vector2(1040, 340));
        UpgradePanelArt.Build(row.transform, UpgradePanel.Type.Speed, new Vector2(-345, 0), "1");
        UpgradePanelArt.Build(row.transform, UpgradePanel.Type.Acceleration, new Vector2(0, 0), "2");
        UpgradePanelArt.Build(row.transform, UpgradePanel.Type.Control, new Vector2(345, 0), "3");
        return canvas.gameObject;
    }

    // ---- desktop and developer extras --------------------------------------------------------

    private static void KeyboardHint()
    {
        var canvas = UIKit.Canvas("KeyboardHintCanvas", 10);
        ScreenArt.Text("Hint", canvas.transform, UIKit.Bottom, new Vector2(0, 70), new Vector2(1040, 60),
            "← → выбор машины · Enter играть · 1 2 3 прокачка", "← → choose car · Enter play · 1 2 3 upgrade", 34f,
            Color.Hex(0xB9C6DA));
    }

    /// <summary>
    /// Built only when the context asks for the developer panel. Its handlers live on a component
    /// added to the canvas itself, so the manager holds no reference to it.
    /// </summary>
    private static void DevPanel()
    {
        var canvas = UIKit.Canvas("DevPanel", 20);
        var debug = canvas.gameObject.AddComponent<DebugButtons>();
        var t = canvas.transform;
        var color = Color.Hex(0x7A4BD6);
        DevButton(t, "NextLevel", 0, color, ScreenArt.L("След. уровень", "Next level"), debug.OnNextLevelPressed);
        DevButton(t, "AddCoins", 1, color, ScreenArt.L("+1000 монет", "+1000 coins"), debug.OnAddCoinsPressed);
        DevButton(t, "ClearStorage", 2, UIKit.Palette.Danger, ScreenArt.L("Сбросить всё", "Clear storage"), debug.OnClearStoragePressed);
    }

    /// <summary>
    /// The developer buttons' row: above the upgrade panels' key badges and below the paging arrows, the one band of the garage that no
    /// text, banner or button uses at any window shape (the top holds the bars, the car's name and the banners, which span the width).
    /// </summary>
    public const float DevRowY = 830f;

    /// <summary>
    /// With a step of 330 between centres, a width of 300 leaves a gap of 30; a width above 330
    /// would make neighbours overlap.
    /// </summary>
    public static readonly Vector2 DevButtonSize = new(300, 72);
    private const float DevButtonStep = 330f;

    /// <summary>
    /// The index is a slot from 0 to 2 with slot 1 in the middle: (i - 1) * 330 gives -330, 0 and
    /// 330. A fourth button in slot 3 would land at 660 and leave the row off centre.
    /// </summary>
    private static void DevButton(Transform parent, string name, int i, Color color, string label, Action onClick)
    {
        var b = UIKit.Button(name, parent, UIKit.Bottom, new Vector2((i - 1) * DevButtonStep, DevRowY), DevButtonSize, color, label, onClick);
        UIKit.Label(b)!.fontSize = 32f;
    }
}
