using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// One piece of the generated slide. Its path points are the descendants of <see cref="pathHolder"/>, ordered from the top of the
/// piece to the bottom; the next piece up the slide is attached at <see cref="endLink"/>.
/// </summary>
public sealed class TobogganModule : Component
{
    /// <summary>Parent of the objects that mark the module's path points.</summary>
    public Transform? pathHolder;

    /// <summary>Where the next module up the slide is attached (position and yaw).</summary>
    public Transform? endLink;

    /// <summary>Colour of the module's path in debug drawings.</summary>
    public Color rayColor = Color.White;

    /// <summary>
    /// A new list on every read: the world positions of <see cref="pathHolder"/> and its active descendants, depth first with parents
    /// before children, without the first entry equal to the holder's own position. Empty without a holder.
    /// </summary>
    public List<Vector3> Path
    {
        get
        {
            var points = new List<Vector3>();
            if (pathHolder == null) return points;
            CollectActive(pathHolder, points);
            var own = pathHolder.position;
            for (int i = 0; i < points.Count; i++)
            {
                if (points[i] == own)
                {
                    points.RemoveAt(i);
                    break;
                }
            }
            return points;
        }
    }

    private static void CollectActive(Transform t, List<Vector3> points)
    {
        points.Add(t.position);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf) CollectActive(child, points);
        }
    }
}
