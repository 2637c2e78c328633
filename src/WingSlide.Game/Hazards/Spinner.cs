using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Spins its object endlessly about its local Z axis, 90 degrees a second the negative way (a level decoration).</summary>
public sealed class Spinner : Component
{
    public override void Start()
        => transform.TweenLocalEulerBeyond360(new Vector3(0f, 0f, -90f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
}
