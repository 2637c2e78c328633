using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>How a lofted surface is coloured: a base (optionally a three-tone fade), a lower skirt and one stripe pattern.</summary>
internal sealed class LoftPaint
{
    public Color main, mid, front;
    public Color accent;
    public Color stripe;
    public Color rearCap, frontCap;
    public CarStripeKind stripes;
    public bool gradient;
    /// <summary>Below this height fraction (−1 bottom .. 1 top) the surface takes the accent colour; ≤ −1 disables it.</summary>
    public float skirt = -1f;

    public static LoftPaint Plain(Color c) => new() { main = c, mid = c, front = c, accent = c, stripe = c, rearCap = c, frontCap = c };

    // Section features (x fractions over the top, y fractions along the flanks, t stations) where the paint changes,
    // so every colour edge runs along mesh edges and stays crisp.
    public void Features(List<float> xs, List<float> ys, List<float> ts)
    {
        if (skirt > -1f) ys.Add(skirt);
        switch (stripes)
        {
            case CarStripeKind.Center: xs.Add(0.2f); break;
            case CarStripeKind.Twin: xs.Add(0.1f); xs.Add(0.3f); break;
            case CarStripeKind.Side: ys.Add(-0.1f); ys.Add(0.22f); break;
            case CarStripeKind.Ring: ts.Add(0.44f); ts.Add(0.56f); break;
            case CarStripeKind.Split: ts.Add(0.5f); break;
            case CarStripeKind.Hood: xs.Add(0.7f); ts.Add(0.58f); break;
        }
    }

    /// <summary>True when the surface at (xf, yf, t) carries the stripe colour.</summary>
    public bool IsStripe(float xf, float yf, float t)
    {
        float ax = MathF.Abs(xf);
        switch (stripes)
        {
            case CarStripeKind.Center: return yf > 0f && ax < 0.2f;
            case CarStripeKind.Twin: return yf > 0f && ax > 0.1f && ax < 0.3f;
            case CarStripeKind.Side: return yf > -0.1f && yf < 0.22f && ax > 0.3f;
            case CarStripeKind.Ring: return t > 0.44f && t < 0.56f;
            case CarStripeKind.Split: return t < 0.5f;
            case CarStripeKind.Hood: return yf > 0f && ax < 0.7f && t > 0.58f;
            default: return false;
        }
    }

    public Color Base(float t)
    {
        if (!gradient) return main;
        return t < 0.5f ? Color.Lerp(main, mid, t * 2f) : Color.Lerp(mid, front, t * 2f - 1f);
    }
}

/// <summary>Builds smooth lofted meshes from a <see cref="BodyProfile"/>: superellipse rings joined along z, capped at both ends.</summary>
internal static class Loft
{
    private const float TwoPi = MathF.PI * 2f;

    /// <param name="t0">First station (0 = the profile's rear).</param>
    /// <param name="t1">Last station.</param>
    /// <param name="stations">Base number of rings along z; paint stations are added on top.</param>
    public static Mesh Build(string name, BodyProfile p, LoftPaint paint, int stations = 26, int ringSteps = 32,
        float t0 = 0f, float t1 = 1f)
    {
        var xs = new List<float>();
        var ys = new List<float>();
        var ts = new List<float>();
        paint.Features(xs, ys, ts);

        // Stations: cosine spacing packs rings near the rounded ends.
        var tl = new List<float>(stations + ts.Count + 2);
        for (int i = 0; i <= stations; i++)
        {
            float u = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / stations);
            tl.Add(t0 + (t1 - t0) * u);
        }
        for (int i = 0; i < ts.Count; i++)
            if (ts[i] > t0 && ts[i] < t1) tl.Add(ts[i]);
        tl.Sort();
        for (int i = tl.Count - 1; i > 0; i--)
            if (tl[i] - tl[i - 1] < 0.004f) tl.RemoveAt(tl[i] == t1 ? i - 1 : i);

        // Ring keys: bottom, sides, top and every paint edge; each gap gets a fixed number of steps for all rings.
        var keyBuf = new List<float>();
        RingKeys(2f, xs, ys, keyBuf);
        int keys = keyBuf.Count;
        var steps = new int[keys];
        int ringCount = 0;
        for (int k = 0; k < keys; k++)
        {
            float gap = (k + 1 < keys ? keyBuf[k + 1] : keyBuf[0] + TwoPi) - keyBuf[k];
            steps[k] = Math.Max(1, (int)MathF.Ceiling(gap / (TwoPi / ringSteps) - 0.25f));
            ringCount += steps[k];
        }

        int rows = tl.Count;
        var pos = new Vector3[rows * ringCount];
        var frac = new Vector2[rows * ringCount];
        var sections = new BodySection[rows];
        for (int i = 0; i < rows; i++)
        {
            var s = p.At(tl[i]);
            sections[i] = s;
            keyBuf.Clear();
            RingKeys(s.square, xs, ys, keyBuf);
            int j = 0;
            for (int k = 0; k < keys; k++)
            {
                float a0 = keyBuf[k], a1 = k + 1 < keys ? keyBuf[k + 1] : keyBuf[0] + TwoPi;
                for (int m = 0; m < steps[k]; m++)
                {
                    float a = a0 + (a1 - a0) * m / steps[k];
                    float c = MathF.Cos(a), sn = MathF.Sin(a);
                    float xf = SPow(c, 2f / s.square), yf = SPow(sn, 2f / s.square);
                    pos[i * ringCount + j] = new Vector3(s.halfWidth * xf, s.CenterY + s.HalfHeight * yf, s.z);
                    frac[i * ringCount + j] = new Vector2(xf, yf);
                    j++;
                }
            }
        }

