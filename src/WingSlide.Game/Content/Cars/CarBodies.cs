/*
 * Holds the shape data that the car models are built from, one shared plan per body family.
 * CarBuild fetches a plan through CarBodies.For, lofts the body from its keys, then derives the
 * cabin from the finished body, so cabin widths and heights are relative to the body while wheel
 * sizes and key heights are absolute. CarModels reads the same plan to place wheels and wing
 * pivots. Stations are fractions t from tail (0) to nose (1). The plans are single mutable
 * instances, so treat them as read-only once built: a write would reach every later build of that
 * family.
 */
namespace WingSlide.Game;

/// <summary>Proportions of one body family: its loft keys, wheels, cabin, wing mount and light placement.</summary>
internal sealed class BodyPlan
{
    /// <summary>
    /// The body is centred on the car root, so 4.3 spans z from -2.15 to 2.15. Changing it moves
    /// axles, cabin and wings along with the body, since they are stored as t, but leaves widths
    /// and heights alone.
    /// </summary>
    public float length;
    /// <summary>Loft keys: rows of (t, half width, bottom, top, squareness).</summary>
    public float[] keys = System.Array.Empty<float>();
    /// <summary>
    /// Each radius is also the height of its wheel centre, which keeps the tyres on y = 0. When the
    /// two radii are exactly equal, front and rear share one mesh. wheelX is the centre's distance
    /// from the middle, mirrored for the left side.
    /// </summary>
    public float wheelRadius, rearWheelRadius, wheelWidth, wheelX;
    /// <summary>Axle stations along the body (t).</summary>
    public float frontAxle, rearAxle;
    /// <summary>Cabin span (t), half width as a share of the body's, height above the body top, squareness, peak (0..1 of the span),
    /// and how rounded its rise is (smaller = flatter roof).</summary>
    public float cabinRear, cabinFront, cabinWidth, cabinHeight, cabinSquare, cabinPeak, cabinRound = 0.5f;
    /// <summary>
    /// Station of both wing pivots. Their height is the body's centre there, and their x is 97% of
    /// the surface's, which sinks the hinge slightly into the body.
    /// </summary>
    public float wingT;
    /// <summary>Lower skirt height fraction painted in the accent colour (≤ −1: none).</summary>
    public float skirt = -0.55f;
    public float numberT = 0.36f;
}

/// <summary>The proportions of each body family.</summary>
internal static class CarBodies
{
    /// <summary>
    /// The cabin peaks at 0.28 + 0.44 × 0.4 = 0.456, standing 0.36 above the body top; at both ends
    /// it lies 0.03 below it, so the glass edge is buried.
    /// </summary>
    private static readonly BodyPlan Wedge = new()
    {
        length = 4.3f,
        keys = new[]
        {
            0.00f, 0.82f, 0.32f, 0.80f, 5f,
            0.10f, 0.98f, 0.24f, 0.88f, 5f,
            0.35f, 1.00f, 0.22f, 0.86f, 4.5f,
            0.60f, 0.98f, 0.22f, 0.72f, 4f,
            0.85f, 0.90f, 0.22f, 0.54f, 4f,
            1.00f, 0.70f, 0.24f, 0.40f, 3.5f,
        },
        wheelRadius = 0.36f, rearWheelRadius = 0.38f, wheelWidth = 0.32f, wheelX = 0.94f, frontAxle = 0.8f, rearAxle = 0.2f,
        cabinRear = 0.28f, cabinFront = 0.72f, cabinWidth = 0.62f, cabinHeight = 0.36f, cabinSquare = 2.6f, cabinPeak = 0.4f,
        wingT = 0.62f,
    };

