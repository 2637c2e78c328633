using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Everything one model build shares: its look, proportions, body and cabin shapes, palette and a mesh builder.</summary>
internal sealed class CarBuild
{
    public static readonly Color Trim = Color.Hex(0x1C1D22);
    public static readonly Color Chrome = Color.Hex(0xD8DCE2);
    public static readonly Color Tyre = Color.Hex(0x1A1A1C);
    public static readonly Color Decal = Color.Hex(0xF4F4F0);
    public static readonly Color Ink = Color.Hex(0x111114);

    public readonly CarLook look;
    public readonly BodyPlan plan;
    public readonly BodyProfile body;
    public readonly BodyProfile cabin;
    public readonly Color main, accent, stripe, rim, glass, tail;
    public readonly MeshBuilder mb = new();

    /// <summary>Building the far copies: fewer rings and sides (see <see cref="CarModels.FarDistance"/>).</summary>
    public bool far;

    public CarBuild(CarLook look)
    {
        this.look = look;
        plan = CarBodies.For(look.body);
        body = new BodyProfile(-plan.length * 0.5f, plan.length * 0.5f, plan.keys);
        cabin = BuildCabinProfile(body, plan);
        main = Color.Hex(look.main);
        accent = Color.Hex(look.accent);
        stripe = Color.Hex(look.stripe);
        rim = Color.Hex(look.rim);
        glass = Color.Hex(look.glass);
        tail = Color.Hex(look.tail);
    }

    public bool OpenCockpit => look.body == CarBodyKind.Buggy;

    public LoftPaint BodyPaint()
    {
        bool gradient = look.stripes == CarStripeKind.Gradient;
        var p = new LoftPaint
        {
            main = main,
            mid = gradient ? Color.Hex(look.gradientMid) : main,
            front = gradient ? Color.Hex(look.gradientFront) : main,
            accent = accent,
            stripe = stripe,
            stripes = look.stripes,
            gradient = gradient,
            skirt = plan.skirt,
        };
        p.rearCap = look.stripes == CarStripeKind.Split ? stripe : accent;
        p.frontCap = p.front;
        return p;
    }

    /// <summary>The body's x at the surface for a point level with y at station t, on the given side (−1 left, +1 right).</summary>
    public float SideX(float t, float y, float side) => side * body.SurfaceX(t, y);

    // The glass follows the body top: it rises out of it over [cabinRear, cabinFront] and sinks back in at both ends.
    private static BodyProfile BuildCabinProfile(BodyProfile body, BodyPlan s)
    {
        const int Keys = 10;
        var keys = new float[(Keys + 1) * 5];
        for (int k = 0; k <= Keys; k++)
        {
            float tc = k / (float)Keys;
            float t = s.cabinRear + (s.cabinFront - s.cabinRear) * tc;
            float top = body.SurfaceTop(t, 0f);
            float rise = Bump(tc, s.cabinPeak, s.cabinRound);
            float hw = s.cabinWidth * body.At(t).halfWidth * (0.6f + 0.4f * Bump(tc, s.cabinPeak, 0.35f));
            keys[k * 5] = tc;
            keys[k * 5 + 1] = hw;
            keys[k * 5 + 2] = top - 0.22f;
            keys[k * 5 + 3] = top + s.cabinHeight * rise - 0.03f * (1f - rise);
            keys[k * 5 + 4] = s.cabinSquare;
        }
        return new BodyProfile(body.Z(s.cabinRear), body.Z(s.cabinFront), keys);
    }

    /// <summary>0 at both ends, 1 at <paramref name="peak"/>; smaller <paramref name="round"/> gives a flatter top.</summary>
    public static float Bump(float x, float peak, float round)
    {
        float u = x < peak ? x / peak : (1f - x) / (1f - peak);
        if (u <= 0f) return 0f;
        return MathF.Pow(MathF.Sin(MathF.PI * 0.5f * MathF.Min(1f, u)), round);
    }

    public static Quaternion RotX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));

    public static Quaternion RotZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    public static Quaternion RotY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <summary>The part of a polygon on one side of a line x = value (axis 0) or y = value (axis 1), keeping the greater side when asked.</summary>
    public static List<Vector2> Clip(IReadOnlyList<Vector2> poly, int axis, float value, bool keepGreater)
    {
        var result = new List<Vector2>(poly.Count + 2);
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            float da = (axis == 0 ? a.X : a.Y) - value, db = (axis == 0 ? b.X : b.Y) - value;
            if (!keepGreater) { da = -da; db = -db; }
            if (da >= 0f) result.Add(a);
            if ((da >= 0f) != (db >= 0f)) result.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
        return result;
    }
}
