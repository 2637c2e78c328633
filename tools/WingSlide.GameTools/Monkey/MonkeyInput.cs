using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// A seeded random player for soak runs, working through the input state only. It taps and holds keys, drags and clicks the pointer
/// anywhere (on buttons too, found through the interface's draw order) and idles for long stretches; it pages and upgrades cars in the
/// garage, starts races, crashes, revives, restarts, collects and skips. While a race runs it mostly drives like the
/// <see cref="Autopilot"/> with random disturbances, so races keep finishing. The host calls <see cref="Drive"/> before every frame.
/// </summary>
public sealed class MonkeyInput
{
    /// <summary>What the game shows, as far as the monkey tells screens apart.</summary>
    public enum View
    {
        Busy,
        Garage,
        LevelStart,
        Countdown,
        Racing,
        GameOver,
        LevelCompleted,
        FreeRide,
        Other,
    }

    private enum Act
    {
        None,
        Idle,
        Hold,
        Drag,
        Click,
    }

    // Keys worth pressing anywhere; the steering ones come twice, as the game reads them most.
    private static readonly Key[] AnyKeys =
    {
        Key.Left, Key.Right, Key.A, Key.D, Key.Left, Key.Right, Key.Return, Key.Space, Key.Escape, Key.Digit1, Key.Digit2, Key.Digit3,
        Key.Up, Key.Down, Key.P, Key.F, Key.Tab,
    };

    private readonly MonkeyRandom _rng;
    private readonly Autopilot _autopilot = new();
    private readonly List<UIButton> _buttons = new();
    private Act _act;
    private int _actFrames;
    private Key _holdKey;
    private Vector2 _from, _to;
    private int _dragLength, _dragStep;
    private View _screen;
    private int _screenFrames;
    private int _width = 540, _height = 960;

    public MonkeyInput(int seed) => _rng = new MonkeyRandom(seed);

    /// <summary>The screen seen in the last call.</summary>
    public View view => _screen;

    /// <summary>Button clicks made so far (a press and release over a button's centre).</summary>
    public int buttonClicks { get; private set; }

    /// <summary>Reads the game and writes this frame's keys and pointer into <paramref name="input"/>.</summary>
    public void Drive(InputState input)
    {
        _width = Math.Max(1, input.screenWidth);
        _height = Math.Max(1, input.screenHeight);
        var now = Classify();
        if (now != _screen)
        {
            _screen = now;
            _screenFrames = 0;
        }
        else _screenFrames++;

        if (_act != Act.None)
        {
            Continue(input);
            return;
        }
        switch (_screen)
        {
            case View.Racing: Race(input); break;
            case View.Garage: Garage(input); break;
            case View.LevelStart: LevelStart(input); break;
            case View.GameOver: GameOverScreen(input); break;
            case View.LevelCompleted: Completed(input); break;
            case View.FreeRide: FreeRide(input); break;
            case View.Countdown:
                // The autopilot keeps the car centred; now and then a stray key.
                _autopilot.Drive(input);
                if (_rng.Chance(0.01f)) input.TapKey(AnyKeys[_rng.Range(0, AnyKeys.Length)]);
                break;
            default:
                if (_rng.Chance(0.02f)) Wander(input);
                break;
        }
    }

