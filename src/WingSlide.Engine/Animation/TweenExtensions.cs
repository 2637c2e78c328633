using System.Numerics;

namespace WingSlide.Engine;

/// <summary>Tweens of transforms and user-interface elements; each tween's target is the transform or element itself.</summary>
public static class TweenExtensions
{
    private static Tweener New(TweenKind kind, object obj, Vector4 end, float d)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var rt = Runtime.Current ?? throw new InvalidOperationException("Tweens need a current Runtime.");
        return rt.Service<TweenService>().NewTweener().Setup(kind, obj, end, d);
    }

    private static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Moves to a world position.</summary>
    public static Tweener TweenPosition(this Transform t, Vector3 endWorld, float d)
        => New(TweenKind.Position, t, new Vector4(endWorld, 0), d);

    /// <summary>Moves to a local position.</summary>
    public static Tweener TweenLocalPosition(this Transform t, Vector3 end, float d)
        => New(TweenKind.LocalPosition, t, new Vector4(end, 0), d);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tweener TweenRotation(this Transform t, Quaternion endWorld, float d)
        => New(TweenKind.Rotation, t, Q(Quaternion.Normalize(endWorld)), d);

    /// <summary>Turns to a local rotation the shortest way.</summary>
    public static Tweener TweenLocalRotation(this Transform t, Quaternion end, float d)
        => New(TweenKind.LocalRotation, t, Q(Quaternion.Normalize(end)), d);

    /// <summary>
    /// Lerps the local Euler angles to <paramref name="endEuler"/>, not limited to 360 degrees (so -720 turns twice). With
    /// <see cref="LoopType.Incremental"/> each loop adds the change again: an endless spinner.
    /// </summary>
    public static Tweener TweenLocalEulerBeyond360(this Transform t, Vector3 endEuler, float d)
        => New(TweenKind.LocalEuler, t, new Vector4(endEuler, 0), d);

    /// <summary>Scales to a local scale.</summary>
    public static Tweener TweenScale(this Transform t, Vector3 endLocalScale, float d)
        => New(TweenKind.Scale, t, new Vector4(endLocalScale, 0), d);

    /// <summary>Scales uniformly to <paramref name="endUniform"/> on every axis.</summary>
    public static Tweener TweenScale(this Transform t, float endUniform, float d)
        => New(TweenKind.Scale, t, new Vector4(endUniform, endUniform, endUniform, 0), d);

    /// <summary>
    /// A decaying oscillation of the scale around its start, first toward start + <paramref name="punch"/>; it ends exactly
    /// on the start scale. <paramref name="vibrato"/> is the number of oscillations, <paramref name="elasticity"/> (0..1)
    /// how far it swings past the start on the way back.
    /// </summary>
    public static Tweener TweenPunchScale(this Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(t);
        var rt = Runtime.Current ?? throw new InvalidOperationException("Tweens need a current Runtime.");
        return rt.Service<TweenService>().NewTweener().SetupPunch(t, punch, d, vibrato, elasticity);
    }

    /// <summary>Fades the image's alpha.</summary>
    public static Tweener TweenAlpha(this UIImage img, float endAlpha, float d)
        => New(TweenKind.ImageAlpha, img, new Vector4(endAlpha, 0, 0, 0), d);

    /// <summary>Fades the text's alpha.</summary>
    public static Tweener TweenAlpha(this UIText txt, float endAlpha, float d)
        => New(TweenKind.TextAlpha, txt, new Vector4(endAlpha, 0, 0, 0), d);

    /// <summary>Moves the anchored x (the transform's local x).</summary>
    public static Tweener TweenAnchorX(this UIRect r, float endX, float d)
        => New(TweenKind.AnchorX, r, new Vector4(endX, 0, 0, 0), d);

    /// <summary>Moves the anchored position (the transform's local x, y).</summary>
    public static Tweener TweenAnchorPosition(this UIRect r, Vector2 end, float d)
        => New(TweenKind.AnchorPosition, r, new Vector4(end.X, end.Y, 0, 0), d);
}
