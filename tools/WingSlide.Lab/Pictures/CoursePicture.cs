/*
 * Turns a scanned course and its plan into a picture, and joins finished thumbnails into one
 * sheet. Draw samples the path, then predicts the flights, because their points help set the
 * bounds from which the scale and the mapping Px follow. After that it paints from back to front:
 * bands, slide, lines across, pads, obstacles, shortcuts and bad take-offs, so the order of these
 * blocks decides what stays visible. The helpers take world positions or distances along the path
 * and use Px to reach pixels.
 */
using System.Globalization;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Lab;

/// <summary>
/// A course seen from above: the slide shaded by height (light high, deep low), gaps as dashed red, no-fly zones as a red band,
/// jump pads in green with their predicted flights, obstacles in orange, and the expert's shortcut spots in yellow with the
/// predicted glide and, in magenta, the badly timed take-off nearby that crashes. World x runs right and z up the picture.
/// </summary>
public static class CoursePicture
{
    /// <summary>The longer side of the course fills this many pixels.</summary>
    public const int CourseSize = 1000;
    private const int Margin = 40, Header = 44, Footer = 56;

    public static readonly Rgb Background = Rgb.Hex(0x1C2230);
    private static readonly Rgb SlideHigh = Rgb.Hex(0xA8DAFF), SlideLow = Rgb.Hex(0x2355C9), Rim = Rgb.Hex(0x0E1320);
    private static readonly Rgb GapColor = Rgb.Hex(0xFF5A5A), NoFlyColor = Rgb.Hex(0xE0344B), PadColor = Rgb.Hex(0x39FF88);
    private static readonly Rgb ObstacleColor = Rgb.Hex(0xFF8A1F), SpotColor = Rgb.Hex(0xFFD23F), BadColor = Rgb.Hex(0xFF4FD8);
    private static readonly Rgb FormationColor = Rgb.Hex(0x9B6BFF), RotorColor = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb TextColor = Rgb.Hex(0xE8EEF6), Dim = Rgb.Hex(0x8A96AA);

