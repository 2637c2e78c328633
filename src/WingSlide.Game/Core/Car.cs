using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Sits at the root of every car model and names its moving parts: the two wing pivots (each wing's first child
/// carries the wing's trail) and the two tail-light anchors where the rear light trails are placed.
/// </summary>
public sealed class Car : Component
{
    /// <summary>Left wing pivot; identity local rotation = open, Euler(0, −90, 0) = folded back.</summary>
    public Transform wingL = null!;
    /// <summary>Right wing pivot; identity local rotation = open, Euler(0, 90, 0) = folded back.</summary>
    public Transform wingR = null!;
    /// <summary>Anchor of the left rear light trail.</summary>
    public Transform lightTrailL = null!;
    /// <summary>Anchor of the right rear light trail.</summary>
    public Transform lightTrailR = null!;
}
