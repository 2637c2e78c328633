using System.Diagnostics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Bench;

/// <summary>What one measured race gave.</summary>
internal sealed class RaceResult
{
    public int level;
    /// <summary>Every frame run, from the first (which asks for the level) to the player's finish or the cap.</summary>
    public int frames;
    /// <summary>Frames of steady driving: the player's car running, between the countdown's end and its finish.</summary>
    public int drivingFrames;
    public double meanUs, p99Us, maxUs;
    public double bytesPerFrame;
    public long bytesMax;
    /// <summary>Driving frames that allocated anything (bumps, hits, first plays of effects).</summary>
    public int allocatingFrames;
    /// <summary>Garbage collections (any generation) from the start of the run to the finish.</summary>
    public int gcs;
    public double loadMs;
    /// <summary>The longest single frame of the load.</summary>
    public double loadMaxMs;
    public double gameSecondsPerWallSecond;
    public bool finished;
    public int place;
    public int crashes;
    public int racers;
    public int hazards;
    /// <summary>Mean microseconds per driving frame in each part of <see cref="SectionClock"/>, when sections were asked for.</summary>
    public double[]? sectionUs;
    /// <summary>Mean bytes allocated per driving frame in each part, when sections were asked for.</summary>
    public double[]? sectionBytes;
    /// <summary>With <c>--fingerprint</c>: a hash of every racer's pose after every driving frame, to the last bit.</summary>
    public ulong fingerprint;
}

/// <summary>Plays one whole race headless with the autopilot and times every frame of it.</summary>
internal static class RaceBench
{
    public const float FrameDt = 1f / 60f;

    /// <summary>Races <paramref name="level"/>, or with <paramref name="custom"/> that level data in the first level's scene.</summary>
    /// <summary>Set by <c>--fingerprint</c>: races also hash every pose after every frame (see <see cref="RaceResult.fingerprint"/>).</summary>
    public static bool fingerprint;

    public static RaceResult Run(int level, int seed, int maxFrames, bool sections, LevelData? custom = null, AllocLog? alloc = null)
    {
        var options = new GameOptions { level = custom != null ? 1 : level, autopilot = true, seed = seed, fresh = true };
        var rt = GameBootstrap.Create(options);
        if (custom != null) rt.Service<GameContext>().levelSlices = (scene, _) => LevelScene.BuildInSlices(scene, custom);
        // A desktop run: keyboard shortcuts on (the autopilot presses Return).
        GameBootstrap.ApplyDesktopDefaults(rt, options);
        var drive = GameBootstrap.InputDriver(rt);
        SectionClock? clock = null;
        if (sections || alloc != null)
        {
            clock = new SectionClock();
            clock.Install(rt);
        }
        var sectionsBefore = clock != null ? new long[clock.bytes.Length] : null;
        var probe = alloc?.probe;
        rt.Probe = probe;
        alloc?.BeginRun();

        var result = new RaceResult { level = level };
        var driving = new List<double>(maxFrames);
        long drivingBytes = 0;
        long allTicks = 0;
        int gcStart = -1;
        bool loaded = false;
        double tickUs = 1_000_000.0 / Stopwatch.Frequency;
        // A clean heap before the race, so a collection the loading left due does not land in the middle of it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        try
        {
            for (int f = 0; f < maxFrames; f++)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                drive?.Invoke(rt.Input);
                var pf = LevelManager.instance?.playerPath;
                bool steady = loaded && pf != null && pf.isStart && !pf.isfinish;
                if (steady && clock != null && driving.Count == 0) clock.Reset();
                if (steady && driving.Count == 0) gcStart = GC.CollectionCount(0);

                if (alloc != null) Array.Copy(clock!.bytes, sectionsBefore!, sectionsBefore!.Length);
                probe?.BeginFrame();
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(FrameDt);
                long ticks = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                if (probe != null)
                {
                    // The probe's own bookkeeping is not the game's.
                    probe.EndFrame(steady && probe.FrameBytes > 0);
                    bytes = probe.FrameBytes;
                }
                if (alloc != null && steady && bytes > 0)
                    alloc.Note(f + 1, rt.Time.timeAsDouble, "driving", bytes, clock, sectionsBefore);

                allTicks += ticks;
                result.frames++;
                if (!loaded)
                {
                    result.loadMaxMs = Math.Max(result.loadMaxMs, ticks * tickUs / 1000.0);
                    var lm = LevelManager.instance;
                    if (lm != null && lm.IsAlive && lm.IsLoaded)
                    {
                        loaded = true;
                        result.loadMs = allTicks * tickUs / 1000.0;
                        result.racers = lm.distanceCounters.Count;
                        var obstacles = GameObject.FindObjectsOfType<ObstacleControl>();
                        result.hazards = obstacles.Count;
                        s_obstacles = obstacles;
                    }
                }
                if (steady)
                {
                    driving.Add(ticks * tickUs);
                    drivingBytes += bytes;
                    result.bytesMax = Math.Max(result.bytesMax, bytes);
                    if (bytes > 0) result.allocatingFrames++;
                }
                // The driving frames only: how many frames the load takes may follow the machine's speed.
                if (fingerprint && steady) result.fingerprint = Fingerprint(result.fingerprint);
                if (pf != null && pf.isfinish) break;
            }

            var report = RaceReport.Of(rt).races;
            if (report.Count > 0)
            {
                var r = report[^1];
                result.finished = r.finished;
                result.place = r.place;
                result.crashes = r.crashes;
            }
        }
        finally
        {
            rt.Shutdown();
        }

        result.drivingFrames = driving.Count;
        // A collection of any generation counts in generation 0 too.
        result.gcs = gcStart >= 0 ? GC.CollectionCount(0) - gcStart : 0;
        result.meanUs = Stats.Mean(driving);
        result.p99Us = Stats.Percentile(driving, 99);
        result.maxUs = Stats.Max(driving);
        result.bytesPerFrame = driving.Count > 0 ? (double)drivingBytes / driving.Count : 0;
        double wall = allTicks * tickUs / 1_000_000.0;
        result.gameSecondsPerWallSecond = wall > 0 ? result.frames * (double)FrameDt / wall : 0;
        if (clock != null && driving.Count > 0)
        {
            result.sectionUs = new double[clock.ticks.Length];
            result.sectionBytes = new double[clock.ticks.Length];
            for (int i = 0; i < clock.ticks.Length; i++)
            {
                result.sectionUs[i] = clock.ticks[i] * tickUs / driving.Count;
                result.sectionBytes[i] = (double)clock.bytes[i] / driving.Count;
            }
        }
        return result;
    }

    // The obstacles of the race being run, found once it has loaded.
    private static List<ObstacleControl> s_obstacles = new();

    // FNV-1a over the bits of the positions and rotations of every racer and every obstacle still in the level, folded into the
    // running hash.
    private static ulong Fingerprint(ulong h)
    {
        if (h == 0) h = 14695981039346656037UL;
        var lm = LevelManager.instance;
        if (lm == null) return h;
        for (int i = 0; i < lm.distanceCounters.Count; i++) h = Fold(h, lm.distanceCounters[i].transform);
        foreach (var o in s_obstacles)
            if (o.IsAlive) h = Fold(h, o.transform);
        return h;
    }

    private static ulong Fold(ulong h, Transform t)
    {
        var p = t.position;
        var q = t.rotation;
        Span<float> v = stackalloc float[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W };
        foreach (float f in v)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        return h;
    }
}
