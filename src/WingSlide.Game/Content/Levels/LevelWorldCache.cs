using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// What a level's world is made of that comes out the same every time it is built: the course path, the slide's map, the ground's
/// height grid and every mesh of the slide, the ground and the scenery. A run keeps the last level it built, so a restart of that
/// level makes only its objects again (and the window finds their meshes still on the graphics card). Nothing here changes once
/// made; the hazards, which move and keep state, are built afresh every time.
/// </summary>
public sealed class LevelWorldCache
{
    /// <summary>The level these parts belong to (the catalogue keeps one data object per level, so a restart finds the same one).</summary>
    public LevelData? data;

    internal TrackPath? path;
    internal CourseMap? map;
    internal LevelTerrain? terrain;
    /// <summary>Slices the height grid took the first time: a replay yields as often, so a run with fixed frame times loads the
    /// level in the same frames whether it was kept or not.</summary>
    internal int terrainSlices;
    /// <summary>The meshes in the order the builder asked for them (null where it made none).</summary>
    internal readonly List<Mesh?> meshes = new();
    /// <summary>The batches' emitted pieces, one list per batch group in the order the builder made them.</summary>
    internal readonly List<List<MeshBatch.Piece>> batches = new();
    /// <summary>True once a build has run to its end; a build stopped half-way leaves nothing to replay.</summary>
    internal bool complete;

    /// <summary>Meshes kept (for tests and diagnostics).</summary>
    public int meshCount => meshes.Count;

    /// <summary>The meshes made so far, in the order they were made (a host may send them to the graphics card while the level
    /// is still being built).</summary>
    public IReadOnlyList<Mesh?> Meshes => meshes;

    /// <summary>True when this holds a whole world to replay.</summary>
    internal bool replay => complete;
}

/// <summary>The level worlds a run keeps: the last one built (see <see cref="LevelWorldCache"/>).</summary>
public sealed class LevelWorlds : RuntimeService
{
    /// <summary>The parts of the last level built, or null.</summary>
    public LevelWorldCache? kept;

    /// <summary>Whether a level's parts are kept for a restart of it (on by default; off builds every level from nothing).</summary>
    public bool keep = true;

    /// <summary>The parts of <paramref name="d"/>'s world when they are kept, else a fresh, empty cache for it.</summary>
    internal static LevelWorldCache For(Runtime? runtime, LevelData d)
    {
        var worlds = runtime?.Service<LevelWorlds>();
        if (worlds == null) return new LevelWorldCache { data = d };
        var kept = worlds.kept;
        if (kept != null && kept.complete && ReferenceEquals(kept.data, d)) return kept;
        // Only one level is kept: the one before goes now, before the new one's meshes are made.
        var fresh = new LevelWorldCache { data = d };
        worlds.kept = worlds.keep ? fresh : null;
        return fresh;
    }
}
