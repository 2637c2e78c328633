using System.Collections;
using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The garage between races: coins, level and unlocked-cars labels, the viewed car on the turning podium with paging through every
/// car, the locked-car notice, the upgrade panels and Play. The viewed car becomes the game's selected car only on Play.
/// </summary>
public class GarageManager : Component
{
    /// <summary>The garage of the running game. One per thread: each thread runs its own game.</summary>
    [ThreadStatic] public static GarageManager? instance;

    public GameObject? coinsCanvas;
    public UIText? coinsText;
    public GameObject? levelCanvas;
    public UIText? levelText;
    public UIText? unlockedCarsText;
    /// <summary>Hidden when the garage starts; the garage never shows it.</summary>
    public GameObject? leaderboardCanvas;
    public LeaderboardItem[] leaderboardItems = Array.Empty<LeaderboardItem>();
    public GameObject? playButtonCanvas;
    public GameObject? selectCarCanvas;
    public GameObject? upgradeCarCanvas;
    public GameObject? carLockedCanvas;
    /// <summary>Shown when a car has been fully upgraded; stays up until the garage is left.</summary>
    public GameObject? confettiCanvas;
    /// <summary>The turntable; car models become children of its transform.</summary>
    public Podium? podium;
    /// <summary>Loading indicator, shown while a model loads.</summary>
    public GameObject? spinner;

    /// <summary>No platform readiness message is sent; kept for the record.</summary>
    public static bool shouldSendGameReady = true;

    public GameManager gameManager = null!;
    /// <summary>The viewed car; differs from the game's selected car until Play.</summary>
    public int carIndex;
    /// <summary>The model on the podium, or null.</summary>
    public Car? car;
    /// <summary>The active panels under <see cref="upgradeCarCanvas"/> at creation, in hierarchy order.</summary>
    public UpgradePanel[] upgradePanels = Array.Empty<UpgradePanel>();
    public float wingsToggleTimer;
    public bool wingsUnfolded;
    /// <summary>An upgrade was paid with coins during this garage visit.</summary>
    public bool upgradeWasBought;

    /// <summary>Shows the viewed car's name (not part of the garage rules, refreshed with the controls).</summary>
    public UIText? carNameText;

    private Routine? _load;
    private readonly List<UpgradePanel> _panelScratch = new();

    /// <summary>Folded wing size.</summary>
    private const float FoldedScale = 0.5f;

    public override void Awake()
    {
        instance = this;
        gameManager = GameManager.instance;
        // The podium's wings, the panels' bounces and shakes run tweens all the time the garage is up: ready before it shows.
        Runtime.Current?.Service<TweenService>().Reserve(GarageTweens, 4);
        if (upgradeCarCanvas != null)
        {
            _panelScratch.Clear();
            upgradeCarCanvas.GetComponentsInChildren(_panelScratch);
            upgradePanels = _panelScratch.ToArray();
            _panelScratch.Clear();
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        coinsCanvas?.SetActive(true);
        levelCanvas?.SetActive(true);

        string level = gameManager.level.ToString(CultureInfo.InvariantCulture);
        var label = gameManager.language switch
        {
            Language.English => "level " + level,
            Language.Russian => "уровень " + level,
            _ => null,
        };
        if (label != null && levelText != null) levelText.text = label;

        UpdateUnlockedCarsText();

        leaderboardCanvas?.SetActive(false);
        playButtonCanvas?.SetActive(true);
        selectCarCanvas?.SetActive(true);
        upgradeCarCanvas?.SetActive(true);
        carLockedCanvas?.SetActive(false);
        confettiCanvas?.SetActive(false);
        podium?.gameObject.SetActive(true);

        carIndex = gameManager.carIndex;
        // Rebuilt for a new language: the player goes on looking at the car they had paged to.
        if (GameContext.Current is { keepViewedCar: >= 0 } context)
        {
            if (context.keepViewedCar < gameManager.carNames.Count) carIndex = context.keepViewedCar;
            context.keepViewedCar = -1;
        }
        LoadCar();
        UpdateCoinsText();
        UpdateUpgradeCarCanvas();
    }

    private const int GarageTweens = 48;

    public override void Update()
    {
        if (!gameManager.isTouchDevice) HandleKeys();
        if (car != null && car.IsAlive) DemonstrateWings();
    }

    private void HandleKeys()
    {
        // Every press of a slow frame pages once; the two keys of a side pressed together page once, as in a fast one.
        for (int i = Presses(Key.Left, Key.A); i > 0; i--) OnPrevCarPressed();
        for (int i = Presses(Key.Right, Key.D); i > 0; i--) OnNextCarPressed();
        if ((Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space)) && IsShown(playButtonCanvas)) OnPlayPressed();
        if (!IsShown(upgradeCarCanvas)) return;
        int panel = Input.GetKeyDown(Key.Digit1) ? 0 : Input.GetKeyDown(Key.Digit2) ? 1 : Input.GetKeyDown(Key.Digit3) ? 2 : -1;
        if (panel < 0 || panel >= upgradePanels.Length) return;
        var p = upgradePanels[panel];
        for (int i = Input.GetKeyPresses(Key.Digit1 + panel); i > 0; i--)
        {
            if (IsShown(p.buyButton)) p.OnBuyPressed();
            else if (IsShown(p.adButton)) p.OnAdPressed();
            // A buy that maxed the car shows the next one, whose panels the rest of these presses must not reach.
            if (!IsShown(upgradeCarCanvas)) break;
        }
    }

    private static int Presses(Key a, Key b) => Math.Max(Input.GetKeyPresses(a), Input.GetKeyPresses(b));

