using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The one game-state object. It lives in the persistent scene for the whole run and holds the progress, the language, the touch flag
/// and the name tables; it applies the progression rules and runs every scene change, so a change survives the scene that asked for it.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The loading overlay, shown while a scene change runs.</summary>
    public GameObject? loading;

    /// <summary>The picture that marks the player's row in the race leaderboard.</summary>
    public Sprite? leaderboardGreenRowSprite;

    /// <summary>The single game-state object, set at its creation. One per thread: each thread runs its own game.</summary>
    [ThreadStatic] public static GameManager instance = null!;

    /// <summary>Presentation switch: hides the level label, progress bar, position label and name tags. No code sets it.</summary>
    [ThreadStatic] public static bool videoRecordingMode;

    /// <summary>Nothing reads or sets it; the developer panel follows <see cref="GameContext.devPanel"/>.</summary>
    public static bool debugButtons;

    // Where this run saves its progress; null keeps it in memory only.
    private static IProgressStore? store => GameContext.Current?.store;

    /// <summary>The player uses touch; keyboard shortcuts of the screens act only when this is false.</summary>
    public bool isTouchDevice;

    public Language language = Language.English;

    /// <summary>Six distinct bot display names; bot i of a race shows <c>aiNames[i]</c>.</summary>
    public List<string> aiNames = new();

    /// <summary>The car model names in their fixed order; a car is addressed by its index here.</summary>
    public List<string> carNames = new();

    public int level = 1;
    public int coins;
    public int speedLevel = 1;
    public int accelerationLevel = 1;
    public int controlLevel = 1;
    public int maxLevel = 5;

    /// <summary>Index into <see cref="carNames"/> of the car the player drives.</summary>
    public int carIndex;

    /// <summary>Cars already maxed; cars 0 .. nMaxedCars are unlocked.</summary>
    public int nMaxedCars;

    /// <summary>Raised by every change of progress; lowered (and the progress saved) at the end of the same frame.</summary>
    public bool shouldSaveDataToStorage;

    /// <summary>A level number to start in instead of the garage (0: the garage).</summary>
    public int startLevel;

    /// <summary>Read the store before the first garage load (off for a fresh start).</summary>
    public bool loadStorageAtStart = true;

    // A language given on the command line wins over the saved one.
    private bool _languageChosen;

    public override void Awake()
    {
        instance = this;
        isTouchDevice = true;
        Application.targetFrameRate = 60;
        language = Language.Russian;
        InitCarNames();
        InitAiNames();
        // The host's own choices, for a game state made again within the run.
        GameContext.Current?.gameStateDefaults?.Invoke(this);
    }

    public override void Start() => StartCoroutine(LoadGarageScene());

    // The save flag is lowered at the very end of the frame, after every other late step.
    public override int LateUpdateOrder => LateOrder.EndOfFrame;

    public override void LateUpdate()
    {
        if (!shouldSaveDataToStorage) return;
        shouldSaveDataToStorage = false;
        SaveDataToStorage();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    // ---- progression rules ------------------------------------------------------------------

    /// <summary>One level up; the last level number there is stays the last.</summary>
    public void IncreaseLevel()
    {
        level = Saturating.Add(level, 1);
        shouldSaveDataToStorage = true;
    }

    /// <summary>Adds coins; a negative amount pays. The balance stops at the ends of the int range rather than wrapping round.</summary>
    public void AddCoins(int amount)
    {
        coins = Saturating.Add(coins, amount);
        shouldSaveDataToStorage = true;
    }

    /// <summary>Raises one upgrade level; maxing all three unlocks and selects the next car, whose levels start again at 1.</summary>
    public void IncreaseUpgradeLevel(UpgradePanel.Type type)
    {
        switch (type)
        {
            case UpgradePanel.Type.Control: controlLevel++; break;
            case UpgradePanel.Type.Acceleration: accelerationLevel++; break;
            case UpgradePanel.Type.Speed: speedLevel++; break;
        }
        if (speedLevel == maxLevel && accelerationLevel == speedLevel && controlLevel == speedLevel)
        {
            nMaxedCars++;
            speedLevel = accelerationLevel = controlLevel = 1;
            carIndex = Math.Min(nMaxedCars, carNames.Count - 1);
        }
        shouldSaveDataToStorage = true;
    }

    /// <summary>
    /// The scene of the current level: level L is scene L + 1 while that exists; past the end play cycles through scenes 3 .. n − 1
    /// (the first level's scene is not repeated).
    /// </summary>
    public int GetLevelSceneBuildIndex()
    {
        int n = SceneManager.sceneCountInBuildSettings;
        // Compared as level <= n - 2: level + 1 would wrap for the last level number.
        if (level <= n - 2) return level + 1;
        return 3 + (level - 1) % (n - 3);
    }

    /// <summary>Sets the language for the rest of the run (the bot names follow it) and keeps it over a saved one.</summary>
    public void ApplyLanguage(Language value)
    {
        _languageChosen = true;
        if (language == value) return;
        language = value;
        InitAiNames();
    }

    /// <summary>The variant of a two-language text for the current language; null for any other value.</summary>
    public string? Localize(string ru, string en) => language switch
    {
        Language.Russian => ru,
        Language.English => en,
        _ => null,
    };

    // ---- storage hooks ------------------------------------------------------------------------

    public void SaveDataToStorage()
        => store?.Save(new ProgressData(level, coins, speedLevel, accelerationLevel, controlLevel, carIndex, nMaxedCars, language));

    /// <summary>Forgets the saved progress; a save still pending from this frame is dropped with it.</summary>
    public void ClearStorage()
    {
        shouldSaveDataToStorage = false;
        store?.Clear();
    }

    /// <summary>Takes the saved progress, if a store holds any. Values out of the tables' range are pulled back in.</summary>
    public void LoadDataFromStorage()
    {
        var d = store?.Load();
        if (d == null) return;
        level = Math.Max(1, d.level);
        coins = d.coins;
        speedLevel = Math.Clamp(d.speedLevel, 1, maxLevel);
        accelerationLevel = Math.Clamp(d.accelerationLevel, 1, maxLevel);
        controlLevel = Math.Clamp(d.controlLevel, 1, maxLevel);
        nMaxedCars = Math.Max(0, d.nMaxedCars);
        carIndex = Math.Clamp(d.carIndex, 0, Math.Min(nMaxedCars, carNames.Count - 1));
        if (!_languageChosen && (d.language == Language.English || d.language == Language.Russian) && d.language != language)
        {
            language = d.language;
            InitAiNames();
        }
    }
}
