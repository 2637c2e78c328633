using System.Numerics;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.UI;

/// <summary>Outlines <see cref="ShapePainter.Outline"/> can write.</summary>
public enum OutlineKind
{
    Rect,
    Rounded,
    Ellipse,
}

/// <summary>
/// Paints flat-coloured triangles given in an element's unit square ([-0.5, 0.5]², y up) onto the screen through an affine map,
/// optionally clipped for a horizontal or radial fill. The output of the screen triangles is left to a subclass, so the geometry
/// is tested without a window.
/// </summary>
public abstract class ShapePainter
{
    private Vector2 _origin, _ax, _ay, _offset;
    private int _planeCount;
    private int _wedgeCount;
    private readonly Vector3[] _planes = new Vector3[2];
    private readonly Vector3[] _wedgePlanes = new Vector3[8];
    private float _tint = 1f;
    private RColor? _override;

    /// <summary>Screen pixels per unit along the longer axis of the current map.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>Maps the unit square: screen = origin + axisX·x + axisY·y.</summary>
    public void SetTransform(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        _origin = origin;
        _ax = axisX;
        _ay = axisY;
        PixelScale = MathF.Max(axisX.Length(), axisY.Length());
    }

    /// <summary>A screen-space shift of everything painted (shadows and outline copies).</summary>
    public void SetOffset(Vector2 offset) => _offset = offset;

    /// <summary>Paints everything in one colour while set (shadows, outlines); null paints the given colours.</summary>
    public void SetOverride(RColor? color) => _override = color;

    /// <summary>Multiplies the alpha of everything painted.</summary>
    public void SetAlpha(float alpha) => _tint = Math.Clamp(alpha, 0f, 1f);

    public void ClearClip()
    {
        _planeCount = 0;
        _wedgeCount = 0;
    }

    /// <summary>Keeps the part left of <c>-0.5 + fill</c>.</summary>
    public void ClipHorizontal(float fill)
    {
        ClearClip();
        _planes[0] = new Vector3(-1f, 0f, -0.5f + Math.Clamp(fill, 0f, 1f));
        _planeCount = 1;
    }

