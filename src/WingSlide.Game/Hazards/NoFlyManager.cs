using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>A zone in which no deviation throws a car off the slide. Zones do not count: leaving any one allows ejection again.</summary>
public sealed class NoFlyManager : Component
{
    public override void OnTriggerEnter(Collider other) => SetCanFly(other.gameObject, false);

    public override void OnTriggerExit(Collider other) => SetCanFly(other.gameObject, true);

    private static void SetCanFly(GameObject go, bool canFly)
    {
        if (go.CompareTag(CarTags.Player))
        {
            var m = go.GetComponentInParent<PathFollower>();
            if (m != null) m.canFly = canFly;
        }
        else if (go.CompareTag(CarTags.Ai))
        {
            var b = go.GetComponentInParent<AIPathFollower>();
            if (b != null) b.canFly = canFly;
        }
    }
}
