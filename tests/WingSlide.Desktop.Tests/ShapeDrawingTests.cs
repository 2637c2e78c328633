/*
 * Checks shape painting without opening a window. RecordingPainter replaces the painter's triangle
 * output with running totals, and the tests compare those with areas and bounds worked out from
 * geometry. Most use a square that maps shape units from -0.5 to 0.5 onto x 150 to 250 and y 250
 * to 350. The transform and any clip must be set before a shape is painted, since triangles are
 * measured as they come out. The icon test measures the triangulator's results directly.
 */
using System.Numerics;
using WingSlide.Desktop.UI;
using WingSlide.Engine;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.Tests;

/// <summary>Collects the painter's screen triangles: their area and their bounds.</summary>
internal sealed class RecordingPainter : ShapePainter
{
    /// <summary>
    /// Adds up triangle areas, so overlapping triangles count twice; it equals the shape's area
    /// only when they tile it.
    /// </summary>
    public float area;
    public int triangles;
    /// <summary>
    /// Starts inside out so that the first triangle sets both corners. If nothing is painted it
    /// stays that way, so check triangles first.
    /// </summary>
    public Vector2 min = new(float.MaxValue), max = new(float.MinValue);

    protected override void Output(Vector2 a, Vector2 b, Vector2 c, RColor ca, RColor cb, RColor cc)
    {
        triangles++;
        // Half the cross product of two edges; the absolute value makes the winding irrelevant.
        // Corners (0,0), (100,0) and (0,100) give 5000.
        area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        min = Vector2.Min(min, Vector2.Min(a, Vector2.Min(b, c)));
        max = Vector2.Max(max, Vector2.Max(a, Vector2.Max(b, c)));
    }

    /// <summary>A 100 × 100 pixel square centred at (200, 300), y down as on screen.</summary>
    public static RecordingPainter Square()
    {
        var p = new RecordingPainter();
        // The last two vectors are the shape's x and y axes in pixels. The negative y turns
        // shape-up into screen-up: (0.5, 0.5) lands on (250, 250).
        p.SetTransform(new Vector2(200, 300), new Vector2(100, 0), new Vector2(0, -100));
        return p;
    }
}

public class ShapeDrawingTests
{
    private static readonly RColor White = new(255, 255, 255, 255);

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void Fills_cover_their_fraction_of_the_shape(float fill)
    {
        // The reference is the painted circle, not pi times r squared, so the error of drawing it
        // with straight edges cancels out.
        var full = RecordingPainter.Square();
        full.Ellipse(Vector2.Zero, new Vector2(0.5f), White);

        var radial = RecordingPainter.Square();
        radial.ClipRadial(fill);
        radial.Ellipse(Vector2.Zero, new Vector2(0.5f), White);
        // The tolerance is 1% of the full circle for every fill: about 79 px² of 7850, which at a
        // fill of 0.1 means 785 give or take 79.
        Assert.Equal(full.area * fill, radial.area, full.area * 0.01f);

        var bar = RecordingPainter.Square();
        bar.ClipHorizontal(fill);
        bar.RoundedRect(new Vector2(-0.5f), new Vector2(0.5f), new Vector2(0.1f), White);
        // The bar starts at x 150, so a fill of 0.25 may reach 175. Only this right-hand limit is
        // checked.
        Assert.True(bar.max.X <= 150f + fill * 100f + 0.01f, "the bar stops at its fill");
    }

    [Fact]
    public void Radial_fill_starts_at_the_top_and_runs_clockwise()
    {
        var quarter = RecordingPainter.Square();
        quarter.ClipRadial(0.25f);
        quarter.Rect(new Vector2(-0.5f), new Vector2(0.5f), White);
        // The top-right quarter of the square on screen: right of the centre, above it (smaller y).
        Assert.Equal(2500f, quarter.area, 1f);
        // Area alone would fit any quarter. The bounds settle which one: a fill running
        // anticlockwise from the top would lie left of x 200.
        Assert.True(quarter.min.X >= 199.99f && quarter.max.Y <= 300.01f);
        var none = RecordingPainter.Square();
        none.ClipRadial(0f);
        none.Rect(new Vector2(-0.5f), new Vector2(0.5f), White);
        Assert.Equal(0, none.triangles);
    }

