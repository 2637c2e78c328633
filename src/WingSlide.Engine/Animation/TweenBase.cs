namespace WingSlide.Engine;

internal enum TweenState : byte
{
    Active,
    /// <summary>Killed or finished; goes back to the pool at the service's next sweep.</summary>
    Dead,
    Pooled,
}

/// <summary>
/// What tweeners and sequences share: easing, delay, loops, completion action, time source, target and id, and the
/// control of a running tween. Tweens are pooled: a handle is valid until its tween ends or is killed; do not keep
/// using it after that (the object may be serving a newer tween by then).
/// </summary>
/// <remarks>
/// A tween inside a sequence is driven by that sequence only: its own <see cref="Kill"/> and <see cref="Complete"/> do
/// nothing, and its delay, duration and loops are read when it is added.
/// </remarks>
public abstract class TweenBase
{
    /// <summary>Slack for float frame sums: 15 frames of 1/60 s count as a full quarter second.</summary>
    internal const double Eps = 1e-5;

    internal TweenService service = null!;
    internal TweenState state = TweenState.Pooled;
    internal Sequence? owner;
    internal int createdFrame;

    internal Ease ease;
    internal double delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Action? onComplete;
    internal bool unscaled;
    internal object? target;
    internal object? id;
    internal bool paused;

    /// <summary>Start values captured (set on the first rendered frame, after the delay).</summary>
    internal bool started;
    internal bool delayDone;
    internal double waited;
    internal double position;
    private bool _busy;
    private byte _pendingComplete;

    private protected TweenBase() { }

    /// <summary>The easing curve of one loop (a sequence's remaps its timeline).</summary>
    public TweenBase SetEase(Ease e)
    {
        ease = e;
        return this;
    }

    /// <summary>Seconds to wait before starting; start values are captured only when it ends.</summary>
    public TweenBase SetDelay(float s)
    {
        delay = s > 0f ? s : 0f;
        return this;
    }

    /// <summary>Number of plays (-1 for endless) and what happens between them.</summary>
    public TweenBase SetLoops(int loops, LoopType t = LoopType.Restart)
    {
        this.loops = loops < 0 ? -1 : Math.Max(1, loops);
        loopType = t;
        return this;
    }

    /// <summary>Runs once when a tween with a finite loop count ends (or is completed with callbacks).</summary>
    public TweenBase OnComplete(Action a)
    {
        onComplete = a;
        return this;
    }

    /// <summary>True to count real (unscaled) time instead of game time.</summary>
    public TweenBase SetUpdate(bool unscaledTime)
    {
        unscaled = unscaledTime;
        return this;
    }

    /// <summary>The object <see cref="Tween.Complete"/> and <see cref="Tween.Kill"/> find this tween by; a destroyed target kills it.</summary>
    public TweenBase SetTarget(object target)
    {
        this.target = target;
        return this;
    }

    /// <summary>A second key for <see cref="Tween.Complete"/> and <see cref="Tween.Kill"/> (compared with Equals).</summary>
    public TweenBase SetId(object id)
    {
        this.id = id;
        return this;
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public TweenBase Pause()
    {
        paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public TweenBase Play()
    {
        paused = false;
        return this;
    }

    /// <summary>True until the tween (or the sequence it belongs to) ends or is killed.</summary>
    public bool IsActive => Root.state == TweenState.Active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !Root.paused;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)position;

    /// <summary>The target set by the tween's maker or <see cref="SetTarget"/>.</summary>
    public object? Target => target;

    /// <summary>Jumps to the end values and ends the tween, running its completion actions only when asked. No effect on endless tweens.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (owner != null || state != TweenState.Active || loops < 0) return;
        if (_busy)
        {
            // Asked from inside our own callback: finish the frame's rendering first, then complete.
            _pendingComplete = Math.Max(_pendingComplete, withCallbacks ? (byte)2 : (byte)1);
            return;
        }
        if (TargetDead)
        {
            state = TweenState.Dead;
            return;
        }
        delayDone = true;
        position = TotalLength;
        _busy = true;
        GotoPosition(position, withCallbacks);
        _busy = false;
        if (state != TweenState.Active) return;
        state = TweenState.Dead;
        if (withCallbacks) InvokeCompletion();
    }

