/*
 * Draws trails, particles and world texts from the frame's visible renderers. DrawEffects sorts
 * them into reused lists, works out the camera axes and sends triangles through Raylib's batch;
 * DrawWorldTexts reads the text list it leaves behind, so it has to run later in the same frame.
 * The shape helpers compute in engine coordinates, and V mirrors z as each vertex is sent. When
 * Stats is set, it receives triangle counts worked out from the lists and the text.
 */
using System.Numerics;
using Raylib_cs;
using WingSlide.Desktop.UI;
using WingSlide.Engine;
using EColor = WingSlide.Engine.Color;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.Rendering;

// Particles, trails and world texts: immediate-mode geometry built each frame in GL space, no textures.
internal sealed partial class SceneRenderer
{
    private const int GlTriangles = 0x0004;
    private readonly List<ParticleSystem> _additive = new(16);
    private readonly List<ParticleSystem> _blended = new(16);
    private readonly List<TrailRenderer> _trails = new(16);
    private readonly List<WorldText> _worldTexts = new(16);
    private readonly TextCache _worldTextCache = new();
    private FontSet? _fonts;
    private Vector3 _camRight, _camUp, _camForward;
    /// <summary>World size of one pixel at unit distance along the view.</summary>
    private float _worldPerPixel = 0.002f;
    private const float MinStreakPixels = 1.3f;

    /// <summary>Fonts for world texts; without them world texts are skipped.</summary>
    public void SetFonts(FontSet fonts) => _fonts = fonts;