        // Smooth normals from the grid; the faces get their own vertices so colour edges stay sharp.
        var nrm = new Vector3[pos.Length];
        for (int i = 0; i < rows; i++)
        {
            int ip = Math.Max(0, i - 1), inx = Math.Min(rows - 1, i + 1);
            for (int j = 0; j < ringCount; j++)
            {
                int jp = (j + ringCount - 1) % ringCount, jn = (j + 1) % ringCount;
                var dRing = pos[i * ringCount + jn] - pos[i * ringCount + jp];
                var dZ = pos[inx * ringCount + j] - pos[ip * ringCount + j];
                var n = Vector3.Cross(dRing, dZ);
                float l2 = n.LengthSquared();
                nrm[i * ringCount + j] = l2 > 1e-14f ? n / MathF.Sqrt(l2) : new Vector3(0f, 0f, i == 0 ? -1f : 1f);
            }
        }

        int quads = (rows - 1) * ringCount;
        var v = new List<Vector3>(quads * 4 + ringCount * 2 + 2);
        var nn = new List<Vector3>(v.Capacity);
        var col = new List<Color>(v.Capacity);
        var tri = new List<int>(quads * 6 + ringCount * 6);
        for (int i = 0; i + 1 < rows; i++)
        {
            for (int j = 0; j < ringCount; j++)
            {
                int jn = (j + 1) % ringCount;
                int a = i * ringCount + j, b = i * ringCount + jn, c = (i + 1) * ringCount + jn, d = (i + 1) * ringCount + j;
                var f = (frac[a] + frac[b] + frac[c] + frac[d]) * 0.25f;
                float tm = (tl[i] + tl[i + 1]) * 0.5f;
                bool striped = paint.IsStripe(f.X, f.Y, tm);
                bool skirt = !striped && f.Y < paint.skirt;
                int s = v.Count;
                AddCorner(v, nn, col, pos[a], nrm[a], paint, striped, skirt, tl[i]);
                AddCorner(v, nn, col, pos[b], nrm[b], paint, striped, skirt, tl[i]);
                AddCorner(v, nn, col, pos[c], nrm[c], paint, striped, skirt, tl[i + 1]);
                AddCorner(v, nn, col, pos[d], nrm[d], paint, striped, skirt, tl[i + 1]);
                tri.Add(s); tri.Add(s + 1); tri.Add(s + 2);
                tri.Add(s); tri.Add(s + 2); tri.Add(s + 3);
            }
        }
        Cap(v, nn, col, tri, pos, 0, ringCount, sections[0], -1f, paint.rearCap);
        Cap(v, nn, col, tri, pos, rows - 1, ringCount, sections[rows - 1], 1f, paint.frontCap);

        var mesh = new Mesh
        {
            name = name,
            vertices = v.ToArray(),
            normals = nn.ToArray(),
            colors = col.ToArray(),
            uv = new Vector2[v.Count],
            triangles = tri.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    private static void AddCorner(List<Vector3> v, List<Vector3> n, List<Color> c, Vector3 p, Vector3 normal, LoftPaint paint,
        bool striped, bool skirt, float t)
    {
        v.Add(p);
        n.Add(normal);
        c.Add(striped ? paint.stripe : skirt ? paint.accent : paint.Base(t));
    }

    // A flat fan closing one end; it faces −z at the rear (dir −1) and +z at the front.
    private static void Cap(List<Vector3> v, List<Vector3> n, List<Color> c, List<int> tri, Vector3[] pos, int row, int ringCount,
        BodySection s, float dir, Color color)
    {
        var normal = new Vector3(0f, 0f, dir);
        int center = v.Count;
        v.Add(new Vector3(0f, s.CenterY, s.z));
        n.Add(normal);
        c.Add(color);
        for (int j = 0; j < ringCount; j++)
        {
            v.Add(pos[row * ringCount + j]);
            n.Add(normal);
            c.Add(color);
        }
        for (int j = 0; j < ringCount; j++)
        {
            int a = center + 1 + j, b = center + 1 + (j + 1) % ringCount;
            tri.Add(center);
            // The ring runs bottom → right → top → left: seen from behind that is clockwise for (centre, next, this).
            if (dir < 0f) { tri.Add(b); tri.Add(a); }
            else { tri.Add(a); tri.Add(b); }
        }
    }

    // Angles of the ring keys in [−π/2, 3π/2): bottom, right side, top, left side and the paint edges, ascending.
    private static void RingKeys(float square, List<float> xs, List<float> ys, List<float> result)
    {
        const float H = MathF.PI * 0.5f;
        result.Add(-H);
        result.Add(0f);
        result.Add(H);
        result.Add(MathF.PI);
        for (int i = 0; i < ys.Count; i++)
        {
            float g = ys[i];
            float a = MathF.Asin(MathF.Sign(g) * MathF.Pow(MathF.Abs(g), square * 0.5f));
            result.Add(a);
            result.Add(MathF.PI - a);
        }
        for (int i = 0; i < xs.Count; i++)
        {
            float a = MathF.Acos(MathF.Pow(xs[i], square * 0.5f));
            result.Add(a);
            result.Add(MathF.PI - a);
        }
        result.Sort();
    }

    private static float SPow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);
}