    /// <summary>Which screen the game shows now.</summary>
    public static View Classify()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.IsAlive || gm.IsChangingScene) return View.Busy;
        var changer = gm.GetComponent<FreeRideSceneChanger>();
        if (changer != null && changer.busy) return View.Busy;
        var lm = LevelManager.instance;
        if (lm != null && lm.IsAlive && lm.gameObject.activeInHierarchy)
        {
            if (!lm.IsLoaded) return View.Busy;
            if (lm.gameOver != null && lm.gameOver.gameObject.activeInHierarchy) return View.GameOver;
            if (lm.levelCompleted != null && lm.levelCompleted.gameObject.activeInHierarchy) return View.LevelCompleted;
            if (lm.tutorialCanvas != null && lm.tutorialCanvas.activeInHierarchy) return View.LevelStart;
            var pf = lm.playerPath;
            return pf != null && pf.isStart && !pf.isfinish ? View.Racing : View.Countdown;
        }
        var garage = GarageManager.instance;
        if (garage != null && garage.IsAlive) return View.Garage;
        var active = SceneManager.GetActiveScene();
        if (active != null && active.buildIndex == FreeRideScene.SceneIndex) return View.FreeRide;
        return View.Other;
    }

    // ---- screens ------------------------------------------------------------------------------------

    private void Race(InputState input)
    {
        float roll = _rng.Value();
        if (roll < 0.0012f)
        {
            // A hard hold to one side: often off the slide, and a crash unless the glide brings the car back.
            Release(input);
            Hold(input, _rng.Chance(0.5f) ? Key.Left : Key.Right, _rng.Range(15, 70));
            return;
        }
        if (roll < 0.0030f)
        {
            // A nudge: a short hold or a short drag sideways.
            Release(input);
            if (_rng.Chance(0.5f)) Hold(input, _rng.Chance(0.5f) ? Key.Left : Key.Right, _rng.Range(3, 15));
            else
            {
                var from = RandomPoint();
                Drag(input, from, from + new Vector2(_rng.Range(-0.2f, 0.2f) * _width, 0f), _rng.Range(5, 30));
            }
            return;
        }
        if (roll < 0.0040f)
        {
            Release(input);
            Idle(_rng.Range(20, 120));
            return;
        }
        if (roll < 0.0050f)
        {
            Click(input, RandomPoint());
            return;
        }
        if (roll < 0.0060f) input.TapKey(AnyKeys[_rng.Range(0, AnyKeys.Length)]);
        _autopilot.Drive(input);
    }

    private void Garage(InputState input)
    {
        // Enough looking around: go racing (so the soak makes progress). Close a panel, page back to a car one may drive, play.
        if (_screenFrames > 900)
        {
            if (_screenFrames % 20 != 0) return;
            var play = ButtonIn(GarageManager.instance?.playButtonCanvas);
            int step = _screenFrames / 20 % 3;
            if (step == 0 && GarageCardOpen()) input.TapKey(Key.Escape); // closes the settings panel or the quit question
            else if (step == 1 && !Shown(play)) input.TapKey(Key.Left);
            else if (step == 2) Press(input, play, Key.Return);
            return;
        }
        float roll = _rng.Value();
        if (roll < 0.90f) return; // a person takes a moment between actions
        roll = _rng.Value();
        if (roll < 0.18f) input.TapKey(_rng.Chance(0.5f) ? (_rng.Chance(0.5f) ? Key.Left : Key.A) : (_rng.Chance(0.5f) ? Key.Right : Key.D));
        else if (roll < 0.40f) input.TapKey(_rng.Chance(0.33f) ? Key.Digit1 : _rng.Chance(0.5f) ? Key.Digit2 : Key.Digit3);
        else if (roll < 0.62f) ClickAnyButton(input);
        else if (roll < 0.70f) Click(input, RandomPoint());
        else if (roll < 0.75f) Drag(input, RandomPoint(), RandomPoint(), _rng.Range(5, 40));
        else if (roll < 0.83f) Idle(_rng.Range(30, 240));
        else Press(input, ButtonIn(GarageManager.instance?.playButtonCanvas), _rng.Chance(0.5f) ? Key.Return : Key.Space);
    }

    private static bool GarageCardOpen()
        => GameObject.Find("Settings")?.GetComponent<SettingsPanel>() is { IsOpen: true }
            || GameObject.Find("QuitDialog")?.GetComponent<QuitDialog>() is { IsOpen: true };

    private void LevelStart(InputState input)
    {
        if (_screenFrames < 20 || !_rng.Chance(0.08f)) return;
        var lm = LevelManager.instance!;
        float roll = _rng.Value();
        if (roll < 0.03f) input.TapKey(Key.Escape); // back to the garage
        else if (roll < 0.15f) Wander(input);
        else if (roll < 0.45f && lm.startButton != null) Click(input, Centre(lm.startButton.gameObject));
        else input.TapKey(_rng.Chance(0.5f) ? Key.Return : Key.Left);
    }

    private void GameOverScreen(InputState input)
    {
        Release(input);
        var over = LevelManager.instance?.gameOver;
        if (over == null || _screenFrames < 30 || !_rng.Chance(0.05f)) return;
        if (_rng.Chance(0.1f))
        {
            Wander(input);
            return;
        }
        if (_rng.Chance(0.75f)) Press(input, over.reviveButton, Key.Return);
        else Press(input, over.restartButton, Key.Escape);
    }

    private void Completed(InputState input)
    {
        Release(input);
        var done = LevelManager.instance?.levelCompleted;
        if (done == null || _screenFrames < 60 || !_rng.Chance(0.05f)) return;
        float roll = _rng.Value();
        if (roll < 0.1f) Wander(input);
        else if (Shown(done.restartButton)) Press(input, done.restartButton, Key.Return);
        else if (roll < 0.6f) Press(input, done.collectButton, Key.Return);
        else Press(input, done.skipButton, Key.Escape);
    }

    private void FreeRide(InputState input)
    {
        if (_screenFrames < 120 || !_rng.Chance(0.03f)) return;
        if (_rng.Chance(0.5f)) ClickAnyButton(input);
        else input.TapKey(Key.Escape);
    }

    // A random key, click or drag anywhere.
    private void Wander(InputState input)
    {
        float roll = _rng.Value();
        if (roll < 0.4f) input.TapKey(AnyKeys[_rng.Range(0, AnyKeys.Length)]);
        else if (roll < 0.7f) Click(input, RandomPoint());
        else if (roll < 0.85f) ClickAnyButton(input);
        else Drag(input, RandomPoint(), RandomPoint(), _rng.Range(5, 30));
    }

    // ---- actions ------------------------------------------------------------------------------------

    // A screen button by click or by its key, half and half.
    private void Press(InputState input, GameObject? button, Key key)
    {
        if (Shown(button) && _rng.Chance(0.5f)) Click(input, Centre(button!));
        else input.TapKey(key);
    }

    private void ClickAnyButton(InputState input)
    {
        _buttons.Clear();
        var order = Runtime.Current?.Service<UIService>().DrawOrder;
        if (order == null) return;
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i];
            if (r.canvas == null || !r.isActiveAndEnabled || r.canvasScale.X == 0f || r.canvasScale.Y == 0f) continue;
            var b = r.gameObject.GetComponent<UIButton>();
            if (b == null || !b.interactable || !b.isActiveAndEnabled) continue;
            // The free ride is a side trip; take it rarely so the races go on.
            if (b.gameObject.name == "FreeRideButton" && !_rng.Chance(0.1f)) continue;
            _buttons.Add(b);
        }
        if (_buttons.Count == 0) return;
        var pick = _buttons[_rng.Range(0, _buttons.Count)];
        _buttons.Clear();
        var rect = pick.GetComponent<UIRect>();
        if (rect == null) return;
        Click(input, rect.ScreenCenter());
        buttonClicks++;
    }

    private void Click(InputState input, Vector2 at)
    {
        input.SetPointer(at, true);
        _act = Act.Click;
        _to = at;
        _actFrames = 1;
    }

    private void Drag(InputState input, Vector2 from, Vector2 to, int frames)
    {
        input.SetPointer(from, true);
        _act = Act.Drag;
        _from = from;
        _to = to;
        _dragLength = Math.Max(1, frames);
        _dragStep = 0;
    }

    private void Hold(InputState input, Key key, int frames)
    {
        input.SetKey(key, true);
        _act = Act.Hold;
        _holdKey = key;
        _actFrames = frames;
    }

    private void Idle(int frames)
    {
        _act = Act.Idle;
        _actFrames = frames;
    }

    private void Continue(InputState input)
    {
        switch (_act)
        {
            case Act.Click:
                input.SetPointer(_to, false);
                _act = Act.None;
                return;
            case Act.Drag:
                _dragStep++;
                var p = Vector2.Lerp(_from, _to, Math.Min(1f, _dragStep / (float)_dragLength));
                bool more = _dragStep < _dragLength;
                input.SetPointer(p, more);
                if (!more) _act = Act.None;
                return;
            case Act.Hold:
                input.SetKey(_holdKey, true);
                if (--_actFrames > 0) return;
                input.SetKey(_holdKey, false);
                _act = Act.None;
                return;
            case Act.Idle:
                // A screen change cuts a long wait short, so a stuck screen cannot hide behind it.
                if (--_actFrames <= 0 || _screenFrames == 0) _act = Act.None;
                return;
        }
    }

    // Lets go of everything the monkey or the autopilot held.
    private static void Release(InputState input)
    {
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, false);
        if (input.pointerHeld) input.SetPointer(input.pointerPosition, false);
    }

    private Vector2 RandomPoint() => new(_rng.Range(0f, _width - 1f), _rng.Range(0f, _height - 1f));

    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    private static GameObject? ButtonIn(GameObject? go) => go?.GetComponentInChildren<UIButton>()?.gameObject;

    private Vector2 Centre(GameObject go)
    {
        var r = go.GetComponent<UIRect>();
        return r != null && r.canvas != null ? r.ScreenCenter() : new Vector2(_width * 0.5f, _height * 0.5f);
    }
}