    private static bool IsShown(GameObject? go) => go != null && go.activeInHierarchy;

    private void DemonstrateWings()
    {
        wingsToggleTimer -= Time.deltaTime;
        if (wingsToggleTimer >= 0f) return;
        var c = car!;
        if (wingsUnfolded)
        {
            c.wingL.TweenLocalRotation(CarModels.WingLFolded, 0.5f);
            c.wingR.TweenLocalRotation(CarModels.WingRFolded, 0.5f);
            c.wingL.TweenScale(FoldedScale, 0.5f);
            c.wingR.TweenScale(FoldedScale, 0.5f);
        }
        else
        {
            c.wingL.TweenLocalRotation(System.Numerics.Quaternion.Identity, 0.5f);
            c.wingR.TweenLocalRotation(System.Numerics.Quaternion.Identity, 0.5f);
            c.wingL.TweenScale(1f, 0.5f);
            c.wingR.TweenScale(1f, 0.5f);
        }
        wingsToggleTimer = 2f;
        wingsUnfolded = !wingsUnfolded;
    }

    /// <summary>Writes the game state's coin balance into the coin counter.</summary>
    public void UpdateCoinsText()
    {
        if (coinsText != null) coinsText.text = GameManager.instance.coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Unlocked cars: U of N", U = min(nMaxedCars + 1, N).</summary>
    public void UpdateUnlockedCarsText()
    {
        var gm = gameManager ?? GameManager.instance;
        int n = gm.carNames.Count;
        string u = Math.Min(gm.nMaxedCars + 1, n).ToString(CultureInfo.InvariantCulture);
        string of = n.ToString(CultureInfo.InvariantCulture);
        var label = gm.language switch
        {
            Language.English => "Unlocked cars: " + u + " of " + of,
            Language.Russian => "Открыто машин: " + u + " из " + of,
            _ => null,
        };
        if (label != null && unlockedCarsText != null) unlockedCarsText.text = label;
    }

    /// <summary>Puts the model of <see cref="carIndex"/> on the podium; a load still waiting is cancelled, so only the newest places a model.</summary>
    public void LoadCar()
    {
        _load?.Stop();
        _load = StartCoroutine(LoadCarC());
    }

    public IEnumerator LoadCarC()
    {
        spinner?.SetActive(true);
        if (car != null)
        {
            GameObject.Destroy(car.gameObject);
            car = null;
        }
        var request = Resources.LoadAsync("Cars/" + gameManager.carNames[carIndex]);
        while (!request.isDone) yield return null;
        // A missing model leaves the spinner up and the podium empty.
        if (request.asset == null || podium == null) yield break;

        var go = GameObject.Instantiate(request.asset, podium.transform);
        car = go.GetComponent<Car>();
        spinner?.SetActive(false);
        if (car == null) yield break;
        go.AddComponent<GarageCar>();
        car.wingL.localScale = new System.Numerics.Vector3(FoldedScale);
        car.wingR.localScale = new System.Numerics.Vector3(FoldedScale);
        wingsToggleTimer = 1f;
        wingsUnfolded = false;
    }

    /// <summary>Locked car (index above nMaxedCars): the notice only; otherwise Play and the panels, refreshed.</summary>
    public void UpdateUpgradeCarCanvas()
    {
        if (carNameText != null) carNameText.text = gameManager.carNames[carIndex];
        if (gameManager.nMaxedCars < carIndex)
        {
            playButtonCanvas?.SetActive(false);
            upgradeCarCanvas?.SetActive(false);
            carLockedCanvas?.SetActive(true);
        }
        else
        {
            carLockedCanvas?.SetActive(false);
            playButtonCanvas?.SetActive(true);
            upgradeCarCanvas?.SetActive(true);
            UpdateUpgradePanels();
        }
    }

    public void UpdateUpgradePanels()
    {
        for (int i = 0; i < upgradePanels.Length && i < 3; i++) upgradePanels[i].UpdatePanel();
    }

    /// <summary>After any upgrade: a completed car switches the garage to the newly unlocked one with confetti, else the panels refresh and the source bounces.</summary>
    public void UpdateAfterUpgrade(UpgradePanel sourcePanel)
    {
        var gm = gameManager;
        if (gm.speedLevel == 1 && gm.accelerationLevel == 1 && gm.controlLevel == 1)
        {
            _load?.Stop();
            carIndex = gm.carIndex;
            LoadCar();
            UpdateUpgradeCarCanvas();
            confettiCanvas?.SetActive(true);
            UpdateUnlockedCarsText();
        }
        else
        {
            UpdateUpgradePanels();
            sourcePanel.BounceLevelText();
        }
    }

    public void OnPrevCarPressed()
    {
        _load?.Stop();
        int n = gameManager.carNames.Count;
        carIndex--;
        if (carIndex < 0) carIndex = n - 1;
        LoadCar();
        UpdateUpgradeCarCanvas();
    }

    public void OnNextCarPressed()
    {
        _load?.Stop();
        int n = gameManager.carNames.Count;
        carIndex++;
        if (carIndex >= n) carIndex = 0;
        LoadCar();
        UpdateUpgradeCarCanvas();
    }

    /// <summary>Makes the viewed car the selected one and starts the race of the current level.</summary>
    public void OnPlayPressed()
    {
        var gm = gameManager;
        if (carIndex != gm.carIndex)
        {
            gm.carIndex = carIndex;
            gm.shouldSaveDataToStorage = true;
        }
        gm.StartCoroutine(gm.ChangeSceneFromGarageToLevelC());
    }
}
