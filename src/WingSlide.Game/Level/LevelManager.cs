using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The controller of one level scene: builds the track path from the course markers, sets up the heads-up display, puts the selected
/// car on the player's rig, spawns the five bots, runs the start countdown and ranks the racers. The parts live in partial files by
/// concern (setup, countdown, ranking).
/// </summary>
public sealed partial class LevelManager : Component
{
    /// <summary>The current level controller, set when its scene loads. One per thread: each thread runs its own game.</summary>
    [ThreadStatic] public static LevelManager? instance;

    public GameObject? coinsCanvas;
    public Transform? coinsIcon;
    public UIText? coinsText;
    public GameObject? levelCanvas;
    public UIText? levelText;
    public GameObject? levelProgressCanvas;
    public UIImage? levelProgressFill;
    public GameObject? playerPosCanvas;
    public UIText? playerPosText;
    public GameObject? tutorialCanvas;
    public GameObject? countdownCanvas;
    public UIText? countdownText;
    public Player? player;
    public CameraManagement? cameraManagement;
    public GameObject? botTemplate;
    public PathCreator? path;
    public GameObject? gameOverCanvas;
    public GameObject? levelCompletedCanvas;
    public UIImage[] leaderboardRows = Array.Empty<UIImage>();
    public GameObject? coinsTransferCanvas;
    public Material? brokenCarMaterial;
    public List<Vector3> mainControlPoints = new();
    public bool rankUpdatingEnabled;
    public List<DistanceCounter> distanceCounters = new();
    public List<AI> bots = new();
    public PathFollower? playerPath;
    public GameOver? gameOver;
    public LevelCompleted? levelCompleted;

    private GameManager? gameManager;
    private List<string> rankLabels = new();
    private List<int> botCarIndices = new();
    private Finish? finish;

    /// <summary>The start button of the overlay; held back (not interactable, "Loading…") until the car models are in place.</summary>
    public UIButton? startButton;

    /// <summary>Set by a load that collected the young generations in its last slice: the countdown's collection of the rest then runs
    /// beside the game.</summary>
    public bool heapCollectedWhileLoading;

    /// <summary>True once <see cref="LoadPlayerC"/> has put every car in place; the race cannot start before.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The level's finish line, found at creation.</summary>
    public Finish? Finish => finish;

    /// <summary>The six place labels of the current language, first place first.</summary>
    public IReadOnlyList<string> RankLabels => rankLabels;

    /// <summary>The bots' car indices into the game state's car names, in spawning order.</summary>
    public IReadOnlyList<int> BotCarIndices => botCarIndices;
}
