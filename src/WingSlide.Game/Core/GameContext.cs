using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// What one run of the game needs beyond its scenes: the progress store, the scene builders, the garage's extra controls, the input
/// driver and the crash hook. One per runtime, so two races in one process never see each other's; the bootstrap fills it before the
/// first scene loads, and a bare test runtime gets an empty one on first use.
/// </summary>
public sealed class GameContext : RuntimeService
{
    /// <summary>The context of the current runtime (created on first use); null without a runtime.</summary>
    public static GameContext? Current => Runtime.Current?.Service<GameContext>();

    /// <summary>True when <see cref="GameBootstrap.Create"/> made this run: the whole game, not a bare scene.</summary>
    public bool bootstrapped;

    /// <summary>Where progress is saved and loaded; null keeps it in memory only (headless runs, tests).</summary>
    public IProgressStore? store;

    /// <summary>Shows the developer panel in the garage (the <c>--dev</c> option).</summary>
    public bool devPanel;

    /// <summary>
    /// Fills the input before every frame in place of (or over) the player: the autopilot when <see cref="GameOptions.autopilot"/> is
    /// set, else null. The hosts call it after filling the input and before running the frame.
    /// </summary>
    public Action<InputState>? inputDriver;

    /// <summary>Resource registrations the bootstrap runs (car models, templates); each content module adds its own.</summary>
    public readonly List<Action<ResourceStore>> resourceRegistrations = new();

    /// <summary>Builds the garage scene's objects; null builds the placeholder garage.</summary>
    public Action<Scene>? garageBuilder;

    /// <summary>Builds a level scene's objects for its level number (1 .. <see cref="GameScenes.LevelCount"/>) in one go; when set it
    /// takes the place of <see cref="levelSlices"/> (tools and tests plug their own levels in here).</summary>
    public Action<Scene, int>? levelBuilder;

    /// <summary>Builds a level scene in slices, one a frame while the loading overlay shows; with neither builder set a placeholder
    /// level is built.</summary>
    public Func<Scene, int, System.Collections.IEnumerator>? levelSlices;

    /// <summary>Builders of further garage controls (the settings button, the free ride), run after the garage's own canvases.</summary>
    public readonly List<Action> garageExtras = new();

    /// <summary>Where a crash on the ground reaches the game-over screen: the level controller wires its screen's Show(appearDelay).</summary>
    public Action<float>? showGameOver;

    /// <summary>What was wrong with the last level of this run that could not be built (its scene shows the damaged-level screen).</summary>
    public string? brokenLevel;

    /// <summary>Whether the host plays sound; a window that found no audio device says so, and the settings show it instead of a volume.</summary>
    public bool audioDevice = true;

    /// <summary>
    /// The host runs its frames through <see cref="PauseMenu.Tick"/> and so can hold the game (the window); without it nothing pauses,
    /// as headless runs, the soak test and the gallery step every frame themselves.
    /// </summary>
    public bool framesCanBeHeld;

    /// <summary>Builds the pause menu's canvas when it first opens (and after a change of language); without one nothing pauses.</summary>
    public Action<PauseMenu>? pauseMenuBuilder;

    /// <summary>The pause menu of the persistent scene, once it is built.</summary>
    public PauseMenu? pauseMenu;

    /// <summary>What the host sets on every game state of the run once it is created (the desktop's touch flag and language).</summary>
    public Action<GameManager>? gameStateDefaults;

    /// <summary>The garage was reloaded for a new language from its open settings panel, which the new garage opens again.</summary>
    public bool reopenSettings;

    /// <summary>The car the garage showed when it was reloaded for a new language (−1: none); the new garage shows it again.</summary>
    public int keepViewedCar = -1;

    /// <summary>Index of the free-ride side scene once it is registered; −1 before.</summary>
    public int freeRideSceneIndex = -1;
}
