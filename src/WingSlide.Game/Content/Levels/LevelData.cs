using System.Numerics;

namespace WingSlide.Game;

/// <summary>
/// A level as loaded and checked: what its file says (names, theme, tuning, course, hazards, finish) and what the loader derived from
/// it: the course laid out, the markers of each stretch (one per segment), the finish line's markers and its six parking spots.
/// Distances are course distances (along the plan of the segments); the world builder maps them onto the built path.
/// </summary>
public sealed class LevelData
{
    /// <summary>Width of the slide the cars steer across: deviation 1 is half of it from the centre line.</summary>
    public const float SlideWidth = 11f;
    /// <summary>Markers are placed at most this far apart.</summary>
    public const float MarkerSpacing = 15f;
    /// <summary>The finish line's markers cover about this much of the end of the path, runout included.</summary>
    public const float FinishMarkerSpan = 150f;
    /// <summary>Parking spot p (1-based) lies <see cref="ParkingFirst"/> + (p − 1) × <see cref="ParkingStep"/> past the line.</summary>
    public const float ParkingFirst = 40f;
    public const float ParkingStep = 15f;
    public const int ParkingSpots = 6;
    /// <summary>Odd places park in the right lane, even places in the left, at this deviation.</summary>
    public const float FinishLane = 0.3f;

    public string fileName { get; init; } = "";
    /// <summary>Display name in Russian.</summary>
    public string name { get; init; } = "";
    public string nameEn { get; init; } = "";
    public LevelTheme theme { get; init; } = new();
    /// <summary>The player's car tuning; its start distance is a course distance.</summary>
    public PlayerTuning tuning { get; init; }
    public Vector3 startPosition { get; init; }
    /// <summary>Heading of the first segment, degrees (0 along +z, 90 along +x).</summary>
    public float startHeading { get; init; }
    public IReadOnlyList<CourseSegment> course { get; init; } = Array.Empty<CourseSegment>();
    public IReadOnlyList<LevelHazard> hazards { get; init; } = Array.Empty<LevelHazard>();
    /// <summary>Straight run past the finish line where the finishers roll out and park.</summary>
    public float runout { get; init; }
    public float runoutDrop { get; init; }

    public CourseLayout layout { get; init; } = null!;
    /// <summary>Course distance of the finish line: the end of the course proper.</summary>
    public float finishDistance { get; init; }
    /// <summary>Course distance of the last marker (the end of the runout).</summary>
    public float endDistance { get; init; }
    /// <summary>The finish line's centre.</summary>
    public Vector3 finishLinePoint { get; init; }
    /// <summary>Markers of each stretch, one stretch per segment (a segment the finish markers took whole has none).</summary>
    public IReadOnlyList<Vector3[]> stretches { get; init; } = Array.Empty<Vector3[]>();
    /// <summary>The last markers, through and past the finish line.</summary>
    public IReadOnlyList<Vector3> finishMarkers { get; init; } = Array.Empty<Vector3>();
    /// <summary>Course distance of every marker, stretches first, then the finish markers: the path's control points in order.</summary>
    public IReadOnlyList<float> markerDistances { get; init; } = Array.Empty<float>();
    /// <summary>Where the finishers stop, place 1 first.</summary>
    public IReadOnlyList<Vector3> parkingSpots { get; init; } = Array.Empty<Vector3>();
    /// <summary>Course distance of each parking spot, place 1 first.</summary>
    public IReadOnlyList<float> parkingDistances { get; init; } = Array.Empty<float>();

    /// <summary>All marker positions in path order: every stretch, then the finish markers.</summary>
    public List<Vector3> ControlPoints()
    {
        var list = new List<Vector3>(markerDistances.Count);
        foreach (var s in stretches) list.AddRange(s);
        foreach (var p in finishMarkers) list.Add(p);
        return list;
    }

    /// <summary>Whether the slide is missing at course distance <paramref name="s"/>.</summary>
    public bool InGap(float s, float margin = 0f)
    {
        foreach (var seg in course)
            if (seg.hasGap && s > seg.gapFrom - margin && s < seg.gapTo + margin) return true;
        return false;
    }

    /// <summary>The name to show for a language.</summary>
    public string DisplayName(Language language) => language == Language.Russian ? name : nameEn;
}
