using System.Globalization;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The heads-up display of a level, built in code: the coin counter (upper right), the level label and the progress bar (top centre),
/// the player's position (upper left), the start overlay, the countdown, the race leaderboard and the layer of the flying reward
/// coins. <see cref="Build"/> returns the pieces; <see cref="Apply"/> hands them to the level controller.
/// </summary>
public sealed class LevelHud
{
    /// <summary>Sorting order of the race display (coins, level, progress, position).</summary>
    public const int HudOrder = 10;
    public const int TutorialOrder = 12;
    public const int CountdownOrder = 14;
    /// <summary>The leaderboard draws over the level's screens (sorting orders 55 and 60), at the bottom of the window.</summary>
    public const int LeaderboardOrder = 65;
    /// <summary>The flying coins draw over every screen (the loading overlay is higher still).</summary>
    public const int CoinsTransferOrder = 90;

    public const int LeaderboardRowCount = 6;

    private static readonly Color Outline = Color.Hex(0x0B1220, 0.75f);
    private static readonly Color Silver = Color.Hex(0xC9D3DE);
    private static readonly Color Bronze = Color.Hex(0xD08A4E);
    private static readonly Color FlagDark = Color.Hex(0x1F2A44);

    public GameObject coinsCanvas = null!;
    public Transform coinsIcon = null!;
    public UIText coinsText = null!;
    public GameObject levelCanvas = null!;
    public UIText levelText = null!;
    public GameObject levelProgressCanvas = null!;
    public UIImage levelProgressFill = null!;
    public GameObject playerPosCanvas = null!;
    public UIText playerPosText = null!;
    public GameObject tutorialCanvas = null!;
    public UIButton startButton = null!;
    public UIButton garageButton = null!;
    /// <summary>The empty area of the start overlay where the hand or keyboard hint goes.</summary>
    public Transform tutorialArea = null!;
    public GameObject countdownCanvas = null!;
    public UIText countdownText = null!;
    public GameObject leaderboardCanvas = null!;
    /// <summary>The leaderboard panel holding the rows.</summary>
    public Transform leaderboard = null!;
    /// <summary>Rows first place first; child 0 of a row is its place number, child 1 the racer's name.</summary>
    public UIImage[] leaderboardRows = null!;
    public GameObject coinsTransferCanvas = null!;

    /// <summary>Builds every canvas of the level's display under <paramref name="parent"/>, texts in the game's language.</summary>
    public static LevelHud Build(Transform parent)
    {
        var hud = new LevelHud();
        hud.BuildCoins(parent);
        hud.BuildLevel(parent);
        hud.BuildProgress(parent);
        hud.BuildPosition(parent);
        hud.BuildTutorial(parent);
        hud.BuildCountdown(parent);
        hud.BuildLeaderboard(parent);
        hud.coinsTransferCanvas = UIKit.Canvas("CoinsTransferCanvas", CoinsTransferOrder, parent).gameObject;
        return hud;
    }

    /// <summary>Gives the level controller its display references.</summary>
    public void Apply(LevelManager lm)
    {
        lm.coinsCanvas = coinsCanvas;
        lm.coinsIcon = coinsIcon;
        lm.coinsText = coinsText;
        lm.levelCanvas = levelCanvas;
        lm.levelText = levelText;
        lm.levelProgressCanvas = levelProgressCanvas;
        lm.levelProgressFill = levelProgressFill;
        lm.playerPosCanvas = playerPosCanvas;
        lm.playerPosText = playerPosText;
        lm.tutorialCanvas = tutorialCanvas;
        lm.countdownCanvas = countdownCanvas;
        lm.countdownText = countdownText;
        lm.leaderboardRows = leaderboardRows;
        lm.coinsTransferCanvas = coinsTransferCanvas;
        lm.startButton = startButton;
    }

    private static bool English => GameManager.instance != null && GameManager.instance.language == Language.English;

    private static string L(string ru, string en) => English ? en : ru;

    private static void OnStart() => LevelManager.instance?.OnStartRunPressed();

    private static void OnGarage() => LevelManager.instance?.OnGaragePressed();

    private static UIText Styled(UIText t, float outline, Color? outlineColor = null)
    {
        t.outlineWidth = outline;
        t.outlineColor = outlineColor ?? Outline;
        return t;
    }

    private static UIImage Pill(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = UIKit.Panel(name, parent, anchor, pos, size, UIKit.Palette.PanelDark);
        img.sprite.cornerRadius = size.Y * 0.5f;
        img.outlineColor = Color.White.WithAlpha(0.28f);
        img.outlineWidth = 3f;
        return img;
    }

