namespace WingSlide.Engine;

/// <summary>
/// The chute's cross-section, in the path frame (x along the path's right, y along its up): a flat floor that curves up along an
/// ellipse arc to a steep (not vertical) wall at the lip on each side, a rounded rim along each lip and an outer skin
/// <see cref="thickness"/> behind the inner surface.
/// </summary>
public sealed class SlideProfile
{
    /// <summary>Inner surface half-width at the lip.</summary>
    public float halfWidth = 6.2f;
    /// <summary>The floor's centre lies this far below the path's centre line.</summary>
    public float floorDepth = 1.5f;
    /// <summary>Height of the lip above the floor.</summary>
    public float wallRise = 2.6f;
    /// <summary>Fraction of the half-width that is flat floor.</summary>
    public float floorFlat = 0.35f;
    /// <summary>Quads across the inner surface, lip to lip (made even, at least 4).</summary>
    public int segments = 24;
    /// <summary>Distance from the inner surface to the outer skin.</summary>
    public float thickness = 0.35f;
    /// <summary>Radius of the tube along each lip (at least half the thickness, so it closes the wall's top).</summary>
    public float rimRadius = 0.3f;
    /// <summary>Sides of the rim tube.</summary>
    public int rimSides = 10;

    /// <summary>Colour of the chute's inside.</summary>
    public Color inner = Color.Hex(0x3FA9F5);
    /// <summary>Colour of the chute's outside.</summary>
    public Color outer = Color.Hex(0xF2F2F2);
    /// <summary>Colour of the rounded rims along the top of the walls.</summary>
    public Color rim = Color.Hex(0xFFFFFF);
    /// <summary>Colour of the lane stripes on the inside.</summary>
    public Color stripe = Color.Hex(0x8FD3FF);
    /// <summary>Lengthwise stripes painted on the inner surface, spread evenly lip to lip.</summary>
    public int stripes = 5;
    /// <summary>Width of each stripe, measured across the surface.</summary>
    public float stripeWidth = 0.3f;
}
