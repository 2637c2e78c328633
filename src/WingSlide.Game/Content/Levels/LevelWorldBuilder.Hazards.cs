/*
 * Turns the level's hazard list into scene objects under one "Hazards" root. BuildHazards switches
 * on the kind of each entry; the builder it calls places the hazard through _map, adds its
 * colliders and control components, and returns the component that is collected in a Hazards
 * value. Meshes drawn from world points go through LocalBuilder, which brings them into the
 * object's own space, so the object must be posed before its builder is made. Attach then bakes a
 * builder into a child object with a renderer. Crates on rotor gates are full obstacles too, and
 * share their meshes by size in _rotorCrates.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class LevelWorldBuilder
{
    /// <summary>Mass of an obstacle: a first hit at full speed sends it off at about 20 units a second.</summary>
    public const float ObstacleMass = 2f;
    /// <summary>A jump pad's trigger: this long along the path and this tall above the floor.</summary>
    public const float PadLength = 5f;
    public const float PadHeight = 3.4f;

    /// <summary>
    /// The fields are readonly but the lists behind them are not, so BuildHazards fills them after
    /// construction.
    /// </summary>
    private readonly struct Hazards
    {
        public readonly List<ObstacleControl> obstacles;
        public readonly List<PlayerJump> pads;
        public readonly List<NoFlyManager> noFly;
        public readonly List<Spinner> spinners;
        public readonly List<BotFormation> formations;
        public readonly List<Spinner> rotors;

        /// <summary>
        /// The argument is ignored. It has to be passed because `new Hazards()` on a struct skips
        /// this constructor and leaves every list null.
        /// </summary>
        public Hazards(int _)
        {
            rotors = new List<Spinner>();
            formations = new List<BotFormation>();
            obstacles = new List<ObstacleControl>();
            pads = new List<PlayerJump>();
            noFly = new List<NoFlyManager>();
            spinners = new List<Spinner>();
        }
    }

    private Hazards BuildHazards()
    {
        var root = new GameObject("Hazards");
        var h = new Hazards(0);
        // Each builder gets the present count of its own list as index, so numbering runs per
        // kind: the second jump pad gets index 1 however many obstacles come before it. A kind
        // without a case here builds nothing.
        foreach (var hz in _data.hazards)
        {
            switch (hz.kind)
            {
                case HazardKind.Obstacle: h.obstacles.Add(Obstacle(root.transform, hz, h.obstacles.Count)); break;
                case HazardKind.JumpPad: h.pads.Add(JumpPad(root.transform, hz, h.pads.Count)); break;
                case HazardKind.NoFly: h.noFly.Add(NoFlyZone(root.transform, hz, h.noFly.Count)); break;
                case HazardKind.Spinner: h.spinners.Add(SpinnerProp(root.transform, hz, h.spinners.Count)); break;
                case HazardKind.Formation: h.formations.Add(Formation(root.transform, hz, h.formations.Count)); break;
                case HazardKind.Rotor: h.rotors.Add(RotorGate(root.transform, hz, h.rotors.Count)); break;
            }
        }
        return h;
    }

    // ---- obstacles ---------------------------------------------------------------------------------

    private ObstacleControl Obstacle(Transform parent, LevelHazard hz, int index)
    {
        // lateral is a fraction of half the slide's width: 0 is the centre line, 1 puts x at
        // SlideWidth / 2, and -0.5 a quarter of the width to the other side.
        float d = _map.ToPath(hz.at), x = hz.lateral * LevelData.SlideWidth * 0.5f, s = hz.size;
        var foot = _map.Surface(d, x, 0f, out var n);
        _map.Frame(d, out _, out _, out _, out var f);
        // Stand on the surface, tilted with the wall where it sits off the floor.
        var fwd = Vector3.Normalize(f - n * Vector3.Dot(f, n));
        // fwd is the path direction with its part along n taken out, so it lies in the surface and
        // the rotation can keep n as its exact up.
        var rot = MathX.LookRotation(fwd, n);
        // Only a crate is a cube. With s = 2 a crate is 2 × 2 × 2, a cone 1.6 × 2.2 × 1.6 and the
        // remaining look 1.6 × 2 × 1.6.
        var size = hz.look == ObstacleLook.Crate ? new Vector3(s, s, s) : new Vector3(0.8f * s, hz.look == ObstacleLook.Cone ? 1.1f * s : s, 0.8f * s);

        var go = new GameObject("Obstacle" + Two(index), parent);
        // The box is centred on the object, so the object is raised along the normal by half its
        // height. The extra 0.02 keeps the bottom face off the surface: a crate of size 2 has its
        // centre 1.02 out.
        go.transform.SetPositionAndRotation(foot + n * (size.Y * 0.5f + 0.02f), rot);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = ObstacleMass;
        // It waits on the slide (whose layer pushes nothing) without falling; once hit it tumbles away (ObstacleTumble).
        rb.useGravity = false;
        rb.drag = 0.2f;
        rb.angularDrag = 0.4f;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        var control = go.AddComponent<ObstacleControl>();
        go.AddComponent<ObstacleTumble>();

        var look = new GameObject("Look", go.transform);
        var mr = look.AddComponent<MeshRenderer>();
        mr.mesh = ObstacleMesh(hz.look, size);
        mr.material = Lit("Obstacle", Color.White, 0.35f);
        return control;
    }

    /// <summary>
    /// Builds the look around the origin from -hy to hy, so that it fills the BoxCollider given the
    /// same size; the cone's foot is the widest exception, 10% wider than the box. Each call makes
    /// a new mesh, which is why RotorCrate keeps the ones it asks for.
    /// </summary>
    private static Mesh ObstacleMesh(ObstacleLook look, Vector3 size)
    {
        var b = new MeshBuilder();
        float hy = size.Y * 0.5f;
        switch (look)
        {
            case ObstacleLook.Crate:
            {
                var wood = Color.Hex(0xC68A4A);
                var frame = Color.Hex(0x8A5A2B);
                // At 94% the planks stay behind the outer faces of the frame bars, so the two
                // never lie in one plane.
                b.Box(Vector3.Zero, size * 0.94f, wood);
                float e = size.X * 0.12f;
                // Each pass lays one bar along Y, one along X and one along Z, so four passes give
                // the twelve edges. The signs serve different axes: sx picks the Y side for the X
                // bar, and sz does so for the Z bar. Pulling centres in by e / 2 keeps the outer
                // faces flush with size.
                for (int sx = -1; sx <= 1; sx += 2)
                {
                    for (int sz = -1; sz <= 1; sz += 2)
                    {
                        b.Box(new Vector3(sx * (size.X - e) * 0.5f, 0f, sz * (size.Z - e) * 0.5f), new Vector3(e, size.Y, e), frame);
                        b.Box(new Vector3(0f, sx * (size.Y - e) * 0.5f, sz * (size.Z - e) * 0.5f), new Vector3(size.X, e, e), frame);
                        b.Box(new Vector3(sx * (size.X - e) * 0.5f, sz * (size.Y - e) * 0.5f, 0f), new Vector3(e, e, size.Z), frame);
                    }
                }
                break;
            }
            case ObstacleLook.Cone:
            {
                var orange = Color.Hex(0xFF6D00);
                float r = size.X * 0.5f;
                b.Box(new Vector3(0f, -hy + 0.05f * size.Y, 0f), new Vector3(size.X * 1.1f, 0.1f * size.Y, size.Z * 1.1f), Color.Hex(0x333333));
                b.Cone(new Vector3(0f, -hy + 0.1f * size.Y, 0f), new Vector3(0f, hy, 0f), r * 0.85f, orange, 14);
                // The band is a straight tube of radius 0.5r around a cone that narrows from about
                // 0.52r to 0.38r over this height, so it stands out from the cone nearly all the
                // way.
                b.Cylinder(new Vector3(0f, -hy + 0.45f * size.Y, 0f), new Vector3(0f, -hy + 0.6f * size.Y, 0f), r * 0.5f, Color.White, 14, false);
                break;
            }
            default:
            {
                var steel = Color.Hex(0x2E6FD8);
                float r = size.X * 0.5f;
                b.Cylinder(new Vector3(0f, -hy, 0f), new Vector3(0f, hy, 0f), r * 0.92f, steel, 14);
                for (int k = 0; k < 3; k++)
                {
                    // The hoops start at 12%, 50% and 88% of the height, and the last ends at 94%,
                    // below the lid. Their full radius r makes them stand out from the 0.92r body.
                    float y = -hy + size.Y * (0.12f + 0.38f * k);
                    b.Cylinder(new Vector3(0f, y, 0f), new Vector3(0f, y + size.Y * 0.06f, 0f), r, Color.Hex(0xDDE3EA), 14, false);
                }
                // The lid disc straddles the top face by 0.01, so its upper side lies above the
                // body's end instead of in the same plane.
                b.Cylinder(new Vector3(0f, hy - 0.01f, 0f), new Vector3(0f, hy + 0.01f, 0f), r * 0.6f, Color.Hex(0xFFD23F), 12);
                break;
            }
        }
        return b.Build("Obstacle");
    }

    // ---- jump pads ---------------------------------------------------------------------------------

    private PlayerJump JumpPad(Transform parent, LevelHazard hz, int index)
    {
        float d = _map.ToPath(hz.at), x = hz.lateral * LevelData.SlideWidth * 0.5f, w = hz.width;
        var go = new GameObject("JumpPad" + Two(index), parent);
        // Must come before the LocalBuilder calls below, which read this pose once.
        go.transform.SetPositionAndRotation(_map.Surface(d, x), _map.Rotation(d));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Raised by half the height, so the trigger starts at the slide's surface and reaches 3.4
        // up, not half of it below the floor. Along the path it covers 2.5 on either side of d.
        box.center = new Vector3(0f, PadHeight * 0.5f, 0f);
        box.size = new Vector3(w, PadHeight, PadLength);
        var pad = go.AddComponent<PlayerJump>();

        var plate = LocalBuilder(go.transform);
        var glow = LocalBuilder(go.transform);
        float x0 = x - w * 0.5f, x1 = x + w * 0.5f, h = PadLength * 0.5f;
        SurfaceQuad(plate, d - h, d + h, x0, x1, 0.03f, Color.Hex(0x23262E), 8, 2);
        // The ramp lip at the front, rising toward the launch.
        int across = 8;
        // The lip is cut into eight strips so that it follows the curve of the slide across its
        // width. Each strip rises from 0.05 to 0.55 above the surface over the last 1.6 units; its
        // second quad closes the front face down to the surface.
        for (int j = 0; j < across; j++)
        {
            float xa = x0 + w * j / across, xb = x0 + w * (j + 1) / across;
            var a = _map.Surface(d + h - 1.6f, xa, 0.05f);
            var b = _map.Surface(d + h, xa, 0.55f);
            var c = _map.Surface(d + h, xb, 0.55f);
            var e = _map.Surface(d + h - 1.6f, xb, 0.05f);
            plate.Quad(a, b, c, e, _theme.rim);
            plate.Quad(b, _map.Surface(d + h, xa, 0f), _map.Surface(d + h, xb, 0f), c, _theme.rim * 0.7f);
        }
        // Three glowing chevrons pointing the way.
        var arrow = Color.Hex(0x39FF88);
        // The chevrons have a0 at d - 2, d - 0.85 and d + 0.3. Each is two arms mirrored about x:
        // they meet at a0 + 0.9 and trail back to a0 - 0.55 at the outer ends. Their lift of 0.06
        // keeps them above the plate at 0.03.
        for (int k = 0; k < 3; k++)
        {
            float a0 = d - h + 0.5f + k * 1.15f;
            float arm = w * 0.32f;
            SurfaceQuad4(glow, new Vector2(x, a0 + 0.9f), new Vector2(x, a0 + 0.35f), new Vector2(x - arm, a0 - 0.55f), new Vector2(x - arm, a0), 0.06f, arrow);
            SurfaceQuad4(glow, new Vector2(x, a0 + 0.9f), new Vector2(x + arm, a0), new Vector2(x + arm, a0 - 0.55f), new Vector2(x, a0 + 0.35f), 0.06f, arrow);
        }
        Attach(go.transform, "Plate", plate, Lit("JumpPad", Color.White, 0.5f));
        Attach(go.transform, "Arrows", glow, Glow("JumpPadGlow", Color.White));
        return pad;
    }

    // ---- no-fly zones ------------------------------------------------------------------------------

    private NoFlyManager NoFlyZone(Transform parent, LevelHazard hz, int index)
    {
        float d0 = _map.ToPath(hz.from), d1 = _map.ToPath(hz.to);
        // One box around the whole stretch (two zones would let a car leave one while inside the other): its axes follow the chord.
        var chord = _map.Point(d1) - _map.Point(d0);
        chord.Y = 0f;
        // Ends that lie close together on the map, as on a stretch that turns back on itself, give
        // a chord with no useful heading, and one of zero length could not be normalised. The
        // path's direction midway stands in for it.
        if (chord.Length() < 20f)
        {
            chord = _map.path.GetDirectionAtDistance((d0 + d1) * 0.5f, EndOfPath.Stop);
            chord.Y = 0f;
        }
        // The chord's Y has been zeroed, so this turns about the vertical alone and the box stays
        // upright on a sloping stretch.
        var yaw = MathX.LookRotation(Vector3.Normalize(chord), MathX.Up);
        var inv = Quaternion.Inverse(yaw);
        // Starting from the opposite extremes makes the first sampled point set both corners.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var origin = _map.Point(d0);
        // Samples the stretch every 3 units. The small margin keeps a last step that should land
        // on d1 but comes out slightly above it through rounding, and the Min below brings that
        // step back to d1.
        for (float d = d0; d <= d1 + 1e-3f; d += 3f)
        {
            _map.Frame(MathF.Min(d, d1), out var p, out var r, out var u, out _);
            for (int side = -1; side <= 1; side += 2)
            {
                for (int k = 0; k < 2; k++)
                {
                    // Four points per sample: 8 to either side, each 4 below and 10 above the path
                    // along its own up. They are measured in the turned frame, where the smallest
                    // enclosing box is a plain minimum and maximum.
                    var q = p + r * (side * 8f) + (k == 0 ? -u * 4f : u * 10f);
                    var l = Vector3.Transform(q - origin, inv);
                    lo = Vector3.Min(lo, l);
                    hi = Vector3.Max(hi, l);
                }
            }
        }
        var go = new GameObject("NoFly" + Two(index), parent);
        // The middle of the box is in the turned frame, so it is rotated back to the world before
        // being added to origin. The size needs no turning, because the object itself carries yaw.
        go.transform.SetPositionAndRotation(origin + Vector3.Transform((lo + hi) * 0.5f, yaw), yaw);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = hi - lo;
        var zone = go.AddComponent<NoFlyManager>();

        // Red rails along both lips mark the zone.
        var rails = LocalBuilder(go.transform);
        var red = Color.Hex(0xFF2A2A);
        float lipX = _profile.halfWidth + _profile.thickness * 0.5f;
        float lipY = _profile.wallRise - _profile.floorDepth + _profile.rimRadius;
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 prev = default;
            // About one post every 5 units, with one at each end. At least two, as the spacing
            // divides by posts - 1. A stretch of 23 gets 5 posts, 5.75 apart.
            int posts = Math.Max(2, (int)((d1 - d0) / 5f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float d = d0 + (d1 - d0) * i / (posts - 1);
                _map.Frame(d, out var p, out var r, out var u, out var f);
                var basePt = p + r * (side * lipX) + u * lipY;
                var top = basePt + u * 1.3f;
                rails.Push(basePt + u * 0.65f, MathX.LookRotation(f, u));
                rails.Box(Vector3.Zero, new Vector3(0.22f, 1.3f, 0.22f), i % 2 == 0 ? red : Color.White);
                rails.Pop();
                // Joins this post's top to the last one's; the first post has nothing to join to.
                if (i > 0) Beam(rails, prev, top, 0.2f, red);
                prev = top;
            }
        }
        Attach(go.transform, "Rails", rails, Glow("NoFlyRails", Color.White));
        return zone;
    }

    // ---- formations -------------------------------------------------------------------------------

    private BotFormation Formation(Transform parent, LevelHazard hz, int index)
    {
        var go = new GameObject("Formation" + Two(index), parent);
        go.transform.position = _map.Point(_map.ToPath(hz.from));
        var f = go.AddComponent<BotFormation>();
        f.from = _map.ToPath(hz.from);
        f.to = _map.ToPath(hz.to);
        // ToArray gives the formation an array of its own, so changing it leaves the level data as
        // it was.
        f.lanes = hz.lanes.ToArray();
        f.pace = hz.pace;
        return f;
    }

    // ---- rotor gates -------------------------------------------------------------------------------

    /// <summary>
    /// How far a rotor gate's crates turn from its hub. The hub stands this much (and half a crate) above the floor, so a crate at the
    /// bottom of its turn sits on the floor; it sweeps through the cars' height across the whole slide and is above them once it is
    /// about 50 degrees up either side.
    /// </summary>
    public const float RotorRadius = 6.4f;

    /// <summary>
    /// Builds two objects: the gate holds the gantry, which stays still, and its child holds the
    /// arms and crates. The Spinner returned is on the child, so turning it leaves the gantry in
    /// place.
    /// </summary>
    private Spinner RotorGate(Transform parent, LevelHazard hz, int index)
    {
        float d = _map.ToPath(hz.at), s = hz.size;
        _map.Frame(d, out _, out var r, out var u, out var f);
        // A crate at the bottom of its turn has its centre RotorRadius below the hub, so these
        // terms leave its lower face 0.08 above the floor. With s = 2 the hub stands 7.48 up.
        var hub = _map.Surface(d, 0f) + u * (RotorRadius + s * 0.5f + 0.08f);
        var go = new GameObject("RotorGate" + Two(index), parent);
        // Local Z along the slide: the rotor turns across it.
        go.transform.SetPositionAndRotation(hub, MathX.LookRotation(f, u));

        // Just past the rotor a gantry carries its axle: two pylons beside the slide and a beam across above the hub.
        var gantry = LocalBuilder(go.transform);
        float side = _profile.halfWidth + 2.4f;
        var beam = hub + f * 1.4f + u * 0.7f;
        for (int k = -1; k <= 1; k += 2)
        {
            var top = beam + r * (k * side);
            float ground = _terrain.Height(top.X, top.Z);
            // The foot goes 1 unit below the terrain height under the pylon, so that sloping
            // ground leaves no gap beneath it.
            gantry.Cylinder(new Vector3(top.X, ground - 1f, top.Z), top + u * 0.5f, 0.6f, _theme.pillar, 10);
        }
        Beam(gantry, beam - r * side, beam + r * side, 0.9f, _theme.pillar);
        Beam(gantry, beam, hub, 0.45f, _theme.rim);
        Attach(go.transform, "Gantry", gantry, Lit("RotorGantry", Color.White));

        // The rotor itself starts at zero rotation, as a spinner must; the arms' phase is laid into its mesh.
        var rotor = new GameObject("Rotor", go.transform);
        var arms = new MeshBuilder();
        arms.Cylinder(new Vector3(0f, 0f, -0.45f), new Vector3(0f, 0f, 0.45f), 0.95f, _theme.rim, 16);
        // The arms end at the crate's inner face: with s = 2 they are 5.4 long and the crate fills
        // 5.4 to 7.4.
        float reach = RotorRadius - s * 0.5f;
        for (int k = 0; k < hz.arms; k++)
        {
            // Spaces the arms evenly from the phase: three arms with phase 30 stand at 30, 150 and
            // 270 degrees. An arm at 0 hangs straight down, since its box lies along -Y.
            var turn = MathX.Euler(0f, 0f, hz.phase + 360f * k / hz.arms);
            arms.Push(Vector3.Zero, turn);
            arms.Box(new Vector3(0f, -reach * 0.5f, 0f), new Vector3(0.55f, reach, 0.55f), k % 2 == 0 ? _theme.stripe : _theme.rim);
            // A plate a little wider than the crate; its outer face lies exactly at reach, where
            // the crate begins.
            arms.Box(new Vector3(0f, -reach + 0.1f, 0f), new Vector3(s * 1.05f, 0.2f, s * 1.05f), _theme.rim);
            arms.Pop();
            RotorCrate(rotor.transform, Vector3.Transform(-MathX.Up, turn) * RotorRadius, turn, s, index * MaxLoads + k, parent);
        }
        var mr = rotor.AddComponent<MeshRenderer>();
        mr.mesh = arms.Build("RotorArms");
        mr.material = Lit("RotorArms", Color.White, 0.4f);
        return rotor.AddComponent<Spinner>();
    }

    /// <summary>
    /// Spacing of the crate numbers, so that gates do not share them: arm 2 of gate 1 is 1 * 8 + 2
    /// = 10. This holds for up to eight arms a gate.
    /// </summary>
    private const int MaxLoads = 8;

    // A crate at the end of a rotor's arm: an obstacle like any other, turned round by the rotor until the first car knocks it off.
    private void RotorCrate(Transform rotor, Vector3 local, Quaternion turn, float s, int index, Transform hazards)
    {
        var go = new GameObject("RotorLoad" + Two(index), rotor);
        go.transform.localPosition = local;
        go.transform.localRotation = turn;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = ObstacleMass;
        rb.useGravity = false;
        rb.drag = 0.2f;
        rb.angularDrag = 0.4f;
        var size = new Vector3(s, s, s);
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<ObstacleControl>();
        go.AddComponent<ObstacleTumble>();
        // Given the Hazards root instead of the rotor: a parent that does not turn.
        go.AddComponent<RotorLoad>().dropTo = hazards;

        var look = new GameObject("Look", go.transform);
        var mr = look.AddComponent<MeshRenderer>();
        // The crates of the rotors are all alike: one mesh for each size.
        if (!_rotorCrates.TryGetValue(s, out var mesh)) _rotorCrates[s] = mesh = ObstacleMesh(ObstacleLook.Crate, size);
        mr.mesh = mesh;
        mr.material = Lit("Obstacle", Color.White, 0.35f);
    }

    /// <summary>
    /// Filled on first use and keyed by the exact size. Crates of one size hold the same Mesh
    /// object, so editing it for one crate would change them all.
    /// </summary>
    private readonly Dictionary<float, Mesh> _rotorCrates = new();

    // ---- spinners ----------------------------------------------------------------------------------

    private Spinner SpinnerProp(Transform parent, LevelHazard hz, int index)
    {
        float d = _map.ToPath(hz.at), s = hz.size;
        _map.Frame(d, out var p, out var r, out _, out _);
        var foot = p + r * (hz.side * hz.offset);
        float ground = _terrain.Height(foot.X, foot.Z);
        // The hub takes the higher of two heights: 5s above the path or 12s above the ground at
        // its foot. The blades reach 6.7s from the hub, so the second keeps their tips clear of
        // the ground. With s = 1, path at 30 and ground at 20, the hub stands at 35.
        var hub = new Vector3(foot.X, MathF.Max(p.Y + 5f * s, ground + 12f * s), foot.Z);
        var yaw = _map.Yaw(d);

        var go = new GameObject("Spinner" + Two(index), parent);
        go.transform.SetPositionAndRotation(hub, yaw);
        var tower = LocalBuilder(go.transform);
        tower.Cylinder(new Vector3(foot.X, ground - 1f, foot.Z), hub, 0.7f * s, _theme.pillar, 10);
        // The tower's builder takes world points, so the housing is drawn in the hub's world pose
        // and not at the local origin.
        tower.Push(hub, yaw);
        tower.Box(new Vector3(0f, 0f, 0.9f * s), new Vector3(1.6f * s, 1.6f * s, 2.6f * s), _theme.rim);
        tower.Pop();
        Attach(go.transform, "Tower", tower, Lit("SpinnerTower", Color.White));

        var rotor = new GameObject("Rotor", go.transform);
        var rb = new MeshBuilder();
        rb.Sphere(new Vector3(0f, 0f, -0.7f * s), 0.75f * s, Color.White, 6, 10);
        for (int k = 0; k < 4; k++)
        {
            // Each blade runs from 0.5s to 6.7s out from the hub. At z = -0.8s it turns in front
            // of the housing, which begins at -0.4s.
            rb.Push(Vector3.Zero, MathX.Euler(0f, 0f, 90f * k));
            rb.Box(new Vector3(0f, 3.6f * s, -0.8f * s), new Vector3(1.5f * s, 6.2f * s, 0.18f * s), k % 2 == 0 ? _theme.stripe : _theme.slideInner);
            rb.Pop();
        }
        var mr = rotor.AddComponent<MeshRenderer>();
        mr.mesh = rb.Build("Rotor");
        mr.material = Lit("Rotor", Color.White, 0.4f);
        return rotor.AddComponent<Spinner>();
    }

    // ---- helpers -----------------------------------------------------------------------------------

    /// <summary>A builder that takes world points and stores them in <paramref name="local"/>'s space.</summary>
    private static MeshBuilder LocalBuilder(Transform local)
    {
        var b = new MeshBuilder();
        // The inverse is taken here, once: moving the object afterwards does not update the
        // builder. A matrix that cannot be inverted, such as one with a zero scale, leaves the
        // builder's own default transform.
        if (Matrix4x4.Invert(local.localToWorldMatrix, out var inv)) b.transform = inv;
        return b;
    }

    private static void Attach(Transform parent, string name, MeshBuilder b, Material material)
    {
        // A builder that received no geometry adds no child object.
        if (b.vertexCount == 0) return;
        var go = new GameObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = b.Build(name);
        mr.material = material;
    }

    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color c)
    {
        var dir = to - from;
        float len = dir.Length();
        // Points this close together give no direction to divide out, so no beam is drawn.
        if (len < 1e-3f) return;
        b.Push((from + to) * 0.5f, MathX.LookRotation(dir / len, MathX.Up));
        // Longer than the distance by one thickness, so each end runs half a thickness past its
        // point and beams that meet at an angle leave no notch.
        b.Box(Vector3.Zero, new Vector3(thickness, thickness, len + thickness), c);
        b.Pop();
    }

    /// <summary>A quad on the slide surface from four (lateral, path distance) corners, turned to face up out of the chute.</summary>
    private void SurfaceQuad4(MeshBuilder b, Vector2 a, Vector2 c1, Vector2 c2, Vector2 c3, float lift, Color col)
    {
        var pa = _map.Surface(a.Y, a.X, lift, out var n);
        var pb = _map.Surface(c1.Y, c1.X, lift);
        var pc = _map.Surface(c2.Y, c2.X, lift);
        var pd = _map.Surface(c3.Y, c3.X, lift);
        // Corners may come in either turning order. When their cross product points against the
        // surface normal at a, swapping the second and fourth corners reverses the order while a
        // stays first.
        if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), n) >= 0f) b.Quad(pa, pb, pc, pd, col);
        else b.Quad(pa, pd, pc, pb, col);
    }
}
