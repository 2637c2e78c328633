using WingSlide.Game;

namespace WingSlide.CourseGen;

/// <summary>The hazard patterns a course is made of, in the order the levels bring them in.</summary>
internal enum Pattern
{
    /// <summary>Rows of obstacles across the slide with one free lane, never the centre.</summary>
    Field,
    /// <summary>Obstacles left and right of the centre line in turn.</summary>
    Slalom,
    /// <summary>A bend that swings out and back onto its own line: gliding straight across it is the short way.</summary>
    Shortcut,
    /// <summary>A jump pad no car can miss, over a gap in the slide.</summary>
    GapPad,
    /// <summary>Two pads over two gaps in a row.</summary>
    ChainedPads,
    /// <summary>Two spinners flank a gate of obstacles, and a block waits behind it.</summary>
    SpinnerGate,
    /// <summary>A tight bend lined with obstacles inside a no-fly zone.</summary>
    NarrowBend,
    /// <summary>A field whose free lane changes side from row to row.</summary>
    SwitchField,
    /// <summary>A field with the centre lane free (the first level only).</summary>
    OpenField,
    /// <summary>A narrow pad on the centre line just before a bend: steer in the air and land round the bend, or fly straight off it.</summary>
    BendPad,
    /// <summary>A rotor over the slide swings crates round through the cars' lanes: go through where an arm has just gone by.</summary>
    RotorGate,
    /// <summary>A long straight on which the bots ahead run side by side across the centre: pass them in an edge lane. It opens the
    /// course, where the bots are ahead.</summary>
    Formation,
}

/// <summary>How the last bend ends a course: rows on each of its legs (their free lane changing side or not), and whether a pad over a
/// gap comes before the line.</summary>
internal readonly record struct LastBend(int legRows, bool legSwitch, bool finalPad);

/// <summary>
/// Appends one pattern to a draft at a difficulty x in [0, 1]: 0 is the easy setting a pattern first appears in. Lateral numbers are
/// deviations. A car passes an obstacle when their centres are at least about 0.36 apart across the slide (half a car and half an
/// obstacle), so free lanes keep 0.4 and more from every obstacle, and rows of obstacles stand 0.4 apart, closer than a car fits.
/// </summary>
internal sealed class CoursePatterns
{
    /// <summary>Least distance across the slide between a free lane and an obstacle beside it.</summary>
    public const float LaneClearance = 0.4f;
    /// <summary>Obstacles of one row stand this far apart: no car gets between them.</summary>
    public const float RowSpacing = 0.3f;
    public const float MaxLateral = 0.9f;

    private static readonly string[] Looks = { "crate", "cone", "barrel" };

    private readonly CourseDraft _d;
    private readonly Random _rng;
    private readonly float _slope;
    private readonly float _ejectionForce;
    private int _look;

    public CoursePatterns(CourseDraft draft, Random rng, float slope, float ejectionForce)
    {
        _d = draft;
        _rng = rng;
        _slope = slope;
        _ejectionForce = ejectionForce;
    }

    /// <summary>Heading change the course has made so far (degrees, right positive); bends lean back toward the start heading.</summary>
    public float heading;

    public void Add(Pattern p, float x)
    {
        switch (p)
        {
            case Pattern.Field: Field(x, false); break;
            case Pattern.OpenField: Field(x, false, centreFree: true); break;
            case Pattern.BendPad: BendPad(x); break;
            case Pattern.SwitchField: Field(x, true); break;
            case Pattern.Slalom: Slalom(x); break;
            case Pattern.Shortcut: Shortcut(x); break;
            case Pattern.GapPad: GapPads(x, 1); break;
            case Pattern.ChainedPads: GapPads(x, 2); break;
            case Pattern.SpinnerGate: SpinnerGate(x); break;
            case Pattern.NarrowBend: NarrowBend(x); break;
            case Pattern.Formation: Formation(x); break;
            case Pattern.RotorGate: RotorGate(x); break;
        }
    }

