using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>Whole races of the real game, the autopilot driving, at chosen frame times: the same crash count as at 60 fps (none).</summary>
public class RaceFrameTimeTests
{
    /// <summary>A race of <paramref name="level"/> from its start overlay to the player's finish (or a cap of game time).</summary>
    internal static (bool finished, int crashes, int flights) Race(int level, Func<PathFollower?, int, float> frameTime)
    {
        var options = new GameOptions { level = level, autopilot = true, seed = 7, fresh = true };
        var rt = GameBootstrap.Create(options);
        try
        {
            GameBootstrap.ApplyDesktopDefaults(rt, options);
            var host = new HeadlessHost(rt) { Script = GameBootstrap.InputDriver(rt) };
            int flights = 0;
            bool wasOnPath = true;
            host.FrameTime = _ => frameTime(LevelManager.instance?.playerPath, flights);
            while (rt.Time.time < 300f)
            {
                host.Step();
                var pf = LevelManager.instance?.playerPath;
                if (pf == null || !pf.isStart) continue;
                if (!pf.onPath && wasOnPath) flights++;
                wasOnPath = pf.onPath;
                if (pf.isfinish) break;
            }
            var races = RaceReport.Of(rt).races;
            var race = races.Count > 0 ? races[^1] : null;
            return (race?.finished ?? false, race?.crashes ?? -1, flights);
        }
        finally
        {
            rt.Shutdown();
        }
    }

    public static TheoryData<int, float> LevelsAndRates()
    {
        var t = new TheoryData<int, float>();
        foreach (int level in LevelSample.Numbers(LevelCatalog.Count))
            foreach (float fps in new[] { 60f, 30f, 15f, 10f })
                t.Add(level, fps);
        return t;
    }

    [Theory]
    [MemberData(nameof(LevelsAndRates))]
    public void The_autopilot_finishes_every_level_without_a_crash_at_a_steady_frame_rate(int level, float fps)
    {
        var (finished, crashes, _) = Race(level, (_, _) => 1f / fps);
        Assert.True(finished, $"level {level} at {fps} fps did not finish");
        Assert.Equal(0, crashes);
    }
}

/// <summary>Whole races with one frame of 1/3 s in every flight, at many moments of the flight.</summary>
public class RaceHitchTests
{
    public static TheoryData<int> Levels() => LevelSample.Levels();

    // Seconds after the take-off: in the lift-off, at its end, early, in the middle and late in the glide.
    private static readonly float[] Moments = { 0.2f, 0.45f, 1.2f, 2.6f };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_third_of_a_second_frame_at_any_moment_of_a_flight_costs_the_autopilot_no_crash(int level)
    {
        foreach (float moment in Moments)
        {
            int hitched = 0, timed = 0;
            float takeOff = 0f;
            var (finished, crashes, _) = RaceFrameTimeTests.Race(level, (pf, flights) =>
            {
                if (pf == null || pf.onPath || flights == hitched) return HeadlessHost.FixedFrame;
                if (flights != timed)
                {
                    timed = flights;
                    takeOff = Time.time;
                }
                if (Time.time - takeOff < moment) return HeadlessHost.FixedFrame;
                hitched = flights;
                return 1f / 3f;
            });
            Assert.True(finished, $"level {level}, 1/3 s frame {moment} s into each flight: did not finish");
            Assert.Equal(0, crashes);
        }
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(9f)]
    [InlineData(13f)]
    [InlineData(17f)]
    public void A_third_of_a_second_frame_just_before_the_finish_line_still_finishes_the_race(float before)
    {
        // The car's box reaches the line's trigger some 4 units before the line: these frames start short of it and end past it.
        float finishAt = float.NaN;
        bool hitched = false;
        var (finished, crashes, _) = RaceFrameTimeTests.Race(1, (pf, _) =>
        {
            if (hitched || pf == null || !pf.isStart) return HeadlessHost.FixedFrame;
            if (float.IsNaN(finishAt))
                finishAt = pf.Path!.GetClosestDistanceAlongPath(GameObject.FindObjectOfType<Finish>()!.transform.position);
            if (pf.distanceTravelled < finishAt - before) return HeadlessHost.FixedFrame;
            hitched = true;
            return 1f / 3f;
        });
        Assert.True(hitched);
        Assert.True(finished, $"a 1/3 s frame {before} units before the finish line: the race never ended");
        Assert.Equal(0, crashes);
    }
}

/// <summary>Whole races with one frame of 1/3 s just before every jump pad: the pad still launches the car, and it comes down safely.</summary>
public class RacePadHitchTests
{
    public static TheoryData<int> Levels() => LevelSample.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_third_of_a_second_frame_just_before_a_jump_pad_still_takes_off_and_costs_no_crash(int level)
    {
        // Units before the pad's centre at which the long frame starts: it ends 17 to 20 units on, past the pad and the car's length.
        foreach (float before in new[] { 7f, 10f })
        {
            float[]? pads = null;
            int next = 0, flownOver = 0;
            bool wasInTheAir = false;
            var (finished, crashes, flights) = RaceFrameTimeTests.Race(level, (pf, _) =>
            {
                if (pf != null && pf.isStart && !pf.onPath) wasInTheAir = true;
                if (pf == null || !pf.isStart || !pf.onPath) return HeadlessHost.FixedFrame;
                pads ??= PadDistances(pf);
                // Pads behind the car the moment it is back on the slide were flown over (a glide from a pad into a bend lands past the
                // gap after it, and past that gap's own pad).
                while (next < pads.Length && pf.distanceTravelled > pads[next])
                {
                    next++;
                    if (wasInTheAir) flownOver++;
                }
                wasInTheAir = false;
                if (next == pads.Length || pf.distanceTravelled < pads[next] - before) return HeadlessHost.FixedFrame;
                next++;
                return 1f / 3f;
            });
            string at = $"level {level}, 1/3 s frame {before} units before each pad";
            Assert.True(finished, at + ": did not finish");
            Assert.Equal(0, crashes);
            // Every pad it does not fly over launches the car (the autopilot may also leave the slide by itself).
            Assert.True(flights >= pads!.Length - flownOver, $"{at}: {flights} flights from {pads.Length} pads, {flownOver} flown over");
        }
    }

    private static float[] PadDistances(PathFollower pf)
    {
        var pads = GameObject.FindObjectsOfType<PlayerJump>();
        var d = new float[pads.Count];
        for (int i = 0; i < d.Length; i++) d[i] = pf.Path!.GetClosestDistanceAlongPath(pads[i].transform.position);
        Array.Sort(d);
        return d;
    }
}