    private void DrawEffects()
    {
        // Emptied ahead of the early return below, so DrawWorldTexts cannot pick up texts from an
        // earlier frame. Clearing keeps the capacity, which saves allocating each frame.
        _additive.Clear();
        _blended.Clear();
        _trails.Clear();
        _worldTexts.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.enabled || !r.isVisible) continue;
            switch (r)
            {
                case ParticleSystem ps when ps.particleCount > 0:
                    if (IsAdditive(ps)) _additive.Add(ps);
                    else _blended.Add(ps);
                    break;
                // A ribbon piece joins two points, so a trail with a single point has nothing to
                // draw.
                case TrailRenderer tr when tr.pointCount > 1:
                    _trails.Add(tr);
                    break;
                case WorldText wt when !string.IsNullOrEmpty(wt.text):
                    _worldTexts.Add(wt);
                    break;
            }
        }
        if (_additive.Count == 0 && _blended.Count == 0 && _trails.Count == 0) return;

        // The axes stay in engine space like _eye and the particle positions, so the dot and cross
        // products below mix like with like; mirroring them here as well would flip z twice.
        var rot = _viewRotation;
        _camRight = Vector3.Transform(MathX.Right, rot);
        _camUp = Vector3.Transform(MathX.Up, rot);
        _camForward = Vector3.Transform(MathX.Forward, rot);

        // Raylib draws its batch late, with whatever GL state holds then. What is already queued
        // must go out before culling and depth writes are turned off, and the effects must go out
        // before both are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(GlTriangles);
        for (int i = 0; i < _trails.Count; i++) DrawTrail(_trails[i]);
        for (int i = 0; i < _blended.Count; i++) DrawParticles(_blended[i]);
        Rlgl.End();
        if (_additive.Count > 0)
        {
            // Adding gives the same sum in whatever order the particles come, so they need no
            // sorting. Drawn after the blended group, flames and sparks are not covered by smoke.
            Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.Begin(GlTriangles);
            for (int i = 0; i < _additive.Count; i++) DrawParticles(_additive[i]);
            Rlgl.End();
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (Stats != null) CountEffects(Stats);
    }

    /// <summary>
    /// Repeats by hand the triangles per shape: the segment numbers passed to Puff, two per quad,
    /// six quads per cube. A change there must be made here too. The result is an upper figure,
    /// because skipped particles and breaks in a trail are counted as well; a trail of 5 points
    /// adds 8.
    /// </summary>
    private void CountEffects(DrawStats stats)
    {
        int n = 0;
        for (int i = 0; i < _trails.Count; i++) n += 2 * (_trails[i].pointCount - 1);
        for (int k = 0; k < 2; k++)
        {
            var list = k == 0 ? _blended : _additive;
            for (int i = 0; i < list.Count; i++)
            {
                int each = list[i].look switch
                {
                    ParticleLook.Spark => 6,
                    ParticleLook.Streak or ParticleLook.Confetti => 2,
                    ParticleLook.Cube => 12,
                    _ => 10,
                };
                n += each * list[i].particleCount;
            }
        }
        stats.Add(DrawCategory.Effects, n);
    }

    // Streaks (sparks, speed lines) are blended, not added: added onto a bright slide or snow, sparks would turn white and vanish.
    private static bool IsAdditive(ParticleSystem ps) => ps.look == ParticleLook.Flame || ps.look == ParticleLook.Spark;

    private static void V(Vector3 enginePoint)
    {
        Rlgl.Vertex3f(enginePoint.X, enginePoint.Y, -enginePoint.Z);
    }

    private static void C(RColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    /// <summary>
    /// The colour is set before each vertex because Raylib gives a vertex the colour current at
    /// that moment.
    /// </summary>
    private static void Tri(Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc)
    {
        C(ca);
        V(a);
        C(cb);
        V(b);
        C(cc);
        V(c);
    }

    /// <summary>
    /// Corners must run round the edge, as the split is along a–c; given crosswise, the two
    /// triangles would overlap and leave a gap.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor col)
    {
        Tri(a, col, b, col, c, col);
        Tri(a, col, c, col, d, col);
    }

    /// <summary>
    /// Channels multiply before rounding: particle alpha 0.5 with material alpha 0.5 gives 0.25,
    /// stored as 64.
    /// </summary>
    private static RColor Tint(EColor particle, EColor material, float alphaScale = 1f)
        => new(RlConvert.B(particle.r * material.r), RlConvert.B(particle.g * material.g), RlConvert.B(particle.b * material.b),
            RlConvert.B(particle.a * material.a * alphaScale));

    private void DrawParticles(ParticleSystem ps)
    {
        var mat = ps.material.color;
        var look = ps.look;
        int n = ps.particleCount;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref ps.GetParticle(i);
            float half = p.size * 0.5f;
            // An alpha of 0.003 rounds to 1 of 255 at most, so nothing visible is lost by skipping
            // it.
            if (half <= 0f || p.color.a <= 0.003f) continue;
            var col = Tint(p.color, mat);
            switch (look)
            {
                case ParticleLook.Soft:
                case ParticleLook.Smoke:
                case ParticleLook.Flame:
                    Puff(p.position, half, col, look == ParticleLook.Flame ? 0.35f : 0f, 10);
                    break;
                case ParticleLook.Spark:
                    Puff(p.position, half, col, 0.6f, 6);
                    break;
                case ParticleLook.Streak:
                    Streak(p.position, p.velocity, half, col);
                    break;
                case ParticleLook.Cube:
                    Cube(p.position, half, p.rotation, col);
                    break;
                case ParticleLook.Confetti:
                    Chip(p.position, half, p.rotation, i, col);
                    break;
            }
        }
    }

    /// <summary>A camera-facing disc that fades to nothing at its rim; <paramref name="core"/> keeps the middle solid.</summary>
    private void Puff(Vector3 c, float r, RColor col, float core, int segments)
    {
        var rim = new RColor(col.R, col.G, col.B, (byte)0);
        var mid = col;
        // Only whether core is above zero matters here: 0.35 and 0.6 both leave the centre at full
        // alpha, while 0 lowers it to 85 %, for example from 100 to 85.
        if (core <= 0f) mid.A = (byte)(col.A * 0.85f);
        Vector3 prev = c + _camRight * r;
        for (int k = 1; k <= segments; k++)
        {
            // With 10 segments each step is 36°, and the last one lands on a full turn, which
            // closes the disc at its starting point.
            float a = k * MathF.Tau / segments;
            var next = c + (_camRight * MathF.Cos(a) + _camUp * MathF.Sin(a)) * r;
            Tri(c, mid, prev, rim, next, rim);
            prev = next;
        }
    }

    private void Streak(Vector3 p, Vector3 v, float half, RColor col)
    {
        float speed = v.Length();
        if (speed < 1e-4f) return;
        var dir = v / speed;
        // Length grows with speed between the particle's own size and 4: a speed of 40 gives 1.8,
        // and the cap is reached near 89.
        float len = MathX.Clamp(speed * 0.045f, half * 2f, 4f);
        var tail = p - dir * len;
        var side = Vector3.Cross(dir, _eye - p);
        float sl = side.Length();
        // Seen end on, the streak has no sideways direction to widen into, and the division below
        // would blow up.
        if (sl < 1e-5f) return;
        // Never thinner than a pixel and a bit, or far sparks flicker in and out.
        float depth = MathF.Max(0f, Vector3.Dot(p - _eye, _camForward));
        // This is the half-width, applied to both sides. With 0.002 world units per pixel, a spark
        // at depth 100 gets at least 0.26 each way.
        side *= MathF.Max(half, MinStreakPixels * _worldPerPixel * depth) / sl;
        var fade = new RColor(col.R, col.G, col.B, (byte)0);
        Tri(p + side, col, p - side, col, tail - side, fade);
        Tri(p + side, col, tail - side, fade, tail + side, fade);
    }

    /// <summary>
    /// The low four bits of the seed choose one of 16 axes, so seeds 16 apart share one. Seed 5
    /// gives (0.8, 1, 0.55) before normalising, which CreateFromAxisAngle needs.
    /// </summary>
    private static Quaternion Spin(float degrees, int seed)
    {
        // Each particle turns about its own slanted axis so a cloud of them does not spin in step.
        var axis = Vector3.Normalize(new Vector3(0.6f + (seed & 3) * 0.2f, 1f, 0.3f + ((seed >> 2) & 3) * 0.25f));
        return Quaternion.CreateFromAxisAngle(axis, degrees * MathX.Deg2Rad);
    }

    /// <summary>
    /// Ambient plus sun scaled by the angle to the surface; expects a unit normal. The sun
    /// direction is negated because it points away from the sun. Sums above 1 are clamped by B, and
    /// alpha passes through unlit.
    /// </summary>
    private static RColor Lit(RColor c, Vector3 normal)
    {
        float d = MathF.Max(0f, Vector3.Dot(normal, -RenderSettings.sunDirection));
        var amb = RenderSettings.ambient;
        var sun = RenderSettings.sunColor;
        return new RColor(RlConvert.B(c.R / 255f * (amb.r + sun.r * d)), RlConvert.B(c.G / 255f * (amb.g + sun.g * d)),
            RlConvert.B(c.B / 255f * (amb.b + sun.b * d)), c.A);
    }

    private static void Cube(Vector3 c, float h, float rotation, RColor col)
    {
        // The fixed seed makes cubes share one axis, so they differ only in their rotation angle.
        var q = Spin(rotation, 1);
        var x = Vector3.Transform(Vector3.UnitX, q) * h;
        var y = Vector3.Transform(Vector3.UnitY, q) * h;
        var z = Vector3.Transform(Vector3.UnitZ, q) * h;
        // In each call u × v points along the outward normal, which keeps the corner order the
        // same on all six faces. Lighting uses the normal passed in, so its sign has to match the
        // side.
        Face(c + x, y, z, x, col);
        Face(c - x, z, y, -x, col);
        Face(c + y, z, x, y, col);
        Face(c - y, x, z, -y, col);
        Face(c + z, x, y, z, col);
        Face(c - z, y, x, -z, col);
    }

    private static void Face(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal, RColor col)
    {
        var lit = Lit(col, Vector3.Normalize(normal));
        Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, lit);
    }

    private void Chip(Vector3 c, float h, float rotation, int seed, RColor col)
    {
        var q = Spin(rotation, seed);
        var u = Vector3.Transform(Vector3.UnitX, q) * h;
        // A chip is 2h long and 1.2h wide.
        var v = Vector3.Transform(Vector3.UnitZ, q) * (h * 0.6f);
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        // Both faces catch the light: flip the normal toward the viewer.
        if (Vector3.Dot(n, _eye - c) < 0f) n = -n;
        Quad(c - u - v, c + u - v, c + u + v, c - u + v, Lit(col, n));
    }

    private void DrawTrail(TrailRenderer tr)
    {
        int n = tr.pointCount;
        // Keeps the age division below finite when the trail's time is zero.
        float life = MathF.Max(tr.time, 1e-4f);
        var mat = tr.material.color;
        Vector3 prevL = default, prevR = default;
        RColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            var p = tr.GetPoint(i);
            // The tangent spans both neighbours, which smooths the ribbon at bends. At an end or a
            // segment start the point stands in for the missing neighbour, so the direction never
            // reaches across a break.
            var before = i > 0 && !tr.IsSegmentStart(i) ? tr.GetPoint(i - 1) : p;
            var after = i + 1 < n && !tr.IsSegmentStart(i + 1) ? tr.GetPoint(i + 1) : p;
            var tangent = after - before;
            var side = Vector3.Cross(tangent, _eye - p);
            float sl = side.Length();
            float t = MathX.Clamp01(tr.GetPointAge(i) / life);
            float width = tr.startWidth + (tr.endWidth - tr.startWidth) * t;
            // Scales to half the width: 0.4 fading to 0 is 0.3 at a quarter of its life, so 0.15
            // each side. Coincident points, or a trail seen end on, pinch to a line instead of
            // dividing by almost zero.
            side = sl > 1e-6f ? side * (width * 0.5f / sl) : Vector3.Zero;
            var col = Tint(EColor.Lerp(tr.startColor, tr.endColor, t), mat);
            var l = p + side;
            var r = p - side;
            // A segment start only records its edge points below; joining it to the previous pair
            // would draw a ribbon across the gap.
            if (i > 0 && !tr.IsSegmentStart(i))
            {
                Tri(prevL, prevC, prevR, prevC, r, col);
                Tri(prevL, prevC, r, col, l, col);
            }
            prevL = l;
            prevR = r;
            prevC = col;
        }
    }

    /// <summary>World texts nearer the camera than this (metres along the view) start to fade, and are gone this much nearer.</summary>
    private const float NearTextFadeStart = 7f, NearTextFadeLength = 4f;

    /// <summary>World texts as screen text sized by distance, kept readable when far.</summary>
    private unsafe void DrawWorldTexts(Camera cam, int width, int height)
    {
        if (_worldTexts.Count == 0 || _fonts == null) return;
        float focal = WorldText.Focal(cam.fieldOfView, height);
        for (int i = 0; i < _worldTexts.Count; i++)
        {
            var wt = _worldTexts[i];
            var pos = wt.transform.position;
            float depth = Vector3.Dot(pos - _eye, _camForward);
            if (depth < cam.nearClipPlane || depth > cam.farClipPlane) continue;
            var screen = cam.WorldToScreenPoint(pos, out bool inFront);
            if (!inFront) continue;
            // Tags of cars between the camera and the player's car would be huge and hide the race: they fade out up close.
            float fade = MathX.Clamp01((depth - NearTextFadeStart) / NearTextFadeLength);
            // The fade is 0 up to depth 7, 0.5 at 9 and 1 from 11 on.
            if (fade <= 0.02f) continue;
            float px = WorldText.PixelHeight(wt.size, depth, focal, height);
            // The text has not been measured yet, so the sideways margin is a generous ten text
            // heights: 200 pixels for text 20 high.
            if (screen.X < -px * 10 || screen.X > width + px * 10 || screen.Y < -px || screen.Y > height + px) continue;
            var font = _fonts.Pick(true, px);
            var entry = _worldTextCache.Get(wt.text);
            fixed (byte* b = entry.utf8)
            {
                // Raylib reads a C string, so the cached bytes must end in a zero, and the pointer
                // holds only inside this fixed block.
                var size = Raylib.MeasureTextEx(font, (sbyte*)b, px, 0f);
                var at = new Vector2(MathF.Round(screen.X - size.X * 0.5f), MathF.Round(screen.Y - size.Y * 0.5f));
                // The outline fades with the square, since its eight copies overlap and would
                // otherwise outlast the letters: at fade 0.5 it keeps a quarter of its alpha.
                var oc = wt.outlineColor.WithAlpha(wt.outlineColor.a * fade * fade).ToRl();
                float o = MathF.Max(1f, px * 0.07f);
                // Eight copies at 45° steps form the outline; the text itself must come last to
                // lie on top.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, (sbyte*)b, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, 0f, oc);
                }
                Raylib.DrawTextEx(font, (sbyte*)b, at, px, 0f, wt.color.WithAlpha(wt.color.a * fade).ToRl());
            }
            if (Stats != null)
            {
                int glyphs = 0;
                foreach (char ch in wt.text) if (ch > ' ') glyphs++;
                // Two triangles per glyph, nine draws (eight outline, one fill): five visible
                // letters count as 90.
                Stats.Add(DrawCategory.UI, 2 * 9 * glyphs);
            }
        }
        _worldTextCache.EndFrame();
    }
}
