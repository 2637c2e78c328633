using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The window-filling element the end-of-race panels hang from: the level-completed screen and the leaderboard under it each hang
/// from one, so that they shrink alike. A wide or square window has the portrait screen's height in reference units but fewer pixels
/// across its short side, and the leaderboard would sit on the bottom edge: there the column is drawn smaller until it keeps its margin.
/// </summary>
public static class EndOfRaceColumn
{
    /// <summary>
    /// What the end of a race shows at most, about the window's centre on the portrait screen: the victory title's confetti at the top,
    /// the leaderboard's foot at the bottom (30 units above the edge) and the title's width.
    /// </summary>
    public static readonly Vector2 ContentMin = new(-500f, -930f), ContentMax = new(500f, 795f);

    public static Transform Build(Transform parent)
    {
        var column = UIKit.Stretch("Column", parent);
        column.fitMin = ContentMin;
        column.fitMax = ContentMax;
        return column.transform;
    }
}
