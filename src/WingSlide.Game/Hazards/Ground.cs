using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The ground below the slide: the player's car that reaches it crashes and the game-over screen follows. Bots pass through.</summary>
public sealed class Ground : Component
{
    /// <summary>Seconds before the game-over screen shows its heart and buttons.</summary>
    public const float GameOverDelay = PathFollower.GameOverDelay;

    public override void OnCollisionEnter(Collision collision)
    {
        var go = collision.gameObject;
        if (!go.CompareTag(CarTags.Player)) return;

        var box = go.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;

        go.GetComponentInParent<PathFollower>()?.Wreck(transform.position.Y);
    }
}