    private void BuildCoins(Transform parent)
    {
        var canvas = UIKit.Canvas("CoinsCanvas", HudOrder, parent);
        var pill = Pill("Coins", canvas.transform, UIKit.TopRight, new Vector2(-175, -95), new Vector2(290, 96));
        var icon = UIKit.Image("CoinIcon", pill.transform, UIKit.Left, new Vector2(48, 0), new Vector2(80, 80), UIKit.Palette.Gold,
            SpriteShape.Coin);
        icon.shadow = true;
        coinsIcon = icon.transform;
        coinsText = Styled(UIKit.Text("CoinsText", pill.transform, UIKit.Center, new Vector2(36, 0), new Vector2(190, 80), "0", 56f), 3f);
        coinsCanvas = canvas.gameObject;
    }

    private void BuildLevel(Transform parent)
    {
        var canvas = UIKit.Canvas("LevelCanvas", HudOrder, parent);
        var pill = Pill("Level", canvas.transform, UIKit.Top, new Vector2(0, -95), new Vector2(400, 96));
        levelText = Styled(UIKit.Text("LevelText", pill.transform, UIKit.Center, Vector2.Zero, new Vector2(380, 80), L("уровень 1", "level 1"),
            54f), 3f);
        levelCanvas = canvas.gameObject;
    }

    private void BuildProgress(Transform parent)
    {
        var canvas = UIKit.Canvas("LevelProgressCanvas", HudOrder, parent);
        var bar = UIKit.Rect("ProgressBar", canvas.transform, UIKit.Top, new Vector2(-10, -205), new Vector2(470, 44));
        var track = UIKit.Image("Track", bar.transform, UIKit.Center, Vector2.Zero, new Vector2(470, 44), UIKit.Palette.PanelDark);
        track.sprite.cornerRadius = 22f;
        track.outlineColor = Color.White.WithAlpha(0.55f);
        track.outlineWidth = 3f;
        track.shadow = true;
        var fill = UIKit.Image("Fill", bar.transform, UIKit.Center, Vector2.Zero, new Vector2(454, 28), UIKit.Palette.Gold);
        fill.sprite.cornerRadius = 14f;
        fill.fill = ImageFill.Horizontal;
        fill.fillAmount = 0f;
        levelProgressFill = fill;

        var dot = UIKit.Image("StartDot", bar.transform, UIKit.Left, new Vector2(0, 0), new Vector2(40, 40), UIKit.Palette.White,
            SpriteShape.Circle);
        dot.outlineWidth = 3f;
        dot.outlineColor = Outline;
        Flag(bar.transform);
        levelProgressCanvas = canvas.gameObject;
    }

    // A chequered flag on a pole at the bar's end: 4 × 3 squares.
    private static void Flag(Transform bar)
    {
        var root = UIKit.Rect("FinishFlag", bar, UIKit.Right, new Vector2(42, 12), new Vector2(60, 80));
        var pole = UIKit.Image("Pole", root.transform, UIKit.Left, new Vector2(6, -6), new Vector2(7, 84), FlagDark, SpriteShape.Rect);
        pole.outlineWidth = 2f;
        pole.outlineColor = Color.White.WithAlpha(0.6f);
        var cloth = UIKit.Image("Cloth", root.transform, UIKit.Center, new Vector2(8, 16), new Vector2(52, 36), Color.White, SpriteShape.Rect);
        cloth.outlineWidth = 3f;
        cloth.outlineColor = Outline;
        cloth.shadow = true;
        const float cw = 13f, ch = 12f;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
            {
                if ((x + y) % 2 == 1) continue;
                var pos = new Vector2(-26f + cw * (x + 0.5f), 18f - ch * (y + 0.5f));
                UIKit.Image("Square", cloth.transform, UIKit.Center, pos, new Vector2(cw, ch), FlagDark, SpriteShape.Rect);
            }
    }

    private void BuildPosition(Transform parent)
    {
        var canvas = UIKit.Canvas("PlayerPosCanvas", HudOrder, parent);
        var badge = UIKit.Panel("Position", canvas.transform, UIKit.TopLeft, new Vector2(150, -140), new Vector2(230, 170),
            UIKit.Palette.PanelDark);
        badge.outlineColor = Color.White.WithAlpha(0.28f);
        badge.outlineWidth = 3f;
        playerPosText = Styled(UIKit.Text("PlayerPosText", badge.transform, UIKit.Center, new Vector2(0, 4), new Vector2(220, 150),
            L("1-й", "1st"), 96f, UIKit.Palette.Gold), 5f);
        playerPosCanvas = canvas.gameObject;
    }

