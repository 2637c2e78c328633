namespace WingSlide.Engine;

/// <summary>What a distance past either end of a <see cref="TrackPath"/> means.</summary>
public enum EndOfPath
{
    /// <summary>Distances wrap around the length (negative ones too).</summary>
    Loop,
    /// <summary>Distances are clamped to 0 .. length.</summary>
    Stop,
}

/// <summary>The level's path object: holds the level's <see cref="TrackPath"/> for everything that works in distances along it.</summary>
public sealed class PathCreator : Component
{
    /// <summary>The current path; replaced whole when the level builds its course.</summary>
    public TrackPath? path;
}