    private static readonly BodyPlan Bubble = new()
    {
        length = 3.9f,
        keys = new[]
        {
            0.00f, 0.55f, 0.35f, 0.75f, 2.2f,
            0.15f, 0.88f, 0.28f, 1.00f, 2.4f,
            0.45f, 0.98f, 0.26f, 1.08f, 2.4f,
            0.75f, 0.90f, 0.26f, 0.92f, 2.4f,
            0.92f, 0.72f, 0.30f, 0.72f, 2.3f,
            1.00f, 0.40f, 0.38f, 0.58f, 2.2f,
        },
        wheelRadius = 0.34f, rearWheelRadius = 0.34f, wheelWidth = 0.3f, wheelX = 0.93f, frontAxle = 0.8f, rearAxle = 0.2f,
        cabinRear = 0.22f, cabinFront = 0.72f, cabinWidth = 0.72f, cabinHeight = 0.24f, cabinSquare = 2.2f, cabinPeak = 0.45f,
        wingT = 0.6f, skirt = -0.6f,
    };

    /// <summary>
    /// The low cabinRound makes the roof boxy: a tenth of the way along the cabin it has about 75%
    /// of its rise, against 56% with the default 0.5.
    /// </summary>
    private static readonly BodyPlan Muscle = new()
    {
        length = 4.4f,
        keys = new[]
        {
            0.00f, 0.95f, 0.30f, 0.88f, 8f,
            0.08f, 1.00f, 0.27f, 0.90f, 8f,
            0.30f, 1.00f, 0.27f, 0.88f, 7f,
            0.55f, 1.00f, 0.27f, 0.86f, 7f,
            0.80f, 0.98f, 0.27f, 0.84f, 7f,
            0.97f, 0.95f, 0.30f, 0.78f, 8f,
            1.00f, 0.90f, 0.34f, 0.72f, 8f,
        },
        wheelRadius = 0.38f, rearWheelRadius = 0.42f, wheelWidth = 0.34f, wheelX = 0.93f, frontAxle = 0.8f, rearAxle = 0.19f,
        cabinRear = 0.2f, cabinFront = 0.56f, cabinWidth = 0.8f, cabinHeight = 0.4f, cabinSquare = 5f, cabinPeak = 0.5f,
        cabinRound = 0.25f, wingT = 0.62f,
    };

    /// <summary>
    /// Wheel centres at 0.92 lie well outside the widest row, 0.55, leaving the wheels exposed. The
    /// skirt of -2 turns the accent band off.
    /// </summary>
    private static readonly BodyPlan Cigar = new()
    {
        length = 4.6f,
        keys = new[]
        {
            0.00f, 0.35f, 0.30f, 0.70f, 2.2f,
            0.15f, 0.50f, 0.26f, 0.85f, 2.3f,
            0.40f, 0.55f, 0.25f, 0.80f, 2.3f,
            0.65f, 0.45f, 0.26f, 0.66f, 2.2f,
            0.90f, 0.25f, 0.30f, 0.50f, 2f,
            1.00f, 0.08f, 0.36f, 0.42f, 2f,
        },
        wheelRadius = 0.4f, rearWheelRadius = 0.44f, wheelWidth = 0.36f, wheelX = 0.92f, frontAxle = 0.84f, rearAxle = 0.14f,
        cabinRear = 0.44f, cabinFront = 0.62f, cabinWidth = 0.62f, cabinHeight = 0.16f, cabinSquare = 2.2f, cabinPeak = 0.6f,
        wingT = 0.6f, skirt = -2f, numberT = 0.3f,
    };

    /// <summary>
    /// Wheel tops reach 0.48 while the underside starts at 0.36, so the wheels are partly sunk into
    /// the body.
    /// </summary>
    private static readonly BodyPlan Hover = new()
    {
        length = 4.0f,
        keys = new[]
        {
            0.00f, 0.60f, 0.45f, 0.85f, 2.6f,
            0.20f, 0.95f, 0.38f, 1.00f, 2.8f,
            0.50f, 1.00f, 0.36f, 1.02f, 2.8f,
            0.80f, 0.85f, 0.38f, 0.85f, 2.6f,
            1.00f, 0.30f, 0.50f, 0.65f, 2.4f,
        },
        wheelRadius = 0.24f, rearWheelRadius = 0.24f, wheelWidth = 0.22f, wheelX = 0.7f, frontAxle = 0.78f, rearAxle = 0.22f,
        cabinRear = 0.38f, cabinFront = 0.84f, cabinWidth = 0.62f, cabinHeight = 0.28f, cabinSquare = 2.2f, cabinPeak = 0.55f,
        wingT = 0.55f, skirt = -0.5f,
    };

