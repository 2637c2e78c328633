using System.Globalization;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds a level's world into the scene being built: the course markers ("Paths" with one <see cref="WayPoints"/> stretch per segment),
/// the finish line, the path object, the slide (drawn chunks and surface colliders on the slide layer, with its gaps), the supports, the
/// ground, the scenery, the hazards and the sky. Meshes and colliders are made once here; nothing of it runs per frame except the spinners.
/// </summary>
public sealed partial class LevelWorldBuilder
{
    /// <summary>Rows of the ground's height grid worked out per slice of a sliced load (the grid has up to about 230 rows).</summary>
    private const int TerrainRowsPerSlice = 30;

    /// <summary>Supports stand about this far apart.</summary>
    public const float SupportSpacing = 40f;

    private readonly LevelData _data;
    private readonly LevelTheme _theme;
    private readonly SlideProfile _profile;
    private readonly CourseMap _map;
    private readonly TrackPath _path;
    private readonly LevelTerrain _terrain;
    private readonly List<Vector2> _gaps = new();
    private readonly int _seed;
    // The parts of this level kept from its last build: replayed when whole, else filled as this build makes them.
    private readonly LevelWorldCache _cache;
    private readonly bool _replay;
    private int _meshCursor, _batchCursor;

    private LevelWorldBuilder(LevelData data, TrackPath path, LevelWorldCache cache)
    {
        _cache = cache;
        _replay = cache.replay;
        _data = data;
        _theme = data.theme;
        _seed = LevelRandom.SeedOf(data.fileName + data.nameEn);
        _profile = new SlideProfile
        {
            inner = _theme.slideInner,
            outer = _theme.slideOuter,
            rim = _theme.rim,
            stripe = _theme.stripe,
        };
        _path = path;
        _map = _replay ? cache.map! : new CourseMap(path, _profile, data.markerDistances);
        foreach (var seg in data.course)
            if (seg.hasGap) _gaps.Add(new Vector2(_map.ToPath(seg.gapFrom), _map.ToPath(seg.gapTo)));
        _terrain = _replay ? cache.terrain! : new LevelTerrain(_map);
        if (_replay) return;
        cache.map = _map;
        cache.terrain = _terrain;
    }

    /// <summary>The next mesh of the build: the kept one on a replay, else made now (and kept).</summary>
    private Mesh? Keep(Func<Mesh?> make)
    {
        if (_replay) return _cache.meshes[_meshCursor++];
        var m = make();
        _cache.meshes.Add(m);
        return m;
    }

    /// <summary>On a replay, takes the next group of kept batch pieces (and unless told otherwise makes them again under
    /// <paramref name="parent"/>) and says so; otherwise returns false with the list the group's batches write their pieces into.</summary>
    private bool ReplayBatches(Transform parent, out List<MeshBatch.Piece> record, bool now = true)
    {
        if (_replay)
        {
            record = _cache.batches[_batchCursor++];
            if (now) MeshBatch.Replay(record, parent);
            return true;
        }
        record = new List<MeshBatch.Piece>();
        _cache.batches.Add(record);
        return false;
    }

    /// <summary>Builds <paramref name="data"/>'s world as root objects of the scene being built (or of the active scene).</summary>
    public static LevelWorld Build(LevelData data)
    {
        var result = new Result();
        var slices = BuildInSlices(data, result);
        while (slices.MoveNext()) { }
        return result.world!;
    }

    /// <summary>Where <see cref="BuildInSlices"/> leaves the world once its last slice has run.</summary>
    public sealed class Result
    {
        public LevelWorld? world;
    }

