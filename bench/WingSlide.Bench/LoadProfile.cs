/*
 * Runs a game without a window through two races and prints a row of timings for each loading
 * frame, then a total for each load. Run wraps the level's slice enumerator in TimedSlices, which
 * adds up the time spent building, while a SectionClock times the sections of the runtime's frame.
 * Both are read around each call to Frame, and what they do not account for is printed as the
 * frame's end. The wrapper and the clock must be in place before the first frame.
 */
using System.Diagnostics;
using System.Globalization;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Bench;

/// <summary>
/// Where a level's load goes, headless: the level raced twice in one run (the first load of the process, then a restart), and each
/// loading frame split into the scene's build slice, Start and Update, routines and late updates, and the rest of the frame's end
/// (waking the finished scene, removals).
/// </summary>
internal static class LoadProfile
{
    /// <summary>
    /// Passes a level's build steps through unchanged while timing them. The ticks grow over the
    /// whole load, so a reader takes differences to get the share of one frame.
    /// </summary>
    private sealed class TimedSlices : System.Collections.IEnumerator
    {
        private readonly System.Collections.IEnumerator _inner;
        public long ticks;
        public int count;

        public TimedSlices(System.Collections.IEnumerator inner) => _inner = inner;

        public object? Current => _inner.Current;

        /// <summary>
        /// The last call, which returns false, is timed and counted too, as it may still do work.
        /// </summary>
        public bool MoveNext()
        {
            long t0 = Stopwatch.GetTimestamp();
            bool more = _inner.MoveNext();
            ticks += Stopwatch.GetTimestamp() - t0;
            count++;
            return more;
        }

        public void Reset() => _inner.Reset();
    }

    /// <param name="windowLike">load as the window does: slices packed to its time budget, templates built before at once</param>
    public static void Run(int level, int seed, bool windowLike)
    {
        var options = new GameOptions { level = level, autopilot = true, seed = seed, fresh = true, races = 2 };
        var rt = GameBootstrap.Create(options);
        var context = rt.Service<GameContext>();
        TimedSlices? current = null;
        // The present builder is held in a local before it is replaced, so the wrapper calls it
        // and not itself. Each new load puts a fresh TimedSlices, starting at 0, in current.
        var build = context.levelSlices!;
        context.levelSlices = (scene, n) => current = new TimedSlices(build(scene, n));
        GameBootstrap.ApplyDesktopDefaults(rt, options);
        if (windowLike)
        {
            rt.Scenes.sliceBudget = 0.012;
            rt.Resources.builtAtOnce = true;
        }
        var drive = GameBootstrap.InputDriver(rt);
        var clock = new SectionClock();
        clock.Install(rt);
        double tickMs = 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"load profile of level {level} (headless, {RaceBench.FrameDt * 1000:0.00} ms frames{(windowLike ? ", loading as the window does" : "")}): ms per loading frame");
        Console.WriteLine(" race frame    total    slice  physics  start+upd  late+rout      end   alloc KB");
        int race = 0, lastLoad = -100;
        bool wasLoading = false;
        double sum = 0;
        try
        {
            // The frame limit ends the run even if the second load never comes.
            for (int f = 0; f < 40000 && !Application.quitRequested; f++)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                drive?.Invoke(rt.Input);
                char phase = RaceRepeat.Phase();
                clock.Reset();
                // The tick count and its owner are both noted, because a load that starts inside
                // the frame replaces current.
                long sliceBefore = current?.ticks ?? 0;
                var sliceOwner = current;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(RaceBench.FrameDt);
                long ticks = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                char after = RaceRepeat.Phase();
                // The phase is checked on both sides of the frame, so frames that enter or leave
                // loading count. The four frames after the last of these are listed as well: if
                // that was frame 120, rows continue to 124.
                bool loading = phase == 'L' || after == 'L' || (race > 0 && f - lastLoad <= 4);
                if (phase == 'L' || after == 'L') lastLoad = f;
                if (loading && !wasLoading)
                {
                    race++;
                    sum = 0;
                }
                if (loading)
                {
                    // With the same wrapper the slice is the difference, 800 - 500 = 300 ticks;
                    // with a new one it is that wrapper's whole count.
                    long slice = current == sliceOwner ? (current?.ticks ?? 0) - sliceBefore : current?.ticks ?? 0;
                    double total = ticks * tickMs;
                    double phys = clock.ticks[(int)SectionClock.Part.Physics] * tickMs;
                    double upd = clock.ticks[(int)SectionClock.Part.Update] * tickMs;
                    double late = clock.ticks[(int)SectionClock.Part.LateUpdate] * tickMs;
                    // Also takes off the sections before and after Update and after LateUpdate,
                    // which have no column, so a row's columns need not add up to its total. The
                    // slice is subtracted when the row is printed.
                    double rest = total - upd - late - clock.ticks[(int)SectionClock.Part.Physics] * tickMs
                        - clock.ticks[(int)SectionClock.Part.BeforeUpdate] * tickMs - clock.ticks[(int)SectionClock.Part.AfterUpdate] * tickMs
                        - clock.ticks[(int)SectionClock.Part.AfterLateUpdate] * tickMs;
                    sum += total;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{race,5} {f,5} {total,8:0.00} {slice * tickMs,8:0.00} {phys,8:0.00} {upd,10:0.00} {late,10:0.00} {rest - slice * tickMs,8:0.00} {bytes / 1024.0,10:0}"));
                }
                else if (wasLoading) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      load {sum:0.0} ms"));
                // Updated after the printing above, so the load's total appears once, on the first
                // frame past it.
                wasLoading = loading;
                // Stops once the second load is over and a frame has begun in phase 'C'; the rest
                // of that race is not needed.
                if (race >= 2 && !loading && after != 'L' && wasLoading == false && f > 0 && phase == 'C') break;
            }
        }
        finally
        {
            // Shuts the runtime down even when a frame throws.
            rt.Shutdown();
        }
    }
}
