using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The ground below the slide: the player's car that reaches it crashes and the game-over screen follows. Bots pass through.</summary>
public sealed class Ground : Component
{
    /// <summary>Seconds before the game-over screen shows its heart and buttons.</summary>
    public const float GameOverDelay = 1.5f;

    public override void OnCollisionEnter(Collision collision)
    {
        var go = collision.gameObject;
        if (!go.CompareTag(CarTags.Player)) return;

        var box = go.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;

        var m = go.GetComponentInParent<PathFollower>();
        if (m == null) return;
        m.enabled = false;
        var input = m.GetComponent<Player>();
        if (input != null) input.enabled = false;

        m.nos.SetObjectActive(false);
        m.warpEffect.SetObjectActive(false);
        m.flyingSpeed = 0f;
        m.fallSpeed = 0f;

        // The car comes to rest at the ground's height. The root is moved, not just the tagged hit box below it, so the wreck lies there.
        var p = m.transform.position;
        m.transform.position = new System.Numerics.Vector3(p.X, transform.position.Y, p.Z);

        m.ShakeCamera(2.5f, 0.5f);
        m.dead?.Play();
        m.solid?.SetActive(false);
        m.broken?.SetActive(true);
        GameContext.Current?.showGameOver?.Invoke(GameOverDelay);
    }
}
