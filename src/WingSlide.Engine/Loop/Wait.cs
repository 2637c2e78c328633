namespace WingSlide.Engine;

/// <summary>
/// What a routine yields to wait. <c>yield return null</c> is the same as <see cref="NextFrame"/>; yielding a <see cref="Routine"/>
/// or another iterator waits for it to finish. Wait records hold no per-run state, so a routine may cache one and yield it again.
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Resume in the next frame, after the per-frame updates.</summary>
    public static readonly Wait NextFrame = new WaitNextFrame();

    /// <summary>Resume right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new WaitPhysicsStep();

    /// <summary>Resume on the first frame at which at least <paramref name="s"/> seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(float s) => Cached(s, false);

    /// <summary>As <see cref="Seconds"/> in unscaled (real) time.</summary>
    public static WaitSeconds SecondsRealtime(float s) => Cached(s, true);

    // Wait records hold nothing but their value, so one record per value serves every routine: a routine that waits in the
    // middle of a race (a bump, a boost) then allocates nothing. The table is bounded; past it, records are made fresh.
    private const int MaxCachedWaits = 512;
    [ThreadStatic] private static Dictionary<float, WaitSeconds>? t_seconds, t_realtime;

    private static WaitSeconds Cached(float s, bool realtime)
    {
        var table = realtime ? t_realtime ??= new Dictionary<float, WaitSeconds>(64) : t_seconds ??= new Dictionary<float, WaitSeconds>(64);
        if (table.TryGetValue(s, out var w)) return w;
        w = new WaitSeconds(s, realtime);
        if (table.Count < MaxCachedWaits && !float.IsNaN(s)) table.Add(s, w);
        return w;
    }

    /// <summary>Resume on the first frame at which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Resumes in the next frame, after the updates.</summary>
public sealed class WaitNextFrame : Wait { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitPhysicsStep : Wait { }

/// <summary>Resumes on the first frame at which the seconds have passed.</summary>
public sealed class WaitSeconds : Wait
{
    /// <summary>How long to wait.</summary>
    public readonly float seconds;
    /// <summary>Count real (unscaled) time instead of game time.</summary>
    public readonly bool realtime;

    /// <summary>A wait of <paramref name="seconds"/>, in real time when <paramref name="realtime"/> is set.</summary>
    public WaitSeconds(float seconds, bool realtime)
    {
        this.seconds = seconds;
        this.realtime = realtime;
    }
}

/// <summary>Resumes on the first frame at which the condition holds (tested after the updates).</summary>
public sealed class WaitUntil : Wait
{
    /// <summary>The condition tested once a frame.</summary>
    public readonly Func<bool> condition;

    /// <summary>A wait for <paramref name="condition"/>.</summary>
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}
