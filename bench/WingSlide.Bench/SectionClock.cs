using System.Diagnostics;
using WingSlide.Engine;

namespace WingSlide.Bench;

/// <summary>
/// Stopwatch sections of a frame, read by two services that sort first and last in every hook: physics steps, the services before
/// the updates (UI layout and pointer), Start and Update, value animation, routines and LateUpdate, then cameras and effects; what is
/// left of the frame's time is the end of the frame (removals, loads).
/// </summary>
internal sealed class SectionClock
{
    public enum Part
    {
        Physics,
        BeforeUpdate,
        Update,
        AfterUpdate,
        LateUpdate,
        AfterLateUpdate,
        Count,
    }

    public static readonly string[] Names = { "physics", "ui before update", "start+update", "tweens/after update", "routines+late update", "camera/effects/ui" };

    /// <summary>Ticks spent in each part, summed since the last <see cref="Reset"/>.</summary>
    public readonly long[] ticks = new long[(int)Part.Count];

    /// <summary>Managed bytes allocated in each part, summed since the last <see cref="Reset"/>.</summary>
    public readonly long[] bytes = new long[(int)Part.Count];

    private long _mark;
    private long _markBytes;

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
    }

    public void Start()
    {
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    public void Stop(Part p)
    {
        ticks[(int)p] += Stopwatch.GetTimestamp() - _mark;
        bytes[(int)p] += GC.GetAllocatedBytesForCurrentThread() - _markBytes;
    }

    /// <summary>Installs the two probes on a runtime; they share this clock.</summary>
    public void Install(Runtime rt)
    {
        rt.Service<FirstProbe>().clock = this;
        rt.Service<LastProbe>().clock = this;
    }

    // Runs first in every hook: ends the stretch between hooks, starts the hook's own.
    internal sealed class FirstProbe : RuntimeService
    {
        public SectionClock? clock;

        public override int Order => int.MinValue;

        protected override void FixedStep(float dt) => clock?.Start();

        protected override void BeforeUpdate() => clock?.Start();

        protected override void AfterUpdate()
        {
            clock?.Stop(Part.Update);
            clock?.Start();
        }

        protected override void AfterLateUpdate()
        {
            clock?.Stop(Part.LateUpdate);
            clock?.Start();
        }
    }

    // Runs last in every hook: ends the hook, starts the stretch up to the next one.
    internal sealed class LastProbe : RuntimeService
    {
        public SectionClock? clock;

        public override int Order => int.MaxValue;

        protected override void FixedStep(float dt) => clock?.Stop(Part.Physics);

        protected override void BeforeUpdate()
        {
            clock?.Stop(Part.BeforeUpdate);
            clock?.Start();
        }

        protected override void AfterUpdate()
        {
            clock?.Stop(Part.AfterUpdate);
            clock?.Start();
        }

        protected override void AfterLateUpdate() => clock?.Stop(Part.AfterLateUpdate);
    }
}
