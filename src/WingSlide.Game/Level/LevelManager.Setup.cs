using System.Collections;
using System.Globalization;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

// Creation, the step before the first frame, the course path and the loading of the car models and bots.
public sealed partial class LevelManager
{
    /// <summary>Number of bots in every race.</summary>
    public const int BotCount = 5;

    // The cars of the first level's bots, in this order before the shuffle.
    private static readonly string[] FirstLevelBotCars = { "Aurora", "Betelgeuse", "Europa", "Metis", "Orcus Green" };

    // Cars never given to a bot from level 2 on.
    private static readonly string[] ExcludedBotCars = { "Apophis", "Arion", "Cerbero", "Camilla", "Hektor", "Hermione" };

    private static readonly string[] RussianRankLabels = { "1-й", "2-й", "3-й", "4-й", "5-й", "6-й" };
    private static readonly string[] EnglishRankLabels = { "1st", "2nd", "3rd", "4th", "5th", "6th" };

    // The wrecked copy sits slightly sunk and askew.
    private static readonly Vector3 BrokenLocalPosition = new(0.009f, -0.078f, 0f);
    private static readonly Vector3 BrokenLocalEuler = new(-4.578f, -11.372f, 4.173f);

    public override void Awake()
    {
        instance = this;
        gameManager = GameManager.instance;
        ReservePools();

        distanceCounters = new List<DistanceCounter>();
        if (player != null)
        {
            playerPath = player.GetComponent<PathFollower>();
            // The car's flight switches and shakes this level's cameras.
            playerPath?.UseCameras(cameraManagement);
            var dc = player.GetComponent<DistanceCounter>();
            if (dc != null) distanceCounters.Add(dc);
        }

        finish = GameObject.FindObjectOfType<Finish>(true);

        if (gameOverCanvas != null) gameOver = gameOverCanvas.GetComponent<GameOver>();
        if (levelCompletedCanvas != null) levelCompleted = levelCompletedCanvas.GetComponent<LevelCompleted>();
        gameOver?.PrepareCallbacks();
        levelCompleted?.PrepareCallbacks();
        // A crash on the ground reaches this level's game-over screen.
        if (gameOver != null && GameContext.Current is { } context) context.showGameOver = gameOver.Show;

        BuildPathFromWaypoints();
    }

