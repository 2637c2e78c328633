using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The trigger behind the player's car: a bot ramming it sends the player off just under the bot's cap with a speed boost and
/// holds the bot back. It checks neither the finish nor the land boost.</summary>
public sealed class PlayerBumper : Component
{
    public PathFollower pathFollower = null!;
    public float backBumpSpeedMultiplicator = 1.3f;
    public float backBumpDuration = 1.2f;

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (!go.CompareTag(CarTags.Ai)) return;
        var b = go.GetComponentInParent<AIPathFollower>();
        if (b == null) return;
        pathFollower.speed = b.maxSpeed - 2.5f;
        b.speed = pathFollower.speed - 4.5f;
        pathFollower.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
    }
}