    /// <summary>Stops the tween where it is, or completes it first (with callbacks) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (owner != null || state != TweenState.Active) return;
        if (complete && loops >= 0)
        {
            if (_busy)
            {
                _pendingComplete = 2;
                return;
            }
            Complete(true);
        }
        state = TweenState.Dead;
    }

    // ---- engine side ----------------------------------------------------------------------------

    internal TweenBase Root
    {
        get
        {
            var t = this;
            while (t.owner != null) t = t.owner;
            return t;
        }
    }

    /// <summary>Loops as played: an endless tween inside a sequence plays once.</summary>
    internal int EffectiveLoops => loops < 0 ? (owner != null ? 1 : -1) : loops;

    /// <summary>All loops, without the delay; infinite for an endless tween.</summary>
    internal double TotalLength => EffectiveLoops < 0 ? double.PositiveInfinity : (double)Duration * EffectiveLoops;

    internal virtual bool TargetDead => IsDead(target);

    internal static bool IsDead(object? o) => o switch
    {
        Component c => !c.IsAlive,
        Transform t => t.gameObject.isDestroyed,
        GameObject g => g.isDestroyed,
        _ => false,
    };

    internal void ResetBase(TweenService s, Ease defaultEase)
    {
        service = s;
        state = TweenState.Active;
        owner = null;
        ease = defaultEase;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        onComplete = null;
        unscaled = false;
        target = null;
        id = null;
        paused = false;
        started = false;
        delayDone = false;
        waited = 0;
        position = 0;
        _busy = false;
        _pendingComplete = 0;
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        double step = dt;
        if (!delayDone)
        {
            waited += dt;
            if (waited + Eps < delay) return;
            step = Math.Max(0.0, waited - delay);
            delayDone = true;
        }
        position += step;
        bool finish = loops >= 0 && position + Eps >= TotalLength;
        if (finish) position = TotalLength;
        _busy = true;
        GotoPosition(position, true);
        _busy = false;
        if (state != TweenState.Active) return;
        if (finish)
        {
            state = TweenState.Dead;
            InvokeCompletion();
            return;
        }
        if (_pendingComplete != 0)
        {
            bool cb = _pendingComplete == 2;
            _pendingComplete = 0;
            Complete(cb);
        }
    }

    /// <summary>Shows the tween at <paramref name="pos"/> seconds into its loops (capturing start values on first use).</summary>
    internal void GotoPosition(double pos, bool callbacks)
    {
        if (!started)
        {
            started = true;
            Begin();
        }
        position = pos;
        double d = Duration;
        int n = EffectiveLoops;
        int loop;
        float local;
        if (d <= 0)
        {
            loop = n < 0 ? 0 : n - 1;
            local = 0f;
        }
        else
        {
            double q = Math.Floor(pos / d);
            if (n >= 0 && q >= n)
            {
                loop = n - 1;
                local = (float)d;
            }
            else
            {
                loop = q < int.MaxValue ? (int)q : int.MaxValue;
                local = (float)(pos - q * d);
            }
        }
        RenderLoop(loop, local, callbacks);
    }

    internal bool IsBackwardLoop(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Captures start values.</summary>
    internal abstract void Begin();

    /// <summary>Shows <paramref name="local"/> seconds into loop <paramref name="loop"/>; a zero-length loop shows its end.</summary>
    internal abstract void RenderLoop(int loop, float local, bool callbacks);

    /// <summary>Puts everything this tween animated back to its captured start values.</summary>
    internal abstract void RenderStartState();

    /// <summary>Moves start and end on by the whole change played (an incremental sequence's next loop).</summary>
    internal abstract void Shift();

    /// <summary>Undoes every <see cref="Shift"/>.</summary>
    internal abstract void Unshift();

    internal virtual void InvokeCompletion() => onComplete?.Invoke();

    /// <summary>Clears references and returns the object (and anything it owns) to the service's pool.</summary>
    internal abstract void Release();
}
