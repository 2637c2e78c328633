namespace WingSlide.Game;

/// <summary>One cross-section of a lofted shape: a superellipse of the given half width and height range.</summary>
internal struct BodySection
{
    public float z;
    public float halfWidth;
    public float bottom;
    public float top;
    /// <summary>Superellipse exponent: 2 is an ellipse, larger is boxier.</summary>
    public float square;

    public readonly float CenterY => (bottom + top) * 0.5f;
    public readonly float HalfHeight => (top - bottom) * 0.5f;
}

/// <summary>
/// A lofted shape along z: cross-sections given at keys t = 0 (rear) .. 1 (front) and blended smoothly in between.
/// Also answers where its surface is, so parts can be stuck onto it.
/// </summary>
internal sealed class BodyProfile
{
    private readonly float[] _t, _hw, _yb, _yt, _n;
    public readonly float zRear;
    public readonly float zFront;

    /// <param name="keys">Rows of (t, half width, bottom, top, squareness), t increasing from 0 to 1.</param>
    public BodyProfile(float zRear, float zFront, float[] keys, float widthScale = 1f)
    {
        this.zRear = zRear;
        this.zFront = zFront;
        int n = keys.Length / 5;
        _t = new float[n];
        _hw = new float[n];
        _yb = new float[n];
        _yt = new float[n];
        _n = new float[n];
        for (int i = 0; i < n; i++)
        {
            _t[i] = keys[i * 5];
            _hw[i] = keys[i * 5 + 1] * widthScale;
            _yb[i] = keys[i * 5 + 2];
            _yt[i] = keys[i * 5 + 3];
            _n[i] = keys[i * 5 + 4];
        }
    }

    public float Length => zFront - zRear;

    public float Z(float t) => zRear + (zFront - zRear) * t;

    public float T(float z) => (z - zRear) / (zFront - zRear);

    public BodySection At(float t)
    {
        if (t < 0f) t = 0f;
        else if (t > 1f) t = 1f;
        int k = 0;
        while (k < _t.Length - 2 && t > _t[k + 1]) k++;
        return new BodySection
        {
            z = Z(t),
            halfWidth = MathF.Max(0.005f, Blend(_hw, k, t)),
            bottom = Blend(_yb, k, t),
            top = Blend(_yt, k, t),
            square = MathF.Max(1.6f, Blend(_n, k, t)),
        };
    }

    // Cubic Hermite between keys k and k + 1 with slopes from the neighbours (Catmull-Rom on uneven spacing).
    private float Blend(float[] v, int k, float t)
    {
        float t0 = _t[k], t1 = _t[k + 1];
        float h = t1 - t0;
        if (h <= 1e-6f) return v[k];
        float s = (t - t0) / h;
        float m0 = Slope(v, k) * h, m1 = Slope(v, k + 1) * h;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * v[k] + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * v[k + 1] + (s3 - s2) * m1;
    }

    private float Slope(float[] v, int k)
    {
        int a = Math.Max(0, k - 1), b = Math.Min(v.Length - 1, k + 1);
        float dt = _t[b] - _t[a];
        return dt > 1e-6f ? (v[b] - v[a]) / dt : 0f;
    }

    /// <summary>Half width of the surface at height y (0 above or below the section).</summary>
    public float SurfaceX(float t, float y)
    {
        var s = At(t);
        float yf = MathF.Abs((y - s.CenterY) / s.HalfHeight);
        if (yf >= 1f) return 0f;
        return s.halfWidth * MathF.Pow(1f - MathF.Pow(yf, s.square), 1f / s.square);
    }

    /// <summary>Height of the top surface above x (the section's centre height outside it).</summary>
    public float SurfaceTop(float t, float x)
    {
        var s = At(t);
        float xf = MathF.Abs(x / s.halfWidth);
        if (xf >= 1f) return s.CenterY;
        return s.CenterY + s.HalfHeight * MathF.Pow(1f - MathF.Pow(xf, s.square), 1f / s.square);
    }

    public bool Contains(float t, float x, float y)
    {
        var s = At(t);
        float xf = MathF.Abs(x / s.halfWidth), yf = MathF.Abs((y - s.CenterY) / s.HalfHeight);
        return MathF.Pow(xf, s.square) + MathF.Pow(yf, s.square) <= 1f;
    }

    /// <summary>z of the surface met when coming from the front (front = true) or the rear toward the point (x, y).</summary>
    public float EndZ(float x, float y, bool front)
    {
        const int Steps = 120;
        for (int i = 0; i <= Steps; i++)
        {
            float t = front ? 1f - i / (float)Steps : i / (float)Steps;
            if (Contains(t, x, y)) return Z(t);
        }
        return Z(0.5f);
    }
}
