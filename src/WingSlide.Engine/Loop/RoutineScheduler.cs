namespace WingSlide.Engine;

/// <summary>Keeps the running routines and resumes them at their phase of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Runtime _rt;

    internal RoutineScheduler(Runtime rt) => _rt = rt;

    /// <summary>Routines running now.</summary>
    public int Count => _routines.Count;

    internal void Add(Routine r)
    {
        r.scheduled = true;
        _routines.Add(r);
    }

    internal void StopAllOwnedBy(Component c)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].owner == c) _routines[i].Stop();
    }

    /// <summary>Phase 5: routines waiting for seconds, the next frame, a condition or a child routine.</summary>
    internal void ResumeAfterUpdate()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.finished) continue;
            if (!r.owner.IsAlive) { r.Stop(); continue; }
            if (r.waitKind != Routine.WaitKind.Physics && r.ReadyAfterUpdate(_rt)) r.Step(_rt);
        }
    }

    /// <summary>After each physics step: routines that yielded before this step began.</summary>
    internal void ResumeAfterPhysicsStep(long step)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.finished || r.waitKind != Routine.WaitKind.Physics) continue;
            if (!r.owner.IsAlive) { r.Stop(); continue; }
            if (r.waitPhysicsStep < step) r.Step(_rt);
        }
    }

    private readonly Stack<Routine> _pool = new();

    /// <summary>
    /// Fills the pool of records for launched routines up to <paramref name="count"/> (see <see cref="Component.LaunchCoroutine"/>),
    /// and makes room for twice as many running beside those running now.
    /// </summary>
    public void Reserve(int count)
    {
        _routines.EnsureCapacity(_routines.Count + 2 * count);
        while (_pool.Count < count) _pool.Push(new Routine(null!, null!) { pooled = true });
    }

    /// <summary>A record for a routine whose handle nobody keeps: reused from one that ended when there is one.</summary>
    internal Routine Rent(System.Collections.IEnumerator body, Component owner)
    {
        if (_pool.Count == 0) return new Routine(body, owner) { pooled = true };
        var r = _pool.Pop();
        r.Reuse(body, owner);
        return r;
    }

    /// <summary>Drops ended routines, keeping the order of the rest; records nobody holds go back to the pool.</summary>
    internal void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.finished)
            {
                _routines[w++] = r;
                continue;
            }
            r.scheduled = false;
            if (!r.pooled) continue;
            r.Release();
            _pool.Push(r);
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            r.Stop();
            r.scheduled = false;
        }
        _routines.Clear();
    }
}
