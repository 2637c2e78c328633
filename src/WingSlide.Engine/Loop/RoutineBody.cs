using System.Collections;

namespace WingSlide.Engine;

/// <summary>
/// The body of a routine written as a small state machine rather than an iterator method, taken from a pool and put back when it
/// ends, so that starting one in the middle of a race allocates nothing (an iterator method makes a new object on every call).
/// A subclass fills its fields after <see cref="Rent"/>, does one stretch of its work per <see cref="Step"/> and returns what to wait
/// for, or <see cref="Done"/>, keeping its own note of where it is; <see cref="Clear"/> drops its references when it goes back. Started with
/// <see cref="Component.LaunchCoroutine"/> it behaves exactly like the iterator it replaces: the first step runs inside the call.
/// A body stopped before its end (its owner destroyed) is simply left to the collector.
/// </summary>
public abstract class RoutineBody<T> : IEnumerator where T : RoutineBody<T>, new()
{
    [ThreadStatic] private static Stack<T>? t_pool;

    /// <summary>Fills this body's pool up to <paramref name="count"/> while a level loads, so the first ones in a race are ready.</summary>
    public static void Reserve(int count)
    {
        var pool = t_pool ??= new Stack<T>();
        // Room for twice as many coming back: bodies made past the reserve in a busy moment return to the pool as well.
        pool.EnsureCapacity(2 * count);
        while (pool.Count < count) pool.Push(new T());
    }

    /// <summary>Returned by <see cref="Step"/> when the routine is over.</summary>
    protected static readonly object Done = new();

    private bool _running;
    private object? _current;

    /// <summary>A body ready to be filled in and started.</summary>
    public static T Rent()
    {
        var pool = t_pool ??= new Stack<T>();
        var b = pool.Count > 0 ? pool.Pop() : new T();
        b._running = true;
        return b;
    }

    /// <summary>Runs the body up to its next wait and returns that wait (null: the next frame), or <see cref="Done"/> at the end.</summary>
    protected abstract object? Step();

    /// <summary>Drops what the body refers to before it goes back to the pool.</summary>
    protected virtual void Clear() { }

    /// <inheritdoc/>
    public bool MoveNext()
    {
        if (!_running) return false;
        var w = Step();
        if (!ReferenceEquals(w, Done))
        {
            _current = w;
            return true;
        }
        _running = false;
        _current = null;
        Clear();
        (t_pool ??= new Stack<T>()).Push((T)this);
        return false;
    }

    /// <inheritdoc/>
    public object? Current => _current;

    /// <inheritdoc/>
    public void Reset() => throw new NotSupportedException("A routine body runs once.");
}
