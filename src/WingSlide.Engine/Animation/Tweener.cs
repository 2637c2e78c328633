/*
 * Reads a starting value from an object or getter, blends it towards an end value and writes each
 * result back. The Setup methods only record the kind, the object and the end; Begin reads the
 * start, so it must run before RenderLoop produces anything meaningful. RenderLoop then turns a
 * loop index and a time into an eased fraction, ValueAt turns that into a value, and Write stores
 * it. Shift and Unshift move the start and end pair between runs. TweenService pools these
 * objects: Reset clears one for use and Release hands it back.
 */
using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Selects the branch in Read and Write and the type _obj is cast to there. A kind absent from Read
/// starts at zero, and one absent from Write has no effect, both silently.
/// </summary>
internal enum TweenKind : byte
{
    /// <summary>
    /// Has no value to animate: Begin reads nothing, RenderLoop and Shift return early, and only
    /// InvokeCompletion does work.
    /// </summary>
    Call,
    Float,
    Vector,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    LocalEuler,
    Scale,
    PunchScale,
    ImageAlpha,
    TextAlpha,
    AnchorX,
    AnchorPosition,
}

/// <summary>
/// Animates one value from the value it has when the tween starts (after its delay) to an end value. The built-in
/// property tweens (<see cref="TweenExtensions"/>) write their target directly, so they cost no delegates.
/// </summary>
public sealed class Tweener : TweenBase<Tweener>
{
    private TweenKind _kind;
    /// <summary>
    /// Read and Write cast this field, not target, so it must fit _kind.
    /// </summary>
    private object? _obj;
    private Func<float>? _getF;
    private Action<float>? _setF;
    private Func<Vector3>? _getV;
    private Action<Vector3>? _setV;
    private Action? _call;
    private float _duration;

    // Values live in a Vector4 whatever their kind (x for floats, xyz for vectors, xyzw for rotations).
    private Vector4 _start, _end, _start0, _end0;
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;

    // Incremental rotation loops compose the turn once per loop; remember the last composed base.
    private Quaternion _qBase;
    /// <summary>
    /// Number of steps already composed into _qBase; -1 means the base must be rebuilt from _start.
    /// </summary>
    private int _qLoop;

    internal Tweener() { }

    /// <inheritdoc/>
    public override float Duration => _duration;

    // ---- set-up (the service hands out a reset object) ---------------------------------------------

    internal Tweener Setup(TweenKind kind, object? obj, Vector4 end, float duration)
    {
        _kind = kind;
        _obj = obj;
        target = obj;
        _end = end;
        // Negative and NaN durations also become 0, which RenderLoop treats as already at the end
        // of the loop, avoiding a division by zero.
        _duration = duration > 0f ? duration : 0f;
        return this;
    }

    /// <summary>
    /// Setup receives no object, so target becomes null here; the value is reached through the two
    /// delegates alone.
    /// </summary>
    internal Tweener SetupFloat(Func<float> getter, Action<float> setter, float end, float duration)
    {
        _getF = getter ?? throw new ArgumentNullException(nameof(getter));
        _setF = setter ?? throw new ArgumentNullException(nameof(setter));
        return Setup(TweenKind.Float, null, new Vector4(end, 0, 0, 0), duration);
    }

    internal Tweener SetupVector(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        _getV = getter ?? throw new ArgumentNullException(nameof(getter));
        _setV = setter ?? throw new ArgumentNullException(nameof(setter));
        return Setup(TweenKind.Vector, null, new Vector4(end, 0), duration);
    }

    /// <summary>
    /// The tween lasts zero seconds, so the whole wait comes from the delay; the action itself runs
    /// in InvokeCompletion.
    /// </summary>
    internal Tweener SetupCall(Action a, float delay, bool unscaledTime)
    {
        _call = a ?? throw new ArgumentNullException(nameof(a));
        Setup(TweenKind.Call, null, default, 0f);
        SetDelay(delay);
        unscaled = unscaledTime;
        return this;
    }

    internal Tweener SetupPunch(Transform t, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _punch = punch;
        // With 0 oscillations the sine in ValueAt would stay at zero and nothing would move.
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        return Setup(TweenKind.PunchScale, t, default, duration);
    }

    /// <summary>
    /// Runs both on leaving the pool and on returning to it. Dropping the object and delegates
    /// keeps a pooled tween from holding them alive.
    /// </summary>
    internal void Reset(TweenService s)
    {
        ResetBase(s, Easing.Default);
        _kind = TweenKind.Call;
        _obj = null;
        _getF = null;
        _setF = null;
        _getV = null;
        _setV = null;
        _call = null;
        _duration = 0f;
        _start = _end = _start0 = _end0 = default;
        _punch = default;
    }