    // What a race uses at its busiest (a pile-up of bumps, a jump opening every car's wings) is made now, while the level loads,
    // so the race itself allocates nothing.
    private static void ReservePools()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        rt.Service<TweenService>().Reserve(RacePoolTweens, 8);
        rt.Routines.Reserve(RacePoolRoutines);
        PathFollower.ReserveTimedEffects(8);
        // Five bots bumping each other from behind at the start keep many boosts running at once (each near 3 s).
        AIPathFollower.ReserveTimedEffects(48);
        CameraManagement.ReserveShakes(8);
        CameraManagement.ReserveViews(16);
        PathFollower.ReserveLiftOffs(2);
        LeaderboardPopBody.Reserve(1);
    }

    private const int RacePoolTweens = 96, RacePoolRoutines = 48;

    public override void Start()
    {
        var gm = gameManager;

        coinsCanvas?.SetActive(false);
        levelCanvas?.SetActive(true);
        if (levelText != null && gm != null)
            levelText.text = Localize("уровень ", "level ") + gm.level.ToString(CultureInfo.InvariantCulture);

        playerPosCanvas?.SetActive(false);
        levelProgressCanvas?.SetActive(true);
        if (levelProgressFill != null) levelProgressFill.fillAmount = 0f;

        tutorialCanvas?.SetActive(true);
        countdownCanvas?.SetActive(false);
        gameOverCanvas?.SetActive(false);
        levelCompletedCanvas?.SetActive(false);
        coinsTransferCanvas?.SetActive(false);

        UpdateCoinsText();

        rankLabels = new List<string>(IsEnglish ? EnglishRankLabels : RussianRankLabels);

        if (levelCompleted != null && gm != null)
        {
            levelCompleted.rewardAmount = RewardFor(gm.level);
            levelCompleted.PrepareRewardTexts();
        }

        if (GameManager.videoRecordingMode)
        {
            levelCanvas?.SetActive(false);
            levelProgressCanvas?.SetActive(false);
        }

        SetStartButtonReady(false);
        // Without a game state or a player's car there is nothing to load (a bare controller in a test scene).
        if (gm != null && player != null && playerPath != null) StartCoroutine(LoadPlayerC());
    }

    /// <summary>The coins a race on <paramref name="level"/> pays before its multiplier: 9 × level + (7 × level) mod 10 + 41.</summary>
    public static int RewardFor(int level)
    {
        // In 64 bits: past level 238,609,289 the int sum would wrap negative.
        long l = level;
        return Saturating.Clamp(9 * l + 7 * l % 10 + 41);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (gameOver != null && GameContext.Current is { } context && context.showGameOver == (Action<float>)gameOver.Show)
            context.showGameOver = null;
    }

    /// <summary>Shows the game state's coins in the counter.</summary>
    public void UpdateCoinsText()
    {
        if (coinsText != null && gameManager != null) coinsText.text = gameManager.coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gathers the world positions of the course markers (the stretches under "/Paths" in child order, then the finish line's) and builds
    /// the level's track path from them. Without "/Paths", a finish line or any marker the path object keeps its path.
    /// </summary>
    public void BuildPathFromWaypoints()
    {
        mainControlPoints = new List<Vector3>();
        var paths = GameObject.Find("/Paths");
        if (paths == null || finish == null) return;

        var t = paths.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var w = t.GetChild(i).gameObject.GetComponent<WayPoints>();
            if (w == null) continue;
            for (int k = 0; k < w.waypoints.Count; k++) mainControlPoints.Add(w.waypoints[k].position);
        }
        var last = finish.finishLineWayPoints;
        for (int k = 0; k < last.Length; k++) mainControlPoints.Add(last[k].position);

        if (mainControlPoints.Count == 0 || path == null) return;
        // The level's builder made the path object's curve from these same points: a new one would be the same curve, and on a long
        // course building it is most of a frame.
        if (path.path is { closed: false, spacing: TrackPath.DefaultSpacing } built && SamePoints(built.controlPoints, mainControlPoints)) return;
        path.path = new TrackPath(mainControlPoints, closed: false);
    }

    private static bool SamePoints(IReadOnlyList<Vector3> a, List<Vector3> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>
    /// Puts the selected car model on the player's car and builds its wrecked copy, then picks the bots' cars and decision ranges and
    /// spawns the five hidden bots; at the end starts the progress and rank routines and lets the race start.
    /// </summary>
    public IEnumerator LoadPlayerC()
    {
        var gm = gameManager!;
        var pf = playerPath!;
        var names = gm.carNames;

        var request = Resources.LoadAsync("Cars/" + names[gm.carIndex]);
        while (!request.isDone) yield return null;
        var model = request.asset!;

        var solid = GameObject.Instantiate(model, pf.carTransform);
        var c = solid.GetComponent<Car>()!;
        pf.solid = solid;
        pf.wingL = c.wingL.gameObject;
        pf.wingR = c.wingR.gameObject;
        pf.wingTrailL = c.wingL.GetChild(0).gameObject;
        pf.wingTrailR = c.wingR.GetChild(0).gameObject;
        if (pf.backLight1 != null) pf.backLight1.transform.position = c.lightTrailL.position;
        if (pf.backLight2 != null) pf.backLight2.transform.position = c.lightTrailR.position;

        var broken = GameObject.Instantiate(model, pf.carTransform);
        var bc = broken.GetComponent<Car>()!;
        bc.wingL.localRotation = Quaternion.Identity;
        bc.wingR.localRotation = Quaternion.Identity;
        broken.transform.localPosition = BrokenLocalPosition;
        broken.transform.localEulerAngles = BrokenLocalEuler;
        broken.SetActive(false);
        if (brokenCarMaterial != null) CarModels.ApplyBrokenMaterial(broken, brokenCarMaterial);
        pf.broken = broken;

        botCarIndices = new List<int>();
        if (gm.level == 1)
        {
            for (int i = 0; i < FirstLevelBotCars.Length; i++) botCarIndices.Add(names.IndexOf(FirstLevelBotCars[i]));
        }
        else
        {
            for (int i = 1; i < names.Count; i++)
                if (Array.IndexOf(ExcludedBotCars, names[i]) < 0) botCarIndices.Add(i);
        }
        GameManager.Shuffle(botCarIndices);

        var deviationRanges = new List<Vector2> { new(2f, 4f), new(3f, 4f), new(4f, 5f), new(4f, 5f), new(5f, 6f) };
        GameManager.Shuffle(deviationRanges);

        bots = new List<AI>();
        for (int i = 0; i < BotCount; i++)
        {
            request = Resources.LoadAsync("Cars/" + names[botCarIndices[i]]);
            while (!request.isDone) yield return null;
            model = request.asset!;

            var botGo = GameObject.Instantiate(botTemplate!, transform);
            var a = botGo.GetComponent<AI>()!;
            a.deviationChangeTimeRange = deviationRanges[i];
            a.dragControl = Rng.Range(1.5f, 2.5f);

            var mover = botGo.GetComponent<AIPathFollower>()!;
            mover.trackPath = path;
            a.player = player;

            var car = GameObject.Instantiate(model, mover.carTransform).GetComponent<Car>()!;
            mover.wingL = car.wingL.gameObject;
            mover.wingR = car.wingR.gameObject;
            mover.wingTrailL = car.wingL.GetChild(0).gameObject;
            mover.wingTrailR = car.wingR.GetChild(0).gameObject;
            if (mover.backLight1 != null) mover.backLight1.transform.position = car.lightTrailL.position;
            if (mover.backLight2 != null) mover.backLight2.transform.position = car.lightTrailR.position;

            var tag = a.aiTag ?? botGo.GetComponentInChildren<AITag>(true);
            if (tag?.nameText != null) tag.nameText.text = gm.aiNames[i];

            botGo.SetActive(false);
            bots.Add(a);
            var dc = botGo.GetComponent<DistanceCounter>();
            if (dc != null) distanceCounters.Add(dc);
        }

        StartCoroutine(UpdateLevelProgressBarC());
        rankUpdatingEnabled = false;
        StartCoroutine(UpdateRanksC());

        IsLoaded = true;
        SetStartButtonReady(true);
    }

    // While the cars load, the start button reads "Loading…" and takes no press.
    private void SetStartButtonReady(bool ready)
    {
        var b = startButton;
        if (b == null) return;
        b.interactable = ready;
        var label = UIKit.Label(b);
        if (label != null) label.text = ready ? Localize("СТАРТ", "START") : Localize("Загрузка…", "Loading…");
        var img = b.GetComponent<UIImage>();
        if (img != null) img.color = ready ? UIKit.Palette.Good : UIKit.Palette.Disabled;
    }

    private bool IsEnglish => gameManager != null && gameManager.language == Language.English;

    private string Localize(string ru, string en) => IsEnglish ? en : ru;
}