    /// <summary>The world in slices (the slide, the ground, the scenery and the hazards each in a frame of their own on a sliced
    /// scene load); the objects are made in the same order as in one go.</summary>
    public static System.Collections.IEnumerator BuildInSlices(LevelData data, Result result)
    {
        // A restart of the level just built finds its path, ground and meshes kept, and makes only its objects; it still takes the
        // same slices, so that a run with fixed frame times loads it in the same frames either way.
        var cache = LevelWorlds.For(Runtime.Current, data);
        bool replay = cache.replay;
        // Built exactly as the level controller rebuilds it from the markers, so both curves are the same.
        var path = replay ? cache.path! : new TrackPath(data.ControlPoints());
        cache.path = path;
        yield return "path";
        var b = new LevelWorldBuilder(data, path, cache);
        // The ground's height grid is the heaviest piece: a few rows' bands, each in a frame of its own.
        if (replay)
        {
            for (int i = 0; i < cache.terrainSlices; i++) yield return "height grid (kept)";
        }
        else
        {
            int slices = 0;
            while (!b._terrain.FillRows(TerrainRowsPerSlice))
            {
                slices++;
                yield return "height grid";
            }
            cache.terrainSlices = slices;
        }
        yield return "height grid";

        var paths = b.BuildMarkers();
        var pathObject = new GameObject("Path");
        var creator = pathObject.AddComponent<PathCreator>();
        creator.path = path;

        var finish = b.BuildFinish();
        yield return "markers, finish";
        var slide = b.BuildSlide();
        while (slide.MoveNext()) yield return "slide";
        yield return "slide";
        b.BuildGround();
        yield return "ground";
        var scenery = b.BuildScenery();
        while (scenery.MoveNext()) yield return "scenery";
        yield return "scenery";
        var hazards = b.BuildHazards();
        b.ApplyRenderSettings();

        var t = data.tuning;
        result.world = new LevelWorld
        {
            data = data,
            paths = paths,
            finish = finish,
            pathCreator = creator,
            trackLength = path.length,
            finishDistance = b._map.ToPath(data.finishDistance),
            tuning = new PlayerTuning(t.ejectionThresold, t.ejectionForce, b._map.ToPath(t.startDistance)),
            obstacles = hazards.obstacles,
            jumpPads = hazards.pads,
            noFlyZones = hazards.noFly,
            spinners = hazards.spinners,
            formations = hazards.formations,
            rotorGates = hazards.rotors,
            gaps = b._gaps.ToArray(),
            map = b._map,
        };
        cache.complete = true;
    }

    /// <summary>Whether the slide is missing at path distance <paramref name="d"/> (widened by <paramref name="margin"/>).</summary>
    private bool InGap(float d, float margin = 0f)
    {
        foreach (var g in _gaps) if (d > g.X - margin && d < g.Y + margin) return true;
        return false;
    }

    private GameObject BuildMarkers()
    {
        var root = new GameObject("Paths");
        int index = 0;
        for (int k = 0; k < _data.stretches.Count; k++)
        {
            var markers = _data.stretches[k];
            if (markers.Length == 0) continue;
            var stretch = new GameObject("Stretch" + Two(k), root.transform);
            var wp = stretch.AddComponent<WayPoints>();
            for (int i = 0; i < markers.Length; i++)
            {
                var m = new GameObject("Marker" + Three(index++), stretch.transform);
                m.transform.position = markers[i];
                wp.waypoints.Add(m.transform);
            }
        }
        return root;
    }

    private void ApplyRenderSettings()
    {
        RenderSettings.skyTop = _theme.skyTop;
        RenderSettings.skyHorizon = _theme.skyHorizon;
        RenderSettings.groundColor = _theme.ground;
        RenderSettings.fogColor = _theme.fog;
        RenderSettings.fogStart = _theme.fogStart;
        RenderSettings.fogEnd = _theme.fogEnd;
        RenderSettings.sunColor = _theme.sun;
        RenderSettings.ambient = _theme.ambient;
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    }

    private static string Two(int i) => i.ToString("00", CultureInfo.InvariantCulture);

    private static string Three(int i) => i.ToString("000", CultureInfo.InvariantCulture);

    private static Material Lit(string name, Color color, float gloss = 0.25f) => new(name, color) { gloss = gloss };

    private static Material Glow(string name, Color color) => new(name, color) { unlit = true };
}
