namespace WingSlide.Engine;

/// <summary>
/// Runs the tweens of one runtime, once per frame after every Update. A tween created during a frame first advances
/// in the next one. Finished tweens go back to pools, so steady frames allocate nothing.
/// </summary>
public sealed class TweenService : RuntimeService
{
    private readonly List<TweenBase> _active = new(64);
    private readonly Stack<Tweener> _tweeners = new();
    private readonly Stack<Sequence> _sequences = new();

    /// <summary>Top-level tweens still running (sequence items are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].state == TweenState.Active && _active[i].owner == null) n++;
            return n;
        }
    }

    internal Tweener NewTweener()
    {
        var t = _tweeners.Count > 0 ? _tweeners.Pop() : new Tweener();
        t.Reset(this);
        Register(t);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = _sequences.Count > 0 ? _sequences.Pop() : new Sequence();
        s.Reset(this);
        Register(s);
        return s;
    }

    private void Register(TweenBase t)
    {
        t.createdFrame = runtime.Time.frameCount;
        _active.Add(t);
    }

    /// <summary>Fills the pools up to <paramref name="tweeners"/> tweens and <paramref name="sequences"/> sequences, so that the first
    /// busy moments of a race (a jump opens the wings of several cars at once) find them ready instead of making new ones.</summary>
    public void Reserve(int tweeners, int sequences)
    {
        while (_tweeners.Count < tweeners) _tweeners.Push(new Tweener());
        while (_sequences.Count < sequences) _sequences.Push(new Sequence());
        _active.EnsureCapacity(tweeners + sequences);
    }

    internal void ReturnToPool(Tweener t) => _tweeners.Push(t);

    internal void ReturnToPool(Sequence s) => _sequences.Push(s);

    /// <inheritdoc/>
    protected internal override void AfterUpdate()
    {
        var time = runtime.Time;
        int frame = time.frameCount;
        float dt = time.deltaTime, udt = time.unscaledDeltaTime;
        // Tweens added by callbacks land past n and wait for the next frame anyway.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.state != TweenState.Active || t.owner != null || t.createdFrame == frame) continue;
            if (t.TargetDead)
            {
                t.state = TweenState.Dead;
                continue;
            }
            if (t.paused) continue;
            t.Advance(t.unscaled ? udt : dt);
        }
        Sweep();
    }

    /// <summary>Drops ended tweens and tweens taken into sequences, keeping the order of the rest (later ones write last).</summary>
    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.owner == null)
            {
                if (t.state == TweenState.Active)
                {
                    _active[w++] = t;
                    continue;
                }
                if (t.state == TweenState.Dead) t.Release();
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>Completes the running tweens whose target (or id) is <paramref name="target"/>; returns how many.</summary>
    public int Complete(object target, bool withCallbacks = true)
    {
        int count = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!Matches(t, target) || t.loops < 0) continue;
            t.Complete(withCallbacks);
            count++;
        }
        return count;
    }

    /// <summary>Kills the running tweens whose target (or id) is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int count = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!Matches(t, target)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Kills every running tween; returns how many.</summary>
    public int KillAll()
    {
        int count = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.state != TweenState.Active || t.owner != null) continue;
            t.Kill();
            count++;
        }
        return count;
    }

    private static bool Matches(TweenBase t, object target)
        => t.state == TweenState.Active && t.owner == null
           && (ReferenceEquals(t.target, target) || (t.id != null && t.id.Equals(target)));

    /// <inheritdoc/>
    protected internal override void OnShutdown()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].owner == null && _active[i].state == TweenState.Active) _active[i].state = TweenState.Dead;
        Sweep();
        _tweeners.Clear();
        _sequences.Clear();
    }
}
