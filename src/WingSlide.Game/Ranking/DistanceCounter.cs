using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>One racer's record for the ranking: its distance along the track and its place.</summary>
public sealed class DistanceCounter : Component
{
    /// <summary>The racer's floating tag; none for the player's car.</summary>
    public AITag? aiTag;

    /// <summary>Distance along the track path, written every frame by the racer's mover.</summary>
    public float distance;

    /// <summary>Place, 1 = leading; 0 until the first ranking pass.</summary>
    public int rank;

    public override void Awake() => aiTag = gameObject.GetComponentInChildren<AITag>(true);
}
