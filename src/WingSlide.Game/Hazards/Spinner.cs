using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Spins its object endlessly about its local Z axis, 90 degrees a second the negative way (a level decoration).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees a second about the local Z axis (of an object that starts at zero rotation).</summary>
    public const float TurnPerSecond = -90f;

    public override void Start()
        => transform.TweenLocalEulerBeyond360(new Vector3(0f, 0f, TurnPerSecond), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
}
