/*
 * Plays the game into chosen moments and describes how to tell that each one was reached. A row of
 * the table pairs a script with a check. The script is a lazy iterator, so the code between two
 * yields runs only when the next cue is asked for, and its last cue is Capture. Scripts steer
 * through the shared session: tapped and held keys, autopilot, and the everyFrame hook, which
 * stays in force until it is replaced. Race scripts first run StartRace, and those that move cars
 * then place them, let one frame pass, snap the camera and wait for the moment. Checks return null
 * when the state is right, so some scripts also use their own check as the condition to wait for.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Gallery;

/// <summary>
/// The moments of the gallery, in file order. Each starts the game afresh and plays it through its input; where a moment has to be
/// forced (a throw-off, a jump pad ahead, a bot winning), the script moves the cars along the track as a tester would with a
/// developer tool, and then lets the game run its own course into the moment.
/// </summary>
public static class GalleryShots
{
    /// <summary>
    /// Arguments go in the order name, what it shows, setup, script, check. Scripts and checks are
    /// passed as method groups, so building the table starts nothing. Level(n) does run here, but
    /// only to make the setup delegate. A name is also the picture's file name, so it has to stay
    /// unique.
    /// </summary>
    public static readonly GalleryShot[] All =
    {
        new("01-garage", "the garage: the car on its podium, name, coins, upgrade panels and Play", null, Garage, IsGarage),
        new("02-locked-car", "the garage paged to a locked car: the locked notice instead of Play", null, LockedCar, IsLockedCar),
        new("02-quit-question", "Escape in the garage: the question before the game closes", null, QuitQuestion, IsQuitQuestion),
        new("02-settings-no-audio", "the settings card of a machine without a sound device", null, SettingsNoAudio, IsSettingsNoAudio),
        new("03-not-enough-coins", "a buy without the coins for it: dimmed buttons, the pressed one shaking, the hint above it", null,
            NotEnoughCoins, IsNotEnoughCoins),
        new("03-upgrade-panels", "an upgrade bought: coins spent, a level raised, the free upgrade offered", null, UpgradePanels, IsUpgraded),
        new("04-start-overlay", "a level loaded: the start overlay with the steering hint over the waiting car", Level(1), StartOverlay,
            IsStartOverlay),
        new("05-countdown", "the countdown digit while the camera sweeps behind the car", Level(1), Countdown, IsCountdown),
        new("05-countdown-go", "the countdown's last word as the racers set off", Level(1), CountdownGo, IsCountdownGo),
        new("06-pause-menu", "the race held by the pause menu", Level(1), PauseMenuShot, IsPaused),
        new("06-racing-among-bots", "racing at top speed with bots ahead, tail-light trails, speed lines", Level(1), RacingAmongBots,
            IsRacingAmongBots),
        new("07-wall-sparks", "the car high on the wall, rolled, with sparks", Level(1), ScrapingTheWall, IsOnTheWall),
        new("08-flight-with-wings", "thrown off the slide: wings open, wing trails, over the ground", Level(1), Flight, IsFlying),
        new("09-landing", "back on the slide after a flight: dust, skid marks, sparks, the boost flame", Level(3), Landing, HasLanded),
        new("10-jump-pad", "a car lifting off a jump pad", Level(3), JumpPad, IsOffThePad),
        new("11-obstacle-hit", "the car hitting an obstacle that tumbles away", Level(2), ObstacleHit, IsObstacleFlying),
        new("12-crash-burst", "the instant of the crash: flash, debris flying, fire and smoke", Level(1), CrashBurst, IsBursting),
        new("12-crash-game-over", "the wreck on the ground with the game-over screen", Level(1), CrashGameOver, IsGameOver),
        new("12-revived", "back on the slide after a revive, with no stripes trailing the car", Level(1), Revived, IsRevived),
        new("13-finish-leaderboard", "past the finish line: the camera pulled back, the race leaderboard", Level(1), FinishLeaderboard,
            IsLeaderboard),
        new("14-victory-multiplier", "the victory screen with confetti, the reward and the swinging multiplier", Level(1), VictoryMultiplier,
            IsVictory),
        new("15-failure", "a bot won: the failure screen with restart", Level(1), Failure, IsFailure),
        new("16-free-ride-start", "the free ride's start: the rider under the gate's banner on its posts", FreeRide, FreeRideStart, IsFreeRide),
        new("16-free-ride", "the free ride down a generated slide", FreeRide, FreeRideRun, IsFreeRide),
        new("17-bots-abreast", "bots closing ranks across the centre just ahead of the car, the edge lanes free", Level(12), BotsAbreast,
            IsBotsAbreast),
        new("17-rotor-gate", "a rotor over the slide swinging its crates through the lanes just ahead", Level(16), RotorGate, IsRotorAhead),
    };

    /// <summary>
    /// Frame limit for the waits that span a scene load. Waits inside a running scene pass much
    /// smaller limits of their own, so that a moment that fails to come is given up sooner.
    /// </summary>
    private const int LoadFrames = 1800;

    /// <summary>
    /// Returns a delegate that captures n, so each row keeps its own number: Level(3) sets o.level
    /// to 3 only when that picture's setup is invoked.
    /// </summary>
    private static Action<GameOptions> Level(int n) => o => o.level = n;

    /// <summary>
    /// Already has the shape of a setup delegate, so the table names it without calling it, unlike
    /// Level.
    /// </summary>
    private static void FreeRide(GameOptions o) => o.freeRide = true;

    // ---- garage ------------------------------------------------------------------------------------------------------------

    private static GalleryCue GarageReady(GallerySession s)
        => GalleryCue.Until(() => s.garage is { car: not null } g && g.car.IsAlive && s.game is { IsChangingScene: false }, LoadFrames,
            "the garage with its car");

    private static IEnumerable<GalleryCue> Garage(GallerySession s)
    {
        yield return GarageReady(s);
        // The podium demonstrates the wings after a second; take them open.
        yield return GalleryCue.Seconds(1.7f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> LockedCar(GallerySession s)
    {
        yield return GarageReady(s);
        yield return GalleryCue.Seconds(0.3f);
        s.Tap(Key.Right);
        // Expects the paging to start at car 0, so one tap gives index 1. Testing the index as
        // well as the car keeps the wait from ending on the first car, and Shown holds it until
        // the locked notice has grown to full size.
        yield return GalleryCue.Until(() => s.garage is { carIndex: 1, car: not null } g && g.car.IsAlive && Shown(g.carLockedCanvas),
            LoadFrames, "the next car, locked");
        yield return GalleryCue.Seconds(1.7f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> QuitQuestion(GallerySession s)
    {
        yield return GarageReady(s);
        yield return GalleryCue.Seconds(0.5f);
        s.Tap(Key.Escape);
        yield return GalleryCue.Frames(2);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> SettingsNoAudio(GallerySession s)
    {
        yield return GarageReady(s);
        yield return GalleryCue.Seconds(0.5f);
        // Set before the settings card is opened, so that the card opens with the device already
        // reported as absent; IsSettingsNoAudio then looks for the card's no-audio text.
        s.runtime.Service<GameContext>().audioDevice = false;
        GarageSettings()?.OnSettingsPressed();
        yield return GalleryCue.Frames(2);
        yield return GalleryCue.Capture;
    }

    /// <summary>
    /// Looks the panel up by object name, and gives null when the object or its component is
    /// missing. The script then opens nothing, and the null fails the pattern in IsSettingsNoAudio,
    /// so the result is a reported problem instead of an exception.
    /// </summary>
    private static SettingsPanel? GarageSettings() => GameObject.Find("Settings")?.GetComponent<SettingsPanel>();

    private static IEnumerable<GalleryCue> PauseMenuShot(GallerySession s)
    {
        // An iterator cannot yield a whole sequence at once, so the cues of the shared opening are
        // passed on one by one. The line after the loop runs only once StartRace has seen the car
        // start.
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Seconds(2f);
        // The window holds its frames while paused; here the held frame is run by hand, and the picture taken without another.
        s.runtime.Service<GameContext>().framesCanBeHeld = true;
        // With no menu found, Pause is skipped and IsPaused reports it. Otherwise the pause is
        // followed by exactly one hand-run step, input first and then the menu's tick with the
        // fixed frame time, which brings the menu up before Capture.
        var menu = PauseMenu.Of(s.runtime);
        menu?.Pause();
        s.runtime.Input.BeginFrame();
        PauseMenu.Tick(s.runtime, HeadlessHost.FixedFrame);
        yield return GalleryCue.Capture;
    }

    /// <summary>
    /// Sets no coins itself: it relies on a fresh game having none, which IsNotEnoughCoins confirms
    /// by asking for 0 coins and speed level 1. Digit1 presses the speed upgrade, the same key that
    /// UpgradePanels uses for a buy that succeeds.
    /// </summary>
    private static IEnumerable<GalleryCue> NotEnoughCoins(GallerySession s)
    {
        yield return GarageReady(s);
        yield return GalleryCue.Seconds(0.5f);
        s.Tap(Key.Digit1);
        // Early in the shake, the hint up.
        yield return GalleryCue.Seconds(0.1f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> UpgradePanels(GallerySession s)
    {
        yield return GarageReady(s);
        // Coins for one speed upgrade and a little more: the others then offer their free upgrade.
        var gm = s.game!;
        // The amount is tied to two checks in IsUpgraded: the balance left is computed from 125,
        // and the acceleration panel must offer its free upgrade, so what remains after the speed
        // upgrade has to stay too little for that one. Change both places together.
        gm.coins = 125;
        // The coins were set directly instead of being earned, so the text and the panels are
        // refreshed by hand before the buy; the panels decide from the coins which button they
        // offer.
        s.garage!.UpdateCoinsText();
        s.garage.UpdateUpgradePanels();
        yield return GalleryCue.Seconds(0.5f);
        s.Tap(Key.Digit1);
        // Waits for the level itself to change, so the frames counted next start at the purchase
        // and not at the key press. If the buy is refused, the wait runs out after 10 frames.
        yield return GalleryCue.Until(() => gm.speedLevel == 2, 10, "the speed upgrade bought");
        // In the middle of the level's bounce.
        yield return GalleryCue.Frames(14);
        yield return GalleryCue.Capture;
    }

    // ---- start and race ----------------------------------------------------------------------------------------------------

    private static GalleryCue LevelReady(GallerySession s)
        => GalleryCue.Until(() => s.level is { IsLoaded: true } lm && lm.tutorialCanvas is { activeInHierarchy: true }
            && lm.startButton is { interactable: true } && s.game is { IsChangingScene: false }, LoadFrames, "the level with its cars in place");

    /// <summary>
    /// Common opening of the race scripts: wait until the start button can be used, press Return,
    /// and wait out the countdown until the car reports isStart. It leaves autopilot untouched, so
    /// a caller that wants the car steered must switch it on afterwards.
    /// </summary>
    private static IEnumerable<GalleryCue> StartRace(GallerySession s)
    {
        yield return LevelReady(s);
        yield return GalleryCue.Seconds(0.3f);
        s.Tap(Key.Return);
        yield return GalleryCue.Until(() => s.car is { isStart: true }, 300, "GO");
    }

    private static IEnumerable<GalleryCue> StartOverlay(GallerySession s)
    {
        yield return LevelReady(s);
        // On a touch screen the hint's hand is then at the left end of its swing.
        yield return GalleryCue.Seconds(1.3f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> Countdown(GallerySession s)
    {
        yield return LevelReady(s);
        yield return GalleryCue.Seconds(0.3f);
        s.Tap(Key.Return);
        // The 1.3 seconds that follow are measured from the moment the countdown is up. The timing
        // is tight, because IsCountdown accepts only the digit 2 and a camera still on its way
        // round.
        yield return GalleryCue.Until(() => s.level?.countdownCanvas is { activeInHierarchy: true }, 10, "the countdown");
        // "2" has popped in and the camera is half-way round.
        yield return GalleryCue.Seconds(1.3f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> CountdownGo(GallerySession s)
    {
        yield return LevelReady(s);
        yield return GalleryCue.Seconds(0.3f);
        s.Tap(Key.Return);
        yield return GalleryCue.Until(() => s.car is { isStart: true }, 300, "the start of the race");
        // The word has popped to its full size.
        yield return GalleryCue.Seconds(0.4f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> RacingAmongBots(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        // The picture's own check serves as the condition, so the capture comes at the first frame
        // where speed, speed lines, bots ahead and the empty stretch around the camera hold
        // together.
        yield return GalleryCue.Until(() => IsRacingAmongBots(s) == null, 1500, "top speed with two bots in view ahead");
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> ScrapingTheWall(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Seconds(3f);
        // Autopilot goes off before the key is held, so that it does not steer against the climb
        // up the wall.
        s.autopilot = false;
        // Steer up the right wall and stay below the throw-off.
        s.Hold(Key.Right);
        // The key only brings the car close; from 0.78 on, KeepDeviation takes over and draws it
        // to 0.82. That lane must stay below the car's ejectionThresold, or the car is thrown off
        // instead of scraping, and above the 0.6 that IsOnTheWall asks for.
        yield return GalleryCue.Until(() => s.car!.deviation > 0.78f, 240, "the car high on the wall");
        s.Release(Key.Right);
        s.everyFrame = () => KeepDeviation(s, 0.82f);
        yield return GalleryCue.Until(() => s.car!.spark is { isPlaying: true, particleCount: > 12 }, 240, "wall sparks");
        yield return GalleryCue.Frames(10);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> Flight(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Seconds(3f);
        s.autopilot = false;
        ThrowOff(s, 1f);
        // Leaving the slide is not enough: the lift-off has a transition of its own, and IsFlying
        // refuses the car while isTransition is set. Steering begins only after it has ended.
        yield return GalleryCue.Until(() => s.car is { onPath: false, isTransition: false }, 60, "the lift-off");
        // A thrown car glides on along the slide: a short turn takes it out over the ground, banked.
        s.Hold(Key.Right);
        yield return GalleryCue.Seconds(0.35f);
        s.Release(Key.Right);
        // Ends when wings, trails and the clear ground below are right together. The further 0.15
        // seconds move the car on, so these conditions must still hold a little later, when the
        // picture is taken.
        yield return GalleryCue.Until(() => IsFlying(s) == null, 90, "the glide over the ground");
        yield return GalleryCue.Seconds(0.15f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> Landing(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        // At full speed first, so the bots put behind stay behind.
        yield return GalleryCue.Until(() => s.car!.speed >= s.car.maxSpeed - 0.1f, 600, "top speed");
        // Searched for only now, because FirstPad measures from where the car is at this moment
        // and the car has been driving until it reached top speed.
        var pad = FirstPad(s);
        // A jump pad throws the car straight ahead, so it comes down on the slide again.
        PlaceBefore(s, pad, 60f);
        PackBehind(s);
        // PlaceBefore and PackBehind only write distances and lanes. This frame lets the cars move
        // to them; snapping the camera without it would aim at the place the car has just left.
        yield return GalleryCue.Frames(1);
        SnapCamera(s);
        // The jump must be seen first, since the car is on the slide before it as well. The second
        // wait asks for landBoost too, which ties it to the landing.
        yield return GalleryCue.Until(() => s.car is { onPath: false }, 240, "the jump");
        yield return GalleryCue.Until(() => s.car is { onPath: true, landBoost: true }, 600, "the landing");
        yield return GalleryCue.Frames(5);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> JumpPad(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        // At full speed first, so the bots put behind stay behind.
        yield return GalleryCue.Until(() => s.car!.speed >= s.car.maxSpeed - 0.1f, 600, "top speed");
        var pad = FirstPad(s);
        PlaceBefore(s, pad, 60f);
        PackBehind(s);
        yield return GalleryCue.Frames(1);
        SnapCamera(s);
        // Same approach as in Landing, but stopped four frames after the take-off: IsOffThePad
        // needs the car in the air and still within 20 metres of a pad.
        yield return GalleryCue.Until(() => s.car is { onPath: false }, 240, "the jump pad");
        yield return GalleryCue.Frames(4);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> ObstacleHit(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Until(() => s.car!.speed >= s.car.maxSpeed - 0.1f, 600, "top speed");
        s.autopilot = false;
        // Without an obstacle there is nothing to drive at, so the script stops with the picture's
        // name in the message instead of waiting for a hit that cannot come.
        var obstacle = GameObject.FindObjectOfType<ObstacleControl>() ?? throw new GalleryException("11-obstacle-hit: the level has no obstacle");
        PlaceBefore(s, obstacle.transform, 60f);
        PackBehind(s);
        // Worked out once, before the hit, and captured as a value. Read afresh each frame it
        // would follow the crate as it tumbles away and drag the car after it.
        float lane = DeviationOf(s, obstacle.transform.position);
        s.everyFrame = () => KeepDeviation(s, lane);
        yield return GalleryCue.Frames(1);
        SnapCamera(s);
        // Bots may reach it first; the moment is the player's own hit, which slows the car to a crawl.
        yield return GalleryCue.Until(() => obstacle.collided && s.car!.speed <= ObstacleControl.HitSpeed + 0.5f, 240, "the obstacle hit");
        // Stops holding the lane once the hit has happened; the hook would otherwise go on pulling
        // the car towards the crate's old lane while it brakes.
        s.everyFrame = null;
        // The crate tumbling off the nose, the car braking hard in a burst of sparks.
        yield return GalleryCue.Frames(5);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> BotsAbreast(GallerySession s)
    {
        // Hands off: the car holds the centre, behind them.
        foreach (var c in StartRace(s)) yield return c;
        // Autopilot is left off, so the car does not weave around the bots while they close ranks.
        // Any two bots that satisfy IsBotsAbreast end the wait.
        yield return GalleryCue.Until(() => IsBotsAbreast(s) == null, 900, "two bots abreast ahead");
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> RotorGate(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Until(() => s.car!.speed >= s.car.maxSpeed - 0.1f, 600, "top speed");
        var rotor = Rotor() ?? throw new GalleryException("17-rotor-gate: the level has no rotor gate");
        // Starts 50 metres short, well outside the 9 to 14 metres that IsRotorAhead accepts, so
        // the car drives into that window after the camera has been snapped behind it.
        PlaceBefore(s, rotor, 50f);
        PackBehind(s);
        yield return GalleryCue.Frames(1);
        SnapCamera(s);
        yield return GalleryCue.Until(() => IsRotorAhead(s) == null, 120, "the rotor just ahead");
        yield return GalleryCue.Capture;
    }

    // The turning part of the level's first rotor gate.
    private static Transform? Rotor()
    {
        // The parent is returned because it carries the loads round, and its position serves as
        // the rotor's place on the slide. Loads that are not on a rotor are passed over. Null
        // means none was found: RotorGate turns that into an exception, IsRotorAhead into a
        // problem text.
        foreach (var load in GameObject.FindObjectsOfType<RotorLoad>())
            if (load.OnRotor && load.transform.parent != null) return load.transform.parent;
        return null;
    }

    private static IEnumerable<GalleryCue> CrashBurst(GallerySession s)
    {
        foreach (var c in CrashFlight(s)) yield return c;
        // A disabled car component is the sign of the crash here, and IsBursting tests the same
        // flag. Four frames later the burst has particles to show but has not yet spread far.
        yield return GalleryCue.Until(() => s.car is { enabled: false }, 900, "the crash");
        yield return GalleryCue.Frames(4);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> Revived(GallerySession s)
    {
        foreach (var c in CrashFlight(s)) yield return c;
        // Return is pressed only after the revive button has grown to full size, so the key
        // reaches a screen that is ready for it. The 2.5 seconds afterwards give the revive time
        // to put the car back on the slide.
        yield return GalleryCue.Until(() => s.level?.gameOver is { } g && Shown(g.reviveButton), 900, "the game-over buttons");
        yield return GalleryCue.Seconds(0.2f);
        s.Tap(Key.Return);
        yield return GalleryCue.Seconds(2.5f);
        yield return GalleryCue.Capture;
    }

    // Thrown off the slide and steered away from it, down onto the ground.
    private static IEnumerable<GalleryCue> CrashFlight(GallerySession s)
    {
        // Holds the turn for 0.6 seconds against the 0.35 of Flight, which carries the car further
        // from the slide. It returns while the car is still in the air, because its callers wait
        // for different things: the burst itself, or the buttons after it.
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Seconds(3f);
        s.autopilot = false;
        ThrowOff(s, 1f);
        yield return GalleryCue.Until(() => s.car is { onPath: false }, 10, "the throw-off");
        s.Hold(Key.Right);
        yield return GalleryCue.Seconds(0.6f);
        s.Release(Key.Right);
    }

    private static string? IsBursting(GallerySession s)
        => Check(s.car is { enabled: false, dead: { } d } && d.particleCount > 0, "no crash burst");

    private static string? IsRevived(GallerySession s)
        => Check(s.car is { enabled: true, onPath: true, solid.activeSelf: true } && s.level?.gameOver is { gameObject.activeSelf: false },
            "not back on the slide after the revive");

    private static IEnumerable<GalleryCue> CrashGameOver(GallerySession s)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Seconds(3f);
        s.autopilot = false;
        ThrowOff(s, 1f);
        yield return GalleryCue.Until(() => s.car is { onPath: false }, 10, "the throw-off");
        // Turn away from the slide and come down on the ground.
        s.Hold(Key.Right);
        yield return GalleryCue.Seconds(0.6f);
        s.Release(Key.Right);
        // Two waits, as the screen becomes active before its buttons have grown in. The first also
        // establishes that gameOver exists, which the second relies on when it reads the button.
        yield return GalleryCue.Until(() => s.level?.gameOver is { gameObject.activeInHierarchy: true }, 900, "the crash");
        yield return GalleryCue.Until(() => Shown(s.level!.gameOver!.restartButton), 400, "the game-over buttons");
        yield return GalleryCue.Seconds(0.3f);
        yield return GalleryCue.Capture;
    }

    // ---- finish ------------------------------------------------------------------------------------------------------------

    private static IEnumerable<GalleryCue> ToFinish(GallerySession s, bool botWins)
    {
        foreach (var c in StartRace(s)) yield return c;
        s.autopilot = true;
        yield return GalleryCue.Seconds(2f);
        var lm = s.level!;
        float finish = FinishDistance(s);
        // The pack a little before the line, the player at its head (for a failure one bot is clearly ahead): the bots cross soon
        // after the player, so the leaderboard has every name when it comes up.
        Place(s, finish - 150f, s.car!.deviation);
        for (int i = 0; i < lm.bots.Count; i++)
        {
            var bot = lm.bots[i].aiPathFollower;
            // A bot that is off the slide is left where it is, since writing its distance along
            // the track would not put it back on.
            if (bot == null || !bot.onPath) continue;
            float ahead = botWins && i == 0 ? 75f : -12f - 9f * i;
            bot.distanceTravelled = finish - 150f + ahead;
        }
        yield return GalleryCue.Frames(1);
        SnapCamera(s);
        yield return GalleryCue.Until(() => s.car is { isfinish: true }, 900, "the player at the finish line");
    }

    private static IEnumerable<GalleryCue> FinishLeaderboard(GallerySession s)
    {
        foreach (var c in ToFinish(s, false)) yield return c;
        // The rows pop in 3 s after the line.
        yield return GalleryCue.Until(() => s.level!.leaderboardRows.Length > 0 && s.level.leaderboardRows[^1].gameObject.activeInHierarchy,
            400, "the leaderboard");
        yield return GalleryCue.Seconds(0.9f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> VictoryMultiplier(GallerySession s)
    {
        foreach (var c in ToFinish(s, false)) yield return c;
        // While levelCompleted is still null the button is null too, and Shown answers false for
        // null, so the wait simply goes on until the screen exists.
        yield return GalleryCue.Until(() => Shown(s.level!.levelCompleted?.skipButton), 600, "the reward and its multiplier");
        yield return GalleryCue.Seconds(0.3f);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> Failure(GallerySession s)
    {
        foreach (var c in ToFinish(s, true)) yield return c;
        // ToFinish has ended with the player's own crossing, bot 0 having started 75 metres nearer
        // the line. The restart button tells this screen from the victory, which IsFailure
        // requires to be hidden.
        yield return GalleryCue.Until(() => Shown(s.level!.levelCompleted?.restartButton), 600, "the restart button");
        yield return GalleryCue.Seconds(0.3f);
        yield return GalleryCue.Capture;
    }

    // ---- free ride ---------------------------------------------------------------------------------------------------------

    private static IEnumerable<GalleryCue> FreeRideStart(GallerySession s)
    {
        // The free ride is ready once its director has a rider. No key is tapped and no autopilot
        // set, so both free-ride pictures show the ride as it starts by itself.
        yield return GalleryCue.Until(() => GameObject.FindObjectOfType<FreeRideDirector>() is { rider: not null }, LoadFrames, "the free ride");
        yield return GalleryCue.Frames(2);
        yield return GalleryCue.Capture;
    }

    private static IEnumerable<GalleryCue> FreeRideRun(GallerySession s)
    {
        yield return GalleryCue.Until(() => GameObject.FindObjectOfType<FreeRideDirector>() is { rider: not null }, LoadFrames, "the free ride");
        yield return GalleryCue.Seconds(4f);
        yield return GalleryCue.Capture;
    }

    // ---- what each picture must show -------------------------------------------------------------------------------------

    private static string? Check(bool ok, string problem) => ok ? null : problem;

    private static string? IsGarage(GallerySession s)
        => Check(s.garage is { car: not null } g && Shown(g.playButtonCanvas) && Shown(g.upgradeCarCanvas), "no car, Play or panels in the garage");

    /// <summary>
    /// A car counts as locked when its index is greater than nMaxedCars: car 1 is locked while that
    /// number is 0 and no longer when it is 1. Play must be gone as well, so a notice drawn over a
    /// usable car does not pass.
    /// </summary>
    private static string? IsLockedCar(GallerySession s)
        => Check(s.garage is { } g && Shown(g.carLockedCanvas) && !Shown(g.playButtonCanvas) && g.carIndex > s.game!.nMaxedCars,
            "the locked notice is not up");

    private static string? IsUpgraded(GallerySession s)
    {
        var g = s.garage;
        if (g == null || s.game is not { speedLevel: 2, accelerationLevel: 1 } gm) return "the speed upgrade was not bought";
        // The expected balance comes from the game's own price function, so a change of prices
        // needs no change here as long as 125 coins still cover the upgrade.
        if (gm.coins != 125 - UpgradePanel.PriceFor(UpgradePanel.Type.Speed, 1, 0)) return "the price was not paid";
        // The length is tested before the index is used. Panel 1 is the one expected to offer the
        // free upgrade, acceleration still being at level 1.
        return Check(g.upgradePanels.Length == 3 && Shown(g.upgradePanels[1].adButton), "no free upgrade offered");
    }

    private static string? IsStartOverlay(GallerySession s)
        => Check(s.level is { } lm && Shown(lm.tutorialCanvas) && lm.startButton is { interactable: true } && s.car is { isStart: false },
            "the start overlay is not up");

    private static string? IsQuitQuestion(GallerySession s)
        => Check(GameObject.Find("QuitDialog")?.GetComponent<QuitDialog>() is { IsOpen: true }, "the quit question is not shown");

    private static string? IsSettingsNoAudio(GallerySession s)
        => Check(GarageSettings() is { IsOpen: true, noAudioText.activeInHierarchy: true }, "no settings card saying there is no sound");

    /// <summary>
    /// Asks for isStart as well, so that a menu opened before the race began does not count as
    /// holding it.
    /// </summary>
    private static string? IsPaused(GallerySession s)
        => Check(PauseMenu.Of(s.runtime) is { Paused: true, menu.activeInHierarchy: true } && s.car is { isStart: true },
            "the race is not held by the pause menu");

    private static string? IsNotEnoughCoins(GallerySession s)
        => Check(s.garage is { } g && g.upgradePanels.Length > 0 && g.upgradePanels[0] is { BuyDimmed: true, notEnoughHint.activeSelf: true }
            && s.game is { coins: 0, speedLevel: 1 }, "no dimmed buy button with its hint, or something was bought");

    private static string? IsCountdown(GallerySession s)
    {
        var lm = s.level;
        if (lm == null || !Shown(lm.countdownCanvas) || lm.countdownText?.text != "2") return "the countdown does not show 2";
        // With no camera found the offset falls back to zero, whose X fails the test below, so a
        // missing camera is reported as one that is not sweeping. A sweep in progress has left
        // neither trace of doubt: it is off to the side and not yet at RaceOffset.
        var offset = lm.cameraManagement?.cameraBody?.followOffset ?? default;
        return Check(offset != CameraManagement.RaceOffset && offset.X > 0.1f, "the camera is not sweeping");
    }

    /// <summary>
    /// The "or" belongs to the pattern, so the text may be either word, the English or the Russian
    /// one, while the countdown still has to be shown in both cases.
    /// </summary>
    private static string? IsCountdownGo(GallerySession s)
        => Check(s.level is { } lm && Shown(lm.countdownCanvas) && lm.countdownText?.text is "GO!" or "ПОГНАЛИ!", "the countdown does not say go");

    /// <summary>
    /// The two bot ranges leave a gap: from 8 to 70 metres ahead a bot counts towards the two that
    /// are needed, between 16 behind and 4 ahead it spoils the picture, and one at 6 metres does
    /// neither.
    /// </summary>
    private static string? IsRacingAmongBots(GallerySession s)
        => Check(s.car is { onPath: true } pf && pf.speed >= pf.maxSpeed - 0.1f && pf.warpEffect is { gameObject.activeInHierarchy: true }
            && BotsAhead(s, 70f) >= 2 && BotsBetween(s, -16f, 4f) == 0, "not at top speed among bots, with none under the camera");

    /// <summary>
    /// The absolute value accepts either wall. The upper bound is the car's own throw-off
    /// threshold, so a car about to leave the slide does not pass.
    /// </summary>
    private static string? IsOnTheWall(GallerySession s)
        => Check(s.car is { onPath: true } pf && MathF.Abs(pf.deviation) > 0.6f && MathF.Abs(pf.deviation) < pf.ejectionThresold
            && pf.spark is { isPlaying: true, particleCount: > 0 }, "the car is not scraping the wall");

    private static string? IsFlying(GallerySession s)
    {
        var pf = s.car;
        if (pf == null || pf.onPath || pf.isTransition) return "the car is not gliding";
        // Open wings have no local rotation. For unit quaternions the dot product is the cosine of
        // half the angle between them, so 0.999 allows about 5 degrees. The absolute value is
        // needed because a quaternion and its negative are the same rotation.
        if (pf.wingL == null || MathF.Abs(Quaternion.Dot(pf.wingL.transform.localRotation, Quaternion.Identity)) < 0.999f)
            return "the wings are not open";
        if (pf.wingTrailL?.GetComponent<TrailRenderer>() is not { emitting: true }) return "the wing trails are off";
        // Looks straight down for the slide only, up to 25 metres; a hit means the car is still
        // above it, however high it flies within that range.
        bool overSlide = Physics.Raycast(pf.carTransform.position, -Vector3.UnitY, out _, 25f, Layers.SlideMask);
        return Check(!overSlide, "the car is still over the slide");
    }

    private static string? HasLanded(GallerySession s)
        => Check(s.car is { onPath: true, landBoost: true } pf && pf.nos is { gameObject.activeInHierarchy: true } && pf.dust is { isPlaying: true }
            && pf.skidMark1 is { emitting: true }, "not just landed");

    private static string? IsOffThePad(GallerySession s)
    {
        var pf = s.car;
        if (pf == null || pf.onPath) return "the car is not in the air";
        // Starting from the largest float makes a level without pads fail the 20 metre test, with
        // no case of its own.
        float nearest = float.MaxValue;
        foreach (var pad in GameObject.FindObjectsOfType<PlayerJump>())
            nearest = MathF.Min(nearest, Vector3.Distance(pad.transform.position, pf.carTransform.position));
        return Check(nearest < 20f && BotsBetween(s, -16f, 3f) == 0, "the car is not by a jump pad, or a bot is in the way");
    }

    private static string? IsBotsAbreast(GallerySession s)
    {
        var pf = s.car;
        var lm = s.level;
        if (pf == null || lm == null) return "no race";
        int abreast = 0;
        foreach (var ai in lm.bots)
        {
            var bot = ai.aiPathFollower;
            float ahead = bot != null ? bot.distanceTravelled - pf.distanceTravelled : 0f;
            // A bot counts when it is in formation, 6 to 30 metres ahead and within 0.08 of its
            // lane: with a lane of 0.3 a deviation of 0.35 counts and 0.4 does not. The lane test
            // leaves out bots still moving across to their places.
            if (ai.inFormation && bot!.onPath && ahead > 6f && ahead < 30f && MathF.Abs(bot.deviation - ai.formationLane) < 0.08f) abreast++;
        }
        return Check(abreast >= 2, "no two bots abreast in their lanes just ahead");
    }

    private static string? IsRotorAhead(GallerySession s)
    {
        var pf = s.car;
        var rotor = Rotor();
        if (pf == null || rotor == null) return "no car or no rotor";
        // Both values are distances along the track, so bends do not distort the gap. With the
        // rotor at 400 and the car at 388 the gap is 12 and passes; at 392 it is 8, too close.
        float ahead = pf.Path!.GetClosestDistanceAlongPath(rotor.position) - pf.distanceTravelled;
        return Check(pf.onPath && ahead > 9f && ahead < 14f, "the rotor is not just ahead");
    }

    private static string? IsObstacleFlying(GallerySession s)
    {
        var pf = s.car;
        if (pf == null) return "no car";
        foreach (var o in GameObject.FindObjectsOfType<ObstacleControl>())
        {
            // Obstacles not yet hit, or without a body to read a speed from, are passed over. One
            // that is fast enough and near enough settles it, so the loop returns at the first
            // match.
            if (!o.collided || o.rb == null) continue;
            if (o.rb.velocity.Length() > 2f && Vector3.Distance(o.transform.position, pf.carTransform.position) < 25f
                && BotsBetween(s, -16f, 3f) == 0) return null;
        }
        return "no obstacle flying off near the car";
    }

    /// <summary>
    /// Besides the screen this looks at the car's two bodies: the broken one must be showing and
    /// the solid one hidden. IsRevived asks for the solid one again.
    /// </summary>
    private static string? IsGameOver(GallerySession s)
        => Check(s.level?.gameOver is { } go && go.gameObject.activeInHierarchy && Shown(go.reviveButton) && Shown(go.restartButton)
            && s.car is { broken.activeSelf: true, solid.activeSelf: false }, "no wreck with the game-over screen");

    private static string? IsLeaderboard(GallerySession s)
    {
        var lm = s.level;
        if (lm == null || s.car is not { isfinish: true }) return "the player has not finished";
        foreach (var row in lm.leaderboardRows)
            if (!Shown(row.gameObject)) return "a leaderboard row is missing";
        return null;
    }

    private static string? IsVictory(GallerySession s)
        => Check(s.level?.levelCompleted is { } lc && Shown(lc.victory) && Shown(lc.multiplier) && Shown(lc.collectButton)
            && lc.confetti is { activeInHierarchy: true },
            "no victory with its multiplier");

    private static string? IsFailure(GallerySession s)
        => Check(s.level?.levelCompleted is { } lc && Shown(lc.fail) && Shown(lc.restartButton) && !Shown(lc.victory), "no failure screen");

    private static string? IsFreeRide(GallerySession s)
        => Check(GameObject.FindObjectOfType<FreeRideDirector>() is { rider.onPath: true, over: false }, "not riding the free ride");

    /// <summary>Active and grown to full size (screens pop their parts in from nothing after a delay).</summary>
    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy && go.transform.localScale.X > 0.98f;

    // ---- nudges ------------------------------------------------------------------------------------------------------------

    /// <summary>Bots on the slide between 8 and <paramref name="range"/> metres ahead of the player.</summary>
    private static int BotsAhead(GallerySession s, float range) => BotsBetween(s, 8f, range);

    /// <summary>Bots on the slide from <paramref name="from"/> to <paramref name="to"/> metres ahead of the player (negative: behind).</summary>
    private static int BotsBetween(GallerySession s, float from, float to)
    {
        var lm = s.level;
        var pf = s.car;
        if (lm == null || pf == null) return 0;
        int n = 0;
        for (int i = 0; i < lm.bots.Count; i++)
        {
            var b = lm.bots[i].aiPathFollower;
            if (b == null || !b.gameObject.activeInHierarchy || !b.onPath) continue;
            // Measured along the track, and both bounds are exclusive. With the player at 200 and
            // bots at 190, 203 and 230, the range -16 to 4 holds two of them and 8 to 70 holds
            // one.
            float ahead = b.distanceTravelled - pf.distanceTravelled;
            if (ahead > from && ahead < to) n++;
        }
        return n;
    }

    /// <summary>
    /// The bots well behind the camera, out of its view. At a decision a bot that far back is moved up to 30 .. 40 behind the player
    /// (<see cref="AI.CatchUpGap"/>) and speeds up, which takes it seconds to close on a player at full speed.
    /// </summary>
    private static void PackBehind(GallerySession s)
    {
        var lm = s.level!;
        // Reads the player's distance as it is now, so this must come after PlaceBefore; the other
        // way round the bots would be lined up behind the old place. With the player at 500, bots
        // 0, 1 and 2 go to 440, 428 and 416, spaced so that they do not overlap.
        float d = s.car!.distanceTravelled;
        for (int i = 0; i < lm.bots.Count; i++)
        {
            var bot = lm.bots[i].aiPathFollower;
            if (bot != null && bot.onPath) bot.distanceTravelled = d - 60f - 12f * i;
        }
    }

    /// <summary>Holds the car at a lane, as a steady hand on the controls would.</summary>
    private static void KeepDeviation(GallerySession s, float lane)
    {
        var pf = s.car;
        if (pf == null || !pf.onPath || pf.playerControl == null) return;
        // The control's target is set along with the car's lane, so the two do not pull against
        // each other. Each call closes a fifth of the gap: from 0.78 towards 0.82 the car goes to
        // 0.788, then 0.7944. Off the slide nothing is written, so the hook does not disturb a
        // flight.
        pf.playerControl.targetDeviation = lane;
        pf.deviation = MathX.Lerp(pf.deviation, lane, 0.2f);
    }

    /// <summary>Past the throw-off threshold on one side: the mover throws the car off in its next step.</summary>
    private static void ThrowOff(GallerySession s, float side)
    {
        var pf = s.car!;
        // Just over the threshold, but never beyond 0.98: a threshold of 0.9 gives 0.92, and one
        // of 0.97 gives 0.98. A side of 1 is the right, -1 the left. The control gets the same
        // value next, or it would draw the car back before it is thrown.
        pf.deviation = side * MathF.Min(0.98f, pf.ejectionThresold + 0.02f);
        if (pf.playerControl != null) pf.playerControl.targetDeviation = pf.deviation;
    }

    /// <summary>
    /// Sets where the car is along and across the track, and gives the control the same lane so
    /// that it does not steer back to the old one. Speed is untouched, which is why callers reach
    /// top speed first.
    /// </summary>
    private static void Place(GallerySession s, float distance, float deviation)
    {
        var pf = s.car!;
        pf.distanceTravelled = distance;
        pf.deviation = deviation;
        if (pf.playerControl != null) pf.playerControl.targetDeviation = deviation;
    }

    /// <summary>Moves the player's car <paramref name="before"/> metres short of a thing on the slide, in its lane.</summary>
    private static void PlaceBefore(GallerySession s, Transform target, float before)
    {
        var path = s.car!.Path!;
        float d = path.GetClosestDistanceAlongPath(target.position);
        // A target at 400 with 60 before puts the car at 340. The lane comes from DeviationOf and
        // so stays within 0.6 to either side, even for a thing standing near the edge.
        Place(s, d - before, DeviationOf(s, target.position));
    }

    private static float DeviationOf(GallerySession s, Vector3 p)
    {
        var pf = s.car!;
        var path = pf.Path!;
        float d = path.GetClosestDistanceAlongPath(p);
        var centre = path.GetPointAtDistance(d, EndOfPath.Stop);
        var right = MathX.Rotate(path.GetRotationAtDistance(d, EndOfPath.Stop), MathX.Right);
        // The offset from the centre line is measured along the slide's right and divided by half
        // its width: on a slide 8 wide, 2 metres to the right is 0.5, while 3 metres would be 0.75
        // and is cut to 0.6. The lower limit on the half-width prevents a division by zero.
        return MathX.Clamp(Vector3.Dot(p - centre, right) / MathF.Max(0.01f, pf.tobogganWidth * 0.5f), -0.6f, 0.6f);
    }

    private static Transform FirstPad(GallerySession s)
    {
        var pf = s.car!;
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var pad in GameObject.FindObjectsOfType<PlayerJump>())
        {
            float d = pf.Path!.GetClosestDistanceAlongPath(pad.transform.position);
            // Picks the nearest pad more than 80 metres ahead, whatever order the search returns
            // them in. Its callers place the car 60 metres short of the pad, so the margin means
            // the car is always moved forward, by more than 20 metres.
            if (d > pf.distanceTravelled + 80f && d < bestD)
            {
                bestD = d;
                best = pad.transform;
            }
        }
        return best ?? throw new GalleryException(s.shot.name + ": the level has no jump pad ahead");
    }

    private static float FinishDistance(GallerySession s)
    {
        var finish = s.level!.Finish ?? throw new GalleryException(s.shot.name + ": the level has no finish line");
        // The finish object's position turned into a distance along the player's track, the
        // measure that Place and the bots' distanceTravelled use.
        return s.car!.Path!.GetClosestDistanceAlongPath(finish.transform.position);
    }

    /// <summary>After a move along the track the camera is put behind the car at once, as after a cut.</summary>
    private static void SnapCamera(GallerySession s) => s.level?.cameraManagement?.virtualCamera?.SnapToTarget();
}
