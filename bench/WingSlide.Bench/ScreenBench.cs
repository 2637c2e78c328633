using System.Globalization;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Bench;

/// <summary>What one screen cost: the bytes of the frame it came up in, then over the frames it stayed up.</summary>
internal sealed class ScreenResult
{
    public string screen = "";
    /// <summary>Managed bytes of the frame in which the screen came up (building it, texts, first plays).</summary>
    public long firstBytes;
    /// <summary>Frames measured after that one.</summary>
    public int frames;
    /// <summary>Of those, frames that allocated, and their bytes.</summary>
    public int allocatingFrames;
    public long bytesAfter;
    /// <summary>Set when the script could not reach the screen.</summary>
    public string? failure;
}

/// <summary>
/// Walks headless through the screens a player spends time on outside the driving: the garage (idle, an upgrade tried without the
/// coins, the settings card, the pause menu), the pause menu and its settings card in a race, the game-over screen after a crash and the
/// level-completed screen with its swinging multiplier. Each screen is measured from the frame it comes up in: that frame's bytes
/// apart, then every frame after it, which should allocate nothing.
/// </summary>
internal static class ScreenBench
{
    private const int SteadyFrames = 300;
    // Screens that build up over seconds (the end screens) are followed for longer.
    private const int LongScreenFrames = 600;
    private const int WaitFrames = 3000;

    public static List<ScreenResult> Run(int seed, AllocLog? alloc)
    {
        alloc?.BeginRun();
        var results = new List<ScreenResult>();
        Garage(seed, alloc, results);
        Pause(seed, alloc, results);
        GameOverScreen(seed, alloc, results);
        LevelCompletedScreen(seed, alloc, results);
        return results;
    }

    public static void Print(List<ScreenResult> results, AllocLog? alloc)
    {
        Console.WriteLine("screen                          first frame B   frames  alloc fr   B after");
        foreach (var r in results)
        {
            if (r.failure != null)
            {
                Console.WriteLine($"{r.screen,-30}  not reached: {r.failure}");
                continue;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.screen,-30}  {r.firstBytes,13} {r.frames,8} {r.allocatingFrames,8}{(r.allocatingFrames == 0 ? " " : "!")} {r.bytesAfter,9}"));
        }
        alloc?.PrintRun();
        Console.WriteLine($"screens: each measured from the frame it came up in ('first frame B') over the {SteadyFrames} frames after it "
            + $"({LongScreenFrames} for the end screens); target: no frame after the first allocates");
    }

    // ---- the walks ------------------------------------------------------------------------------------------------------------

    private static void Garage(int seed, AllocLog? alloc, List<ScreenResult> results)
    {
        using var s = new Session(seed, null, alloc);
        var shown = s.RunUntil(() => GarageManager.instance is { car: not null } g && g.car.IsAlive && GameBootstrap.SceneShown(s.rt));
        results.Add(shown ? s.Measure("garage", null) : Failed("garage", "the garage did not come up"));
        // An upgrade without the coins for it: the button shakes and the hint comes up.
        results.Add(s.Measure("garage, upgrade without coins", () => s.Tap(Key.Digit1)));
        var settings = GameObject.Find("Settings")?.GetComponent<SettingsPanel>();
        results.Add(settings != null ? s.Measure("garage, settings card", () => settings.OnSettingsPressed())
            : Failed("garage, settings card", "no settings panel"));
        settings?.OnClosePressed();
        s.Run(2);
        // P in the garage: the pause menu without its garage button.
        s.rt.Service<GameContext>().framesCanBeHeld = true;
        results.Add(s.Measure("garage, pause menu", () => s.Tap(Key.P)));
        if (PauseMenu.Of(s.rt) is not { Paused: true }) results[^1] = Failed("garage, pause menu", "the game did not pause");
    }

    private static void Pause(int seed, AllocLog? alloc, List<ScreenResult> results)
    {
        using var s = new Session(seed, 1, alloc) { autopilot = true };
        s.rt.Service<GameContext>().framesCanBeHeld = true;
        if (!s.RunUntil(() => LevelManager.instance?.playerPath is { isStart: true }) || !s.Run(120))
        {
            results.Add(Failed("pause menu", "the race did not start"));
            return;
        }
        results.Add(s.Measure("pause menu", () => s.Tap(Key.P)));
        var menu = PauseMenu.Of(s.rt);
        if (menu == null || !menu.Paused)
        {
            results.Add(Failed("pause, settings card", "the game did not pause"));
            return;
        }
        results.Add(s.Measure("pause, settings card", () => menu.OnSettingsPressed()));
    }