    private void BuildTutorial(Transform parent)
    {
        var canvas = UIKit.Canvas("TutorialCanvas", TutorialOrder, parent);
        var t = canvas.transform;
        // Above the car waiting at the start, so the hint never covers it.
        tutorialArea = UIKit.Rect("Tutorial", t, UIKit.Center, new Vector2(0, 100), new Vector2(1000, 700)).transform;

        startButton = UIKit.Button("StartButton", t, UIKit.Bottom, new Vector2(0, 440), new Vector2(640, 210), UIKit.Palette.Good,
            L("СТАРТ", "START"), OnStart);
        var img = startButton.GetComponent<UIImage>()!;
        img.sprite.cornerRadius = 105f;
        img.outlineWidth = 4f;
        img.outlineColor = Color.White.WithAlpha(0.85f);
        var label = UIKit.Label(startButton)!;
        label.fontSize = 92f;
        Styled(label, 5f, Color.Hex(0x145A2B, 0.8f));

        garageButton = UIKit.Button("GarageButton", t, UIKit.Bottom, new Vector2(0, 220), new Vector2(400, 130), UIKit.Palette.Sky,
            L("Гараж", "Garage"), OnGarage);
        var gimg = garageButton.GetComponent<UIImage>()!;
        gimg.sprite.cornerRadius = 65f;
        gimg.outlineWidth = 3f;
        gimg.outlineColor = Color.White.WithAlpha(0.85f);
        Styled(UIKit.Label(garageButton)!, 4f, Color.Hex(0x184B73, 0.8f));
        tutorialCanvas = canvas.gameObject;
    }

    private void BuildCountdown(Transform parent)
    {
        var canvas = UIKit.Canvas("CountdownCanvas", CountdownOrder, parent);
        countdownText = Styled(UIKit.Text("CountdownText", canvas.transform, UIKit.Center, new Vector2(0, 260), new Vector2(1040, 420), "3",
            300f, UIKit.Palette.Gold), 12f, Color.Hex(0x1F2A44, 0.9f));
        countdownCanvas = canvas.gameObject;
        // Hidden until the countdown: shown from the start it would stand (and beep) for the frame between the level waking and its
        // first update, which hides it.
        countdownCanvas.SetActive(false);
    }

    // Compact and at the bottom: the level-completed screen fills the upper and middle parts of the window at the same time.
    private void BuildLeaderboard(Transform parent)
    {
        var canvas = UIKit.Canvas("LeaderboardCanvas", LeaderboardOrder, parent);
        const float rowH = 54f, step = 60f, top = 74f, rowW = 640f;
        var size = new Vector2(700, top + step * LeaderboardRowCount + 12f);
        var board = UIKit.Rect("Leaderboard", EndOfRaceColumn.Build(canvas.transform), UIKit.Bottom, new Vector2(0, 30f + size.Y * 0.5f), size);
        var frame = board.gameObject.AddComponent<LeaderboardFrame>();

        var bg = UIKit.Panel("Background", board.transform, UIKit.Center, Vector2.Zero, size, UIKit.Palette.PanelDark);
        bg.outlineColor = Color.White.WithAlpha(0.3f);
        bg.outlineWidth = 3f;
        bg.gameObject.SetActive(false);
        var title = Styled(UIKit.Text("Title", board.transform, UIKit.Top, new Vector2(0, -40), new Vector2(640, 60), L("Результаты", "Results"),
            44f, UIKit.Palette.Gold), 3f);
        title.gameObject.SetActive(false);

        var rows = new UIImage[LeaderboardRowCount];
        for (int i = 0; i < rows.Length; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = UIKit.Image("Row" + n, board.transform, UIKit.Top, new Vector2(0, -top - step * i - rowH * 0.5f),
                new Vector2(rowW, rowH), UIKit.Palette.Panel);
            row.sprite.cornerRadius = 20f;
            row.shadow = true;
            // Child 0: the place; child 1: the name (the level writes it); child 2: a medal for the podium places.
            var place = UIKit.Text("Place", row.transform, UIKit.Left, new Vector2(44, 0), new Vector2(70, 50), n, 38f, UIKit.Palette.DarkText);
            place.outlineWidth = 0f;
            var name = UIKit.Text("Name", row.transform, UIKit.Left, new Vector2(340, 0), new Vector2(460, 50), "—", 34f, UIKit.Palette.DarkText);
            name.align = TextAlign.Left;
            name.outlineWidth = 0f;
            if (i < 3)
            {
                var medal = UIKit.Image("Medal", row.transform, UIKit.Right, new Vector2(-40, 0), new Vector2(42, 42),
                    i == 0 ? UIKit.Palette.Gold : i == 1 ? Silver : Bronze, i == 0 ? SpriteShape.Trophy : SpriteShape.Star);
                medal.outlineWidth = 2f;
                medal.outlineColor = Outline;
            }
            row.gameObject.SetActive(false);
            rows[i] = row;
        }
        frame.background = bg.gameObject;
        frame.title = title.gameObject;
        frame.rows = rows;

        leaderboardCanvas = canvas.gameObject;
        leaderboard = board.transform;
        leaderboardRows = rows;
    }
}
