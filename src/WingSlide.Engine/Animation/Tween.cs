using System.Numerics;

namespace WingSlide.Engine;

/// <summary>Creates and controls tweens of the current runtime (see <see cref="TweenService"/>).</summary>
public static class Tween
{
    private static TweenService Service
        => (Runtime.Current ?? throw new InvalidOperationException("Tweens need a current Runtime.")).Service<TweenService>();

    /// <summary>Animates a float from the getter's value at start to <paramref name="end"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration)
        => Service.NewTweener().SetupFloat(getter, setter, end, duration);

    /// <summary>Animates a vector from the getter's value at start to <paramref name="end"/>.</summary>
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Service.NewTweener().SetupVector(getter, setter, end, duration);

    /// <summary>Calls <paramref name="a"/> once after <paramref name="delay"/> seconds (real time unless told otherwise).</summary>
    public static Tweener DelayedCall(float delay, Action a, bool ignoreTimeScale = true)
        => Service.NewTweener().SetupCall(a, delay, ignoreTimeScale);

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => Service.NewSequence();

    /// <summary>Completes every running tween whose target (or id) is <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target, bool withCallbacks = true)
        => Runtime.Current?.TryGetService<TweenService>()?.Complete(target, withCallbacks) ?? 0;

    /// <summary>Kills every running tween whose target (or id) is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
        => Runtime.Current?.TryGetService<TweenService>()?.Kill(target, complete) ?? 0;

    /// <summary>Kills every running tween; returns how many.</summary>
    public static int KillAll() => Runtime.Current?.TryGetService<TweenService>()?.KillAll() ?? 0;
}
