namespace WingSlide.Engine;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places after the current end, <see cref="Join"/> at the start of
/// the last placed item, <see cref="Insert"/> at an absolute time; the duration is the latest end. Items run only through
/// the sequence. A restarting loop puts every property back to the value it had when the sequence first played it; an
/// incremental loop plays every item again from where it ended. Sequences are linear unless given an ease.
/// Build a sequence before its first frame: it cannot change once it plays.
/// </summary>
public sealed class Sequence : TweenBase<Sequence>
{
    /// <summary>Item never touched since the last rewind (its values are the start values).</summary>
    private const double Untouched = -1;
    /// <summary>Item at its start values after an incremental shift (it still has to be rendered when reached).</summary>
    private const double AtStart = -2;

    private struct Item
    {
        public double start;
        public double length;
        public TweenBase? tween;
        public Action? call;
        /// <summary>Local time last shown, or <see cref="Untouched"/> / <see cref="AtStart"/>.</summary>
        public double last;
        /// <summary>Callback fired, or tween's completion run, in this pass.</summary>
        public bool done;
    }

    private Item[] _items = new Item[8];
    private int _count;
    private double _end;
    private double _lastSlot;
    private int _curLoop;
    private double _lastP;

    internal Sequence() { }

    /// <summary>Latest end of all items (one loop).</summary>
    public override float Duration => (float)_end;

    /// <summary>Places <paramref name="t"/> after the current end.</summary>
    public Sequence Append(TweenBase t) => Add(_end, t);

    /// <summary>Places <paramref name="t"/> at the start time of the last appended or inserted item.</summary>
    public Sequence Join(TweenBase t) => Add(_lastSlot, t);

    /// <summary>Places <paramref name="t"/> at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, TweenBase t) => Add(Math.Max(0f, atTime), t);

    /// <summary>Extends the end by <paramref name="s"/> seconds.</summary>
    public Sequence AppendInterval(float s)
    {
        CheckEditable();
        if (s > 0f) _end += s;
        return this;
    }

    /// <summary>Calls <paramref name="a"/> at the current end.</summary>
    public Sequence AppendCallback(Action a) => AddCall(_end, a);

    /// <summary>Calls <paramref name="a"/> at <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action a) => AddCall(Math.Max(0f, atTime), a);

    private Sequence Add(double slot, TweenBase t)
    {
        ArgumentNullException.ThrowIfNull(t);
        CheckEditable();
        if (t.owner != null || t.state != TweenState.Active) throw new ArgumentException("The tween already belongs to a sequence or has ended.", nameof(t));
        for (TweenBase? o = this; o != null; o = o.owner)
            if (o == t) throw new ArgumentException("A sequence cannot contain itself.", nameof(t));
        t.owner = this;
        ref var it = ref NewItem();
        it.start = slot + t.delay;
        it.length = t.TotalLength;
        it.tween = t;
        _end = Math.Max(_end, it.start + it.length);
        _lastSlot = slot;
        return this;
    }

    private Sequence AddCall(double at, Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        CheckEditable();
        ref var it = ref NewItem();
        it.start = at;
        it.call = a;
        _end = Math.Max(_end, at);
        return this;
    }