    /// <summary>
    /// The cabin of this family gets body paint instead of glass, because CarBuild.OpenCockpit
    /// tests for it.
    /// </summary>
    private static readonly BodyPlan Buggy = new()
    {
        length = 3.6f,
        keys = new[]
        {
            0.00f, 0.55f, 0.45f, 0.95f, 5f,
            0.20f, 0.65f, 0.42f, 0.95f, 5f,
            0.60f, 0.65f, 0.42f, 0.90f, 5f,
            0.85f, 0.55f, 0.44f, 0.80f, 4f,
            1.00f, 0.40f, 0.50f, 0.70f, 4f,
        },
        wheelRadius = 0.46f, rearWheelRadius = 0.46f, wheelWidth = 0.42f, wheelX = 0.89f, frontAxle = 0.84f, rearAxle = 0.16f,
        cabinRear = 0.3f, cabinFront = 0.66f, cabinWidth = 0.9f, cabinHeight = 0.42f, cabinSquare = 4f, cabinPeak = 0.5f,
        wingT = 0.55f, skirt = -0.5f, numberT = 0.45f,
    };

    private static readonly BodyPlan Arrow = new()
    {
        length = 4.6f,
        keys = new[]
        {
            0.00f, 0.85f, 0.30f, 0.80f, 3.5f,
            0.20f, 0.95f, 0.28f, 0.82f, 3.5f,
            0.50f, 0.80f, 0.28f, 0.72f, 3.2f,
            0.80f, 0.45f, 0.30f, 0.55f, 3f,
            1.00f, 0.05f, 0.38f, 0.42f, 2.5f,
        },
        wheelRadius = 0.36f, rearWheelRadius = 0.38f, wheelWidth = 0.3f, wheelX = 0.92f, frontAxle = 0.78f, rearAxle = 0.18f,
        cabinRear = 0.3f, cabinFront = 0.72f, cabinWidth = 0.5f, cabinHeight = 0.32f, cabinSquare = 2.2f, cabinPeak = 0.4f,
        wingT = 0.52f, skirt = -0.5f, numberT = 0.32f,
    };

    /// <summary>
    /// The roof peaks at 0.16 + 0.5 × 0.64 = 0.48, leaving a long slope to the tail and a shorter
    /// one forward.
    /// </summary>
    private static readonly BodyPlan Coupe = new()
    {
        length = 4.3f,
        keys = new[]
        {
            0.00f, 0.88f, 0.30f, 0.88f, 4f,
            0.12f, 0.97f, 0.27f, 0.95f, 4f,
            0.40f, 1.00f, 0.26f, 0.90f, 4f,
            0.65f, 0.98f, 0.26f, 0.78f, 3.8f,
            0.88f, 0.92f, 0.27f, 0.66f, 3.6f,
            1.00f, 0.75f, 0.30f, 0.50f, 3f,
        },
        wheelRadius = 0.36f, rearWheelRadius = 0.37f, wheelWidth = 0.32f, wheelX = 0.94f, frontAxle = 0.8f, rearAxle = 0.19f,
        cabinRear = 0.16f, cabinFront = 0.66f, cabinWidth = 0.78f, cabinHeight = 0.42f, cabinSquare = 3.5f, cabinPeak = 0.64f,
        wingT = 0.64f,
    };

    /// <summary>
    /// Coupe is also the fallback, so a new kind without its own case silently gets its
    /// proportions.
    /// </summary>
    public static BodyPlan For(CarBodyKind kind) => kind switch
    {
        CarBodyKind.Wedge => Wedge,
        CarBodyKind.Bubble => Bubble,
        CarBodyKind.Muscle => Muscle,
        CarBodyKind.Cigar => Cigar,
        CarBodyKind.Hover => Hover,
        CarBodyKind.Buggy => Buggy,
        CarBodyKind.Arrow => Arrow,
        _ => Coupe,
    };
}