    private static void GameOverScreen(int seed, AllocLog? alloc, List<ScreenResult> results)
    {
        using var s = new Session(seed, 1, alloc) { autopilot = true };
        if (!s.RunUntil(() => LevelManager.instance?.playerPath is { isStart: true }) || !s.Run(180))
        {
            results.Add(Failed("game over", "the race did not start"));
            return;
        }
        // Thrown off the slide and turned away from it, the car comes down on the ground.
        s.autopilot = false;
        s.Release(Key.Left);
        s.Release(Key.Right);
        var pf = LevelManager.instance!.playerPath!;
        pf.deviation = MathF.Min(0.98f, pf.ejectionThresold + 0.02f);
        if (pf.playerControl != null) pf.playerControl.targetDeviation = pf.deviation;
        s.Hold(Key.Right);
        s.Run(36);
        s.Release(Key.Right);
        // From the crash: the screen comes up, then its heart and buttons after a delay.
        var over = LevelManager.instance?.gameOver;
        bool crashed = s.RunUntil(() => over != null && over.gameObject.activeInHierarchy);
        results.Add(crashed ? s.Measure("game over, from the crash", null, LongScreenFrames) : Failed("game over", "no crash"));
    }

    private static void LevelCompletedScreen(int seed, AllocLog? alloc, List<ScreenResult> results)
    {
        using var s = new Session(seed, 1, alloc) { autopilot = true };
        // From the line: the panel comes up 3 s later, its reward, multiplier and buttons one after the other, the multiplier swinging.
        bool finished = s.RunUntil(() => LevelManager.instance?.levelCompleted is { gameObject.activeInHierarchy: true }, 12000);
        results.Add(finished ? s.Measure("level completed, from the line", null, LongScreenFrames) : Failed("level completed", "the race did not finish"));
    }

    private static ScreenResult Failed(string screen, string why) => new() { screen = screen, failure = why };

    // ---- a game run by script ---------------------------------------------------------------------------------------------------

    private sealed class Session : IDisposable
    {
        public readonly Runtime rt;
        private readonly Action<InputState>? _autopilot;
        private readonly AllocLog? _alloc;
        private readonly HashSet<Key> _held = new();
        private readonly List<Key> _taps = new();
        private int _frame;

        public bool autopilot;

        public Session(int seed, int? level, AllocLog? alloc)
        {
            var options = new GameOptions { level = level, autopilot = true, seed = seed, fresh = true };
            rt = GameBootstrap.Create(options);
            GameBootstrap.ApplyDesktopDefaults(rt, options);
            _autopilot = GameBootstrap.InputDriver(rt);
            _alloc = alloc;
            rt.Probe = alloc?.probe;
        }

        public void Hold(Key k) => _held.Add(k);

        public void Release(Key k)
        {
            _held.Remove(k);
            rt.Input.SetKey(k, false);
        }

        public void Tap(Key k) => _taps.Add(k);

        /// <summary>One frame as the window runs it (held by the pause menu while it is up); its managed bytes.</summary>
        public long Frame(bool measured = false)
        {
            rt.MakeCurrent();
            var input = rt.Input;
            input.BeginFrame();
            input.screenWidth = 540;
            input.screenHeight = 960;
            if (autopilot) _autopilot?.Invoke(input);
            foreach (var k in _held) input.SetKey(k, true);
            for (int i = 0; i < _taps.Count; i++) input.TapKey(_taps[i]);
            _taps.Clear();
            var probe = _alloc?.probe;
            probe?.BeginFrame();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            PauseMenu.Tick(rt, RaceBench.FrameDt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            _frame++;
            if (probe == null) return bytes;
            probe.EndFrame(measured);
            return probe.FrameBytes;
        }

        public bool Run(int frames)
        {
            for (int i = 0; i < frames; i++) Frame();
            return true;
        }

        public bool RunUntil(Func<bool> condition, int most = WaitFrames)
        {
            for (int i = 0; i < most; i++)
            {
                if (condition()) return true;
                Frame();
            }
            return condition();
        }

        /// <summary>Does <paramref name="action"/>, runs the frame the screen comes up in, then the steady frames after it.</summary>
        public ScreenResult Measure(string screen, Action? action, int frames = SteadyFrames)
        {
            // A collection of what came before would otherwise be charged to nothing in particular, and cost nothing here.
            GC.Collect();
            action?.Invoke();
            var r = new ScreenResult { screen = screen, firstBytes = Frame() };
            for (int i = 0; i < frames; i++)
            {
                long b = Frame(true);
                r.frames++;
                if (b <= 0) continue;
                r.allocatingFrames++;
                r.bytesAfter += b;
                _alloc?.Note(_frame, rt.Time.timeAsDouble, screen, b, null, null);
            }
            return r;
        }

        public void Dispose() => rt.Shutdown();
    }
}
