using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>
/// One of the lab's players. Every driver plays through the input state only, as a person at the keyboard would: it reads the game
/// to decide, and writes keys. The race runner calls <see cref="Drive"/> before every frame.
/// </summary>
public abstract class LabDriver
{
    /// <summary>Frames between two presses of Return, so a missed press is simply tried again later.</summary>
    private const int PressInterval = 30;

    private int _cooldown;

    /// <summary>The name used on the command line, in the CSV and in the tables.</summary>
    public abstract string Name { get; }

    /// <summary>Whether the driver presses revive after a crash; a driver that does not loses the race at its first crash.</summary>
    public virtual bool Revives => true;

    /// <summary>Deliberate flights off the edge started so far, and how many of them came down on the slide.</summary>
    public int flights { get; protected set; }
    public int flightsLanded { get; protected set; }

    /// <summary>Writes this frame's keys into <paramref name="input"/>.</summary>
    public abstract void Drive(InputState input);

    /// <summary>Presses Return on the start overlay once the start button takes presses; true while the overlay is up.</summary>
    protected bool PressStart(InputState input)
    {
        if (_cooldown > 0) _cooldown--;
        var lm = LevelManager.instance;
        if (lm == null || !lm.IsAlive || !lm.IsLoaded) return true;
        if (lm.tutorialCanvas == null || !lm.tutorialCanvas.activeInHierarchy) return false;
        var start = lm.startButton;
        if (start == null || start.interactable) Tap(input);
        return true;
    }

    /// <summary>Presses Return on the game-over screen once its revive button shows; true while the screen is up.</summary>
    protected bool PressRevive(InputState input)
    {
        var over = LevelManager.instance?.gameOver;
        if (over == null || !over.gameObject.activeInHierarchy) return false;
        if (over.reviveButton != null && over.reviveButton.activeInHierarchy) Tap(input);
        return true;
    }

    /// <summary>Lets go of both steering keys.</summary>
    protected static void Release(InputState input)
    {
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, false);
    }

    /// <summary>Holds one steering key: −1 left, +1 right, 0 neither.</summary>
    protected static void Hold(InputState input, int dir)
    {
        input.SetKey(Key.Left, dir < 0);
        input.SetKey(Key.Right, dir > 0);
    }

    private void Tap(InputState input)
    {
        if (_cooldown > 0) return;
        _cooldown = PressInterval;
        input.TapKey(Key.Return);
    }

    /// <summary>The driver of a name (hands-off, careless, good, expert); null for an unknown name.</summary>
    public static LabDriver? Create(string name, int seed, LevelPlan? plan) => name switch
    {
        HandsOffDriver.Id => new HandsOffDriver(),
        CarelessDriver.Id => new CarelessDriver(seed),
        GoodDriver.Id => new GoodDriver(),
        ExpertDriver.Id => new ExpertDriver(plan),
        _ => null,
    };

    /// <summary>All drivers, weakest first.</summary>
    public static readonly string[] All = { HandsOffDriver.Id, CarelessDriver.Id, GoodDriver.Id, ExpertDriver.Id };
}
