using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Added after <see cref="Ground"/> on a ground collider: once Ground has wrecked the player's car (and set it to the collider object's
/// height), lays the wreck on the terrain right under it. One collider covers a large, sloping piece of ground, so its object's height
/// is only right at one spot.
/// </summary>
public sealed class GroundSettle : Component
{
    /// <summary>The terrain's height at (x, z); the level builder gives its terrain's.</summary>
    public Func<float, float, float>? heightAt;

    public override void OnCollisionEnter(Collision collision)
    {
        var go = collision.gameObject;
        if (heightAt == null || !go.CompareTag(CarTags.Player)) return;
        var m = go.GetComponentInParent<PathFollower>();
        // Ground switches the mover off when it wrecks the car; anything else is not a crash.
        if (m == null || m.enabled) return;
        var p = m.transform.position;
        m.SettleWreck(heightAt(p.X, p.Z));
    }
}
