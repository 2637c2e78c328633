using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Sweeps a <see cref="SlideProfile"/> along a <see cref="TrackPath"/>: one cross-section every <c>step</c> units, placed with the
/// path's right and up at that distance. The surface mesh (the collider) is the inner surface alone, wound to face the path's up
/// so rays from above hit it (every face has a world-up component on courses up to about 60° steep with ordinary bends); the
/// visual mesh adds painted stripes, the lip rims, the outer skin and end caps at the path's ends.
/// </summary>
public static class SlideMeshBuilder
{
    /// <summary>A chunk length that keeps a visual chunk well under 65,535 vertices at the default step.</summary>
    public const float DefaultChunkLength = 200f;

    // The wall is the part of a quarter ellipse up to this angle, stretched to meet the lip: it ends steep (about 72°) but never
    // vertical, so even the top faces still look up on steep, bending stretches.
    private const float WallArc = 75f * MathX.Deg2Rad;
    private static readonly float SinArc = MathF.Sin(WallArc);
    private static readonly float RiseScale = 1f / (1f - MathF.Cos(WallArc));

    /// <summary>Height of the inner surface above the floor at lateral offset <paramref name="lateral"/> (either side).</summary>
    public static float SurfaceHeight(SlideProfile p, float lateral)
    {
        float w = MathF.Max(p.halfWidth, 1e-3f);
        float flat = MathX.Clamp01(p.floorFlat) * w;
        float ax = MathF.Abs(lateral);
        if (ax <= flat) return 0f;
        if (ax >= w) return p.wallRise;
        float s = (ax - flat) / (w - flat) * SinArc;
        return p.wallRise * (1f - MathF.Sqrt(MathF.Max(0f, 1f - s * s))) * RiseScale;
    }

