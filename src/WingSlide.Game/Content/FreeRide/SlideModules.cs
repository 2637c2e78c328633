using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The free ride's slide pieces as object templates. Each piece has a <see cref="TobogganModule"/> at its root, its path points under
/// "PathHolder" running from the top (the first point is the "EndLink", where the next piece up is attached, turned like the slide
/// there) to the bottom at the root's origin, and its chute on the child "Slide": the rendered mesh and the surface collider on
/// <see cref="Layers.Slide"/>. All pieces meet on the same joint slope and cross-section, so any two fit together without a seam.
/// </summary>
public static class SlideModules
{
    /// <summary>Below the bottom piece's end point (its origin), the water surface of its pool.</summary>
    public const float PoolWaterBelowPath = 2f;

    /// <summary>Horizontal reach of the pool past the end of the bottom piece's chute.</summary>
    public const float PoolLength = 18f;

    private const float S = SlideCourse.JointSlope;
    private const float PlatformLead = 3f;
    /// <summary>How far down the start's lead-in its gate stands.</summary>
    private const float GateDistance = 7f;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, PieceMeshes> Cache = new();

    /// <summary>The chute's cross-section: narrower than a race track, sized for a toboggan width of about 6.</summary>
    public static SlideProfile Profile() => new()
    {
        halfWidth = 3.5f,
        floorDepth = 1f,
        wallRise = 2.1f,
        floorFlat = 0.3f,
        segments = 16,
        thickness = 0.3f,
        rimRadius = 0.22f,
        rimSides = 8,
        inner = Color.Hex(0x2EC4F1),
        stripe = Color.Hex(0xC8F4FF),
        outer = Color.Hex(0xFF9F1C),
        rim = Color.Hex(0xFFFFFF),
        stripes = 3,
        stripeWidth = 0.25f,
    };

    /// <summary>One set of templates.</summary>
    public sealed class Kit
    {
        public Transform straight = null!;
        public Transform leftBend = null!;
        public Transform rightBend = null!;
        public Transform drop = null!;
        public Transform wideTurn = null!;
        public Transform start = null!;
        public Transform bottom = null!;

        /// <summary>The pieces a generator picks from at random.</summary>
        public List<Transform> Types() => new() { straight, leftBend, rightBend, drop, wideTurn };
    }

    /// <summary>Builds every template (the meshes are built once and shared).</summary>
    public static Kit CreateKit() => new()
    {
        straight = Straight().transform,
        leftBend = Bend(false).transform,
        rightBend = Bend(true).transform,
        drop = Drop().transform,
        wideTurn = WideTurn().transform,
        start = Start().transform,
        bottom = Bottom().transform,
    };

    public static GameObject Straight()
        => Piece("Straight", Color.Hex(0xFFFFFF), static () => new SlideCourse().Straight(18f, S, 4), false, null);

    public static GameObject Bend(bool right)
        => Piece(right ? "RightBend" : "LeftBend", right ? Color.Hex(0xFF5A5F) : Color.Hex(0x5AFF8C),
            right ? static () => BendCourse(90f) : static () => BendCourse(-90f), false, null);

    /// <summary>A steep plunge between two easings.</summary>
    public static GameObject Drop()
        => Piece("Drop", Color.Hex(0xFFD23F), static () => new SlideCourse()
            .Straight(3f, S).Straight(3f, 0.6f).Straight(8f, 0.95f, 2).Straight(3f, 0.6f).Straight(3f, S), false, null);

    /// <summary>A long sweeping turn to the left.</summary>
    public static GameObject WideTurn()
        => Piece("WideTurn", Color.Hex(0x9B5DE5), static () => new SlideCourse()
            .Straight(3f, S).Arc(-120f, 20f, S, 10).Straight(3f, S), false, null);

    /// <summary>The top: a start deck behind a flat lead-in, a gate over the first metres, then the run down to the joint.</summary>
    public static GameObject Start()
        => Piece("Start", Color.Hex(0x00F5D4), static () => new SlideCourse()
            .Straight(4f, 0.08f).Straight(4f, 0.22f).Straight(6f, S, 2), true, StartDecor);

    /// <summary>The bottom: the run-out that flattens and ends over a pool.</summary>
    public static GameObject Bottom()
        => Piece("Bottom", Color.Hex(0x00BBF9), static () => new SlideCourse()
            .Straight(3f, S).Straight(4f, 0.15f).Straight(10f, 0.02f, 2), false, PoolDecor);