    internal override void Release()
    {
        var s = service;
        Reset(s);
        state = TweenState.Pooled;
        s.ReturnToPool(this);
    }

    // ---- playback ----------------------------------------------------------------------------------

    internal override bool TargetDead => IsDead(target) || IsDead(_obj);

    internal override void Begin()
    {
        // Reading here rather than in Setup picks up changes made to the object in the meantime.
        if (_kind != TweenKind.Call) _start = Read();
        if (_kind == TweenKind.PunchScale) _end = _start;
        // Unshift returns to this pair after Shift has moved the working one.
        _start0 = _start;
        _end0 = _end;
        _qLoop = -1;
    }

    internal override void RenderLoop(int loop, float local, bool callbacks)
    {
        if (_kind == TweenKind.Call || TargetDead) return;
        float tl = _duration > 0f ? local / _duration : 1f;
        // Reversed before easing, so a backward loop retraces the same curve: at 0.5 s of 2 s,
        // 0.25 becomes 0.75.
        if (IsBackwardLoop(loop)) tl = 1f - tl;
        Write(ValueAt(loop, Easing.Evaluate(ease, tl)));
    }

    internal override void RenderStartState()
    {
        // Before Begin, _start is still zero, and writing it would collapse a scale, for instance.
        if (!started || _kind == TweenKind.Call || TargetDead) return;
        Write(_start);
    }

    /// <summary>
    /// Makes the next run begin where the last loop ended, with the same change. From 0 to 10 in
    /// three incremental loops the final value is 30, so the pair becomes 30 and 40.
    /// </summary>
    internal override void Shift()
    {
        if (!started || _kind == TweenKind.Call || _kind == TweenKind.PunchScale) return;
        int last = EffectiveLoops - 1;
        var final = ValueAt(last, IsBackwardLoop(last) ? 0f : 1f);
        if (IsRotation)
        {
            // The turn from the old start to the final rotation; for unit quaternions the
            // conjugate is the inverse. Applying it on the left of the end carries the end along
            // by the same turn.
            var d = AsQ(final) * Quaternion.Conjugate(AsQ(_start));
            _start = final;
            _end = AsV(Quaternion.Normalize(d * AsQ(_end)));
        }
        else
        {
            var d = final - _start;
            _start = final;
            _end += d;
            if (_kind == TweenKind.LocalEuler)
            {
                // Keep the angles small so endless spinning keeps its precision.
                var w = new Vector4(Wrap(_start.X), Wrap(_start.Y), Wrap(_start.Z), 0f) - _start;
                // Both ends move by the same whole turns, so their difference survives: 730 and
                // 1460 become 10 and 740.
                _start += w;
                _end += w;
            }
        }
        _qLoop = -1;
    }

    internal override void Unshift()
    {
        if (!started) return;
        _start = _start0;
        _end = _end0;
        // The cached base was composed from the shifted start and no longer applies.
        _qLoop = -1;
    }

    internal override void InvokeCompletion()
    {
        _call?.Invoke();
        onComplete?.Invoke();
    }

    private bool IsRotation => _kind == TweenKind.Rotation || _kind == TweenKind.LocalRotation;

    private Vector4 ValueAt(int loop, float e)
    {
        if (_kind == TweenKind.PunchScale)
        {
            // A sine whose amplitude falls to nothing at the end, so the scale lands exactly on its start.
            float osc = MathF.Sin(e * _vibrato * 2f * MathF.PI);
            // Only the swing away from the punch is damped. With vibrato 10 and elasticity 0.5, e
            // = 0.025 gives 0.975 of the punch and e = 0.075 gives -0.4625.
            if (osc < 0f) osc *= _elasticity;
            return _start + new Vector4(_punch * (osc * (1f - e)), 0f);
        }
        bool incremental = loopType == LoopType.Incremental && loop > 0;
        if (IsRotation)
        {
            var a = AsQ(_start);
            var b = AsQ(_end);
            if (incremental)
            {
                // The turn of one loop. This loop's end is composed exactly as RotationBase
                // composes the next loop's base, so loops join without a jump.
                var step = b * Quaternion.Conjugate(a);
                a = RotationBase(loop, step);
                b = Quaternion.Normalize(step * a);
            }
            // Returning the ends directly keeps Slerp's rounding and possible sign flip out of
            // them.
            if (e == 0f) return AsV(a);
            if (e == 1f) return AsV(b);
            return AsV(Quaternion.Normalize(Quaternion.Slerp(a, b, e)));
        }
        var s = _start;
        var f = _end;
        if (incremental)
        {
            var change = _end - _start;
            s = new Vector4(Offset(_start.X, change.X, loop), Offset(_start.Y, change.Y, loop), Offset(_start.Z, change.Z, loop),
                Offset(_start.W, change.W, loop));
            f = s + change;
        }
        // This form gives exactly s at 0 and exactly f at 1.
        return s * (1f - e) + f * e;
    }