    [Fact]
    public void The_map_places_rotated_and_stretched_squares()
    {
        var p = new RecordingPainter();
        float a = 30f * MathF.PI / 180f;
        // The two axes are perpendicular, 80 and 40 pixels long and turned by 30 degrees, so the
        // unit square must cover 3200 px² whatever the angle.
        p.SetTransform(new Vector2(50, 50), new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 80f, new Vector2(-MathF.Sin(a), -MathF.Cos(a)) * 40f);
        p.Rect(new Vector2(-0.5f), new Vector2(0.5f), White);
        Assert.Equal(80f * 40f, p.area, 0.5f);
        Assert.Equal(new Vector2(50, 50), (p.min + p.max) * 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outline_bands_lie_outside_the_edge_whichever_way_the_map_turns(bool mirrored)
    {
        var p = new RecordingPainter();
        // Mirroring x reverses the outline's winding on screen, so a band that chose its side from
        // a fixed winding would land inside the square.
        p.SetTransform(new Vector2(200, 300), new Vector2(mirrored ? -100 : 100, 0), new Vector2(0, -100));
        Span<Vector2> outline = stackalloc Vector2[8];
        int n = p.Outline(OutlineKind.Rect, Vector2.Zero, outline);
        p.Band(outline[..n], 0f, 6f, White, White);
        // Four 100 × 6 sides and four mitred 6 × 6 corners.
        Assert.Equal(4 * 100 * 6 + 4 * 36, p.area, 1f);
        // The square's corner at (150, 250) moves out by the band's 6 pixels on both axes; a band
        // lying inside would leave it where it was.
        Assert.Equal(new Vector2(144, 244), p.min);
        Assert.Equal(new Vector2(256, 356), p.max);
    }

    [Fact]
    public void Rounded_outlines_follow_the_painted_shape()
    {
        var shape = RecordingPainter.Square();
        shape.RoundedRect(new Vector2(-0.5f), new Vector2(0.5f), new Vector2(0.2f), White);
        var p = RecordingPainter.Square();
        Span<Vector2> outline = stackalloc Vector2[400];
        int n = p.Outline(OutlineKind.Rounded, new Vector2(0.2f), outline);
        // The outline comes back in shape units, so its area is scaled by 100 × 100 to compare
        // with painted pixels.
        Assert.Equal(shape.area, MathF.Abs(Triangulator.SignedArea(outline[..n].ToArray())) * 100f * 100f, shape.area * 0.01f);
    }

    [Fact]
    public void Icons_triangulate_to_their_outline_area()
    {
        float heart = MathF.Abs(Triangulator.SignedArea(ShapeGeometry.HeartOutline));
        // Triangles that left a gap or overlapped would move their sum away from the outline's own
        // area.
        Assert.Equal(heart, Triangulator.Area(ShapeGeometry.Heart), heart * 0.001f);
        // The broken heart is the heart cut in two, opened a little and shrunk to fit again.
        float left = Triangulator.Area(ShapeGeometry.BrokenHeartLeft), right = Triangulator.Area(ShapeGeometry.BrokenHeartRight);
        Assert.InRange(left / right, 0.8f, 1.25f);
        Assert.InRange((left + right) / heart, 0.7f, 1f);
        // An L: a 2 × 2 square without one unit corner, so its area is 3. The inward corner at (1,
        // 1) defeats triangulation that assumes a convex shape, and the reversed copy covers the
        // other winding.
        var l = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        Assert.Equal(3f, Triangulator.Area(Triangulator.Triangulate(l)), 1e-4f);
        Array.Reverse(l);
        Assert.Equal(3f, Triangulator.Area(Triangulator.Triangulate(l)), 1e-4f);
    }

    /// <summary>
    /// Lists the enum's values at run time, so a newly added shape is tested without touching this
    /// file.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => Enum.GetValues<SpriteShape>().Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_paints_inside_its_rectangle(SpriteShape shape)
    {
        var p = RecordingPainter.Square();
        SpriteDrawer.Draw(p, shape, White, new Vector2(120, 120), 24f, 0.3f, ImageFill.None, 1f);
        Assert.True(p.area > 100f * 100f * 0.15f, $"{shape} covers only {p.area} px²");
        Assert.True(p.min.X >= 149.5f && p.min.Y >= 249.5f && p.max.X <= 250.5f && p.max.Y <= 350.5f,
            $"{shape} leaves its rectangle: {p.min} .. {p.max}");
    }

    [Fact]
    public void Shapes_with_distinct_outlines_paint_distinct_areas()
    {
        // A shape silently falling back to a plain rectangle would show up here.
        var areas = new Dictionary<float, SpriteShape>();
        foreach (var shape in new[] { SpriteShape.Rect, SpriteShape.Circle, SpriteShape.Heart, SpriteShape.Star, SpriteShape.Play, SpriteShape.Bolt })
        {
            var p = RecordingPainter.Square();
            SpriteDrawer.Draw(p, shape, White, new Vector2(100, 100), 24f, 0f, ImageFill.None, 1f);
            // Areas are sorted into steps of 50 px²: 10000 gives key 200 and 7850 gives 157. Two
            // shapes clash when they round to the same step.
            float key = MathF.Round(p.area / 50f);
            // The message is built even when the check passes, so the lookup must cope with a
            // missing key; plain indexing would throw there.
            Assert.False(areas.ContainsKey(key), $"{shape} paints the same area as {(areas.TryGetValue(key, out var o) ? o : shape)}");
            areas[key] = shape;
        }
    }
}
