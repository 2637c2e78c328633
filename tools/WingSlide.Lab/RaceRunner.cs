using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>
/// Races one level headless with one driver at the controls: a fresh game started at that level with the seed, fixed 1/60 s frames,
/// the driver filling the input before each, until the player's car crosses the line, lies crashed with a driver that does not revive,
/// is beaten by every bot across the line, or the time cap runs out.
/// </summary>
public static class RaceRunner
{
    public const float FrameDt = 1f / 60f;
    /// <summary>Game seconds from "GO!" after which a race is given up as lost.</summary>
    public const float DefaultCap = 240f;
    /// <summary>Frames allowed for loading the level and the countdown.</summary>
    private const int StartFrames = 60 * 30;

    /// <summary>Races <paramref name="level"/> once; <paramref name="plan"/> is the course plan for the expert (null: it works one out).</summary>
    public static RaceOutcome Run(int level, string driverName, int seed, LevelPlan? plan = null, float cap = DefaultCap, LevelData? custom = null)
    {
        var driver = LabDriver.Create(driverName, seed, plan) ?? throw new ArgumentException("unknown driver: " + driverName, nameof(driverName));
        return Run(level, driver, seed, cap, custom);
    }

    /// <summary>
    /// Races <paramref name="level"/> once with <paramref name="driver"/>, a fresh one per race; with <paramref name="custom"/> that
    /// course is raced in its place (in the first level's scene, as the benchmark does).
    /// </summary>
    public static RaceOutcome Run(int level, LabDriver driver, int seed, float cap = DefaultCap, LevelData? custom = null)
    {
        var outcome = new RaceOutcome { level = level, driver = driver.Name, seed = seed };
        var rt = Start(level, seed, custom, out var options);
        try
        {
            // A desktop: the screens take their keys (Return starts and revives).
            GameBootstrap.ApplyDesktopDefaults(rt, options);
            int frames = 0, goFrame = -1, rank = 0;
            float speed = 0f;
            bool broken = false;
            int capFrames = (int)(cap / FrameDt);
            while (true)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                driver.Drive(rt.Input);
                rt.Frame(FrameDt);
                frames++;
                var lm = LevelManager.instance;
                var pf = lm != null && lm.IsAlive ? lm.playerPath : null;
                if (pf != null && pf.isStart && goFrame < 0) goFrame = frames;
                if (goFrame < 0)
                {
                    if (frames > StartFrames) throw new InvalidOperationException($"level {level}: the race did not start within {StartFrames} frames");
                    continue;
                }
                float raced = (frames - goFrame) * FrameDt;
                if (pf != null && !pf.onPath && pf.enabled) outcome.airSeconds += FrameDt;
                if (pf != null) Watch(pf, outcome, ref speed, ref broken, ref rank);
                if (pf != null && pf.isfinish)
                {
                    outcome.finished = true;
                    outcome.seconds = raced;
                    break;
                }
                if (!driver.Revives && pf != null && pf.broken != null && pf.broken.activeSelf)
                {
                    outcome.ended = "crash";
                    outcome.seconds = raced;
                    break;
                }
                if (lm != null && AllBotsFinished(lm))
                {
                    // Last place whatever the car does from here: no need to play it out.
                    outcome.ended = "beaten";
                    outcome.seconds = raced;
                    break;
                }
                if (frames - goFrame >= capFrames)
                {
                    outcome.ended = "cap";
                    outcome.seconds = raced;
                    break;
                }
            }
            var races = RaceReport.Of(rt).races;
            var record = races.Count > 0 ? races[^1] : null;
            int racers = record?.racers.Count ?? 6;
            outcome.place = outcome.finished && record != null && record.place > 0 ? record.place : Math.Max(1, racers);
            outcome.crashes = record?.crashes ?? 0;
            outcome.revives = record?.revives ?? 0;
            outcome.flights = driver.flights;
            outcome.flightsLanded = driver.flightsLanded;
        }
        finally
        {
            rt.Shutdown();
        }
        return outcome;
    }

    // What decides races: a hit obstacle (the car drops to a crawl from full speed), a crash, the lead lost. The place counts on the
    // slide only: in the air the car's distance stays at its take-off, so the place shown then says little.
    private static void Watch(PathFollower pf, RaceOutcome outcome, ref float speed, ref bool broken, ref int rank)
    {
        float s = pf.distanceTravelled;
        if (pf.onPath && speed > 3f * ObstacleControl.HitSpeed && pf.speed <= ObstacleControl.HitSpeed + 1f) outcome.hitsAt.Add(s);
        speed = pf.speed;
        bool nowBroken = pf.broken != null && pf.broken.activeSelf;
        if (nowBroken && !broken) outcome.lastCrashAt = s;
        broken = nowBroken;
        if (!pf.onPath || pf.isfinish) return;
        int r = pf.distance?.rank ?? 0;
        if (rank == 1 && r > 1) outcome.lostLeadAt = s;
        if (r > 0) rank = r;
    }

    private static bool AllBotsFinished(LevelManager lm)
    {
        if (lm.bots.Count == 0) return false;
        foreach (var bot in lm.bots)
        {
            var m = bot.GetComponent<AIPathFollower>();
            if (m == null || !m.isfinish) return false;
        }
        return true;
    }

    private static Runtime Start(int level, int seed, LevelData? custom, out GameOptions options)
    {
        options = new GameOptions { level = custom != null ? 1 : level, seed = seed, fresh = true };
        var rt = GameBootstrap.Create(options);
        if (custom != null) rt.Service<GameContext>().levelBuilder = (scene, _) => LevelScene.Build(scene, custom);
        return rt;
    }

    /// <summary>Loads <paramref name="level"/> (no race) and works out its course plan.</summary>
    public static LevelPlan Plan(int level, LevelData? custom = null) => WithLevel(level, course => new ShortcutPlanner(course).Plan(level), custom);

    /// <summary>Loads <paramref name="level"/> (or <paramref name="custom"/>) headless, waits until it is set up, and hands its course to <paramref name="use"/>.</summary>
    public static T WithLevel<T>(int level, Func<CourseScan, T> use, LevelData? custom = null)
    {
        var rt = Start(level, 1, custom, out _);
        try
        {
            for (int f = 0; f < StartFrames; f++)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                rt.Frame(FrameDt);
                var course = CourseScan.FromScene();
                if (course != null) return use(course);
            }
            throw new InvalidOperationException($"level {level} did not load within {StartFrames} frames");
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
