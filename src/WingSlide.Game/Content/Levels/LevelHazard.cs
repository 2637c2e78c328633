namespace WingSlide.Game;

public enum HazardKind
{
    /// <summary>Launches every car that drives over it.</summary>
    JumpPad,
    /// <summary>A loose crate, cone or barrel the cars knock away.</summary>
    Obstacle,
    /// <summary>A stretch where no deviation throws a car off the slide.</summary>
    NoFly,
    /// <summary>A decorative windmill beside the slide.</summary>
    Spinner,
    /// <summary>A stretch on which the bots ahead of the player run abreast across the centre.</summary>
    Formation,
    /// <summary>A rotor over the slide whose arms swing crates round through the cars' lanes.</summary>
    Rotor,
}

public enum ObstacleLook
{
    Crate,
    Cone,
    Barrel,
}

/// <summary>One hazard of a level. Distances are course distances; lateral positions are deviations (−1 left lip .. 1 right lip).</summary>
public sealed class LevelHazard
{
    /// <summary>The names a level file uses for <see cref="HazardKind"/>, in enum order.</summary>
    public static readonly string[] KindNames = { "jumpPad", "obstacle", "noFly", "spinner", "formation", "rotor" };

    /// <summary>The names a level file uses for <see cref="ObstacleLook"/>, in enum order.</summary>
    public static readonly string[] LookNames = { "crate", "cone", "barrel" };

    public HazardKind kind { get; init; }
    /// <summary>Where it stands (jump pads, obstacles, spinners).</summary>
    public float at { get; init; }
    /// <summary>Its centre across the slide, as a deviation.</summary>
    public float lateral { get; init; }
    /// <summary>A jump pad's width across the slide, in units.</summary>
    public float width { get; init; }
    /// <summary>An obstacle's edge length, a spinner's scale, or the edge of a rotor's crates.</summary>
    public float size { get; init; }
    public ObstacleLook look { get; init; }
    /// <summary>A no-fly zone's extent, or the stretch a formation runs: it forms when the player reaches <see cref="from"/> and breaks up
    /// when its line reaches <see cref="to"/>.</summary>
    public float from { get; init; }
    public float to { get; init; }
    /// <summary>Which side a spinner stands on: +1 right, −1 left.</summary>
    public int side { get; init; }
    /// <summary>A spinner's distance from the centre line, in units.</summary>
    public float offset { get; init; }
    /// <summary>A rotor's arms, each with a crate at its end.</summary>
    public int arms { get; init; }
    /// <summary>Where a rotor's first arm points at the start, degrees round from straight down.</summary>
    public float phase { get; init; }
    /// <summary>A formation's lanes across the slide, as deviations, one bot each.</summary>
    public IReadOnlyList<float> lanes { get; init; } = Array.Empty<float>();
    /// <summary>A formation's speed along the path as a share of the player's top speed.</summary>
    public float pace { get; init; }
}
