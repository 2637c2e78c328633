/*
 * Turns a sprite shape into calls on a ShapePainter, working in the unit square with y up. Draw
 * sets the painter's clip for the fill, picks the shape, paints it directly or through a private
 * helper, and clears the clip again. The caller sets the painter's transform beforehand. Inner
 * details get their shades from the one colour passed in, through Dark and Light, and rely on
 * paint order: what is painted later lies on top. The class itself keeps only constant tables;
 * clip and transform live in the painter.
 */
using System.Numerics;
using WingSlide.Engine;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.UI;

/// <summary>Draws the procedural sprite shapes with a painter, in the element's unit square.</summary>
public static class SpriteDrawer
{
    /// <summary>
    /// Twelve pieces cycle through these six colours, so each colour appears twice.
    /// </summary>
    private static readonly RColor[] ConfettiPalette =
    {
        new(239, 71, 111, 255), new(255, 209, 102, 255), new(6, 214, 160, 255), new(17, 138, 178, 255),
        new(255, 140, 66, 255), new(181, 101, 216, 255),
    };

    // Pieces of the confetti burst: x, y, width, height, angle in degrees.
    private static readonly Vector4[] ConfettiPieces =
    {
        new(-0.34f, 0.34f, 0.2f, 0.1f), new(-0.06f, 0.38f, 0.1f, 0.2f), new(0.24f, 0.34f, 0.2f, 0.1f), new(0.4f, 0.1f, 0.1f, 0.19f),
        new(-0.4f, 0.02f, 0.1f, 0.2f), new(-0.14f, 0.1f, 0.2f, 0.1f), new(0.12f, 0.06f, 0.1f, 0.19f), new(0.3f, -0.14f, 0.19f, 0.1f),
        new(-0.3f, -0.26f, 0.2f, 0.1f), new(-0.02f, -0.2f, 0.1f, 0.2f), new(0.14f, -0.38f, 0.2f, 0.1f), new(0.4f, -0.38f, 0.1f, 0.17f),
    };

    /// <summary>
    /// Parallel to ConfettiPieces: entry i turns piece i, so both tables must keep the same length.
    /// </summary>
    private static readonly float[] ConfettiAngles = { 20f, -35f, 60f, 10f, -15f, 45f, -60f, 30f, -40f, 15f, 70f, -25f };

