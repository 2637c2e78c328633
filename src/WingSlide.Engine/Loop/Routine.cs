using System.Collections;

namespace WingSlide.Engine;

/// <summary>
/// A routine: an iterator stepped by the frame loop, owned by a component. The handle can be stopped at any time;
/// stopping one that has ended or never started does nothing. Destroying the owner stops it.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, Physics, Until, Child }

    private IEnumerator _body;
    internal Component owner;
    // Started by LaunchCoroutine: nobody holds the handle, so the scheduler takes the record back once the routine is done.
    internal bool pooled;
    // In the scheduler's list: from its start until the end of the frame in which it was found done.
    internal bool scheduled;
    internal WaitKind waitKind;
    internal int waitFrame;
    internal long waitPhysicsStep;
    internal double waitUntilTime;
    internal bool waitRealtime;
    internal Func<bool>? waitCondition;
    internal Routine? waitChild;

    /// <summary>True once the routine's first step ran.</summary>
    public bool started { get; private set; }
    /// <summary>True once the routine ended or was stopped.</summary>
    public bool finished { get; private set; }

    /// <summary>True while started and neither ended nor stopped.</summary>
    public bool IsRunning => started && !finished;

    /// <summary>
    /// True when the record may carry another routine (see <see cref="Component.CreateRoutine(IEnumerator, Routine?)"/>): it never
    /// started, or it ended or was stopped and the loop has let go of it.
    /// </summary>
    public bool IsReusable => !pooled && !scheduled && (finished || !started);

    internal Routine(IEnumerator body, Component owner)
    {
        _body = body;
        this.owner = owner;
    }

    /// <summary>Makes a finished pooled record new for another body.</summary>
    internal void Reuse(IEnumerator body, Component owner)
    {
        _body = body;
        this.owner = owner;
        started = finished = false;
        waitKind = WaitKind.None;
        waitCondition = null;
        waitChild = null;
    }

    /// <summary>Drops the references of a finished pooled record.</summary>
    internal void Release()
    {
        _body = null!;
        owner = null!;
        waitCondition = null;
        waitChild = null;
    }

    internal void Start()
    {
        if (started) return;
        var rt = Runtime.Current;
        if (rt == null || !owner.IsAlive) { started = true; finished = true; return; }
        started = true;
        var probe = rt.Probe;
        probe?.Enter(FrameWork.RoutineStart, _body);
        try
        {
            rt.Routines.Add(this);
            Step(rt);
        }
        finally { probe?.Leave(); }
    }

    /// <summary>Stops the routine; stopping one that ended or never started does nothing.</summary>
    public void Stop()
    {
        if (!started || finished) return;
        finished = true;
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Step(Runtime rt)
    {
        if (finished) return;
        if (!owner.IsAlive) { finished = true; return; }
        bool more;
        var probe = rt.Probe;
        probe?.Enter(FrameWork.Routine, _body);
        try
        {
            more = _body.MoveNext();
        }
        catch
        {
            finished = true;
            throw;
        }
        finally
        {
            probe?.Leave();
        }
        if (finished) return; // stopped from inside
        if (!more) { finished = true; return; }
        SetWait(rt, _body.Current);
    }

    private void SetWait(Runtime rt, object? w)
    {
        waitFrame = rt.Time.frameCount;
        switch (w)
        {
            case null:
            case WaitNextFrame:
                waitKind = WaitKind.Frame;
                break;
            case WaitPhysicsStep:
                waitKind = WaitKind.Physics;
                waitPhysicsStep = rt.Time.physicsStepCount;
                break;
            case WaitSeconds s:
                waitKind = WaitKind.Seconds;
                waitRealtime = s.realtime;
                waitUntilTime = (s.realtime ? rt.Time.unscaledTimeAsDouble : rt.Time.timeAsDouble) + s.seconds;
                break;
            case WaitUntil u:
                waitKind = WaitKind.Until;
                waitCondition = u.condition;
                break;
            case Routine r:
                waitKind = WaitKind.Child;
                waitChild = r;
                break;
            case IEnumerator e:
                waitKind = WaitKind.Child;
                waitChild = owner.StartCoroutine(e);
                break;
            default:
                waitKind = WaitKind.Frame;
                break;
        }
    }

    /// <summary>Small tolerance so that a wait of 0.2 s at 1/60 s frames resumes on frame 12, not 13, despite round-off.</summary>
    internal const double TimeEpsilon = 1e-5;

    internal bool ReadyAfterUpdate(Runtime rt)
    {
        if (waitFrame >= rt.Time.frameCount) return false;
        switch (waitKind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Seconds:
                double now = waitRealtime ? rt.Time.unscaledTimeAsDouble : rt.Time.timeAsDouble;
                return now + TimeEpsilon >= waitUntilTime;
            case WaitKind.Until: return waitCondition!();
            case WaitKind.Child: return waitChild!.finished;
            default: return false;
        }
    }
}