    /// <summary>
    /// Start of the given loop, computed in double so that high loop counts lose less precision.
    /// For Euler angles whole turns are dropped: start 10, change 90, loop 4 gives 370, hence 10.
    /// </summary>
    private float Offset(float start, float change, int loop)
    {
        double v = start + (double)change * loop;
        if (_kind == TweenKind.LocalEuler) v = Math.IEEERemainder(v, 360.0);
        return (float)v;
    }

    private Quaternion RotationBase(int loop, Quaternion step)
    {
        // Composition only goes forwards, so an earlier loop restarts from _start. Going from loop
        // 2 to 5 costs three products; the step must stay the same while the cache is in use.
        if (_qLoop < 0 || loop < _qLoop)
        {
            _qLoop = 0;
            _qBase = AsQ(_start);
        }
        while (_qLoop < loop)
        {
            // Normalising at each step stops rounding errors from building up over many loops.
            _qBase = Quaternion.Normalize(step * _qBase);
            _qLoop++;
        }
        return _qBase;
    }

    /// <summary>
    /// Brings an angle into -180 to 180: 270 becomes -90.
    /// </summary>
    private static float Wrap(float a) => (float)Math.IEEERemainder(a, 360.0);

    private static Quaternion AsQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector4 AsV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private Vector4 Read()
    {
        switch (_kind)
        {
            case TweenKind.Float: return new Vector4(_getF!(), 0, 0, 0);
            case TweenKind.Vector: return new Vector4(_getV!(), 0);
            case TweenKind.Position: return new Vector4(((Transform)_obj!).position, 0);
            case TweenKind.LocalPosition: return new Vector4(((Transform)_obj!).localPosition, 0);
            case TweenKind.Rotation: return AsV(((Transform)_obj!).rotation);
            case TweenKind.LocalRotation: return AsV(((Transform)_obj!).localRotation);
            case TweenKind.LocalEuler: return new Vector4(((Transform)_obj!).localEulerAngles, 0);
            case TweenKind.Scale:
            case TweenKind.PunchScale: return new Vector4(((Transform)_obj!).localScale, 0);
            case TweenKind.ImageAlpha: return new Vector4(((UIImage)_obj!).alpha, 0, 0, 0);
            case TweenKind.TextAlpha: return new Vector4(((UIText)_obj!).color.a, 0, 0, 0);
            case TweenKind.AnchorX: return new Vector4(((UIRect)_obj!).transform.localPosition.X, 0, 0, 0);
            case TweenKind.AnchorPosition:
            {
                var p = ((UIRect)_obj!).anchoredPosition;
                return new Vector4(p.X, p.Y, 0, 0);
            }
            default: return default;
        }
    }

    private void Write(Vector4 v)
    {
        var xyz = new Vector3(v.X, v.Y, v.Z);
        switch (_kind)
        {
            case TweenKind.Float: _setF!(v.X); break;
            case TweenKind.Vector: _setV!(xyz); break;
            case TweenKind.Position: ((Transform)_obj!).position = xyz; break;
            case TweenKind.LocalPosition: ((Transform)_obj!).localPosition = xyz; break;
            case TweenKind.Rotation: ((Transform)_obj!).rotation = AsQ(v); break;
            case TweenKind.LocalRotation: ((Transform)_obj!).localRotation = AsQ(v); break;
            case TweenKind.LocalEuler: ((Transform)_obj!).localEulerAngles = xyz; break;
            case TweenKind.Scale:
            case TweenKind.PunchScale: ((Transform)_obj!).localScale = xyz; break;
            case TweenKind.ImageAlpha: ((UIImage)_obj!).alpha = v.X; break;
            case TweenKind.TextAlpha: ((UIText)_obj!).color.a = v.X; break;
            case TweenKind.AnchorX:
            {
                var tr = ((UIRect)_obj!).transform;
                var p = tr.localPosition;
                // Y and z are read afresh at each write, so changes made to them elsewhere during
                // the tween are kept.
                tr.localPosition = new Vector3(v.X, p.Y, p.Z);
                break;
            }
            case TweenKind.AnchorPosition: ((UIRect)_obj!).anchoredPosition = new Vector2(v.X, v.Y); break;
        }
    }
}