    /// <summary>
    /// The picture of a course, its longer side <paramref name="size"/> pixels; with <paramref name="labels"/> a title line, the
    /// shortcut savings and a legend (a contact sheet's thumbnails go without).
    /// </summary>
    public static Canvas Draw(CourseScan course, LevelPlan plan, int size = CourseSize, bool labels = true)
    {
        int margin = labels ? Margin : 6, header = labels ? Header : 0, footer = labels ? Footer : 0;
        var predictor = new FlightPredictor(course);
        var path = course.path;
        // One point every Step from the start of the path. Index i must mean the same place as
        // course.slide[i], since both are read with the same i below.
        int n = (int)(path.length / CourseScan.Step) + 1;
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = path.GetPointAtDistance(i * CourseScan.Step, EndOfPath.Stop);

        // spotTraces gets one entry per spot, even if empty, because it is later read by spot
        // index; badTraces only has entries for spots with a mistimedAt.
        var spotTraces = new List<List<Vector3>>();
        var badTraces = new List<List<Vector3>>();
        var padTraces = new List<List<Vector3>>();
        foreach (var s in plan.spots)
        {
            // Just past the ejection threshold, on the side the shortcut leaves from.
            float dev = s.side * (course.ejectionThreshold + 0.02f);
            var t = new List<Vector3>();
            predictor.Predict(s.takeoff, dev, new AirSteer(s.aimAhead), t);
            spotTraces.Add(t);
            if (s.mistimedAt is float bad)
            {
                var b = new List<Vector3>();
                // Same sideways offset and aim as the good flight; only the take-off distance
                // differs, so the two traces compare timing alone.
                predictor.Predict(bad, dev, new AirSteer(s.aimAhead), b);
                badTraces.Add(b);
            }
        }
        foreach (var pad in course.pads)
        {
            var t = new List<Vector3>();
            // Starts half a pad length before pad.at. The clamp affects the flight only: a pad at
            // lateral 0.8 is flown from 0.5 but still marked at 0.8.
            predictor.Predict(pad.at - WingSlide.Game.LevelWorldBuilder.PadLength * 0.5f, Math.Clamp(pad.lateral, -0.5f, 0.5f), new AirSteer(30f), t);
            padTraces.Add(t);
        }

        // Bounds of the slide and of every flight drawn.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // Widens the frame in x and z only. Heights are taken from the slide alone, so a high
        // flight does not change the shading.
        void Grow(Vector3 p)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        foreach (var p in points)
        {
            Grow(p);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        foreach (var list in new[] { spotTraces, badTraces, padTraces })
            foreach (var t in list)
                foreach (var p in t) Grow(p);
        // At least 1, so a course with hardly any extent does not divide by zero.
        float span = MathF.Max(1f, MathF.Max(maxX - minX, maxZ - minZ));
        float scale = size / span;
        // With labels and size 1000, a course of 400 by 250 units gets scale 2.5, w = 1000 + 80 =
        // 1080 and, below, h = 625 + 80 + 44 + 56 = 805. A narrow course is widened to 720 to
        // leave room for the text, and ox centres it.
        int w = Math.Max(labels ? 720 : 1, (int)((maxX - minX) * scale) + 2 * margin);
        int h = (int)((maxZ - minZ) * scale) + 2 * margin + header + footer;
        float ox = (w - (maxX - minX) * scale) * 0.5f;
        var c = new Canvas(w, h, Background);
        // Height is ignored, and z is turned over because pixel y grows downwards: maxZ lands at
        // the top.
        Vector2 Px(Vector3 p) => new(ox + (p.X - minX) * scale, header + margin + (maxZ - p.Z) * scale);

        // True to scale, but with a minimum so that a long course does not shrink to a hairline.
        float slideWidth = MathF.Max(labels ? 4f : 2.5f, 2f * course.halfWidth * scale);
        float mark = labels ? 1f : 0.6f;

        // No-fly zones under everything.
        foreach (var (from, to) in course.NoFlyStretches())
            Polyline(c, points, from, to, Px, slideWidth + 16f, NoFlyColor, 0.45f);
        // The slide later covers the middle of these bands, leaving 5 pixels a side here and 8 for
        // the no-fly zones.
        foreach (var (from, to) in course.formations)
            Polyline(c, points, from, to, Px, slideWidth + 10f, FormationColor, 0.5f);

        // The slide: a dark rim, then the surface shaded by height; gaps dashed.
        for (int i = 0; i + 1 < n; i++)
        {
            // Rims need their own pass: drawn along with the surface, each piece's rim would
            // darken the end of the piece before it.
            if (!course.slide[i] || !course.slide[i + 1]) continue;
            var a = Px(points[i]);
            var b = Px(points[i + 1]);
            c.Line(a.X, a.Y, b.X, b.Y, slideWidth + 2f, Rim);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Px(points[i]);
            var b = Px(points[i + 1]);
            // A piece is slide only if both its ends are. The rest is gap, dashed two steps on and
            // two off by index: i = 0 and 1 drawn, 2 and 3 left out.
            if (course.slide[i] && course.slide[i + 1])
            {
                // With heights from 10 to 50, a point at 20 gives 0.25. A flat course has no range
                // to divide by and gets the high colour.
                float t = maxY > minY ? (points[i].Y - minY) / (maxY - minY) : 1f;
                c.Line(a.X, a.Y, b.X, b.Y, slideWidth, Rgb.Lerp(SlideLow, SlideHigh, t));
            }
            else if (i / 2 % 2 == 0) c.Line(a.X, a.Y, b.X, b.Y, slideWidth, GapColor, 0.8f);
        }

        // Start and finish lines across the slide.
        Across(c, course, course.startDistance, Px, slideWidth + 8f * mark, TextColor, 3f * mark);
        // Black first, then a thinner light line on top, which leaves a dark border around the
        // finish line.
        Across(c, course, course.finishDistance, Px, slideWidth + 10f * mark, Rgb.Hex(0x000000), 5f * mark);
        Across(c, course, course.finishDistance, Px, slideWidth + 10f * mark, TextColor, 2f * mark);

        foreach (float at in course.rotors) Across(c, course, at, Px, slideWidth + 12f * mark, RotorColor, 4f * mark);
        foreach (var t in padTraces) Trace(c, t, Px, 1.5f, PadColor, 0.7f);
        foreach (var pad in course.pads)
        {
            var p = Px(At(course, pad.at, pad.lateral));
            c.Disc(p.X, p.Y, 6f * mark, Rim);
            c.Disc(p.X, p.Y, 4.5f * mark, PadColor);
        }
        foreach (var o in course.obstacles)
        {
            var p = Px(At(course, o.at, o.lateral));
            c.Disc(p.X, p.Y, 3.5f * mark, Rim);
            c.Disc(p.X, p.Y, 2.5f * mark, ObstacleColor);
        }

        for (int i = 0; i < plan.spots.Count; i++)
        {
            var s = plan.spots[i];
            var t = spotTraces[i];
            Trace(c, t, Px, 3f, SpotColor, 1f);
            // An empty prediction has no ends to mark, and t[0] would throw.
            if (t.Count == 0) continue;
            var a = Px(t[0]);
            var b = Px(t[^1]);
            c.Disc(a.X, a.Y, 5f * mark, Rim);
            c.Disc(a.X, a.Y, 4f * mark, SpotColor);
            c.Disc(b.X, b.Y, 3.5f * mark, TextColor);
            // Invariant culture matters here: the font has a glyph for '.', but none for a decimal
            // comma.
            if (labels) c.Text((int)a.X + 7, (int)a.Y - 6, "+" + s.gain.ToString("0.0", CultureInfo.InvariantCulture), 2, SpotColor);
        }

        // The badly timed take-offs on top, thin, so they show where they leave the shortcut.
        foreach (var t in badTraces)
        {
            Trace(c, t, Px, 1.2f, BadColor, 0.9f);
            if (t.Count > 0)
            {
                var e = Px(t[^1]);
                c.Cross(e.X, e.Y, 5f, 2f, BadColor);
            }
        }
        if (!labels) return c;
        string title = string.Create(CultureInfo.InvariantCulture,
            $"LEVEL {plan.level}   LENGTH {plan.finish:0}   {plan.spots.Count} SHORTCUT{(plan.spots.Count == 1 ? "" : "S")}   {LabReport.PadsPaying(plan)}/{plan.pads.Count} PADS PAY   {course.obstacles.Count} OBSTACLES");
        // Scale 3 if it leaves Margin / 2 free on both sides, else 2. At w = 720 up to 56
        // characters fit: 56 * 12 - 3 = 669 of 680.
        c.Text(Margin / 2, 14, title, Canvas.TextWidth(title, 3) <= w - Margin ? 3 : 2, TextColor);
        Legend(c, h - footer + 8);
        return c;
    }

    /// <summary>
    /// Item moves the shared x and y, so the order of the calls is the order on the picture. At the
    /// smallest width, 720, the row breaks before BOTS ABREAST and the second row ends 38 pixels
    /// into the 56 pixel footer; a third would not fit.
    /// </summary>
    private static void Legend(Canvas c, int y)
    {
        int x = Margin / 2;
        void Item(Rgb color, string label)
        {
            if (x + 20 + Canvas.TextWidth(label, 2) > c.width - Margin / 2)
            {
                x = Margin / 2;
                y += 20;
            }
            c.FillRect(x, y, 14, 10, color);
            c.Text(x + 20, y, label, 2, Dim);
            // Swatch and space, label, then a gap: "GAP" is 22 wide, so x moves by 20 + 22 + 18 =
            // 60.
            x += 20 + Canvas.TextWidth(label, 2) + 18;
        }
        Item(SlideHigh, "SLIDE HIGH");
        Item(SlideLow, "LOW");
        Item(GapColor, "GAP");
        Item(NoFlyColor, "NO-FLY");
        Item(PadColor, "PAD AND ITS FLIGHT");
        Item(ObstacleColor, "OBSTACLE");
        Item(RotorColor, "ROTOR");
        Item(FormationColor, "BOTS ABREAST");
        Item(SpotColor, "SHORTCUT");
        Item(BadColor, "BAD TIMING CRASHES");
    }

    /// <summary>
    /// The world position at distance d; lateral counts in half-widths from the centre line,
    /// positive towards right.
    /// </summary>
    private static Vector3 At(CourseScan course, float d, float lateral)
    {
        course.Frame(d, out var p, out var right);
        return p + right * (lateral * course.halfWidth);
    }

    private static void Polyline(Canvas c, Vector3[] points, float from, float to, Func<Vector3, Vector2> px, float width, Rgb color, float alpha)
    {
        // Distances become sample indices, rounded down. Each piece joins i and i + 1, so i1 stops
        // at the last point and is excluded from the loop.
        int i0 = Math.Max(0, (int)(from / CourseScan.Step)), i1 = Math.Min(points.Length - 1, (int)(to / CourseScan.Step));
        // One pass of discs along the stretch, so overlapping pieces do not blend twice.
        var mask = new bool[c.width * c.height];
        for (int i = i0; i < i1; i++)
        {
            var a = px(points[i]);
            var b = px(points[i + 1]);
            MarkLine(mask, c.width, c.height, a, b, width * 0.5f);
        }
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++)
                if (mask[y * c.width + x]) c.Blend(x, y, color, alpha);
    }

