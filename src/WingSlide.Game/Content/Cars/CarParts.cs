/*
 * Turns a CarBuild into separate meshes, fitting every add-on to the lofted body by asking its
 * profile for surface points at a station t, where 0 is the tail and 1 the nose. The parts share
 * the single builder b.mb: a public method clears it, appends shapes and builds, so two parts
 * cannot be assembled at the same time. The private trim, spoiler, fin and number helpers only
 * append, and rely on Body having cleared the builder and building it afterwards. Some
 * measurements are repeated between methods, so the roof lamps must follow the roll cage and the
 * thruster glow must follow the nozzle housings.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The meshes of a car model apart from its wings: body with its trim, cabin, wheels and lights.</summary>
internal static class CarParts
{
    // Seven-segment digits, bits a..g = 0..6 (top, top right, bottom right, bottom, bottom left, top left, middle).
    private static readonly int[] Segments = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };

    /// <summary>
    /// Puts the painted shell in first, then appends the family's trim and the optional extras, so
    /// everything ends up in one mesh. The helpers return nothing; their output is what they leave
    /// in b.mb before the final Build.
    /// </summary>
    public static Mesh Body(CarBuild b, string name)
    {
        var mb = b.mb.Clear();
        // The far version lowers only the shell's resolution, to 12 stations and 16 ring steps.
        // Loft adds rings at paint edges on top of that, so stripes keep their borders. The trim
        // below is identical at both levels.
        mb.Add(b.far ? Loft.Build(name, b.body, b.BodyPaint(), 12, 16) : Loft.Build(name, b.body, b.BodyPaint(), 30, 36));
        switch (b.look.body)
        {
            case CarBodyKind.Wedge: WedgeTrim(b); break;
            case CarBodyKind.Bubble: BubbleTrim(b); break;
            case CarBodyKind.Muscle: MuscleTrim(b); break;
            case CarBodyKind.Cigar: CigarTrim(b); break;
            case CarBodyKind.Hover: HoverTrim(b); break;
            case CarBodyKind.Buggy: BuggyTrim(b); break;
            case CarBodyKind.Arrow: ArrowTrim(b); break;
            default: CoupeTrim(b); break;
        }
        var kind = b.look.body;
        // Mirrors are placed from the width of the closed cabin, and only these four families get
        // them.
        if (kind == CarBodyKind.Wedge || kind == CarBodyKind.Bubble || kind == CarBodyKind.Muscle || kind == CarBodyKind.Coupe) Mirrors(b);
        Spoiler(b);
        Fins(b);
        // Zero or a negative value means the car carries no number. Otherwise it is drawn once per
        // flank, -1 being left and 1 right.
        if (b.look.number > 0)
        {
            Number(b, -1f);
            Number(b, 1f);
        }
        return mb.Build(name);
    }

    /// <summary>The glass canopy, or for an open car the seats and roll cage.</summary>
    public static Mesh Cabin(CarBuild b, string name)
    {
        // A closed cabin is a single-colour loft that comes back without touching the shared
        // builder. The open version below has no reduced form for far cars.
        if (!b.OpenCockpit) return b.far ? Loft.Build(name, b.cabin, LoftPaint.Plain(b.glass), 7, 12) : Loft.Build(name, b.cabin, LoftPaint.Plain(b.glass), 16, 28);
        var mb = b.mb.Clear();
        var body = b.body;
        // Body height on the centreline at station 0.45, from which the seat and cage heights are
        // measured. HeadLights works out the same point again to place its roof lamps, so change
        // both together.
        float tubTop = body.SurfaceTop(0.45f, 0f);
        float zSeat = body.Z(0.42f);
        mb.Box(new Vector3(0f, tubTop - 0.06f, zSeat), new Vector3(0.9f, 0.12f, 0.55f), CarBuild.Trim);
        mb.Box(new Vector3(0f, tubTop + 0.14f, zSeat - 0.3f), new Vector3(0.9f, 0.42f, 0.1f), CarBuild.Trim);
        var cage = b.accent;
        float h = 0.55f;
        // Feet of the rear and front hoops. The rear hoop stands upright, while the front one
        // leans back: its top is 0.12 behind its foot and 0.04 lower than the rear hoop.
        float zr = body.Z(0.3f), zf = body.Z(0.64f);
        for (int s = -1; s <= 1; s += 2)
        {
            // Hoop posts, the side rails over them and a brace back to the tail.
            mb.Cylinder(new Vector3(s * 0.58f, tubTop - 0.05f, zr), new Vector3(s * 0.5f, tubTop + h, zr), 0.045f, cage, 8);
            mb.Cylinder(new Vector3(s * 0.58f, tubTop - 0.05f, zf), new Vector3(s * 0.46f, tubTop + h - 0.04f, zf - 0.12f), 0.045f, cage, 8);
            mb.Cylinder(new Vector3(s * 0.5f, tubTop + h, zr), new Vector3(s * 0.46f, tubTop + h - 0.04f, zf - 0.12f), 0.045f, cage, 8);
            mb.Cylinder(new Vector3(s * 0.5f, tubTop + h, zr), new Vector3(s * 0.4f, body.SurfaceTop(0.05f, 0f), body.Z(0.05f)), 0.04f, cage, 8);
        }
        // The crossbars close the two hoops. Their ends repeat the post tops from the loop, ±0.5
        // at the rear and ±0.46 in front, and must move with them or the tubes come apart.
        mb.Cylinder(new Vector3(-0.5f, tubTop + h, zr), new Vector3(0.5f, tubTop + h, zr), 0.045f, cage, 8);
        mb.Cylinder(new Vector3(-0.46f, tubTop + h - 0.04f, zf - 0.12f), new Vector3(0.46f, tubTop + h - 0.04f, zf - 0.12f), 0.045f, cage, 8);
        // Light bar on the front hoop.
        mb.Box(new Vector3(0f, tubTop + h + 0.04f, zf - 0.12f), new Vector3(1.0f, 0.07f, 0.1f), CarBuild.Trim);
        return mb.Build(name);
    }

    /// <summary>A wheel centred on the origin, axle along x, with spokes so that spinning shows.</summary>
    public static Mesh Wheel(CarBuild b, float radius, string name)
    {
        // Tyre, rim and hub are nested cylinders, each narrower in radius but a little longer than
        // the one around it. The rim stands out 0.006 and the hub 0.02 per side; with equal
        // lengths their end faces would coincide and flicker.
        var mb = b.mb.Clear();
        float hw = b.plan.wheelWidth * 0.5f;
        mb.Cylinder(new Vector3(-hw, 0f, 0f), new Vector3(hw, 0f, 0f), radius, CarBuild.Tyre, 20);
        mb.Cylinder(new Vector3(-hw - 0.006f, 0f, 0f), new Vector3(hw + 0.006f, 0f, 0f), radius * 0.62f, b.rim, 16);
        mb.Cylinder(new Vector3(-hw - 0.02f, 0f, 0f), new Vector3(hw + 0.02f, 0f, 0f), radius * 0.2f, CarBuild.Trim, 10);
        // Far away the spokes are a pixel or two.
        if (b.far) return mb.Build(name);
        for (int k = 0; k < 5; k++)
        {
            // Five turns of 72 degrees fill the circle. Pop has to follow within the same pass, or
            // the rotations would pile up and tilt whatever is added next.
            mb.Push(Vector3.Zero, CarBuild.RotX(k * 72f));
            // A spoke reaches from 0.2 to 0.6 of the radius, from the hub's edge to just short of
            // the rim's at 0.62. Across, it spans 0.005 to 0.019 beyond the tyre, so it is rooted
            // in the rim and stays below the hub face.
            mb.Box(new Vector3(hw + 0.012f, radius * 0.4f, 0f), new Vector3(0.014f, radius * 0.4f, radius * 0.16f), CarBuild.Trim);
            mb.Box(new Vector3(-hw - 0.012f, radius * 0.4f, 0f), new Vector3(0.014f, radius * 0.4f, radius * 0.16f), CarBuild.Trim);
            mb.Pop();
        }
        return mb.Build(name);
    }

    public static Mesh HeadLights(CarBuild b, string name)
    {
        var mb = b.mb.Clear();
        var body = b.body;
        // The section at 0.92 supplies only height and width. Depth comes from EndZ at each lamp's
        // own x and y, because the rounded nose falls away toward the sides.
        var s = body.At(0.92f);
        float y = s.CenterY + 0.1f * s.HalfHeight;
        var white = Color.White;
        for (int side = -1; side <= 1; side += 2)
        {
            if (b.look.body == CarBodyKind.Muscle)
            {
                // Twin round lamps either side of the grille.
                for (int k = 0; k < 2; k++)
                {
                    // Lamp centres are fixed at 0.56 and 0.76 from the centreline and do not scale
                    // with the body's width.
                    float x = side * (0.56f + 0.2f * k);
                    float z = body.EndZ(x, y, true);
                    mb.Cylinder(new Vector3(x, y, z - 0.04f), new Vector3(x, y, z + 0.02f), 0.085f, white, 12);
                }
                continue;
            }
            float lx = side * 0.6f * s.halfWidth;
            float lz = body.EndZ(lx, y, true);
            // Lamps grow with the nose up to 0.38 wide, a cap reached at a half width of about
            // 0.69.
            float w = MathF.Min(0.38f, 0.55f * s.halfWidth);
            mb.Box(new Vector3(lx, y, lz - 0.03f), new Vector3(w, 0.1f, 0.1f), white);
        }
        if (b.OpenCockpit)
        {
            // Repeats the light bar's position from Cabin: hoop height 0.55 plus 0.04, and 0.12
            // behind station 0.64. The extra 0.06 in z puts the lamps at the bar's front face,
            // where they start 0.01 inside it and stand out 0.04.
            float top = body.SurfaceTop(0.45f, 0f) + 0.55f + 0.04f;
            float z = body.Z(0.64f) - 0.12f + 0.06f;
            for (int k = 0; k < 4; k++)
                mb.Cylinder(new Vector3(-0.36f + 0.24f * k, top, z - 0.02f), new Vector3(-0.36f + 0.24f * k, top, z + 0.03f), 0.06f, white, 10);
        }
        return mb.Build(name);
    }

    /// <summary>The two rear lamps; <paramref name="left"/>/<paramref name="right"/> receive the trail anchor points just behind them.</summary>
    public static Mesh TailLights(CarBuild b, string name, out Vector3 left, out Vector3 right)
    {
        var mb = b.mb.Clear();
        var body = b.body;
        var s = body.At(0.04f);
        float y = s.CenterY + 0.2f * s.HalfHeight;
        // The compiler cannot tell that the loop fills both out parameters, so they need a value
        // first. The two passes then overwrite them, side -1 giving left.
        left = right = default;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.62f * s.halfWidth;
            float z = body.EndZ(x, y, false);
            float w = MathF.Min(0.45f, 0.5f * s.halfWidth);
            // The lamp is sunk into the tail and shows 0.03 behind the surface. The anchor sits
            // 0.05 behind it, so a trail starts 0.02 clear of the lamp.
            mb.Box(new Vector3(x, y, z + 0.02f), new Vector3(w, 0.1f, 0.1f), b.tail);
            var anchor = new Vector3(x, y, z - 0.05f);
            if (side < 0) left = anchor;
            else right = anchor;
        }
        return mb.Build(name);
    }

    /// <summary>Glowing skirts and thruster nozzles (hover pods and arrows); null when the body has none.</summary>
    public static Mesh? Glow(CarBuild b, string name)
    {
        var kind = b.look.body;
        // Callers must handle null. The test comes before Clear, so a body without glow leaves the
        // builder untouched.
        if (kind != CarBodyKind.Hover && kind != CarBodyKind.Arrow) return null;
        var mb = b.mb.Clear();
        var body = b.body;
        foreach (var x in Nozzles(b))
        {
            // The same nozzle position is computed in HoverTrim and ArrowTrim. Their housings end
            // 0.12 behind the tail; this disc runs from 0.11 to 0.13 with a smaller radius, so
            // 0.01 of it shows at the nozzle's mouth. Changing one formula alone would separate
            // them.
            var s0 = body.At(0.05f);
            float y = s0.CenterY - 0.25f * s0.HalfHeight;
            float z = body.EndZ(x, y, false);
            mb.Cylinder(new Vector3(x, y, z - 0.13f), new Vector3(x, y, z - 0.11f), 0.11f, b.tail, 14);
        }
        if (kind == CarBodyKind.Hover)
        {
            var s = body.At(0.5f);
            // The side strips follow the flank at exactly this height, since SurfaceX depends on
            // y.
            float y = s.bottom + 0.12f;
            for (int side = -1; side <= 1; side += 2)
                mb.Box(new Vector3(side * (body.SurfaceX(0.5f, y) + 0.005f), y, s.z), new Vector3(0.04f, 0.05f, body.Length * 0.55f), b.tail);
            mb.Box(new Vector3(0f, s.bottom + 0.01f, s.z), new Vector3(1.0f, 0.02f, body.Length * 0.5f), b.tail);
        }
        return mb.Build(name);
    }

    /// <summary>
    /// Glow and both trims take their x positions from here, which keeps discs and housings
    /// aligned. Anything but Hover gets the Arrow spacing; only those two families reach this
    /// method.
    /// </summary>
    private static float[] Nozzles(CarBuild b) => b.look.body == CarBodyKind.Hover ? new[] { -0.42f, 0.42f } : new[] { -0.32f, 0.32f };

    // ---- body trim per family ----------------------------------------------------------------------

    private static void WedgeTrim(CarBuild b)
    {
        var mb = b.mb;
        var body = b.body;
        for (int side = -1; side <= 1; side += 2)
        {
            var s = body.At(0.3f);
            float y = s.CenterY - 0.05f * s.HalfHeight;
            mb.Box(new Vector3(b.SideX(0.3f, y, side), y, s.z), new Vector3(0.06f, 0.2f, 0.7f), CarBuild.Trim);
        }
        Diffuser(b, 1.3f);
        Exhausts(b, 0.22f, 0.06f, CarBuild.Chrome);
        var f = body.At(0.97f);
        // Half the slab's thickness equals its lift of 0.02, so its underside is level with the
        // body's bottom at this station.
        mb.Box(new Vector3(0f, f.bottom + 0.02f, f.z - 0.05f), new Vector3(2f * f.halfWidth * 0.9f, 0.04f, 0.3f), CarBuild.Trim);
    }

    private static void BubbleTrim(CarBuild b)
    {
        var body = b.body;
        // Pass 0 makes the rear bumper and pass 1 the front one, from mirrored stations 0.08 and
        // 0.92. The 0.02 offset changes sign so that it points outward at both ends.
        for (int end = 0; end < 2; end++)
        {
            bool front = end == 1;
            var s = body.At(front ? 0.92f : 0.08f);
            float y = s.bottom + 0.1f;
            float z = body.EndZ(0f, y, front);
            b.mb.RoundedBox(new Vector3(0f, y, z + (front ? 0.02f : -0.02f)), new Vector3(2f * s.halfWidth * 0.95f, 0.13f, 0.16f), 0.06f,
                CarBuild.Chrome, 2);
        }
    }

    private static void MuscleTrim(CarBuild b)
    {
        var mb = b.mb;
        var body = b.body;
        var f = body.At(1f);
        mb.Box(new Vector3(0f, f.CenterY + 0.02f, f.z + 0.01f), new Vector3(0.78f, 0.2f, 0.04f), CarBuild.Trim);
        mb.Box(new Vector3(0f, 0.36f, body.zFront + 0.03f), new Vector3(2.0f, 0.1f, 0.14f), CarBuild.Chrome);
        mb.Box(new Vector3(0f, 0.36f, body.zRear - 0.03f), new Vector3(2.0f, 0.1f, 0.14f), CarBuild.Chrome);
        float hoodT = 0.76f;
        float top = body.SurfaceTop(hoodT, 0f);
        // The scoop is sunk 0.02 into the hood and rises 0.10 above it. Its dark opening is
        // centred on the scoop's front face, 0.35 ahead, so half of its thickness shows.
        mb.Box(new Vector3(0f, top + 0.04f, body.Z(hoodT)), new Vector3(0.55f, 0.12f, 0.7f), b.accent);
        mb.Box(new Vector3(0f, top + 0.05f, body.Z(hoodT) + 0.35f), new Vector3(0.45f, 0.07f, 0.02f), CarBuild.Trim);
        Exhausts(b, 0.6f, 0.07f, CarBuild.Chrome);
        // A painted roof over the greenhouse.
        var cab = b.cabin;
        // This station is measured along the cabin's own profile, not the body's. The roof panel
        // ends 0.005 above the glass, enough to cover it.
        var mid = cab.At(0.55f);
        mb.RoundedBox(new Vector3(0f, mid.top - 0.025f, mid.z), new Vector3(2f * mid.halfWidth * 0.8f, 0.06f, cab.Length * 0.36f), 0.03f,
            b.main, 1);
    }

    private static void CigarTrim(CarBuild b)
    {
        var mb = b.mb;
        var body = b.body;
        var plan = b.plan;
        float zfw = body.zFront - 0.22f;
        // Underside of the nose, which the wing pillars must reach. They run from 0.21, inside the
        // wing blade, to 0.03 inside the nose, and their height, nose - 0.18, is positive only
        // while the nose is higher than 0.18.
        float nose = body.At(0.95f).bottom;
        mb.Box(new Vector3(0f, 0.2f, zfw), new Vector3(1.44f, 0.05f, 0.42f), b.accent);
        for (int side = -1; side <= 1; side += 2)
        {
            mb.Box(new Vector3(side * 0.72f, 0.26f, zfw), new Vector3(0.04f, 0.18f, 0.48f), b.main);
            mb.Box(new Vector3(side * 0.12f, (0.2f + nose) * 0.5f + 0.02f, zfw), new Vector3(0.04f, nose - 0.18f, 0.2f), CarBuild.Trim);
            // Wishbones out to each wheel hub.
            for (int axle = 0; axle < 2; axle++)
            {
                float t = axle == 0 ? plan.frontAxle : plan.rearAxle;
                float r = axle == 0 ? plan.wheelRadius : plan.rearWheelRadius;
                float z = body.Z(t);
                // Arms start at 80% of the body's half width at hub height, so their inner ends
                // are buried, and stop at the wheel's inner face. Hub height equals the wheel
                // radius because the wheels stand on y = 0.
                float inner = body.SurfaceX(t, r) * 0.8f;
                float outer = plan.wheelX - plan.wheelWidth * 0.5f;
                mb.Cylinder(new Vector3(side * inner, r + 0.08f, z), new Vector3(side * outer, r + 0.04f, z), 0.03f, CarBuild.Trim, 6);
                mb.Cylinder(new Vector3(side * inner, r - 0.08f, z), new Vector3(side * outer, r - 0.04f, z), 0.03f, CarBuild.Trim, 6);
            }
        }
        // Driver's helmet with a dark visor, and the airbox behind it.
        float tHelmet = 0.52f;
        float top = body.SurfaceTop(tHelmet, 0f);
        mb.Sphere(new Vector3(0f, top + 0.06f, body.Z(tHelmet)), 0.17f, CarBuild.Decal, 8, 12);
        // The visor's front lies 0.18 ahead of the helmet's centre, just past the sphere's radius
        // of 0.17; moved further back it would vanish inside.
        mb.Box(new Vector3(0f, top + 0.09f, body.Z(tHelmet) + 0.12f), new Vector3(0.22f, 0.07f, 0.12f), CarBuild.Trim);
        float tBox = 0.4f;
        float boxTop = body.SurfaceTop(tBox, 0f);
        mb.RoundedBox(new Vector3(0f, boxTop + 0.1f, body.Z(tBox)), new Vector3(0.26f, 0.3f, 0.5f), 0.08f, b.main, 2);
        mb.Box(new Vector3(0f, boxTop + 0.17f, body.Z(tBox) + 0.25f), new Vector3(0.16f, 0.1f, 0.02f), CarBuild.Trim);
    }

    private static void HoverTrim(CarBuild b)
    {
        var body = b.body;
        foreach (var x in Nozzles(b))
        {
            var s0 = body.At(0.05f);
            float y = s0.CenterY - 0.25f * s0.HalfHeight;
            float z = body.EndZ(x, y, false);
            // Starting 0.2 inside the tail keeps the housing joined to the body where the rear
            // curves away.
            b.mb.Cylinder(new Vector3(x, y, z + 0.2f), new Vector3(x, y, z - 0.12f), 0.15f, CarBuild.Trim, 14);
        }
    }

    private static void BuggyTrim(CarBuild b)
    {
        var mb = b.mb;
        var body = b.body;
        var plan = b.plan;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int axle = 0; axle < 2; axle++)
            {
                float t = axle == 0 ? plan.frontAxle : plan.rearAxle;
                float z = body.Z(t);
                float top = body.SurfaceTop(t, 0f);
                // The upper ends start at 85% of the section's half width, inside the body, so no
                // open tube end shows.
                float inner = body.At(t).halfWidth * 0.85f;
                float hub = plan.wheelX - plan.wheelWidth * 0.5f;
                mb.Cylinder(new Vector3(side * inner, top - 0.08f, z), new Vector3(side * hub, plan.wheelRadius, z), 0.05f, b.stripe, 8);
                mb.Cylinder(new Vector3(side * inner, plan.wheelRadius - 0.12f, z), new Vector3(side * hub, plan.wheelRadius - 0.04f, z),
                    0.03f, CarBuild.Trim, 6);
            }
        }
        var f = body.At(1f);
        mb.Box(new Vector3(0f, f.bottom - 0.02f, f.z + 0.02f), new Vector3(1.0f, 0.14f, 0.12f), CarBuild.Trim);
        Exhausts(b, 0.3f, 0.06f, CarBuild.Chrome);
    }

    private static void ArrowTrim(CarBuild b)
    {
        var mb = b.mb;
        var body = b.body;
        var plan = b.plan;
        // Fairings over the front wheels, held out on short struts.
        float t = plan.frontAxle;
        float z = body.Z(t);
        float y = plan.wheelRadius + 0.14f;
        for (int side = -1; side <= 1; side += 2)
        {
            mb.Ellipsoid(new Vector3(side * plan.wheelX, y, z), new Vector3(0.18f, 0.2f, 0.56f), b.main, 8, 12);
            float inner = body.SurfaceX(t, y) * 0.8f;
            // The strut spans from inner to wheelX: its centre is their midpoint and its width
            // their difference. With inner 0.4 and wheelX 0.9 that gives centre 0.65 and width
            // 0.5.
            mb.Box(new Vector3(side * (inner + plan.wheelX) * 0.5f, y, z), new Vector3(plan.wheelX - inner, 0.06f, 0.32f), b.accent);
        }
        foreach (var x in Nozzles(b))
        {
            var s0 = body.At(0.05f);
            float ny = s0.CenterY - 0.25f * s0.HalfHeight;
            float nz = body.EndZ(x, ny, false);
            mb.Cylinder(new Vector3(x, ny, nz + 0.2f), new Vector3(x, ny, nz - 0.12f), 0.14f, CarBuild.Trim, 14);
        }
    }

    private static void CoupeTrim(CarBuild b)
    {
        var mb = b.mb;
        var f = b.body.At(1f);
        mb.Box(new Vector3(0f, f.CenterY - 0.02f, f.z + 0.005f), new Vector3(2f * f.halfWidth * 0.55f, 0.1f, 0.03f), CarBuild.Trim);
        Diffuser(b, 1.2f);
        Exhausts(b, 0.5f, 0.06f, CarBuild.Chrome);
    }

    private static void Diffuser(CarBuild b, float width)
    {
        var s = b.body.At(0.03f);
        // The box stands on the section's bottom and extends 0.06 behind the tail.
        b.mb.Box(new Vector3(0f, s.bottom + 0.06f, b.body.zRear + 0.12f), new Vector3(width, 0.12f, 0.36f), CarBuild.Trim);
    }

    private static void Exhausts(CarBuild b, float x, float radius, Color c)
    {
        var s = b.body.At(0.03f);
        // The diffuser's top edge is at this same height, so on bodies that have one the pipes are
        // centred on that edge.
        float y = s.bottom + 0.12f;
        for (int side = -1; side <= 1; side += 2)
        {
            float z = b.body.EndZ(side * x, y, false);
            b.mb.Cylinder(new Vector3(side * x, y, z + 0.15f), new Vector3(side * x, y, z - 0.08f), radius, c, 10);
        }
    }

    private static void Mirrors(CarBuild b)
    {
        var plan = b.plan;
        // 86% of the way from the cabin's rear to its front, in body stations: 0.3 and 0.7 would
        // give 0.644.
        float t = plan.cabinRear + (plan.cabinFront - plan.cabinRear) * 0.86f;
        // Body and cabin have separate 0 to 1 scales, so the station is converted through the z
        // position they share.
        float tc = b.cabin.T(b.body.Z(t));
        float x = b.cabin.At(tc).halfWidth + 0.1f;
        float y = b.body.SurfaceTop(t, x) + 0.07f;
        for (int side = -1; side <= 1; side += 2)
        {
            b.mb.RoundedBox(new Vector3(side * x, y, b.body.Z(t)), new Vector3(0.16f, 0.09f, 0.1f), 0.03f, b.main, 1);
            // The foot bridges the gap of 0.1 and ends 0.01 inside the cabin's half width.
            b.mb.Box(new Vector3(side * (x - 0.07f), y - 0.05f, b.body.Z(t)), new Vector3(0.08f, 0.06f, 0.04f), CarBuild.Trim);
        }
    }

    // ---- spoilers, fins, numbers -------------------------------------------------------------------

    private static void Spoiler(CarBuild b)
    {
        var kind = b.look.spoiler;
        if (kind == CarSpoilerKind.None) return;
        var mb = b.mb;
        var body = b.body;
        float t = 0.06f;
        var s = body.At(t);
        float top = body.SurfaceTop(t, 0f);
        float z = s.z;
        if (kind == CarSpoilerKind.Lip)
        {
            mb.Wedge(new Vector3(0f, top + 0.04f, z + 0.16f), new Vector3(2f * s.halfWidth * 0.86f, 0.12f, 0.34f), b.accent);
            return;
        }
        // Narrow tails still get a wing 1.5 wide: a half width of 0.6 would otherwise give only
        // 1.13.
        float width = MathF.Max(2f * s.halfWidth * 0.94f, 1.5f);
        float h = kind == CarSpoilerKind.High ? 0.44f : kind == CarSpoilerKind.Twin ? 0.36f : 0.24f;
        float strutX = MathF.Min(s.halfWidth * 0.5f, 0.45f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Struts run from 0.08 below the body's top up to the blade's centre height, so both
            // ends are hidden.
            mb.Box(new Vector3(side * strutX, top + h * 0.5f - 0.04f, z + 0.12f), new Vector3(0.06f, h + 0.08f, 0.14f), CarBuild.Trim);
            mb.Box(new Vector3(side * width * 0.5f, top + h - 0.03f, z + 0.1f), new Vector3(0.04f, 0.2f, 0.44f), b.stripe);
        }
        Blade(mb, new Vector3(0f, top + h, z + 0.1f), width, b.accent);
        if (kind == CarSpoilerKind.Twin) Blade(mb, new Vector3(0f, top + h * 0.55f, z + 0.16f), width * 0.96f, b.accent);
    }

    private static void Blade(MeshBuilder mb, Vector3 center, float width, Color c)
    {
        // Trailing edge up, like a real downforce wing.
        mb.Push(center, CarBuild.RotX(6f));
        // Push has moved the origin to the blade's centre, so the box is built around zero and
        // tilts about its own middle.
        mb.Box(Vector3.Zero, new Vector3(width, 0.05f, 0.4f), c);
        mb.Pop();
    }

    private static void Fins(CarBuild b)
    {
        var kind = b.look.fins;
        if (kind == CarFinKind.None) return;
        var body = b.body;
        float z0 = body.Z(0.03f), z1 = body.Z(0.3f);
        bool tall = b.look.body == CarBodyKind.Hover;
        if (kind == CarFinKind.Single)
        {
            // The foot of a fin is straight but the deck may slope. Taking the lower of the two
            // end heights, less 0.06, keeps both ends buried: tops of 0.7 and 0.8 give 0.64.
            float baseY = MathF.Min(body.SurfaceTop(0.03f, 0f), body.SurfaceTop(0.3f, 0f)) - 0.06f;
            Fin(b, new Vector3(0f, baseY, 0f), 0f, z0, z1, tall ? 0.46f : 0.4f);
            return;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            float t = 0.12f;
            float x = side * body.At(t).halfWidth * 0.55f;
            float baseY = MathF.Min(body.SurfaceTop(0.03f, x), body.SurfaceTop(0.3f, x)) - 0.06f;
            // The base point's z stays 0 because the outline already holds z positions along the
            // car. Negating the cant with side makes the pair lean symmetrically.
            Fin(b, new Vector3(x, baseY, 0f), -side * 14f, z0, z1 - 0.15f, tall ? 0.4f : 0.32f);
        }
    }

    // A swept fin in the z-y plane standing on basePoint, canted about z; the top third in the stripe colour.
    private static void Fin(CarBuild b, Vector3 basePoint, float cant, float zRear, float zFront, float height)
    {
        var outline = new List<Vector2>
        {
            new(zFront, 0f),
            new(zRear + 0.38f, height),
            new(zRear + 0.04f, height),
            new(zRear, 0f),
        };
        // Both pieces are cut from one outline at 68% of the height, 0.272 for a fin of 0.4, so
        // they meet without gap or overlap.
        var lower = CarBuild.Clip(outline, 1, height * 0.68f, false);
        var upper = CarBuild.Clip(outline, 1, height * 0.68f, true);
        var mb = b.mb;
        mb.Push(basePoint, CarBuild.RotZ(cant));
        mb.ExtrudeSide(lower, 0.07f, b.accent);
        mb.ExtrudeSide(upper, 0.07f, b.stripe);
        mb.Pop();
    }

    private static void Number(CarBuild b, float side)
    {
        var body = b.body;
        float t = b.plan.numberT;
        var s = body.At(t);
        float y = s.CenterY + 0.05f * s.HalfHeight;
        float x = body.SurfaceX(t, y);
        // A flank closer than 0.1 to the centreline gets no number.
        if (x < 0.1f) return;
        float r = MathF.Min(0.25f, 0.8f * s.HalfHeight);
        // Scale of the digits relative to a full disc. A half height of 0.25 gives a radius of 0.2
        // and a scale of 0.8, so the digits shrink along with their disc.
        float k = r / 0.25f;
        var mb = b.mb;
        mb.Cylinder(new Vector3(side * (x - 0.01f), y, s.z), new Vector3(side * (x + 0.012f), y, s.z), r, CarBuild.Decal, 20);
        // Only the last two digits are drawn, so 107 shows as 7. This also keeps the indices
        // passed to Digit within 0 to 9.
        int n = b.look.number % 100;
        if (n >= 10)
        {
            // Reading order runs toward the front on the right flank and toward the rear on the left.
            Digit(mb, n / 10, side, x + 0.018f, y, s.z - side * 0.1f * k, k);
            // Digits sit 0.1 either side of the centre and are 0.15 wide, leaving a gap of 0.05 at
            // full scale.
            Digit(mb, n % 10, side, x + 0.018f, y, s.z + side * 0.1f * k, k);
        }
        else Digit(mb, n, side, x + 0.018f, y, s.z, k);
    }

    private static void Digit(MeshBuilder mb, int digit, float side, float x, float y, float z, float k)
    {
        const float W = 0.15f, H = 0.28f, T = 0.042f;
        int bits = Segments[digit];
        for (int seg = 0; seg < 7; seg++)
        {
            // Skips unlit segments. Digit 1 is 0x06, bits 1 and 2, which leaves just the two
            // right-hand bars.
            if ((bits & (1 << seg)) == 0) continue;
            float u, v, su, sv;
            switch (seg)
            {
                case 0: u = 0f; v = H * 0.5f - T * 0.5f; su = W; sv = T; break;
                case 1: u = W * 0.5f - T * 0.5f; v = H * 0.25f; su = T; sv = H * 0.5f; break;
                case 2: u = W * 0.5f - T * 0.5f; v = -H * 0.25f; su = T; sv = H * 0.5f; break;
                case 3: u = 0f; v = -H * 0.5f + T * 0.5f; su = W; sv = T; break;
                case 4: u = -W * 0.5f + T * 0.5f; v = -H * 0.25f; su = T; sv = H * 0.5f; break;
                case 5: u = -W * 0.5f + T * 0.5f; v = H * 0.25f; su = T; sv = H * 0.5f; break;
                default: u = 0f; v = 0f; su = W; sv = T; break;
            }
            // u runs in reading direction and v upward. Multiplying u by side turns the reading
            // direction around for the left flank, so the digits are not mirrored there. The boxes
            // start just inside the disc and stand out 0.013 from it.
            mb.Box(new Vector3(side * x, y + v * k, z + side * u * k), new Vector3(0.014f, sv * k, su * k), CarBuild.Ink);
        }
    }
}