    /// <summary>
    /// A gentle bend and a straight between two patterns, turning back toward the start heading; with <paramref name="block"/> a block
    /// stands on the centre line of the straight, for whoever comes first without steering.
    /// </summary>
    public void Connector(float minStraight, float maxStraight, bool block = false, bool wide = false)
    {
        float angle = Range(15f, 35f) * TurnSign(0.5f);
        _d.Turn(angle, Range(120f, 180f), _slope);
        heading += angle;
        float len = Range(minStraight, maxStraight);
        if (block) len = MathF.Max(len, 40f);
        float start = _d.Straight(len, _slope);
        if (block) CentreBlock(start + len * 0.5f, wide);
    }

    /// <summary>Size of a wide block: it leaves free only the lanes beyond about 0.5 from the centre line.</summary>
    public const float WideBlockSize = 2.6f;

    /// <summary>
    /// One big block on the centre line: it stops the car that holds the centre, and the lanes either side stay open (right beside it,
    /// or with <paramref name="wide"/> only the outer lanes).
    /// </summary>
    public void CentreBlock(float at, bool wide = false) => _d.Obstacle(at, Range(-0.04f, 0.04f), "crate", wide ? WideBlockSize : 1.4f);

    /// <summary>A few obstacles well off the centre line: the bots' lanes cross them, the centre stays clear.</summary>
    public void SideObstacles(int count)
    {
        float start = _d.Straight(60f + 45f * count, _slope);
        for (int i = 0; i < count; i++)
            _d.Obstacle(start + 40f + 45f * i, (i % 2 == 0 ? 1f : -1f) * Range(0.5f, 0.65f), NextLook());
    }

    private void Field(float x, bool switching, bool centreFree = false)
    {
        int rows = x < 0.3f ? 2 : x < 0.7f ? 3 : 4;
        float spacing = 24f - 8f * x;
        float start = _d.Straight(50f + rows * spacing + 30f, _slope);
        float free = centreFree ? 0f : Side() * (_rng.NextDouble() < 0.5 ? 0.3f : 0.45f);
        for (int r = 0; r < rows; r++)
        {
            float at = start + 50f + r * spacing;
            float lane = switching && r % 2 == 1 ? -free : free;
            Row(at, lane);
        }
    }

    // Obstacles across the whole slide except a free lane round `free`, which is never the centre.
    private void Row(float at, float free)
    {
        for (float p = free - LaneClearance; p >= -MaxLateral - 1e-3f; p -= RowSpacing) _d.Obstacle(at, p, NextLook());
        for (float p = free + LaneClearance; p <= MaxLateral + 1e-3f; p += RowSpacing) _d.Obstacle(at, p, NextLook());
    }

    private void Slalom(float x)
    {
        int n = 4 + (int)MathF.Round(4f * x);
        float spacing = 48f - 22f * x;
        float amp = 0.22f + 0.12f * x;
        float start = _d.Straight(40f + n * spacing + 20f, _slope);
        float sign = Side();
        for (int i = 0; i < n; i++) _d.Obstacle(start + 40f + i * spacing, (i % 2 == 0 ? sign : -sign) * amp, NextLook());
    }

    private void SpinnerGate(float x)
    {
        float start = _d.Straight(150f, _slope);
        float gate = start + 50f;
        _d.Spinner(gate, -1, 15f, 1.1f);
        _d.Spinner(gate, 1, 15f, 1.1f);
        foreach (float p in new[] { -0.9f, -0.6f, 0.6f, 0.9f }) _d.Obstacle(gate, p, "barrel");
        // Behind the gate a block just off the centre line: through the gate, then to one side.
        _d.Obstacle(gate + 30f - 6f * x, Side() * 0.25f, "crate", 1.4f);
    }

    // The bots that are ahead of the player here close ranks across the centre and hold a common line a little slower than the player:
    // whoever holds the centre runs into their backs again and again; the way past is an edge lane (or a flight). Two lanes leave the
    // edges free from about 0.7 out; the harder settings run longer and a little faster. The bots are surely ahead at the start, so
    // the generator opens a course with it (it runs on into the first bend).
    private void Formation(float x)
    {
        float stretch = 240f + 140f * x;
        float start = _d.Straight(stretch + 50f, _slope);
        float from = MathF.Max(start + 10f, LevelLoader.HazardStart + 10f);
        _d.Formation(from, from + stretch, new[] { -0.25f, 0.25f }, 0.72f + 0.04f * x);
    }

