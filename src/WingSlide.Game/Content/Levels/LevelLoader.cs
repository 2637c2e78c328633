/*
 * Turns the JSON text of a level into a finished LevelData. Load parses the text and hands the
 * root to Read, which runs the passes in a fixed order, since each needs the results of earlier
 * ones: segments give the finish distance, segments plus runout give the CourseLayout, and hazards
 * are checked against those distances. CheckGaps then pairs gaps with jump pads, CheckClearance
 * looks for the course passing near itself, and BuildMarkers samples the layout. Positions along
 * the course share one scale, the summed segment lengths from the start, with the runout
 * continuing past the finish line. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Reads a level file (JSON) and checks all of it before anything is built: unknown or repeated fields, wrong types, missing required
/// fields, values out of range and course rules (the course may not cross itself, hazards stay on the course, every gap has a jump pad
/// before it on a straight run). The first problem throws a <see cref="LevelFileException"/> naming the file and the field.
/// </summary>
public static class LevelLoader
{
    public const float MinRadius = 20f;
    public const float MinSegment = 5f;
    public const float MaxSegment = 3000f;
    /// <summary>Steepest drop per unit of length a segment may have.</summary>
    public const float MaxSlope = 0.7f;
    /// <summary>
    /// Measured to the finish line; the runout does not count.
    /// </summary>
    public const float MinCourse = 300f;
    /// <summary>|lateral| limit of hazards on the slide.</summary>
    public const float MaxLateral = 0.9f;
    /// <summary>Obstacles, jump pads and gaps stay clear of the start grid (the bots start up to 40 in).</summary>
    public const float HazardStart = 60f;
    /// <summary>... and of the finish line.</summary>
    public const float HazardFinishClearance = 30f;
    /// <summary>
    /// Gap lengths are measured along the course, both limits inclusive.
    /// </summary>
    public const float MinGap = 8f;
    public const float MaxGap = 60f;
    /// <summary>A gap's jump pad stands this far before it at most (and <see cref="GapPadMin"/> at least).</summary>
    public const float GapPadMax = 60f;
    /// <summary>
    /// Wider than the 4 units around a gap where ReadHazards refuses hazards, so a pad at this
    /// distance passes that check.
    /// </summary>
    public const float GapPadMin = 8f;
    /// <summary>A gap's jump pad must be at least this wide, so no car can drive around it.</summary>
    public const float GapPadWidth = 9f;
    /// <summary>The course must run straight this far past a gap (the flight is straight).</summary>
    public const float GapStraightAfter = 20f;
    /// <summary>
    /// Distance of the last parking spot past the finish line plus 15, so that every spot lies on
    /// the runout with some course left beyond it.
    /// </summary>
    public const float MinRunout = LevelData.ParkingFirst + (LevelData.ParkingSpots - 1) * LevelData.ParkingStep + 15f;
    /// <summary>Parts of the course that are not neighbours along it keep this much plan distance between their centre lines.</summary>
    public const float SelfClearance = 30f;
    /// <summary>The slide's inner half-width at the lip (<see cref="SlideProfile.halfWidth"/>), which jump pads must stay inside.</summary>
    public const float SlideHalfWidth = 6.2f;
    /// <summary>A formation's lanes stay within the bots' own widest lane (their ejection threshold less their margin).</summary>
    public const float FormationLaneLimit = 0.6f;
    /// <summary>... and this far apart, so that bots side by side (banked on the slide) never reach into a neighbour's bumpers.</summary>
    public const float FormationLaneSpacing = 0.5f;
    /// <summary>
    /// Shortest and, with MaxFormation, longest stretch between a formation's "from" and "to".
    /// </summary>
    public const float MinFormation = 60f;
    /// <summary>A rotor has at most this many arms (more and the crates would leave no way through).</summary>
    public const int MaxRotorArms = 6;
    public const float MaxFormation = 1000f;

    private static readonly string[] RootFields = { "name", "nameEn", "theme", "tuning", "start", "course", "hazards", "finish" };
    private static readonly string[] ThemeFields =
    {
        "skyTop", "skyHorizon", "fog", "ground", "groundAlt", "slideInner", "slideOuter", "rim", "stripe", "scenery",
        "pillar", "sun", "ambient", "fogStart", "fogEnd",
    };
    private static readonly string[] TuningFields = { "ejectionThresold", "ejectionForce", "startDistance" };
    private static readonly string[] StartFields = { "position", "heading" };
    /// <summary>
    /// Allowed for both kinds of segment; which of them fit together, such as a radius only with a
    /// turn, is checked in ReadCourse.
    /// </summary>
    private static readonly string[] SegmentFields = { "straight", "turn", "radius", "drop", "gap" };
    private static readonly string[] FinishFields = { "runout", "drop" };
    /// <summary>
    /// Indexed by the number of the HazardKind, as is LevelHazard.KindNames. The rows must keep the
    /// enum's order, or a hazard would be checked against another kind's fields.
    /// </summary>
    private static readonly string[][] HazardFields =
    {
        new[] { "type", "at", "lateral", "width" },
        new[] { "type", "at", "lateral", "size", "look" },
        new[] { "type", "from", "to" },
        new[] { "type", "at", "side", "offset", "size" },
        new[] { "type", "from", "to", "lanes", "pace" },
        new[] { "type", "at", "arms", "size", "phase" },
    };
    /// <summary>
    /// Index 0 becomes side -1 and index 1 becomes +1 in ReadHazards.
    /// </summary>
    private static readonly string[] Sides = { "left", "right" };

    /// <summary>
    /// Level files may hold comments and trailing commas; otherwise they must be plain JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses and checks one level file; <paramref name="fileName"/> only names it in messages.</summary>
    public static LevelData Load(string fileName, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from 0, so 1 is added to match what an editor
            // shows. The position counts bytes, so it runs ahead of the column after non-ASCII
            // characters.
            throw new LevelFileException(fileName, "(file)", "not valid JSON at line " + ((e.LineNumber ?? 0) + 1) + ", position " + ((e.BytePositionInLine ?? 0) + 1));
        }
        // The elements are only valid until the document is disposed, so Read must copy out
        // everything that LevelData keeps.
        using (doc) return Read(fileName, doc.RootElement);
    }

    private static LevelData Read(string file, JsonElement rootElement)
    {
        var root = new LevelJson(file, "", rootElement, RootFields);
        string name = root.Text("name");
        string nameEn = root.Text("nameEn");
        var theme = ReadTheme(root.Object("theme", ThemeFields));

        var t = root.Object("tuning", TuningFields);
        // All three values are required. The ejection force matters beyond play: CheckGaps uses it
        // to estimate how far a jump carries, so lowering it can make a level with gaps fail to
        // load.
        var tuning = new PlayerTuning(t.Number("ejectionThresold", 0.5f, 1f), t.Number("ejectionForce", 0f, 20f), t.Number("startDistance", 0f, 100f));

        var st = root.Object("start", StartFields);
        var startPosition = st.Vector("position");
        float heading = st.Number("heading", -360f, 360f, 0f);

        // The pieces come back without the runout, which is added below; the course list never
        // contains it. Indices in both lists therefore match for the segments.
        var course = ReadCourse(root, out var pieces);
        float finishDistance = course[course.Count - 1].end;
        if (finishDistance < MinCourse)
            throw root.Error("course", "the course must be at least " + LevelJson.Num(MinCourse) + " long, got " + LevelJson.Num(finishDistance));

        var f = root.Object("finish", FinishFields);
        // The drop's limit and default depend on this length: a runout of 400 may drop up to 120
        // and drops 16 if the file says nothing.
        float runout = f.Number("runout", MinRunout, 400f);
        float runoutDrop = f.Number("drop", 0f, runout * 0.3f, runout * 0.04f);
        // Must be added before the layout is built, because the parking spots, the last markers
        // and the spinners beside the runout need positions past the finish line.
        pieces.Add(new CourseLayout.Piece(runout, 0f, runoutDrop));
        var layout = new CourseLayout(startPosition, heading, pieces);
        float endDistance = layout.length;

        // Hazards are read only now because their limits are the finish line and, for spinners,
        // the end of the runout.
        var hazards = ReadHazards(root, course, finishDistance, endDistance);
        // Needs the complete hazard list, as the pad for a gap may stand anywhere in the file.
        CheckGaps(root, course, hazards, layout, tuning.ejectionForce);
        CheckClearance(root, course, layout, finishDistance);

        BuildMarkers(course, layout, finishDistance, runout, out var stretches, out var finishMarkers, out var distances);
        var spots = new Vector3[LevelData.ParkingSpots];
        var spotDistances = new float[LevelData.ParkingSpots];
        // Spots count from 1: odd ones take one side of the centre line and even ones the other,
        // each a ParkingStep farther than the last. FinishLane is a deviation, and half the
        // slide's width turns it into units.
        for (int p = 1; p <= LevelData.ParkingSpots; p++)
        {
            float s = finishDistance + LevelData.ParkingFirst + (p - 1) * LevelData.ParkingStep;
            float lane = (p % 2 == 1 ? LevelData.FinishLane : -LevelData.FinishLane) * LevelData.SlideWidth * 0.5f;
            spots[p - 1] = layout.PointAt(s) + layout.RightAt(s) * lane;
            spotDistances[p - 1] = s;
        }

        return new LevelData
        {
            fileName = file,
            name = name,
            nameEn = nameEn,
            theme = theme,
            tuning = tuning,
            startPosition = startPosition,
            startHeading = heading,
            course = course,
            hazards = hazards,
            runout = runout,
            runoutDrop = runoutDrop,
            layout = layout,
            finishDistance = finishDistance,
            endDistance = endDistance,
            finishLinePoint = layout.PointAt(finishDistance),
            stretches = stretches,
            finishMarkers = finishMarkers,
            markerDistances = distances,
            parkingSpots = spots,
            parkingDistances = spotDistances,
        };
    }

    private static LevelTheme ReadTheme(LevelJson t)
    {
        var ground = t.Colour("ground");
        // Read ahead of the rest because it is also the fallback for "pillar".
        var outer = t.Colour("slideOuter");
        float fogStart = t.Number("fogStart", 0f, 5000f, 140f);
        float fogEnd = t.Number("fogEnd", 1f, 20000f, 900f);
        // The defaults take part in this check: a file that sets only "fogStart" to 1000 fails,
        // since "fogEnd" stays at 900.
        if (fogEnd <= fogStart) throw t.Error("fogEnd", "must be beyond fogStart (" + LevelJson.Num(fogStart) + "), got " + LevelJson.Num(fogEnd));
        return new LevelTheme
        {
            skyTop = t.Colour("skyTop"),
            skyHorizon = t.Colour("skyHorizon"),
            fog = t.Colour("fog"),
            ground = ground,
            groundAlt = t.Colour("groundAlt"),
            slideInner = t.Colour("slideInner"),
            slideOuter = outer,
            rim = t.Colour("rim"),
            stripe = t.Colour("stripe"),
            scenery = (SceneryKind)t.Choice("scenery", LevelTheme.SceneryNames),
            pillar = t.Colour("pillar", outer),
            sun = t.Colour("sun", new Color(1f, 0.96f, 0.88f)),
            ambient = t.Colour("ambient", new Color(0.42f, 0.46f, 0.55f)),
            fogStart = fogStart,
            fogEnd = fogEnd,
        };
    }

    /// <summary>
    /// Walks the segments with s as the course distance reached so far, and gives each one twice:
    /// as a CourseSegment for the checks and as a Piece for the layout. The root is needed for
    /// messages about whole entries.
    /// </summary>
    private static List<CourseSegment> ReadCourse(LevelJson root, out List<CourseLayout.Piece> pieces)
    {
        var items = root.Array("course", 1);
        var course = new List<CourseSegment>(items.Length);
        // One more place than there are segments, for the runout that Read adds.
        pieces = new List<CourseLayout.Piece>(items.Length + 1);
        float s = 0f;
        for (int i = 0; i < items.Length; i++)
        {
            var c = new LevelJson(root.file, LevelJson.Index("course", i), items[i], SegmentFields);
            bool straight = c.Has("straight"), turn = c.Has("turn");
            // Equal flags mean that both fields or neither are present, and either way the
            // segment's kind is undecided.
            if (straight == turn) throw c.Error(straight ? "has both \"straight\" and \"turn\"; a segment is one or the other" : "needs \"straight\" (a length) or \"turn\" (an angle)");
            float length, angle = 0f, radius = 0f, curvature = 0f;
            if (straight)
            {
                length = c.Number("straight", MinSegment, MaxSegment);
                if (c.Has("radius")) throw c.Error("radius", "only a turn has a radius");
            }
            else
            {
                angle = c.Number("turn", -180f, 180f);
                if (MathF.Abs(angle) < 5f) throw c.Error("turn", "must turn at least 5 degrees either way, got " + LevelJson.Num(angle));
                radius = c.Number("radius", MinRadius, 2000f);
                // Arc length: a 90 degree turn of radius 40 is 40 * 1.571 = 62.8 long. The sign of
                // the angle survives only in the curvature, here 1/40 = 0.025 or its negative.
                length = radius * MathF.Abs(angle) * MathX.Deg2Rad;
                curvature = MathF.Sign(angle) / radius;
            }
            // The limit grows with the segment: a straight of 100 may drop at most 70. Climbing is
            // impossible, as a drop cannot be negative.
            float drop = c.Number("drop", 0f, MaxSlope * length, 0f);

            bool hasGap = c.Has("gap");
            float gapFrom = 0f, gapTo = 0f;
            if (hasGap)
            {
                if (!straight) throw c.Error("gap", "only a straight can have a gap (a flight goes straight)");
                var g = c.Range("gap");
                if (g.X < 0f) throw c.Error("gap", "must start at 0 or later (it is measured from the segment's start), got " + LevelJson.Num(g.X));
                if (g.Y > length) throw c.Error("gap", "must end within the segment (" + LevelJson.Num(length) + " long), got " + LevelJson.Num(g.Y));
                float gl = g.Y - g.X;
                if (gl < MinGap || gl > MaxGap)
                    throw c.Error("gap", "must be " + LevelJson.Num(MinGap) + " to " + LevelJson.Num(MaxGap) + " long, got " + LevelJson.Num(gl));
                // The file gives the gap from the segment's start; from here on it is a course
                // distance. With s = 200, [30, 50] becomes 230 .. 250.
                gapFrom = s + g.X;
                gapTo = s + g.Y;
                // Twice HazardStart is 120. A pad may stand up to GapPadMax = 60 before its gap,
                // so even the farthest allowed pad is then at 60 or later, clear of the start
                // grid.
                if (gapFrom < HazardStart * 2f) throw c.Error("gap", "must start at least " + LevelJson.Num(HazardStart * 2f) + " into the course, got " + LevelJson.Num(gapFrom));
            }

            course.Add(new CourseSegment
            {
                kind = straight ? SegmentKind.Straight : SegmentKind.Turn,
                length = length,
                angle = angle,
                radius = radius,
                drop = drop,
                hasGap = hasGap,
                gapFrom = gapFrom,
                gapTo = gapTo,
                start = s,
            });
            pieces.Add(new CourseLayout.Piece(length, curvature, drop));
            s += length;
        }
        // Gaps must leave room for the finish: the last stretch before the line stays whole.
        for (int i = 0; i < course.Count; i++)
        {
            if (course[i].hasGap && course[i].gapTo > s - 60f)
                throw root.Error(LevelJson.Index("course", i) + ".gap", "must end at least 60 before the finish line (at " + LevelJson.Num(s) + ")");
        }
        return course;
    }

    private static List<LevelHazard> ReadHazards(LevelJson root, List<CourseSegment> course, float finishDistance, float endDistance)
    {
        // The array is required but may be empty.
        var items = root.Array("hazards", 0);
        var list = new List<LevelHazard>(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            string path = LevelJson.Index("hazards", i);
            // The type is read from the raw element because it decides which fields are allowed;
            // LevelJson can only be made once that list is known. This is why the object and
            // missing-field checks are repeated by hand here.
            var raw = items[i];
            if (raw.ValueKind != JsonValueKind.Object) throw new LevelFileException(root.file, path, "expected an object");
            if (!raw.TryGetProperty("type", out var typeElement)) throw new LevelFileException(root.file, path + ".type", "required field is missing");
            // A type that is not a string gives -1 as well, so one message covers both cases and
            // quotes the value as written.
            int kind = typeElement.ValueKind == JsonValueKind.String ? Array.IndexOf(LevelHazard.KindNames, typeElement.GetString()) : -1;
            if (kind < 0)
                throw new LevelFileException(root.file, path + ".type", "must be one of " + string.Join(", ", LevelHazard.KindNames) + ", got " + typeElement.GetRawText());
            var h = new LevelJson(root.file, path, raw, HazardFields[kind]);

            LevelHazard hazard;
            switch ((HazardKind)kind)
            {
                case HazardKind.JumpPad:
                {
                    float at = OnSlide(h, finishDistance);
                    float lateral = h.Number("lateral", -MaxLateral, MaxLateral, 0f);
                    float width = h.Number("width", 3f, 12.4f, LevelData.SlideWidth);
                    // Distance from the centre line to the pad's outer edge. A pad 9 wide takes up
                    // 4.5, so its centre may be at most 1.7 to the side before it passes the lip
                    // at 6.2; one 12.4 wide fits only in the middle. The small tolerance below
                    // absorbs float rounding.
                    float reach = MathF.Abs(lateral) * LevelData.SlideWidth * 0.5f + width * 0.5f;
                    if (reach > SlideHalfWidth + 1e-3f)
                        throw h.Error("width", "reaches past the slide's lip (" + LevelJson.Num(reach) + " from the centre, the lip is at " + LevelJson.Num(SlideHalfWidth) + ")");
                    hazard = new LevelHazard { kind = HazardKind.JumpPad, at = at, lateral = lateral, width = width };
                    break;
                }
                case HazardKind.Obstacle:
                    hazard = new LevelHazard
                    {
                        kind = HazardKind.Obstacle,
                        at = OnSlide(h, finishDistance),
                        lateral = h.Number("lateral", -MaxLateral, MaxLateral, 0f),
                        size = h.Number("size", 0.5f, 3f, 1.2f),
                        look = (ObstacleLook)h.Choice("look", LevelHazard.LookNames, i % LevelHazard.LookNames.Length),
                    };
                    break;
                case HazardKind.NoFly:
                {
                    // Unlike obstacles and pads, a zone may begin on the start grid and reach
                    // right up to the finish line.
                    float from = Before(h, "from", finishDistance, "the finish line");
                    float to = Before(h, "to", finishDistance, "the finish line");
                    // Also refuses a "to" that lies before "from", as the difference is then
                    // negative.
                    if (to - from < 20f) throw h.Error("to", "must be at least 20 past \"from\" (" + LevelJson.Num(from) + "), got " + LevelJson.Num(to));
                    if (to - from > 300f) throw h.Error("to", "a zone may be at most 300 long, got " + LevelJson.Num(to - from));
                    hazard = new LevelHazard { kind = HazardKind.NoFly, from = from, to = to };
                    break;
                }
                case HazardKind.Formation:
                    hazard = ReadFormation(h, finishDistance);
                    break;
                case HazardKind.Rotor:
                    hazard = new LevelHazard
                    {
                        kind = HazardKind.Rotor,
                        at = OnSlide(h, finishDistance),
                        arms = h.Integer("arms", 1, MaxRotorArms, 4),
                        size = h.Number("size", 0.8f, 2f, 1.4f),
                        phase = h.Number("phase", 0f, 360f, 0f),
                    };
                    break;
                // Handles spinners. They stand beside the slide, so they may be anywhere from the
                // start to the end of the runout and skip the gap check below.
                default:
                    hazard = new LevelHazard
                    {
                        kind = HazardKind.Spinner,
                        at = Before(h, "at", endDistance, "the end of the runout"),
                        side = h.Choice("side", Sides) == 0 ? -1 : 1,
                        offset = h.Number("offset", 14f, 80f, 22f),
                        size = h.Number("size", 0.5f, 3f, 1f),
                    };
                    break;
            }

            // Only things that stand on the slide need floor under them; no-fly zones and
            // formations may stretch across a gap.
            if (hazard.kind is HazardKind.JumpPad or HazardKind.Obstacle or HazardKind.Rotor)
            {
                for (int k = 0; k < course.Count; k++)
                {
                    var seg = course[k];
                    // Keeps 4 units clear on both sides: a gap from 200 to 230 refuses positions
                    // between 196 and 234, the two ends themselves being allowed.
                    if (seg.hasGap && hazard.at > seg.gapFrom - 4f && hazard.at < seg.gapTo + 4f)
                        throw h.Error("at", "lies in the gap of " + LevelJson.Index("course", k) + " (" + LevelJson.Num(seg.gapFrom) + " .. " + LevelJson.Num(seg.gapTo) + ")");
                }
            }
            list.Add(hazard);
        }
        return list;
    }

    private static LevelHazard ReadFormation(LevelJson h, float finishDistance)
    {
        // The wide limits here let ordinary mistakes through to the tests below, whose messages
        // explain the limit. "to" is read the same way.
        float from = h.Number("from", -1e6f, 1e6f);
        if (from < HazardStart) throw h.Error("from", "must be at least " + LevelJson.Num(HazardStart) + " (clear of the start grid), got " + LevelJson.Num(from));
        float last = finishDistance - HazardFinishClearance;
        float to = h.Number("to", -1e6f, 1e6f);
        if (to > last)
            throw h.Error("to", "must be at most " + LevelJson.Num(last) + " (" + LevelJson.Num(HazardFinishClearance) + " before the finish line), got " + LevelJson.Num(to));
        // Negative lengths fail the first half of the test, so "to" is certain to lie beyond
        // "from".
        if (to - from < MinFormation || to - from > MaxFormation)
            throw h.Error("to", "a formation runs " + LevelJson.Num(MinFormation) + " to " + LevelJson.Num(MaxFormation) + " past \"from\" (" + LevelJson.Num(from)
                + "), got " + LevelJson.Num(to - from));
        // One bot runs in each lane, hence at most BotCount. The spacing check below limits the
        // number further: between -0.6 and 0.6 only three lanes fit 0.5 apart, such as -0.5, 0 and
        // 0.5.
        var lanes = h.Numbers("lanes", 1, LevelManager.BotCount, -FormationLaneLimit, FormationLaneLimit);
        // Compares each lane with all those before it, so the lanes may come in any order. The
        // message names the later of the two; the tolerance lets lanes meant to be exactly 0.5
        // apart pass despite rounding.
        for (int a = 0; a < lanes.Length; a++)
        {
            for (int b = 0; b < a; b++)
            {
                if (MathF.Abs(lanes[a] - lanes[b]) < FormationLaneSpacing - 1e-4f)
                    throw h.Error(LevelJson.Index("lanes", a), "must be at least " + LevelJson.Num(FormationLaneSpacing) + " from lanes[" + b + "] ("
                        + LevelJson.Num(lanes[b]) + "), got " + LevelJson.Num(lanes[a]));
            }
        }
        float pace = h.Number("pace", 0.5f, 1f, 0.85f);
        return new LevelHazard { kind = HazardKind.Formation, from = from, to = to, lanes = lanes, pace = pace };
    }

    /// <summary>
    /// Reads "at" for things standing on the slide: from 60 up to 30 before the finish line, both
    /// inclusive. On a course of 300 that is 60 .. 270.
    /// </summary>
    private static float OnSlide(LevelJson h, float finishDistance)
    {
        float at = h.Number("at", -1e6f, 1e6f);
        if (at < HazardStart) throw h.Error("at", "must be at least " + LevelJson.Num(HazardStart) + " (clear of the start grid), got " + LevelJson.Num(at));
        float last = finishDistance - HazardFinishClearance;
        if (at > last)
            throw h.Error("at", "must be at most " + LevelJson.Num(last) + " (" + LevelJson.Num(HazardFinishClearance) + " before the finish line at "
                + LevelJson.Num(finishDistance) + "), got " + LevelJson.Num(at));
        return at;
    }

    /// <summary>
    /// Reads a distance from 0 up to and including the limit; "what" only names that limit in the
    /// message.
    /// </summary>
    private static float Before(LevelJson h, string field, float limit, string what)
    {
        float v = h.Number(field, 0f, 1e6f);
        if (v > limit) throw h.Error(field, "must be at most " + LevelJson.Num(limit) + " (" + what + "), got " + LevelJson.Num(v));
        return v;
    }

    // A car that does not jump just runs along the path over a gap, so every gap needs a pad no car can miss, and the straight flight
    // from that pad must follow the course.
    private static void CheckGaps(LevelJson root, List<CourseSegment> course, List<LevelHazard> hazards, CourseLayout layout, float ejectionForce)
    {
        for (int k = 0; k < course.Count; k++)
        {
            var seg = course[k];
            if (!seg.hasGap) continue;
            string field = LevelJson.Index("course", k) + ".gap";
            LevelHazard? pad = null;
            foreach (var h in hazards)
            {
                if (h.kind != HazardKind.JumpPad || h.width < GapPadWidth) continue;
                // Takes the qualifying pad nearest to the gap. For a gap starting at 200, pads
                // from 140 to 192 qualify. Narrower pads are passed over, even if they stand
                // closer.
                if (h.at >= seg.gapFrom - GapPadMax && h.at <= seg.gapFrom - GapPadMin && (pad == null || h.at > pad.at)) pad = h;
            }
            if (pad == null)
                throw root.Error(field, "needs a jump pad at least " + LevelJson.Num(GapPadWidth) + " wide between " + LevelJson.Num(seg.gapFrom - GapPadMax)
                    + " and " + LevelJson.Num(seg.gapFrom - GapPadMin) + " (the gap starts at " + LevelJson.Num(seg.gapFrom) + ")");
            // The flight starts where the car's nose touches the pad, not at its centre, which
            // costs 4.5 units of reach.
            float landing = EstimateLanding(layout, pad.at - PadTakeoff, ejectionForce);
            // The landing must be at least 3 units past the gap's far edge, since the result is an
            // estimate.
            if (landing < seg.gapTo + 3f)
                throw root.Error(field, "a car launched by the jump pad at " + LevelJson.Num(pad.at) + " comes down at about " + LevelJson.Num(landing)
                    + ", short of the gap's end at " + LevelJson.Num(seg.gapTo) + " (move the pad closer, shorten the gap or let the course drop more)");
            // The straight must last 20 past the gap or 10 past the landing, whichever is farther.
            // With a gap ending at 230 and a landing at 245 it has to reach 255, not 250.
            float runEnd = MathF.Max(seg.gapTo + GapStraightAfter, landing + 10f);
            for (int j = 0; j < course.Count; j++)
            {
                var other = course[j];
                // Overlap test: any turn that shares some stretch with pad.at .. runEnd fails.
                // Only the segments are searched; the runout was given a curvature of 0 and is
                // straight anyway.
                if (other.kind == SegmentKind.Turn && other.end > pad.at && other.start < runEnd)
                    throw root.Error(field, "the course must run straight from its jump pad at " + LevelJson.Num(pad.at) + " to " + LevelJson.Num(runEnd)
                        + ", but " + LevelJson.Index("course", j) + " turns");
            }
        }
    }

    /// <summary>How far before a pad's centre a car takes off: its nose meets the pad's trigger.</summary>
    public const float PadTakeoff = 4.5f;

    /// <summary>
    /// Where a car launched at course distance <paramref name="takeoff"/> on a straight comes down again: the player's flight (a 0.4 s
    /// lift-off by <paramref name="ejectionForce"/>, then a glide at 40 a second sinking ever faster) until the probe 1 below the car
    /// finds the floor. The bots' throw goes higher and farther, so the player's flight is the one that must clear a gap.
    /// </summary>
    public static float EstimateLanding(CourseLayout layout, float takeoff, float ejectionForce)
    {
        const float dt = 1f / 60f, flyingSpeed = 40f, liftOff = 0.4f;
        // The path runs 1.5 above the floor (the slide's profile).
        const float floorBelowPath = 1.5f;
        float h = layout.HeightAt(takeoff);
        // s is the car's course distance and y its height; c is a carrier point moving ahead at
        // two thirds of the flying speed, which s is drawn towards during lift-off.
        float s = takeoff, c = takeoff, y = h, time = 0f;
        // The 0.4 s make 24 steps of 1/60; the small margin keeps rounding in the summed time from
        // adding a 25th.
        while (time < liftOff - 1e-5f)
        {
            time += dt;
            c += flyingSpeed / 1.5f * dt;
            float t = MathX.Clamp01(time / liftOff);
            // The share t grows to 1 in the last step, so s and y end exactly on their targets
            // whatever came before. With the extra push of the next lines, the car is then 11
            // units past the take-off and ejectionForce above its starting height.
            s += (c - s) * t;
            y += (h + ejectionForce - y) * t;
            s += flyingSpeed * 0.5f * dt;
        }
        float fall = 0f;
        // The sinking speed grows by 0.1 a step. On a level course with a force of 5 the car has
        // to sink 5.5, which takes 81 steps or 54 units, so it lands about 65 past the take-off.
        // The cap of 30 seconds guarantees that the loop ends.
        for (int i = 0; i < 60 * 30; i++)
        {
            fall += 6f * dt;
            s += flyingSpeed * dt;
            y -= fall * dt;
            // Since the floor is 1.5 below the path, this is met once the car is half a unit or
            // more below the path's height at s. A falling course moves the floor away and
            // lengthens the flight.
            if (y - (layout.HeightAt(s) - floorBelowPath) <= 1f) return s;
        }
        return s;
    }

    /// <summary>
    /// Samples the whole layout, runout included, every 4 units and compares each point with
    /// earlier ones in plan. Height is ignored, so a course crossing over itself on a bridge is
    /// refused too. The grid of cells spares comparing every pair of points.
    /// </summary>
    private static void CheckClearance(LevelJson root, List<CourseSegment> course, CourseLayout layout, float finishDistance)
    {
        const float step = 4f;
        // Points closer than this along the course are neighbours, not a second pass.
        const float neighbours = SelfClearance * 3f;
        // Rounds up and adds the end point: a layout of 302 gets 77 points, the last clamped from
        // 304 to 302. Only that last point is clamped, so j * step below is the true distance of
        // any earlier point j.
        int n = (int)MathF.Ceiling(layout.length / step) + 1;
        var pts = new Vector2[n];
        var grid = new Dictionary<long, List<int>>();
        for (int i = 0; i < n; i++)
        {
            float s = MathF.Min(i * step, layout.length);
            var p = layout.PointAt(s);
            pts[i] = new Vector2(p.X, p.Z);
            int cx = (int)MathF.Floor(p.X / SelfClearance), cz = (int)MathF.Floor(p.Z / SelfClearance);
            // Cells are as wide as the clearance, so a point closer than that can only be in this
            // cell or one of its eight neighbours.
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue(Key(cx + dx, cz + dz), out var cell)) continue;
                    foreach (int j in cell)
                    {
                        // Points less than 90 apart along the course are skipped, as they are
                        // close simply by following each other. A half turn at the smallest radius
                        // of 20 still passes, its two legs being 40 apart.
                        if (s - j * step < neighbours) continue;
                        float d = Vector2.Distance(pts[i], pts[j]);
                        if (d >= SelfClearance) continue;
                        float other = j * step;
                        throw root.Error(Where(course, s, finishDistance), "passes " + LevelJson.Num(d) + " from the course at " + LevelJson.Num(other)
                            + " (" + Where(course, other, finishDistance) + "); the course must keep " + LevelJson.Num(SelfClearance) + " clear of itself");
                    }
                }
            }
            // The point is filed only after its own search, so each pair is looked at once and j
            // is always the earlier point.
            long key = Key(cx, cz);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
            list.Add(i);
        }
    }

    /// <summary>
    /// Turns a course distance into the field path to blame. A distance exactly on a boundary
    /// belongs to the segment that starts there, and from the finish line on it is the runout.
    /// </summary>
    private static string Where(List<CourseSegment> course, float s, float finishDistance)
    {
        if (s >= finishDistance) return "finish.runout";
        for (int k = 0; k < course.Count; k++) if (s < course[k].end) return LevelJson.Index("course", k);
        return LevelJson.Index("course", course.Count - 1);
    }

    /// <summary>
    /// Packs both cell numbers into one key, x in the upper half and z in the lower. The cast to
    /// uint matters for negative z: without it the sign would spread into the upper half and
    /// disturb x.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>
    /// Samples the layout into points: one array per segment, in course order, and one for the
    /// finish. The distances cover all of them in a single list, first those of the stretches and
    /// then those of the finish markers, so the order here must match the order in which the points
    /// are used.
    /// </summary>
    private static void BuildMarkers(List<CourseSegment> course, CourseLayout layout, float finishDistance, float runout,
        out Vector3[][] stretches, out Vector3[] finishMarkers, out float[] distances)
    {
        // The finish markers start this far before the line, so that they and the runout make up about the last 150 units.
        float finishFrom = finishDistance - MathF.Max(15f, LevelData.FinishMarkerSpan - runout);
        var all = new List<float>();
        stretches = new Vector3[course.Count][];
        var stretch = new List<Vector3>();
        var finish = new List<Vector3>();
        var finishDistances = new List<float>();
        for (int k = 0; k < course.Count; k++)
        {
            var seg = course[k];
            // Number of equal steps, rounded up so that no step is longer than MarkerSpacing, and
            // at least one.
            int n = Math.Max(1, (int)MathF.Ceiling(seg.length / LevelData.MarkerSpacing));
            // Arcs get a marker at least every 10 degrees so the curve through them keeps its radius.
            if (seg.kind == SegmentKind.Turn) n = Math.Max(n, (int)MathF.Ceiling(MathF.Abs(seg.angle) / 10f));
            stretch.Clear();
            // Stops before the segment's end, because the next segment or the runout places a
            // marker on that same spot.
            for (int j = 0; j < n; j++)
            {
                float s = seg.start + seg.length * j / n;
                // Markers near the line move to the finish list whichever segment they come from.
                // A segment lying wholly in that zone keeps an empty array, so that stretches[k]
                // still belongs to course[k].
                if (s >= finishFrom)
                {
                    finish.Add(layout.PointAt(s));
                    finishDistances.Add(s);
                    continue;
                }
                stretch.Add(layout.PointAt(s));
                all.Add(s);
            }
            stretches[k] = stretch.ToArray();
        }
        int m = Math.Max(1, (int)MathF.Ceiling(runout / LevelData.MarkerSpacing));
        // Includes both ends: j = 0 is the finish line itself, which the last segment left out,
        // and j = m is the end of the runout.
        for (int j = 0; j <= m; j++)
        {
            float s = finishDistance + runout * j / m;
            finish.Add(layout.PointAt(s));
            finishDistances.Add(s);
        }
        // Appended last, which also keeps the list ascending: every finish marker lies at or
        // beyond finishFrom and every other one before it.
        all.AddRange(finishDistances);
        finishMarkers = finish.ToArray();
        distances = all.ToArray();
    }
}