    private static SlideCourse BendCourse(float degrees)
        => new SlideCourse().Straight(3f, S).Arc(degrees, 12f, S, 6).Straight(3f, S);

    // ---- building ------------------------------------------------------------------------------

    private sealed class PieceMeshes
    {
        public Vector3[] points = Array.Empty<Vector3>();
        public float topYaw;
        public Mesh surface = null!;
        public Mesh visual = null!;
        public Mesh? decor;
        public Mesh? water;
    }

    private static GameObject Piece(string name, Color ray, Func<SlideCourse> course, bool platformLead,
        Action<MeshBuilder, PieceMeshes>? decor)
    {
        var meshes = MeshesOf(name, course, platformLead, decor);

        var root = GameObject.CreateTemplate(name);
        var module = root.AddComponent<TobogganModule>();
        module.rayColor = ray;

        var holder = new GameObject("PathHolder", root.transform).transform;
        var pts = meshes.points;
        var link = new GameObject("EndLink", holder).transform;
        link.localPosition = pts[0];
        link.localEulerAngles = new Vector3(0f, meshes.topYaw, 0f);
        for (int i = 1; i < pts.Length; i++) new GameObject("Point" + i, holder).transform.localPosition = pts[i];
        module.pathHolder = holder;
        module.endLink = link;

        var slide = new GameObject("Slide", root.transform) { layer = Layers.Slide };
        slide.AddComponent<MeshCollider>().mesh = meshes.surface;
        var r = slide.AddComponent<MeshRenderer>();
        r.mesh = meshes.visual;
        r.material = new Material("slide", Color.White) { gloss = 0.6f };

        if (meshes.decor != null)
        {
            var d = new GameObject("Decor", root.transform).AddComponent<MeshRenderer>();
            d.mesh = meshes.decor;
            d.material = new Material("slide decor", Color.White) { gloss = 0.2f };
        }
        if (meshes.water != null)
        {
            var w = new GameObject("Water", root.transform).AddComponent<MeshRenderer>();
            w.mesh = meshes.water;
            w.castShadows = false;
            w.material = new Material("pool water", Color.Hex(0x3DD6F5, 0.78f)) { transparent = true, gloss = 0.9f };
        }
        return root;
    }

    private static PieceMeshes MeshesOf(string name, Func<SlideCourse> course, bool platformLead, Action<MeshBuilder, PieceMeshes>? decor)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
            var m = new PieceMeshes();
            m.points = course().ModulePoints(out m.topYaw);