    // A rotor turning across the slide, a crate at the end of each arm: at the bottom of its turn a crate sits on the floor, and it is
    // above the cars again some 50 degrees up either side, so it sweeps every lane in turn and then leaves the slide free until the
    // next arm comes round. Two arms at first (the slide is free half the time); more arms, and a second rotor half an arm behind the
    // first, on the harder settings.
    private void RotorGate(float x)
    {
        float start = _d.Straight(150f, _slope);
        int arms = x < 0.4f ? 2 : x < 0.8f ? 3 : 4;
        float phase = Range(0f, 360f);
        _d.Rotor(start + 60f, arms, 1.4f, phase);
        if (x >= 0.5f) _d.Rotor(start + 100f, arms, 1.4f, phase + 180f / arms);
    }

    private void NarrowBend(float x)
    {
        float angle = Range(60f, 90f) * TurnSign(0.8f);
        float radius = 75f - 25f * x;
        float before = _d.Straight(30f, _slope);
        float turnStart = _d.Turn(angle, radius, _slope);
        heading += angle;
        float turnEnd = _d.length;
        _d.Straight(40f, _slope);
        _d.NoFly(turnStart - 20f, turnEnd + 20f);
        for (float s = turnStart + 6f; s < turnEnd - 4f; s += 16f)
        {
            _d.Obstacle(s, -0.72f, "cone", 1f);
            _d.Obstacle(s, 0.72f, "cone", 1f);
        }
        _d.Obstacle((turnStart + turnEnd) * 0.5f, Side() * 0.3f, "crate");
        _ = before;
    }

    // A narrow pad on the centre line a little way into a bend, and a gap with its own wide pad just round the bend. The narrow pad
    // throws a car straight on while the slide bends away: a driver who turns in the air comes down past the gap, one who does not
    // flies off the side. A car that steers round the narrow pad takes the wide one over the gap like everyone else.
    private void BendPad(float x)
    {
        const float flat = 0.02f;
        _d.Straight(40f, flat);
        float angle = Range(45f, 55f) * TurnSign(0.5f);
        float turn = _d.Turn(angle, 48f - 8f * x, flat);
        _d.Pad(turn + 6f, 0f, 3.5f);
        heading += angle;
        // The wide pad stands well clear of the bend, where the path runs straight.
        GapStraight(40f, 10f + 6f * x);
    }

    private void GapPads(float x, int count)
    {
        for (int i = 0; i < count; i++) GapStraight(45f, 14f + 16f * x);
    }

    // A straight with a wide pad `pad` in and a gap 14 past it, cut to where the pad's flight comes down.
    private void GapStraight(float pad, float gapLength, float afterGap = LevelLoader.GapStraightAfter + 5f)
    {
        const float slope = 0.3f, padToGap = 14f;
        // Lay the straight out long first, to see where the pad's flight comes down, then cut it to that.
        float start = _d.length;
        var trial = new CourseDraft();
        trial.segments.AddRange(_d.segments);
        trial.length = _d.length;
        trial.Straight(400f, slope);
        float landing = LevelLoader.EstimateLanding(trial.Layout(System.Numerics.Vector3.Zero, 0f), start + pad - LevelLoader.PadTakeoff, _ejectionForce) - start;
        float gapFrom = pad + padToGap;
        // The glide comes down well past the gap, not on its far edge.
        float gapTo = MathF.Min(gapFrom + gapLength, landing - 15f);
        float len = MathF.Max(gapTo + afterGap, landing + 20f);
        _d.GapStraight(len, slope, gapFrom, gapTo);
        _d.Pad(start + pad);
    }

    /// <summary>
    /// The last bend of a course: a shortcut whose far straight carries the finish line, so a lead won across it is not lost again. Its
    /// legs hold rows of obstacles, more and with the free lane changing side as <paramref name="rows"/> goes from 0 to 1: the drivers
    /// who go round must thread them at the very end; whoever glides across flies over them. On the first level the rows leave the
    /// centre free.
    /// </summary>
    public void FinalShortcut(float x, float rows, bool centreFree, LastBend ending) => Shortcut(x, rows, centreFree, ending);

