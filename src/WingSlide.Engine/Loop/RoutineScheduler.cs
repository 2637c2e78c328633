namespace WingSlide.Engine;

/// <summary>Keeps the running routines and resumes them at their phase of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Runtime _rt;

    internal RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _routines.Count;

    internal void Add(Routine r) => _routines.Add(r);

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

    internal void Compact() => _routines.RemoveAll(static r => r.finished);

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }
}