            // The start deck carries on flat behind the first point, so the rider starts on the chute, not at its open end.
            var through = new List<Vector3>(m.points.Length + 1);
            if (platformLead) through.Add(m.points[0] - Heading(m.topYaw) * PlatformLead);
            through.AddRange(m.points);
            var path = new TrackPath(through);
            var profile = Profile();
            m.surface = SlideMeshBuilder.BuildSurface(path, profile, 0f, path.length, 0.75f);
            m.surface.name = name + " surface";
            m.visual = SlideMeshBuilder.BuildVisual(path, profile, 0f, path.length, 0.75f);
            m.visual.name = name + " chute";
            if (decor != null)
            {
                var mb = new MeshBuilder();
                decor(mb, m);
                if (mb.vertexCount > 0) m.decor = mb.Build(name + " decor");
            }
            Cache[name] = m;
            return m;
        }
    }

    private static Vector3 Heading(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    // ---- decoration ----------------------------------------------------------------------------

    private static void StartDecor(MeshBuilder mb, PieceMeshes m)
    {
        var p = Profile();
        var wood = Color.Hex(0xB5835A);
        var rail = Color.Hex(0xFFFFFF);
        var post = Color.Hex(0xE63946);
        float floor = -p.floorDepth;

        // Built in the frame of the top point: +z down the slide, y up.
        mb.Push(m.points[0], MathX.Euler(0f, m.topYaw, 0f));

        // The deck behind the flat lead-in, with a railing on three sides.
        float deckBack = -PlatformLead - 6f, deckFront = -PlatformLead;
        float deckZ = (deckBack + deckFront) * 0.5f, deckLen = deckFront - deckBack;
        mb.Box(new Vector3(0f, floor - 0.25f, deckZ), new Vector3(10f, 0.5f, deckLen), wood);
        for (int s = -1; s <= 1; s += 2)
        {
            mb.Box(new Vector3(s * 4.9f, floor + 1.1f, deckZ), new Vector3(0.12f, 0.12f, deckLen), rail);
            for (int k = 0; k <= 3; k++)
                mb.Box(new Vector3(s * 4.9f, floor + 0.55f, deckBack + k * deckLen / 3f), new Vector3(0.12f, 1.1f, 0.12f), rail);
        }
        mb.Box(new Vector3(0f, floor + 1.1f, deckBack), new Vector3(9.8f, 0.12f, 0.12f), rail);

        // The start gate: a chequered banner over the lead-in on two posts that stand on the chute's rims, clamped there by a foot
        // (beside the chute there is nothing to stand on, and posts out there would only hang in the air).
        // It stands a few metres down the lead-in, so the rider sees it whole, posts and all, from the start.
        mb.Pop();
        var gatePath = new TrackPath(m.points);
        mb.Push(gatePath.GetPointAtDistance(GateDistance, EndOfPath.Stop), MathX.Euler(0f, m.topYaw, 0f));
        float gx = p.halfWidth, gz = 0f, top = 3.8f;
        float rimTop = floor + p.wallRise;
        for (int s = -1; s <= 1; s += 2)
        {
            mb.Box(new Vector3(s * gx, rimTop + 0.05f, gz), new Vector3(0.8f, 0.3f, 0.8f), Color.Hex(0x3A3F4A));
            mb.Cylinder(new Vector3(s * gx, rimTop, gz), new Vector3(s * gx, top + 0.4f, gz), 0.2f, post, 10);
            mb.Sphere(new Vector3(s * gx, top + 0.55f, gz), 0.3f, Color.Hex(0xFFD23F));
        }
        int squares = 14;
        float w = 2f * gx / squares;
        for (int i = 0; i < squares; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                var c = (i + row) % 2 == 0 ? Color.Hex(0x111111) : Color.Hex(0xFFFFFF);
                mb.Box(new Vector3(-gx + (i + 0.5f) * w, top - 0.2f - row * 0.4f, gz), new Vector3(w, 0.4f, 0.1f), c);
            }
        }
        mb.Pop();
    }

    private static void PoolDecor(MeshBuilder mb, PieceMeshes m)
    {
        var tile = Color.Hex(0xF2F2F2);
        var blue = Color.Hex(0x1C7ED6);
        float water = -PoolWaterBelowPath;
        float near = -2f, far = PoolLength, half = 7f;
        float rimTop = water + 0.35f, depth = 1.6f;
        float len = far - near, mid = (near + far) * 0.5f;

        // Basin: floor and four walls, tiled white with a blue band at the waterline.
        mb.Box(new Vector3(0f, water - depth, mid), new Vector3(2f * half, 0.3f, len), blue);
        float wallH = rimTop - (water - depth);
        float wallY = (rimTop + water - depth) * 0.5f;
        for (int s = -1; s <= 1; s += 2)
            mb.Box(new Vector3(s * (half + 0.25f), wallY, mid), new Vector3(0.5f, wallH, len + 1f), tile);
        mb.Box(new Vector3(0f, wallY, near - 0.25f), new Vector3(2f * half, wallH, 0.5f), tile);
        mb.Box(new Vector3(0f, wallY, far + 0.25f), new Vector3(2f * half, wallH, 0.5f), tile);
        mb.Box(new Vector3(0f, water - 0.5f, far - 0.05f), new Vector3(2f * half, 0.4f, 0.05f), blue);

        // A few floats bobbing at the far end.
        mb.Cylinder(new Vector3(-4f, water + 0.05f, far - 3f), new Vector3(-4f, water + 0.25f, far - 3f), 0.7f, Color.Hex(0xFF5A5F), 16);
        mb.Cylinder(new Vector3(3.5f, water + 0.05f, far - 5f), new Vector3(3.5f, water + 0.25f, far - 5f), 0.7f, Color.Hex(0xFFD23F), 16);

        var wmb = new MeshBuilder();
        wmb.Plane(new Vector3(0f, water, mid), new Vector2(2f * half, len), Color.White, 4);
        m.water = wmb.Build("pool water");
    }
}