    private ref Item NewItem()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        ref var it = ref _items[_count++];
        it = default;
        it.last = Untouched;
        return ref it;
    }

    private void CheckEditable()
    {
        if (started || state != TweenState.Active || owner != null)
            throw new InvalidOperationException("A sequence can only be built before it plays and before it is nested.");
    }

    internal void Reset(TweenService s)
    {
        ResetBase(s, Ease.Linear);
        _end = _lastSlot = 0;
        _curLoop = 0;
        _lastP = 0;
    }

    internal override void Release()
    {
        var s = service;
        for (int i = 0; i < _count; i++)
        {
            var t = _items[i].tween;
            if (t != null)
            {
                t.owner = null;
                t.Release();
            }
            _items[i] = default;
        }
        _count = 0;
        Reset(s);
        state = TweenState.Pooled;
        s.ReturnToPool(this);
    }

    // ---- playback ----------------------------------------------------------------------------------

    internal override void Begin()
    {
        // Stable sort by start time: later items write last, and a rewind walks them backwards.
        for (int i = 1; i < _count; i++)
        {
            var x = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].start > x.start)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = x;
        }
        ResetItems();
        _curLoop = 0;
        _lastP = 0;
    }

    internal override void RenderLoop(int loop, float local, bool callbacks)
    {
        double d = _end;
        if (loop < _curLoop) RenderStartState(); // only when an enclosing sequence plays backwards: replay from the start
        while (_curLoop < loop)
        {
            if (!RenderAt(IsBackwardLoop(_curLoop) ? 0 : d, callbacks)) return;
            _curLoop++;
            NextLoop();
        }
        double tl = d > 0 ? local / d : 1;
        if (IsBackwardLoop(loop)) tl = 1 - tl;
        RenderAt(d * Easing.Evaluate(ease, (float)tl), callbacks);
    }

    private void NextLoop()
    {
        switch (loopType)
        {
            case LoopType.Restart:
                RenderBackward(0, false);
                ResetItems();
                _lastP = 0;
                break;
            case LoopType.Yoyo:
                ResetCallbacks();
                _lastP = IsBackwardLoop(_curLoop) ? _end : 0;
                break;
            case LoopType.Incremental:
                for (int i = 0; i < _count; i++)
                {
                    ref var it = ref _items[i];
                    it.done = false;
                    if (it.tween == null) continue;
                    it.tween.Shift();
                    it.last = AtStart;
                }
                _lastP = 0;
                break;
        }
    }

    internal override void RenderStartState()
    {
        if (!started) return;
        Unshift();
        RenderBackward(0, false);
        ResetItems();
        _curLoop = 0;
        _lastP = 0;
    }

    internal override void Shift()
    {
        for (int i = 0; i < _count; i++) _items[i].tween?.Shift();
    }

    internal override void Unshift()
    {
        for (int i = 0; i < _count; i++) _items[i].tween?.Unshift();
    }

    private void ResetItems()
    {
        for (int i = 0; i < _count; i++)
        {
            _items[i].last = Untouched;
            _items[i].done = false;
        }
    }

    private void ResetCallbacks()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i].call != null) _items[i].done = false;
    }

    /// <summary>Shows timeline position <paramref name="p"/>; false when a callback killed the playing tween.</summary>
    private bool RenderAt(double p, bool callbacks)
    {
        bool ok = p >= _lastP ? RenderForward(p, callbacks) : RenderBackward(p, callbacks);
        _lastP = p;
        return ok;
    }

    private bool RenderForward(double p, bool callbacks)
    {
        var root = Root;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (p + Eps < it.start) continue;
            if (it.call != null)
            {
                if (it.done) continue;
                it.done = true;
                if (!callbacks) continue;
                it.call();
                if (root.state != TweenState.Active) return false;
                continue;
            }
            double local = p - it.start;
            if (local < 0) local = 0;
            if (local + Eps >= it.length) local = it.length;
            var tw = it.tween!;
            if (local != it.last)
            {
                it.last = local;
                tw.GotoPosition(local, callbacks);
                if (root.state != TweenState.Active) return false;
            }
            if (local < it.length) it.done = false;
            else if (!it.done)
            {
                it.done = true;
                if (!callbacks) continue;
                tw.InvokeCompletion();
                if (root.state != TweenState.Active) return false;
            }
        }
        return true;
    }

    private bool RenderBackward(double p, bool callbacks)
    {
        var root = Root;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            if (it.call != null)
            {
                if (p + Eps < it.start) it.done = false;
                continue;
            }
            if (it.last == Untouched) continue;
            var tw = it.tween!;
            if (p <= it.start + Eps)
            {
                tw.RenderStartState();
                it.last = Untouched;
                it.done = false;
                continue;
            }
            double local = Math.Min(p - it.start, it.length);
            if (local != it.last)
            {
                it.last = local;
                tw.GotoPosition(local, callbacks);
                if (root.state != TweenState.Active) return false;
            }
            if (local < it.length) it.done = false;
        }
        return true;
    }
}