    /// <summary>
    /// Paints <paramref name="sprite"/> in <paramref name="color"/> (already image colour × tint). <paramref name="rectSize"/> is the element's
    /// size in reference units (for corner radii and stroke widths that should not stretch); <paramref name="time"/> drives the spinner.
    /// <paramref name="silhouette"/> leaves out inner details (for shadows and outlines painted in one colour).
    /// </summary>
    public static void Draw(ShapePainter p, SpriteShape shape, RColor color, Vector2 rectSize, float cornerRadius, float time,
        ImageFill fill, float fillAmount, bool silhouette = false)
    {
        // With no fill, nothing below would reset a clip left in the painter by other code.
        p.ClearClip();
        // The gauge reads the fill amount as its value, so a clip would cut the dial as well.
        if (shape != SpriteShape.Gauge)
        {
            if (fill == ImageFill.Horizontal) p.ClipHorizontal(fillAmount);
            else if (fill == ImageFill.Radial) p.ClipRadial(fillAmount);
        }
        // The floor of 1 here and in Units keeps the divisions finite for empty elements. On a 200
        // × 100 element a length of 13 becomes (0.065, 0.13), which is 13 units along both axes
        // once stretched.
        float minSide = MathF.Max(1f, MathF.Min(rectSize.X, rectSize.Y));
        // A length in reference units as unit-square radii per axis.
        Vector2 Units(float refLength) => new(refLength / MathF.Max(rectSize.X, 1f), refLength / MathF.Max(rectSize.Y, 1f));
        var half = new Vector2(0.5f);
        switch (shape)
        {
            case SpriteShape.Rect:
                p.Rect(-half, half, color);
                break;
            case SpriteShape.Rounded:
                // Capping at half the shorter side gives pill ends at most: radius 80 on 200 × 100
                // becomes 50, or (0.25, 0.5) in unit space.
                p.RoundedRect(-half, half, Units(MathF.Min(cornerRadius, minSide * 0.5f)), color);
                break;
            case SpriteShape.Circle:
                p.Ellipse(Vector2.Zero, half, color);
                break;
            case SpriteShape.Ring:
                // The band is 13 % of the shorter side on both axes, so it does not thicken along
                // the longer one.
                p.Arc(Vector2.Zero, half, half - Units(minSide * 0.13f), color);
                break;
            case SpriteShape.Coin:
                if (silhouette) p.Ellipse(Vector2.Zero, half, color);
                else Coin(p, color, half, Units(minSide));
                break;
            case SpriteShape.Heart:
                p.Triangles(ShapeGeometry.Heart, color, Vector2.One, Vector2.Zero);
                if (!silhouette) p.Ellipse(new Vector2(-0.2f, 0.2f), new Vector2(0.08f, 0.06f), Light(color, 0.45f));
                break;
            case SpriteShape.BrokenHeart:
                p.Triangles(ShapeGeometry.BrokenHeartLeft, color, Vector2.One, Vector2.Zero);
                // The darker right half keeps the two pieces apart to the eye.
                p.Triangles(ShapeGeometry.BrokenHeartRight, Dark(color, 0.88f), Vector2.One, Vector2.Zero);
                break;
            case SpriteShape.Lock:
                Lock(p, color, silhouette);
                break;
            case SpriteShape.Hand:
                Hand(p, color, silhouette);
                break;
            case SpriteShape.ArrowDown:
                Arrow(p, color, new Vector2(0, -1));
                break;
            case SpriteShape.ArrowLeft:
                Arrow(p, color, new Vector2(-1, 0));
                break;
            case SpriteShape.ArrowRight:
                Arrow(p, color, new Vector2(1, 0));
                break;
            case SpriteShape.Star:
                // A star reaches further up than down from its centre, so it is moved down a
                // little. The top tip lands at 0.485 and the lower ones near -0.456, inside the
                // square despite the radius of 0.52.
                Star(p, new Vector2(0f, -0.035f), 0.52f, color);
                break;
            case SpriteShape.Spinner:
                Spinner(p, color, half, Units(minSide * 0.13f), time);
                break;
            case SpriteShape.Gear:
                Gear(p, color);
                break;
            case SpriteShape.Play:
                // Shifted to the right so that the centroid, at x = -0.02, sits close to the
                // middle.
                Span<Vector2> tri = stackalloc Vector2[] { new(-0.26f, 0.42f), new(-0.26f, -0.42f), new(0.46f, 0f) };
                p.Convex(tri, color);
                break;
            case SpriteShape.Trophy:
                Trophy(p, color, silhouette);
                break;
            case SpriteShape.Key:
                Key(p, color);
                break;
            case SpriteShape.Check:
                p.Triangles(ShapeGeometry.Check, color, Vector2.One, Vector2.Zero);
                break;
            case SpriteShape.Bolt:
                p.Triangles(ShapeGeometry.Bolt, color, Vector2.One, Vector2.Zero);
                break;
            case SpriteShape.Wing:
                p.Triangles(ShapeGeometry.Wing, color, Vector2.One, Vector2.Zero);
                if (silhouette) break;
                var feather = Dark(color, 0.8f);
                p.Line(new Vector2(-0.3f, -0.02f), new Vector2(0.28f, 0.33f), 0.025f, feather);
                p.Line(new Vector2(-0.3f, -0.14f), new Vector2(0.16f, -0.02f), 0.025f, feather);
                break;
            case SpriteShape.Gauge:
                // Without a fill there is no value to show, so the needle rests at a fixed 0.7.
                Gauge(p, color, fill == ImageFill.None ? 0.7f : fillAmount);
                break;
            case SpriteShape.Confetti:
                Confetti(p, color);
                break;
            default:
                // A shape without a case of its own still shows up, as a plain rectangle.
                p.Rect(-half, half, color);
                break;
        }
        // The clip would otherwise stay in the painter and cut whatever is painted next.
        p.ClearClip();
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. k must lie in 0 to 1; the cast truncates, so 239
    /// at 0.72 gives 172.
    /// </summary>
    public static RColor Dark(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// Moves each colour channel the fraction k of its way to 255 and keeps alpha: 100 at 0.45
    /// gives 169. k = 0 changes nothing and k = 1 gives white.
    /// </summary>
    public static RColor Light(RColor c, float k)
        => new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    /// <summary>
    /// Multiplies the existing alpha instead of replacing it, so a translucent colour stays
    /// translucent: 200 at 0.25 gives 50.
    /// </summary>
    private static RColor WithAlpha(RColor c, float a) => new(c.R, c.G, c.B, (byte)(c.A * a));

    /// <summary>
    /// Channel product in which 255 is neutral. The bytes are widened to int before multiplying,
    /// and the division truncates: 239 × 128 / 255 gives 119.
    /// </summary>
    private static RColor Mul(RColor a, RColor b)
        => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Paints from the rim inwards, each layer over the last. unit is the shorter side expressed
    /// per axis, (1, 1) on a square and (0.5, 1) on 200 × 100, so rim and rings keep an even width
    /// on stretched coins.
    /// </summary>
    private static void Coin(ShapePainter p, RColor c, Vector2 half, Vector2 unit)
    {
        p.Ellipse(Vector2.Zero, half, Dark(c, 0.72f));
        var face = half - unit * 0.09f;
        p.Ellipse(Vector2.Zero, face, c);
        // A thin engraved ring and a raised star in the middle.
        p.Arc(Vector2.Zero, face - unit * 0.05f, face - unit * 0.085f, Dark(c, 0.82f));
        // With a rim of 0.09 the face radius on the shorter axis is 0.41, which makes the star
        // radius 0.2. The quotient lets the star follow a changed rim: 0.12 would give 0.38 and a
        // star of about 0.185.
        Star(p, new Vector2(0f, -0.01f), 0.2f * MathF.Min(face.X, face.Y) / 0.41f, Dark(c, 0.8f));
        // The highlight covers 100° to 180°, the upper left, and stops where the engraved ring
        // begins, so the two do not overlap.
        p.Arc(Vector2.Zero, face, face - unit * 0.05f, Light(c, 0.35f), 100f, 80f);
    }

    /// <summary>
    /// Fans out from the centre, which sees every edge. The outline is concave, so
    /// ShapePainter.Convex, which fans from the first point, would not fit.
    /// </summary>
    private static void Star(ShapePainter p, Vector2 centre, float outer, RColor c)
    {
        float inner = outer * 0.42f;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps by 36°; even points are tips and odd ones notches.
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        for (int i = 0; i < 10; i++) p.Tri(centre, pts[i], pts[(i + 1) % 10], c);
    }

    private static void Lock(ShapePainter p, RColor c, bool silhouette)
    {
        // Darkening before lightening sets the shackle off from the body: a channel of 200 goes to
        // 180 and then 198.
        var shackle = Light(Dark(c, 0.9f), 0.25f);
        // The half ring ends at y = 0.14, where the two legs of the same width take over. They run
        // down to -0.04, below the body's top edge at 0.06, and the body is painted afterwards to
        // cover their ends.
        p.Arc(new Vector2(0f, 0.14f), new Vector2(0.27f, 0.28f), new Vector2(0.17f, 0.18f), shackle, 0f, 180f);
        p.Rect(new Vector2(-0.27f, -0.04f), new Vector2(-0.17f, 0.14f), shackle);
        p.Rect(new Vector2(0.17f, -0.04f), new Vector2(0.27f, 0.14f), shackle);
        p.RoundedRect(new Vector2(-0.38f, -0.5f), new Vector2(0.38f, 0.06f), new Vector2(0.08f), c);
        if (silhouette) return;
        var hole = Dark(c, 0.4f);
        p.Ellipse(new Vector2(0f, -0.16f), new Vector2(0.07f), hole);
        // The stem starts inside the round hole, whose lower edge is at -0.23, so both read as one
        // keyhole.
        Span<Vector2> stem = stackalloc Vector2[] { new(-0.025f, -0.18f), new(0.025f, -0.18f), new(0.045f, -0.36f), new(-0.045f, -0.36f) };
        p.Convex(stem, hole);
    }

    private static void Hand(ShapePainter p, RColor c, bool silhouette)
    {
        // A hand pointing up with the index finger.
        p.RoundedRect(new Vector2(-0.14f, -0.05f), new Vector2(0.04f, 0.5f), new Vector2(0.09f), c);
        // The palm reaches up to 0.1 and the finger down to -0.05; this overlap buries the
        // finger's lower rounded corners.
        p.RoundedRect(new Vector2(-0.3f, -0.42f), new Vector2(0.3f, 0.1f), new Vector2(0.13f), c);
        p.RoundedRect(new Vector2(0.04f, -0.05f), new Vector2(0.19f, 0.17f), new Vector2(0.075f), c);
        p.RoundedRect(new Vector2(0.17f, -0.08f), new Vector2(0.32f, 0.12f), new Vector2(0.075f), c);
        // The thumb is a thick stroke whose round caps form its tip.
        p.Line(new Vector2(-0.24f, -0.16f), new Vector2(-0.4f, 0.06f), 0.16f, c);
        if (silhouette) return;
        var crease = Dark(c, 0.78f);
        // The finger shapes share one colour and would merge; the creases mark where they meet, at
        // x = 0.04 and around 0.18.
        p.Line(new Vector2(0.04f, -0.02f), new Vector2(0.04f, 0.12f), 0.02f, crease);
        p.Line(new Vector2(0.18f, -0.04f), new Vector2(0.18f, 0.08f), 0.02f, crease);
        p.Rect(new Vector2(-0.26f, -0.5f), new Vector2(0.26f, -0.38f), Dark(c, 0.75f));
    }

    /// <summary>
    /// dir must be a unit vector. Head and shaft are built from it and its perpendicular, so one
    /// layout serves each direction. For (0, -1) the tip is at (0, -0.5), the head's base runs
    /// through the centre and the shaft goes up to y = 0.5.
    /// </summary>
    private static void Arrow(ShapePainter p, RColor c, Vector2 dir)
    {
        var side = new Vector2(-dir.Y, dir.X);
        Span<Vector2> head = stackalloc Vector2[] { dir * 0.5f, side * 0.46f, -side * 0.46f };
        p.Convex(head, c);
        Span<Vector2> shaft = stackalloc Vector2[] { side * 0.17f, side * 0.17f - dir * 0.5f, -side * 0.17f - dir * 0.5f, -side * 0.17f };
        p.Convex(shaft, c);
    }

    private static void Spinner(ShapePainter p, RColor c, Vector2 outer, Vector2 band, float time)
    {
        // A ring segment with a fading tail, turning clockwise a little under once a second.
        const int n = 28;
        // Degrees fall as time grows, which turns the ring clockwise; a full turn takes 360 / 330,
        // about 1.09 time units.
        float head = -time * 330f;
        var inner = outer - band;
        for (int i = 0; i < n; i++)
        {
            // t rises from 1/28 at the tail to 1 at the head, and its square is the opacity: half
            // way along it is 0.25. The last segment starts at head and the earlier ones follow
            // counter-clockwise, behind the motion. Together they cover 270° and leave a quarter
            // open.
            float t = (i + 1) / (float)n;
            p.Arc(Vector2.Zero, outer, inner, WithAlpha(c, t * t), head + 270f * (1f - (i + 1) / (float)n), 270f / n);
        }
    }

    private static void Gear(ShapePainter p, RColor c)
    {
        p.Arc(Vector2.Zero, new Vector2(0.37f), new Vector2(0.15f), c);
        // Allocated once outside the loop, because stack memory is only released when the method
        // returns. Reuse is fine since Convex has read the points by the time it returns.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var s = new Vector2(-d.Y, d.X);
            // Each tooth tapers from a half-width of 0.09 at the ring to 0.065 at radius 0.5; d
            // points outwards and s along the rim.
            tooth[0] = d * 0.369f + s * 0.09f;
            tooth[1] = d * 0.5f + s * 0.065f;
            tooth[2] = d * 0.5f - s * 0.065f;
            tooth[3] = d * 0.369f - s * 0.09f;
            p.Convex(tooth, c);
        }
    }

    private static void Trophy(ShapePainter p, RColor c, bool silhouette)
    {
        var dark = Dark(c, 0.78f);
        // The handles are outward half rings, 90° to 270° on the left and -90° to 90° on the
        // right. They come before the cup so that its edge lies over them.
        p.Arc(new Vector2(-0.32f, 0.24f), new Vector2(0.15f, 0.15f), new Vector2(0.08f, 0.08f), dark, 90f, 180f);
        p.Arc(new Vector2(0.32f, 0.24f), new Vector2(0.15f, 0.15f), new Vector2(0.08f, 0.08f), dark, -90f, 180f);
        // The points must stay convex and in order around the cup, because Convex fans from the
        // first one.
        Span<Vector2> cup = stackalloc Vector2[]
        {
            new(-0.34f, 0.46f), new(-0.3f, 0.16f), new(-0.2f, -0.02f), new(-0.07f, -0.1f), new(0.07f, -0.1f), new(0.2f, -0.02f),
            new(0.3f, 0.16f), new(0.34f, 0.46f),
        };
        p.Convex(cup, c);
        // The stem fills exactly the space between the cup's bottom at -0.1 and the top of the
        // base at -0.3.
        p.Rect(new Vector2(-0.05f, -0.3f), new Vector2(0.05f, -0.1f), dark);
        p.RoundedRect(new Vector2(-0.25f, -0.5f), new Vector2(0.25f, -0.3f), new Vector2(0.04f), dark);
        if (silhouette) return;
        Star(p, new Vector2(0f, 0.2f), 0.12f, Light(c, 0.45f));
        p.Line(new Vector2(-0.24f, 0.38f), new Vector2(-0.2f, 0.12f), 0.04f, Light(c, 0.3f));
    }

    private static void Key(ShapePainter p, RColor c)
    {
        // Arc leaves the middle of the bow unpainted, so the background shows through the hole.
        // Bow and shaft together span -0.48 to 0.48.
        p.Arc(new Vector2(-0.26f, 0f), new Vector2(0.22f), new Vector2(0.1f), c);
        p.Rect(new Vector2(-0.045f, -0.06f), new Vector2(0.48f, 0.06f), c);
        p.Rect(new Vector2(0.28f, -0.2f), new Vector2(0.36f, -0.06f), c);
        p.Rect(new Vector2(0.4f, -0.16f), new Vector2(0.48f, -0.06f), c);
    }

    private static void Gauge(ShapePainter p, RColor c, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        var centre = new Vector2(0f, -0.08f);
        var outer = new Vector2(0.5f);
        var inner = new Vector2(0.36f);
        // The dial runs clockwise from 200° at the lower left to -20° at the lower right. A value
        // of 0.5 points straight up at 90°, and 0.7 gives 46°.
        const float start = 200f, sweep = -220f;
        p.Arc(centre, outer, inner, Dark(c, 0.35f), start, sweep);
        // A zero sweep would still send six empty quads, as Segments returns at least 6.
        if (value > 0f) p.Arc(centre, outer, inner, c, start, sweep * value);
        float a = (start + sweep * value) * MathF.PI / 180f;
        // The needle ends at 0.42, inside the band between 0.36 and 0.5.
        var tip = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.42f;
        var needle = Light(c, 0.75f);
        p.Line(centre, tip, 0.05f, needle);
        p.Ellipse(centre, new Vector2(0.08f), needle);
    }

    private static void Confetti(ShapePainter p, RColor c)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i < ConfettiPieces.Length; i++)
        {
            var piece = ConfettiPieces[i];
            float a = ConfettiAngles[i] * MathF.PI / 180f;
            // ax and ay are half the width and half the height, turned by the piece's angle.
            // Adding and subtracting them gives the corners in order around the piece, as Convex
            // needs.
            var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (piece.Z * 0.5f);
            var ay = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (piece.W * 0.5f);
            var o = new Vector2(piece.X, piece.Y);
            q[0] = o - ax - ay;
            q[1] = o + ax - ay;
            q[2] = o + ax + ay;
            q[3] = o - ax + ay;
            // The passed colour tints the palette: white leaves it unchanged, and a lower alpha
            // fades all pieces together.
            p.Convex(q, Mul(ConfettiPalette[i % ConfettiPalette.Length], c));
        }
    }
}
