using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>What <see cref="LevelWorldBuilder.Build"/> made of a level: the objects the race needs and the level's numbers in path distances.</summary>
public sealed class LevelWorld
{
    /// <summary>Layer of the ground colliders.</summary>
    public const int GroundLayer = Layers.Ground;

    public LevelData data { get; init; } = null!;
    /// <summary>The root object "Paths": one child per stretch, each with its <see cref="WayPoints"/>.</summary>
    public GameObject paths { get; init; } = null!;
    public Finish finish { get; init; } = null!;
    /// <summary>The object "Path" holding the track path built from the markers.</summary>
    public PathCreator pathCreator { get; init; } = null!;
    public TrackPath trackPath => pathCreator.path!;
    /// <summary>Length of the whole path, runout included.</summary>
    public float trackLength { get; init; }
    /// <summary>Path distance of the finish line.</summary>
    public float finishDistance { get; init; }
    /// <summary>The player's car tuning, its start distance along the path.</summary>
    public PlayerTuning tuning { get; init; }
    /// <summary>Display names, Russian and English.</summary>
    public string name => data.name;
    public string nameEn => data.nameEn;
    /// <summary>The obstacles, jump pads, no-fly zones and spinners, in file order per kind.</summary>
    public IReadOnlyList<ObstacleControl> obstacles { get; init; } = Array.Empty<ObstacleControl>();
    public IReadOnlyList<PlayerJump> jumpPads { get; init; } = Array.Empty<PlayerJump>();
    public IReadOnlyList<NoFlyManager> noFlyZones { get; init; } = Array.Empty<NoFlyManager>();
    public IReadOnlyList<Spinner> spinners { get; init; } = Array.Empty<Spinner>();
    /// <summary>The turning rotors of the rotor gates, in file order; their crates are not among <see cref="obstacles"/>.</summary>
    public IReadOnlyList<Spinner> rotorGates { get; init; } = Array.Empty<Spinner>();
    /// <summary>The stretches where the bots run abreast, in file order.</summary>
    public IReadOnlyList<BotFormation> formations { get; init; } = Array.Empty<BotFormation>();
    /// <summary>Gaps in the slide as path distances (x from, y to).</summary>
    public IReadOnlyList<System.Numerics.Vector2> gaps { get; init; } = Array.Empty<System.Numerics.Vector2>();

    internal CourseMap map { get; init; } = null!;

    /// <summary>The path distance of a course distance (as the level file counts).</summary>
    public float PathDistance(float courseDistance) => map.ToPath(courseDistance);

    /// <summary>Whether the slide is missing at path distance <paramref name="d"/>.</summary>
    public bool InGap(float d)
    {
        foreach (var g in gaps) if (d > g.X && d < g.Y) return true;
        return false;
    }

    public string DisplayName(Language language) => data.DisplayName(language);
}
