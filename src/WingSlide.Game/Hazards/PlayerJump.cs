using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>A jump pad: launches any car that drives over it, no-fly zone or not.</summary>
public sealed class PlayerJump : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(CarTags.Player)) go.GetComponentInParent<PathFollower>()?.StartFly();
        else if (go.CompareTag(CarTags.Ai)) go.GetComponentInParent<AIPathFollower>()?.StartFlyRamp();
    }
}
