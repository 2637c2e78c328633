namespace WingSlide.Game;

/// <summary>What a piece of the course does.</summary>
public enum SegmentKind
{
    Straight,
    /// <summary>An arc of constant radius; a positive angle turns right.</summary>
    Turn,
}

/// <summary>One piece of a level's course, as written in the file, with where it lies along the course.</summary>
public sealed class CourseSegment
{
    public SegmentKind kind { get; init; }
    /// <summary>Length along the course (a turn's arc length), in units.</summary>
    public float length { get; init; }
    /// <summary>A turn's angle in degrees, positive to the right; 0 for a straight.</summary>
    public float angle { get; init; }
    /// <summary>A turn's radius; 0 for a straight.</summary>
    public float radius { get; init; }
    /// <summary>How much lower the course is at the segment's end than at its start.</summary>
    public float drop { get; init; }
    /// <summary>Whether the slide is missing for part of this segment.</summary>
    public bool hasGap { get; init; }
    /// <summary>The missing part, from and to, in course distances (not relative to the segment).</summary>
    public float gapFrom { get; init; }
    public float gapTo { get; init; }
    /// <summary>Course distance of the segment's start.</summary>
    public float start { get; init; }
    public float end => start + length;
}
