using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The trigger behind the player's car: a bot ramming it sends the player off just under the bot's cap with a speed boost and
/// holds the bot back. It checks neither the finish nor the land boost.</summary>
public sealed class PlayerBumper : Component
{
    public PathFollower pathFollower = null!;
    public float backBumpSpeedMultiplicator = 1.3f;
    public float backBumpDuration = 1.2f;

    /// <summary>A bot that bumps into the player's back gives the player its top speed less this ...</summary>
    public const float PushedPlayerSlowdown = 2.5f;

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (!go.CompareTag(CarTags.Ai)) return;
        var b = go.GetComponentInParent<AIPathFollower>();
        if (b == null) return;
        pathFollower.speed = b.maxSpeed - PushedPlayerSlowdown;
        // ... and drops to that less the back-bump slowdown itself.
        b.speed = pathFollower.speed - Bumper.BackBumpSlowdown;
        pathFollower.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
    }
}