    /// <summary>
    /// Sets the mask within r of the segment from a to b, using the geometry of Canvas.Line but
    /// with a hard edge. It only ever sets true, so neighbouring pieces can overlap freely.
    /// </summary>
    private static void MarkLine(bool[] mask, int w, int h, Vector2 a, Vector2 b, float r)
    {
        int minX = Math.Max(0, (int)(MathF.Min(a.X, b.X) - r - 1)), maxX = Math.Min(w - 1, (int)(MathF.Max(a.X, b.X) + r + 1));
        int minY = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - r - 1)), maxY = Math.Min(h - 1, (int)(MathF.Max(a.Y, b.Y) + r + 1));
        var d = b - a;
        float len2 = d.LengthSquared();
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - a;
                float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p, d) / len2, 0f, 1f) : 0f;
                if ((p - t * d).LengthSquared() <= r * r) mask[y * w + x] = true;
            }
        }
    }

    /// <summary>
    /// Draws a bar of length pixels centred on the path at d. Its direction comes from projecting a
    /// step along right, so it follows the turned-over z axis.
    /// </summary>
    private static void Across(Canvas c, CourseScan course, float d, Func<Vector3, Vector2> px, float length, Rgb color, float thickness)
    {
        course.Frame(d, out var p, out var right);
        var a = px(p);
        var r3 = px(p + right) - a;
        // A sideways direction that vanishes when seen from above cannot be normalized, so nothing
        // is drawn.
        if (r3.LengthSquared() < 1e-9f) return;
        var r = Vector2.Normalize(r3) * (length * 0.5f);
        c.Line(a.X - r.X, a.Y - r.Y, a.X + r.X, a.Y + r.Y, thickness, color);
    }

    /// <summary>
    /// Joins the points of a flight; with fewer than two there is nothing to draw.
    /// </summary>
    private static void Trace(Canvas c, List<Vector3> t, Func<Vector3, Vector2> px, float width, Rgb color, float alpha)
    {
        for (int i = 0; i + 1 < t.Count; i++)
        {
            var a = px(t[i]);
            var b = px(t[i + 1]);
            c.Line(a.X, a.Y, b.X, b.Y, width, color, alpha);
        }
    }

    /// <summary>The thumbnails of several courses side by side, ten to a row, each labelled with its level.</summary>
    public static Canvas ContactSheet(IReadOnlyList<(int level, Canvas thumb)> thumbs)
    {
        const int label = 18, gap = 8;
        int cols = Math.Max(1, Math.Min(10, thumbs.Count));
        // Rounds up: 23 thumbnails give 10 columns and (23 + 9) / 10 = 3 rows.
        int rows = Math.Max(1, (thumbs.Count + cols - 1) / cols);
        // The first thumbnail sets the cell size for all, so they should be equally large. An
        // empty list still gives a sheet with one blank cell.
        int cw = thumbs.Count > 0 ? thumbs[0].thumb.width : 240, ch = thumbs.Count > 0 ? thumbs[0].thumb.height : 240;
        var sheet = new Canvas(gap + cols * (cw + gap), gap + rows * (ch + label + gap), Rgb.Hex(0x10141C));
        for (int i = 0; i < thumbs.Count; i++)
        {
            // Fills row by row: with 240 pixel cells and 10 columns, i = 13 is column 3, row 1, so
            // x = 8 + 3 * 248 = 752 and y = 8 + 266 = 274.
            int x = gap + i % cols * (cw + gap), y = gap + i / cols * (ch + label + gap);
            sheet.Paste(thumbs[i].thumb, x, y);
            string text = thumbs[i].level.ToString(CultureInfo.InvariantCulture);
            sheet.Text(x + (cw - Canvas.TextWidth(text, 3)) / 2, y + ch + 2, text, 3, TextColor);
        }
        return sheet;
    }
}