    /// <summary>The inner surface from <paramref name="fromD"/> to <paramref name="toD"/> (clamped to the path): faces up, uv u across 0..1, v the distance.</summary>
    public static Mesh BuildSurface(TrackPath path, SlideProfile p, float fromD, float toD, float step = 1f)
    {
        Profile(p, out var x, out var h, out var nx, out var ny);
        int rows = Frames(path, fromD, toD, step, out var pos, out var right, out var up, out var dist);
        var mesh = new Mesh { name = "SlideSurface" };
        if (rows == 0)
        {
            mesh.MarkChanged();
            return mesh;
        }
        int cols = x.Length;
        var v = new Vector3[rows * cols];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        float uDen = cols - 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                int k = i * cols + j;
                v[k] = pos[i] + right[i] * x[j] + up[i] * (h[j] - p.floorDepth);
                n[k] = right[i] * nx[j] + up[i] * ny[j];
                uv[k] = new Vector2(j / uDen, dist[i]);
            }
        }
        var t = new int[(rows - 1) * (cols - 1) * 6];
        int ti = 0;
        for (int i = 0; i + 1 < rows; i++)
        {
            for (int j = 0; j + 1 < cols; j++)
            {
                int a = i * cols + j, b = a + cols;
                ti = Band(t, ti, a, b, a + 1, b + 1, false);
            }
        }
        mesh.vertices = v;
        mesh.normals = n;
        mesh.uv = uv;
        mesh.triangles = t;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// The drawn chute from <paramref name="fromD"/> to <paramref name="toD"/>: inner surface with stripes, rims, outer skin, and end caps
    /// where the range reaches an end of an open path. Vertex colours from the profile; uv u across 0..1, v the distance. With a
    /// <paramref name="tolerance"/> above zero, sections are sampled every <paramref name="step"/> and then thinned out wherever the
    /// chute between their neighbours is straight to within that distance, so straight stretches cost a few long quads.
    /// </summary>
    public static Mesh BuildVisual(TrackPath path, SlideProfile p, float fromD, float toD, float step = 1f, float tolerance = 0f)
    {
        Profile(p, out var x, out var h, out var nx, out var ny);
        int rows = Frames(path, fromD, toD, step, out var pos, out var right, out var up, out var dist);
        if (tolerance > 0f && rows > 2)
        {
            // The box every part of a section lies in, rims and outer skin included.
            float skin = MathF.Max(p.thickness, 0f), tube = MathF.Max(p.rimRadius, skin * 0.5f);
            rows = Thin(pos, right, up, dist, rows, p.halfWidth + skin + tube, -p.floorDepth - skin, p.wallRise - p.floorDepth + tube, tolerance);
        }
        var mesh = new Mesh { name = "SlideVisual" };
        if (rows == 0)
        {
            mesh.MarkChanged();
            return mesh;
        }

        InnerSection(p, x, h, nx, ny, out var ix, out var ih, out var inx, out var iny, out var iu, out var icol, out var skip);
        int cols = x.Length, ci = ix.Length;
        int rs = Math.Max(3, p.rimSides);
        float th = MathF.Max(p.thickness, 0f);
        float rr = MathF.Max(p.rimRadius, th * 0.5f);
        float lipX = x[cols - 1] + th * 0.5f, lipY = p.wallRise - p.floorDepth;
        int outerOff = ci, rimLeftOff = ci + cols, rimRightOff = rimLeftOff + rs + 1;
        int stride = rimRightOff + rs + 1;

        bool startCap = !path.closed && fromD <= 1e-4f;
        bool endCap = !path.closed && toD >= path.length - 1e-4f;
        int capVerts = 2 * cols;
        int total = rows * stride + (startCap ? capVerts : 0) + (endCap ? capVerts : 0);
        var v = new Vector3[total];
        var n = new Vector3[total];
        var col = new Color[total];
        var uv = new Vector2[total];
        float uDen = cols - 1;

        for (int i = 0; i < rows; i++)
        {
            int row = i * stride;
            var o = pos[i];
            var r = right[i];
            var u = up[i];
            float d = dist[i];
            for (int j = 0; j < ci; j++)
            {
                int k = row + j;
                v[k] = o + r * ix[j] + u * (ih[j] - p.floorDepth);
                n[k] = r * inx[j] + u * iny[j];
                col[k] = icol[j];
                uv[k] = new Vector2(iu[j], d);
            }
            for (int j = 0; j < cols; j++)
            {
                // The skin sits one thickness behind the inner surface, facing away from it.
                int k = row + outerOff + j;
                v[k] = o + r * (x[j] - nx[j] * th) + u * (h[j] - ny[j] * th - p.floorDepth);
                n[k] = -(r * nx[j] + u * ny[j]);
                col[k] = p.outer;
                uv[k] = new Vector2(j / uDen, d);
            }
            for (int side = 0; side < 2; side++)
            {
                int off = row + (side == 0 ? rimLeftOff : rimRightOff);
                float cx = side == 0 ? -lipX : lipX;
                for (int a = 0; a <= rs; a++)
                {
                    float phi = MathF.Tau * a / rs;
                    float c = MathF.Cos(phi), s = MathF.Sin(phi);
                    int k = off + a;
                    v[k] = o + r * (cx + c * rr) + u * (lipY + s * rr);
                    n[k] = r * c + u * s;
                    col[k] = p.rim;
                    uv[k] = new Vector2(a / (float)rs, d);
                }
            }
        }

        var t = new List<int>((rows - 1) * (ci + cols + 2 * rs) * 6 + cols * 12);
        for (int i = 0; i + 1 < rows; i++)
        {
            int row = i * stride, next = row + stride;
            for (int j = 0; j + 1 < ci; j++)
                if (!skip[j]) Band(t, row + j, next + j, row + j + 1, next + j + 1, false);
            for (int j = 0; j + 1 < cols; j++)
                Band(t, row + outerOff + j, next + outerOff + j, row + outerOff + j + 1, next + outerOff + j + 1, true);
            for (int a = 0; a < rs; a++)
            {
                Band(t, row + rimLeftOff + a, next + rimLeftOff + a, row + rimLeftOff + a + 1, next + rimLeftOff + a + 1, true);
                Band(t, row + rimRightOff + a, next + rimRightOff + a, row + rimRightOff + a + 1, next + rimRightOff + a + 1, true);
            }
        }

        // Forward is cross(right, up) in this left-handed frame.
        int cap = rows * stride, last = rows - 1;
        if (startCap)
            cap = Cap(v, n, col, uv, t, cap, pos[0], right[0], up[0], dist[0], x, h, nx, ny, th, p.floorDepth, -Vector3.Cross(right[0], up[0]), p.outer);
        if (endCap)
            Cap(v, n, col, uv, t, cap, pos[last], right[last], up[last], dist[last], x, h, nx, ny, th, p.floorDepth, Vector3.Cross(right[last], up[last]), p.outer);

        mesh.vertices = v;
        mesh.normals = n;
        mesh.colors = col;
        mesh.uv = uv;
        mesh.triangles = t.ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The visual chute of the whole path cut into consecutive chunks (sharing their boundary sections) so each can be culled.</summary>
    public static List<Mesh> BuildVisualChunks(TrackPath path, SlideProfile p, float chunkLength = DefaultChunkLength, float step = 1f)
    {
        var list = new List<Mesh>();
        float len = path.length;
        if (len <= 0f) return list;
        chunkLength = chunkLength > step ? chunkLength : MathF.Max(step, 1f);
        int count = Math.Max(1, (int)MathF.Ceiling(len / chunkLength - 1e-4f));
        for (int c = 0; c < count; c++)
        {
            float a = c * chunkLength, b = c == count - 1 ? len : MathF.Min(len, (c + 1) * chunkLength);
            var m = BuildVisual(path, p, a, b, step);
            m.name = "SlideVisual" + c;
            list.Add(m);
        }
        return list;
    }

    // ---- cross-section -------------------------------------------------------------------------

    // Lip to lip: a flat floor, then the wall per side sampled evenly in ellipse angle (dense where it bends most).
    private static void Profile(SlideProfile p, out float[] x, out float[] h, out float[] nx, out float[] ny)
    {
        int half = Math.Max(2, (p.segments + 1) / 2);
        float w = MathF.Max(p.halfWidth, 1e-3f);
        float flat = MathX.Clamp01(p.floorFlat) * w;
        float wd = w - flat, rise = p.wallRise;
        int floorSegs = flat > 1e-4f ? Math.Max(1, (int)MathF.Round(half * 0.25f)) : 0;
        int wallSegs = half - floorSegs;
        int cols = 2 * half + 1;
        x = new float[cols];
        h = new float[cols];
        nx = new float[cols];
        ny = new float[cols];
        for (int k = 0; k <= half; k++)
        {
            float px, ph, qx = 0f, qy = 1f;
            if (k <= floorSegs && floorSegs > 0)
            {
                px = flat * k / floorSegs;
                ph = 0f;
            }
            else
            {
                float theta = WallArc * (k - floorSegs) / wallSegs;
                float s = MathF.Sin(theta), c = MathF.Cos(theta);
                px = flat + wd * s / SinArc;
                ph = rise * (1f - c) * RiseScale;
                // Inner normal: the tangent (dx, dh) = (wd c / SinArc, rise s RiseScale) turned a quarter toward the inside.
                float ex = -rise * s * RiseScale, ey = wd * c / SinArc;
                float len = MathF.Sqrt(ex * ex + ey * ey);
                if (len > 1e-8f)
                {
                    qx = ex / len;
                    qy = ey / len;
                }
            }
            x[half + k] = px;
            h[half + k] = ph;
            nx[half + k] = qx;
            ny[half + k] = qy;
            x[half - k] = -px;
            h[half - k] = ph;
            nx[half - k] = -qx;
            ny[half - k] = qy;
        }
    }

    // The profile with stripe edges cut in (on the same chords), split into colour runs; skip marks the zero-width band where a
    // colour changes.
    private static void InnerSection(SlideProfile p, float[] x, float[] h, float[] nx, float[] ny,
        out float[] ox, out float[] oh, out float[] onx, out float[] ony, out float[] ou, out Color[] oc, out bool[] skip)
    {
        int cols = x.Length;
        var s = new float[cols];
        for (int j = 1; j < cols; j++) s[j] = s[j - 1] + MathF.Sqrt((x[j] - x[j - 1]) * (x[j] - x[j - 1]) + (h[j] - h[j - 1]) * (h[j] - h[j - 1]));
        float total = s[cols - 1];

        int stripes = Math.Max(0, p.stripes);
        float hw = MathF.Max(0f, p.stripeWidth) * 0.5f;
        var cuts = new List<float>(cols + 2 * stripes);
        for (int j = 0; j < cols; j++) cuts.Add(s[j]);
        if (hw > 0f)
        {
            for (int k = 1; k <= stripes; k++)
            {
                float c = total * k / (stripes + 1);
                cuts.Add(MathX.Clamp(c - hw, 0f, total));
                cuts.Add(MathX.Clamp(c + hw, 0f, total));
            }
        }
        cuts.Sort();
        int m = 0;
        for (int i = 0; i < cuts.Count; i++)
            if (m == 0 || cuts[i] - cuts[m - 1] > 1e-4f) cuts[m++] = cuts[i];
        cuts.RemoveRange(m, cuts.Count - m);

        // Colour of each band between consecutive cuts.
        var striped = new bool[m - 1];
        for (int b = 0; b + 1 < m; b++)
        {
            float mid = (cuts[b] + cuts[b + 1]) * 0.5f;
            for (int k = 1; k <= stripes && hw > 0f; k++)
            {
                if (MathF.Abs(mid - total * k / (stripes + 1)) < hw)
                {
                    striped[b] = true;
                    break;
                }
            }
        }

        int count = m;
        for (int c = 1; c + 1 < m; c++) if (striped[c - 1] != striped[c]) count++;
        ox = new float[count];
        oh = new float[count];
        onx = new float[count];
        ony = new float[count];
        ou = new float[count];
        oc = new Color[count];
        skip = new bool[Math.Max(0, count - 1)];
        int seg = 0, o = 0;
        for (int c = 0; c < m; c++)
        {
            float sc = cuts[c];
            while (seg < cols - 2 && s[seg + 1] < sc) seg++;
            float span = s[seg + 1] - s[seg];
            float t = span > 0f ? MathX.Clamp01((sc - s[seg]) / span) : 0f;
            float px = x[seg] + (x[seg + 1] - x[seg]) * t, ph = h[seg] + (h[seg + 1] - h[seg]) * t;
            float qx = nx[seg] + (nx[seg + 1] - nx[seg]) * t, qy = ny[seg] + (ny[seg + 1] - ny[seg]) * t;
            float ql = MathF.Sqrt(qx * qx + qy * qy);
            if (ql > 1e-8f)
            {
                qx /= ql;
                qy /= ql;
            }
            bool leftStriped = c > 0 && striped[c - 1];
            bool rightStriped = c + 1 < m && striped[c];
            bool split = c > 0 && c + 1 < m && leftStriped != rightStriped;
            for (int rep = 0; rep < (split ? 2 : 1); rep++)
            {
                bool st = split ? (rep == 0 ? leftStriped : rightStriped) : (c + 1 < m ? rightStriped : leftStriped);
                ox[o] = px;
                oh[o] = ph;
                onx[o] = qx;
                ony[o] = qy;
                ou[o] = total > 0f ? sc / total : 0f;
                oc[o] = st ? p.stripe : p.inner;
                if (split && rep == 0) skip[o] = true;
                o++;
            }
        }
    }

    // ---- sweep ---------------------------------------------------------------------------------

    private static int Frames(TrackPath path, float fromD, float toD, float step,
        out Vector3[] pos, out Vector3[] right, out Vector3[] up, out float[] dist)
    {
        float len = path.length;
        fromD = MathX.Clamp(fromD, 0f, len);
        toD = MathX.Clamp(toD, 0f, len);
        if (!(toD - fromD > 1e-4f) || !float.IsFinite(step))
        {
            pos = right = up = Array.Empty<Vector3>();
            dist = Array.Empty<float>();
            return 0;
        }
        step = step >= 0.01f ? step : 1f;
        int rows = Math.Max(2, (int)MathF.Ceiling((toD - fromD) / step - 1e-4f) + 1);
        pos = new Vector3[rows];
        right = new Vector3[rows];
        up = new Vector3[rows];
        dist = new float[rows];
        for (int i = 0; i < rows; i++)
        {
            float d = i == rows - 1 ? toD : fromD + i * step;
            var q = path.GetRotationAtDistance(d, EndOfPath.Stop);
            pos[i] = path.GetPointAtDistance(d, EndOfPath.Stop);
            right[i] = Vector3.Transform(MathX.Right, q);
            up[i] = Vector3.Transform(MathX.Up, q);
            dist[i] = d;
        }
        return rows;
    }

    /// <summary>Longest span between kept sections when thinning, so quads stay of a sane size.</summary>
    private const float MaxThinnedStep = 32f;

    /// <summary>
    /// Drops sections that the straight blend of their kept neighbours reproduces within <paramref name="tolerance"/> at the corners
    /// of the section's box (±<paramref name="reach"/> across, <paramref name="lo"/>..<paramref name="hi"/> up): straight stretches
    /// get long quads and bends keep their sections. The first and last sections always stay, so neighbouring chunks still meet exactly.
    /// </summary>
    private static int Thin(Vector3[] pos, Vector3[] right, Vector3[] up, float[] dist, int rows, float reach, float lo, float hi, float tolerance)
    {
        float tol2 = tolerance * tolerance;
        int kept = 1, anchor = 0;
        while (anchor < rows - 1)
        {
            int end = anchor + 1;
            while (end + 1 < rows && dist[end + 1] - dist[anchor] <= MaxThinnedStep
                && Fits(pos, right, up, dist, anchor, end + 1, reach, lo, hi, tol2)) end++;
            // Written at or before `end`: the sections still to be read all lie at `end` or later.
            pos[kept] = pos[end];
            right[kept] = right[end];
            up[kept] = up[end];
            dist[kept] = dist[end];
            kept++;
            anchor = end;
        }
        return kept;
    }

    private static bool Fits(Vector3[] pos, Vector3[] right, Vector3[] up, float[] dist, int a, int b, float reach, float lo, float hi, float tol2)
    {
        float span = dist[b] - dist[a];
        if (!(span > 1e-6f)) return false;
        for (int k = a + 1; k < b; k++)
        {
            float t = (dist[k] - dist[a]) / span;
            var dp = pos[k] - Vector3.Lerp(pos[a], pos[b], t);
            var dr = right[k] - Vector3.Lerp(right[a], right[b], t);
            var du = up[k] - Vector3.Lerp(up[a], up[b], t);
            for (int c = 0; c < 6; c++)
            {
                float cx = (c % 3 - 1) * reach, cy = c < 3 ? lo : hi;
                if ((dp + dr * cx + du * cy).LengthSquared() > tol2) return false;
            }
        }
        return true;
    }

    // One quad between two sections: a, c on this row (c to the path's right of a), b, d on the next. Unflipped it faces the
    // path's up side (cross(forward, right) = up in this left-handed frame).
    private static int Band(int[] t, int i, int a, int b, int c, int d, bool flip)
    {
        t[i++] = a;
        t[i++] = flip ? c : b;
        t[i++] = flip ? b : c;
        t[i++] = c;
        t[i++] = flip ? d : b;
        t[i++] = flip ? b : d;
        return i;
    }

    private static void Band(List<int> t, int a, int b, int c, int d, bool flip)
    {
        t.Add(a);
        t.Add(flip ? c : b);
        t.Add(flip ? b : c);
        t.Add(c);
        t.Add(flip ? d : b);
        t.Add(flip ? b : d);
    }

    // Closes the wall between the inner surface and the skin at an end of the path, facing along `outward`.
    private static int Cap(Vector3[] v, Vector3[] n, Color[] col, Vector2[] uv, List<int> t, int at, Vector3 o, Vector3 r, Vector3 u,
        float d, float[] x, float[] h, float[] nx, float[] ny, float th, float floorDepth, Vector3 outward, Color c)
    {
        outward = Vector3.Normalize(outward);
        int cols = x.Length;
        for (int j = 0; j < cols; j++)
        {
            v[at + j] = o + r * x[j] + u * (h[j] - floorDepth);
            v[at + cols + j] = o + r * (x[j] - nx[j] * th) + u * (h[j] - ny[j] * th - floorDepth);
            uv[at + j] = new Vector2(j / (float)(cols - 1), d);
            uv[at + cols + j] = uv[at + j];
        }
        for (int k = 0; k < 2 * cols; k++)
        {
            n[at + k] = outward;
            col[at + k] = c;
        }
        for (int j = 0; j + 1 < cols; j++)
        {
            int a = at + j, b = at + j + 1, f = at + cols + j + 1, e = at + cols + j;
            bool ok = Vector3.Dot(Vector3.Cross(v[b] - v[a], v[f] - v[a]), outward) >= 0f;
            t.Add(a); t.Add(ok ? b : f); t.Add(ok ? f : b);
            t.Add(a); t.Add(ok ? f : e); t.Add(ok ? e : f);
        }
        return at + 2 * cols;
    }
}