    private void Shortcut(float x, float rows = 0f, bool centreFree = false, LastBend? ending = null)
    {
        bool final = ending != null;
        // Deep enough that the glide across (at 40 a second) beats driving round (at 50) by seconds, not by a hair.
        float theta = 80f + 10f * x;
        float radius = 50f;
        float leg = final ? 40f + 50f * rows : 45f + 55f * x;
        float sign = TurnSign(0f);
        float rad = theta * MathF.PI / 180f;
        float chord = 2f * (2f * radius * MathF.Sin(rad) + leg * MathF.Cos(rad));
        float arcs = 4f * radius * rad;
        float pathLength = arcs + 2f * leg;
        // The far straight lies this much below the glide from the lip at the bend's start when the glide gets there.
        const float clearance = 9f;
        float drop = GlideSink(chord) + clearance - 1.5f;
        float slope = MathF.Min(0.6f, drop / pathLength);

        _d.Straight(60f, _slope);
        _d.Turn(sign * theta, radius, slope);
        float leg1 = _d.Straight(leg, slope);
        _d.Turn(-2f * sign * theta, radius, slope);
        float leg2 = _d.Straight(leg, slope);
        _d.Turn(sign * theta, radius, slope);
        // The glide comes down early on this straight. On the last bend a pad over a gap follows, and then the line: the player's
        // glide over it comes down sooner than the bots' throw, so a lead there is the player's to keep.
        _d.Straight(final ? 45f : 120f, 0.04f);
        if (final)
        {
            var end = ending!.Value;
            // Either a pad over a gap and then the line, or a short straight to the line.
            if (end.finalPad) GapStraight(25f, 10f, LevelLoader.GapStraightAfter + 62f);
            else _d.Straight(60f, 0.04f);
            float free = centreFree ? 0f : Side() * (_rng.NextDouble() < 0.5 ? 0.3f : 0.45f);
            bool switching = !centreFree && end.legSwitch;
            free = LegRows(leg1, leg, end.legRows, free, switching);
            LegRows(leg2, leg, end.legRows, switching ? -free : free, switching);
            return;
        }
        if (x > 0.45f)
        {
            // The far leg holds a slalom the drivers who go round must thread.
            for (int i = 0; i < 3; i++) _d.Obstacle(leg2 + 6f + i * 14f, (i % 2 == 0 ? 1f : -1f) * 0.28f, NextLook());
        }
    }

    // Rows across a leg of the last bend; returns the free lane of the last row.
    private float LegRows(float start, float length, int rows, float free, bool switching)
    {
        float spacing = MathF.Min(18f, (length - 20f) / rows);
        for (int r = 0; r < rows; r++)
        {
            if (r > 0 && switching) free = -free;
            Row(start + 12f + r * spacing, free);
        }
        return free;
    }

    /// <summary>How far below the path's take-off height a car thrown off there is once it has flown <paramref name="distance"/> on.</summary>
    public float GlideSink(float distance)
    {
        const float dt = 1f / 60f, flyingSpeed = 40f, liftOff = 0.4f;
        float s = 0f, c = 0f, y = 0f, time = 0f;
        while (time < liftOff - 1e-5f)
        {
            time += dt;
            c += flyingSpeed / 1.5f * dt;
            float t = Math.Clamp(time / liftOff, 0f, 1f);
            s += (c - s) * t;
            y += (_ejectionForce - y) * t;
            s += flyingSpeed * 0.5f * dt;
        }
        float fall = 0f;
        while (s < distance)
        {
            fall += 6f * dt;
            s += flyingSpeed * dt;
            y -= fall * dt;
        }
        return -y;
    }

    private string NextLook() => Looks[(_look++ + _rng.Next(2)) % Looks.Length];

    private float Side() => _rng.NextDouble() < 0.5 ? -1f : 1f;

    private float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    // A turn's side: back toward the start heading once the course has drifted, at random while it runs near it.
    private float TurnSign(float bias)
    {
        if (MathF.Abs(heading) > 25f) return -MathF.Sign(heading);
        return _rng.NextDouble() < 0.5 ? -1f : 1f;
    }
}
