using WingSlide.Game;

namespace WingSlide.Desktop.Audio;

/// <summary>
/// What the sounds follow, read from the game once a frame without touching it: the player's car, the countdown and the coin counter.
/// The sound director compares two of these to find what just happened.
/// </summary>
internal struct GameSoundState
{
    /// <summary>Top speed the hum's pitch is measured against (the land boost goes above the usual 50).</summary>
    public const float HumTopSpeed = 60f;

    /// <summary>The level controller watched (a new one starts the comparisons afresh).</summary>
    public object? level;
    public bool hasCar;
    /// <summary>The player's mover is under way (after "GO!", until a crash stops it).</summary>
    public bool running;
    public float speed;
    public bool onPath;
    /// <summary>The player steers freely; a bump takes this away for a moment.</summary>
    public bool steerFree;
    public bool boostFlame;
    public bool crashed;
    public bool finished;
    public bool countdownShown;
    public string? countdownText;
    /// <summary>The screen that owns the coin counter (level or garage).</summary>
    public object? coinsOwner;
    public string? coinsText;

    public readonly float Speed01 => Math.Clamp(speed / HumTopSpeed, 0f, 1f);

    /// <summary>The state of the current game (allocation-free).</summary>
    public static GameSoundState Read()
    {
        var s = default(GameSoundState);
        var lm = LevelManager.instance;
        if (lm != null && lm.IsAlive)
        {
            s.level = lm;
            var pf = lm.playerPath;
            if (pf != null && pf.IsAlive)
            {
                s.hasCar = true;
                s.running = pf.isStart && pf.isActiveAndEnabled;
                s.speed = pf.speed;
                s.onPath = pf.onPath;
                s.steerFree = pf.deviationModifAuthorization;
                s.boostFlame = pf.nos != null && pf.nos.gameObject.activeInHierarchy;
                s.crashed = (pf.dead != null && pf.dead.isPlaying) || (pf.broken != null && pf.broken.activeInHierarchy);
                s.finished = pf.isfinish;
            }
            s.countdownShown = lm.countdownCanvas != null && lm.countdownCanvas.activeInHierarchy;
            s.countdownText = lm.countdownText?.text;
            s.coinsOwner = lm;
            s.coinsText = lm.coinsText?.text;
            return s;
        }
        var garage = GarageManager.instance;
        if (garage != null && garage.IsAlive)
        {
            s.coinsOwner = garage;
            s.coinsText = garage.coinsText?.text;
        }
        return s;
    }
}
