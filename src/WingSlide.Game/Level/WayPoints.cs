using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The markers of one stretch of the course, in driving order; the level joins the stretches under "/Paths" into its path.</summary>
public sealed class WayPoints : Component
{
    public List<Transform> waypoints = new();
}