    /// <summary>Keeps the pie that starts at the top and runs clockwise over <paramref name="fill"/> of the turn.</summary>
    public void ClipRadial(float fill)
    {
        ClearClip();
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill >= 0.9999f) return;
        float sweep = fill * MathF.Tau;
        int n = Math.Max(1, (int)MathF.Ceiling(fill * 4f - 1e-4f));
        float start = MathF.PI * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float a1 = start - sweep * i / n;
            float a2 = start - sweep * (i + 1) / n;
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var d2 = new Vector2(MathF.Cos(a2), MathF.Sin(a2));
            // Inside the wedge: clockwise of d1 and counter-clockwise of d2.
            _wedgePlanes[i * 2] = new Vector3(d1.Y, -d1.X, 0f);
            _wedgePlanes[i * 2 + 1] = new Vector3(-d2.Y, d2.X, 0f);
        }
        _wedgeCount = fill <= 0f ? -1 : n;
    }

    /// <summary>Receives one screen-space triangle with a colour per corner.</summary>
    protected abstract void Output(Vector2 a, Vector2 b, Vector2 c, RColor ca, RColor cb, RColor cc);

    public void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        var col = _override ?? color;
        if (_tint < 1f) col.A = (byte)(col.A * _tint + 0.5f);
        if (col.A == 0) return;
        if (_wedgeCount < 0) return;
        if (_wedgeCount > 0)
        {
            for (int w = 0; w < _wedgeCount; w++) Clipped(a, b, c, col, _wedgePlanes.AsSpan(w * 2, 2));
            return;
        }
        if (_planeCount == 0)
        {
            Emit(a, b, c, col);
            return;
        }
        Clipped(a, b, c, col, _planes.AsSpan(0, _planeCount));
    }

    private void Clipped(Vector2 a, Vector2 b, Vector2 c, RColor col, ReadOnlySpan<Vector3> planes)
    {
        Span<Vector2> bufA = stackalloc Vector2[9];
        Span<Vector2> bufB = stackalloc Vector2[9];
        bufA[0] = a;
        bufA[1] = b;
        bufA[2] = c;
        int n = 3;
        for (int p = 0; p < planes.Length && n > 0; p++)
        {
            n = ClipPolygon(bufA[..n], planes[p], bufB);
            bufB[..n].CopyTo(bufA);
        }
        for (int i = 1; i + 1 < n; i++) Emit(bufA[0], bufA[i], bufA[i + 1], col);
    }

    /// <summary>Sutherland–Hodgman against one half-plane (n·p + d ≥ 0 is kept); returns the vertex count written.</summary>
    public static int ClipPolygon(ReadOnlySpan<Vector2> poly, Vector3 plane, Span<Vector2> output)
    {
        int count = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var cur = poly[i];
            var next = poly[(i + 1) % poly.Length];
            float dc = plane.X * cur.X + plane.Y * cur.Y + plane.Z;
            float dn = plane.X * next.X + plane.Y * next.Y + plane.Z;
            if (dc >= 0f) output[count++] = cur;
            if ((dc >= 0f) != (dn >= 0f))
            {
                float t = dc / (dc - dn);
                output[count++] = cur + (next - cur) * t;
            }
        }
        return count;
    }

    private void Emit(Vector2 a, Vector2 b, Vector2 c, RColor col)
        => Output(Map(a), Map(b), Map(c), col, col, col);

    /// <summary>Unit-square point to screen pixels.</summary>
    public Vector2 Map(Vector2 p) => _origin + _offset + _ax * p.X + _ay * p.Y;

    // ---- building blocks, all in unit space ------------------------------------------------------

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        Tri(a, b, c, col);
        Tri(a, c, d, col);
    }

    public void Rect(Vector2 min, Vector2 max, RColor col)
        => Quad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), col);

    /// <summary>Segments for a curve of the given radius in unit space, from its size on screen.</summary>
    public int Segments(float radius, float sweepFraction = 1f)
    {
        float px = radius * PixelScale * MathF.Tau * sweepFraction;
        return Math.Clamp((int)(px / 6f), 6, 96);
    }

    /// <summary>An ellipse, or a pie of one (degrees, counter-clockwise from +x).</summary>
    public void Ellipse(Vector2 c, Vector2 r, RColor col, float startDeg = 0f, float sweepDeg = 360f)
    {
        int n = Segments(MathF.Max(r.X, r.Y), MathF.Abs(sweepDeg) / 360f);
        float a0 = startDeg * (MathF.PI / 180f), da = sweepDeg * (MathF.PI / 180f) / n;
        var prev = c + new Vector2(MathF.Cos(a0) * r.X, MathF.Sin(a0) * r.Y);
        for (int i = 1; i <= n; i++)
        {
            float a = a0 + da * i;
            var p = c + new Vector2(MathF.Cos(a) * r.X, MathF.Sin(a) * r.Y);
            Tri(c, prev, p, col);
            prev = p;
        }
    }

    /// <summary>A band between two ellipses over an arc (degrees, counter-clockwise from +x).</summary>
    public void Arc(Vector2 c, Vector2 outer, Vector2 inner, RColor col, float startDeg = 0f, float sweepDeg = 360f)
    {
        int n = Segments(MathF.Max(outer.X, outer.Y), MathF.Abs(sweepDeg) / 360f);
        float a0 = startDeg * (MathF.PI / 180f), da = sweepDeg * (MathF.PI / 180f) / n;
        var po = c + new Vector2(MathF.Cos(a0) * outer.X, MathF.Sin(a0) * outer.Y);
        var pi = c + new Vector2(MathF.Cos(a0) * inner.X, MathF.Sin(a0) * inner.Y);
        for (int i = 1; i <= n; i++)
        {
            float a = a0 + da * i;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            var qo = c + new Vector2(cs * outer.X, sn * outer.Y);
            var qi = c + new Vector2(cs * inner.X, sn * inner.Y);
            Quad(pi, po, qo, qi, col);
            po = qo;
            pi = qi;
        }
    }

    /// <summary>A rectangle with round corners; <paramref name="radius"/> is per axis so corners stay round on a stretched map.</summary>
    public void RoundedRect(Vector2 min, Vector2 max, Vector2 radius, RColor col)
    {
        var half = (max - min) * 0.5f;
        radius = Vector2.Min(radius, half);
        if (radius.X <= 1e-5f || radius.Y <= 1e-5f)
        {
            Rect(min, max, col);
            return;
        }
        var c = (min + max) * 0.5f;
        var inner = half - radius;
        // Cross of two rectangles plus four quarter discs.
        Rect(new Vector2(c.X - inner.X, min.Y), new Vector2(c.X + inner.X, max.Y), col);
        Rect(new Vector2(min.X, c.Y - inner.Y), new Vector2(c.X - inner.X, c.Y + inner.Y), col);
        Rect(new Vector2(c.X + inner.X, c.Y - inner.Y), new Vector2(max.X, c.Y + inner.Y), col);
        Ellipse(c + new Vector2(inner.X, inner.Y), radius, col, 0f, 90f);
        Ellipse(c + new Vector2(-inner.X, inner.Y), radius, col, 90f, 90f);
        Ellipse(c + new Vector2(-inner.X, -inner.Y), radius, col, 180f, 90f);
        Ellipse(c + new Vector2(inner.X, -inner.Y), radius, col, 270f, 90f);
    }

    /// <summary>A straight stroke of the given width (unit space).</summary>
    public void Line(Vector2 a, Vector2 b, float width, RColor col, bool roundCaps = true)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Quad(a - n, b - n, b + n, a + n, col);
        if (roundCaps)
        {
            Ellipse(a, new Vector2(width * 0.5f), col);
            Ellipse(b, new Vector2(width * 0.5f), col);
        }
    }

    /// <summary>A fan over a convex polygon.</summary>
    public void Convex(ReadOnlySpan<Vector2> points, RColor col)
    {
        for (int i = 1; i + 1 < points.Length; i++) Tri(points[0], points[i], points[i + 1], col);
    }

    /// <summary>
    /// A band along a closed outline given in unit space, from <paramref name="fromPx"/> to <paramref name="toPx"/> screen pixels outside
    /// it, shading from <paramref name="inner"/> to <paramref name="outer"/> (outlines, and the soft rim of shadows). Not clipped by fills.
    /// </summary>
    public void Band(ReadOnlySpan<Vector2> outline, float fromPx, float toPx, RColor inner, RColor outer)
    {
        int n = outline.Length;
        if (n < 3) return;
        if (_override is RColor o) inner = outer = o;
        if (_tint < 1f)
        {
            inner.A = (byte)(inner.A * _tint + 0.5f);
            outer.A = (byte)(outer.A * _tint + 0.5f);
        }
        if (inner.A == 0 && outer.A == 0) return;
        // Outward on screen depends on the winding after the map (a mirrored map turns it over).
        float area = 0f;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var pj = Map(outline[j]);
            var pi = Map(outline[i]);
            area += pj.X * pi.Y - pi.X * pj.Y;
        }
        float side = area >= 0f ? 1f : -1f;
        Vector2 firstIn = default, firstOut = default, prevIn = default, prevOut = default;
        for (int i = 0; i <= n; i++)
        {
            int k = i % n;
            var p = Map(outline[k]);
            var before = Map(outline[(k + n - 1) % n]);
            var after = Map(outline[(k + 1) % n]);
            var e1 = Normal(p - before, side);
            var e2 = Normal(after - p, side);
            var m = e1 + e2;
            m = m.LengthSquared() > 1e-8f ? Vector2.Normalize(m) : e1;
            // Mitre so straight edges keep their width through a corner.
            float scale = 1f / MathF.Max(0.4f, Vector2.Dot(m, e1));
            var qi = p + m * (fromPx * scale);
            var qo = p + m * (toPx * scale);
            if (i == 0)
            {
                firstIn = qi;
                firstOut = qo;
            }
            else
            {
                if (i == n)
                {
                    qi = firstIn;
                    qo = firstOut;
                }
                Output(prevIn, prevOut, qo, inner, outer, outer);
                Output(prevIn, qo, qi, inner, outer, inner);
            }
            prevIn = qi;
            prevOut = qo;
        }
    }

    // The outward normal of an edge on screen; screen y runs down, so a counter-clockwise outline there has its outside on the left.
    private static Vector2 Normal(Vector2 edge, float side)
    {
        float len = edge.Length();
        if (len < 1e-6f) return Vector2.Zero;
        return new Vector2(-edge.Y, edge.X) * (-side / len);
    }

    /// <summary>
    /// Writes the outline of a rectangle, rounded rectangle or ellipse filling the unit square into <paramref name="buffer"/>
    /// (counter-clockwise, y up) and returns the point count; <paramref name="radius"/> is per axis for rounded corners.
    /// </summary>
    public int Outline(OutlineKind kind, Vector2 radius, Span<Vector2> buffer)
    {
        const float h = 0.5f;
        if (kind == OutlineKind.Ellipse) return EllipseOutline(buffer);
        if (kind == OutlineKind.Rect || radius.X <= 1e-5f || radius.Y <= 1e-5f)
        {
            buffer[0] = new Vector2(-h, -h);
            buffer[1] = new Vector2(h, -h);
            buffer[2] = new Vector2(h, h);
            buffer[3] = new Vector2(-h, h);
            return 4;
        }
        radius = Vector2.Min(radius, new Vector2(h));
        int per = Math.Clamp(Segments(MathF.Max(radius.X, radius.Y), 0.25f), 2, buffer.Length / 4 - 1);
        int count = 0;
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(h - radius.X, h - radius.Y), new(-h + radius.X, h - radius.Y), new(-h + radius.X, -h + radius.Y), new(h - radius.X, -h + radius.Y),
        };
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= per; i++)
            {
                float a = (c * 90f + 90f * i / per) * (MathF.PI / 180f);
                buffer[count++] = centres[c] + new Vector2(MathF.Cos(a) * radius.X, MathF.Sin(a) * radius.Y);
            }
        return count;
    }

    private int EllipseOutline(Span<Vector2> buffer)
    {
        int n = Math.Min(Segments(0.5f), buffer.Length);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            buffer[i] = new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f);
        }
        return n;
    }

    /// <summary>A precomputed triangle list placed with a scale and an offset.</summary>
    public void Triangles(ReadOnlySpan<Vector2> tris, RColor col, Vector2 scale, Vector2 offset)
    {
        for (int i = 0; i + 2 < tris.Length; i += 3)
            Tri(tris[i] * scale + offset, tris[i + 1] * scale + offset, tris[i + 2] * scale + offset, col);
    }
}
