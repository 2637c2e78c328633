using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>
/// Looks for the shortcuts of a course: tries take-offs off either edge all along it with a few ways of steering in the air, predicts
/// each flight (<see cref="FlightPredictor"/>) and keeps the ones that land safely and save time over driving on, each with a nearby
/// take-off that crashes (the price of bad timing). Also works out whether each jump pad pays. Pure course geometry and the car's flight
/// rules: nothing in the level file marks a shortcut.
/// </summary>
public sealed class ShortcutPlanner
{
    /// <summary>Take-offs are tried this far apart.</summary>
    public const float Spacing = 4f;
    /// <summary>Air steering policies tried: straight on, and aiming at the track this far ahead.</summary>
    public static readonly float[] AimAheads = { 0f, 30f, 70f };
    /// <summary>What landing gives: 1.5 s at 10 above the cap, as seconds at the cap.</summary>
    public const float LandBoostSeconds = 1.5f * 10f / 50f;
    /// <summary>What steering out to the edge and back into the lane costs (the car is slower off the centre line).</summary>
    public const float SteeringCost = 0.07f;
    /// <summary>A spot must save at least this much to be worth the risk.</summary>
    public const float MinGain = 0.15f;
    /// <summary>The distance over which the car steers from its lane to the edge before a take-off.</summary>
    public const float RunUp = 25f;
    /// <summary>Take-offs this much earlier or later than a spot's must land too.</summary>
    public const float SafeMargin = 8f;
    /// <summary>How far around a spot a crashing take-off counts as the same place timed badly.</summary>
    public const float MistimeReach = 40f;
    private static readonly float[] PadAims = { 30f, 0f, 70f };
    /// <summary>Seconds another air steering must gain over the good driver's on a pad to be flown instead.</summary>
    private const float PadAimMargin = 0.05f;
    /// <summary>Pad launches are tried from these lanes (those the pad reaches).</summary>
    private static readonly float[] PadLanes = { -0.3f, 0f, 0.3f };

    private readonly CourseScan _course;
    private readonly FlightPredictor _predictor;

    public ShortcutPlanner(CourseScan course)
    {
        _course = course;
        _predictor = new FlightPredictor(course);
    }

    /// <summary>Seconds a flight saves over driving on from <paramref name="takeoff"/> to where it lands.</summary>
    public float Gain(in FlightResult f) => (f.landAt - f.takeoff) / _course.maxSpeed - f.seconds + LandBoostSeconds - SteeringCost;

    public LevelPlan Plan(int level)
    {
        var plan = new LevelPlan { level = level, length = _course.path.length, finish = _course.finishDistance };
        float first = _course.startDistance + 40f;
        float last = _course.finishDistance - 40f;
        int n = Math.Max(0, (int)((last - first) / Spacing) + 1);
        int policies = AimAheads.Length;
        // results[side][policy][i]
        var results = new FlightResult?[2, policies, n];
        var candidates = new List<(float gain, int side, int policy, int i)>();
        for (int i = 0; i < n; i++)
        {
            float s = first + i * Spacing;
            if (!CanTakeOff(s)) continue;
            for (int si = 0; si < 2; si++)
            {
                int side = si == 0 ? -1 : 1;
                if (ObstacleInRunUp(s, side)) continue;
                for (int p = 0; p < policies; p++)
                {
                    var f = _predictor.Predict(s, side * (_course.ejectionThreshold + 0.02f), new AirSteer(AimAheads[p]));
                    results[si, p, i] = f;
                    plan.tried++;
                    if (!f.landed)
                    {
                        plan.crashing++;
                        continue;
                    }
                    if (f.landAt > _course.finishDistance - 10f || f.landAt < s + 15f) continue;
                    float g = Gain(f);
                    if (g > plan.bestGain) plan.bestGain = g;
                    if (g >= MinGain) candidates.Add((g, si, p, i));
                }
            }
        }

        candidates.Sort((a, b) => b.gain.CompareTo(a.gain));
        foreach (var (gain, si, p, i) in candidates)
        {
            var f = results[si, p, i]!.Value;
            if (!Robust(results, si, p, i, n)) continue;
            float from = f.takeoff - RunUp - 10f, to = f.landAt + 20f;
            bool overlaps = false;
            foreach (var other in plan.spots)
                if (from < other.landAt + 20f && to > other.takeoff - RunUp - 10f) overlaps = true;
            if (overlaps) continue;
            plan.spots.Add(new ShortcutSpot
            {
                takeoff = f.takeoff,
                side = si == 0 ? -1 : 1,
                aimAhead = AimAheads[p],
                landAt = f.landAt,
                seconds = f.seconds,
                gain = gain,
                kind = _course.SlideAll(f.takeoff, f.landAt) ? "bend" : "gap",
                mistimedAt = Mistimed(results, si, p, i, n, first),
            });
        }
        plan.spots.Sort((a, b) => a.takeoff.CompareTo(b.takeoff));

        foreach (var pad in _course.pads) plan.pads.Add(CheckPad(pad));
        return plan;
    }

    // The car can be thrown off here: on the slide, outside no-fly zones, with slide under the run-up to the edge.
    private bool CanTakeOff(float s) => !_course.NoFlyAt(s) && _course.SlideAll(s - RunUp, s);

    private bool ObstacleInRunUp(float s, int side)
    {
        foreach (var o in _course.obstacles)
            if (o.at > s - RunUp && o.at < s + 3f && o.lateral * side > 0.15f) return true;
        return false;
    }

    // Take-offs up to <see cref="SafeMargin"/> early or late land as well: the car's timing slips by a few frames when a bot bumps it
    // or the lane it steers out from is not the one planned.
    private static bool Robust(FlightResult?[,,] r, int si, int p, int i, int n)
    {
        int k = (int)MathF.Ceiling(SafeMargin / Spacing);
        for (int j = i - k; j <= i + k; j++)
        {
            if (j < 0 || j >= n) return false;
            var f = r[si, p, j];
            if (f == null || !f.Value.landed) return false;
        }
        return true;
    }

    private float? Mistimed(FlightResult?[,,] r, int si, int p, int i, int n, float first)
    {
        int reach = (int)(MistimeReach / Spacing);
        for (int k = 2; k <= reach; k++)
        {
            foreach (int j in new[] { i - k, i + k })
            {
                if (j < 0 || j >= n) continue;
                var f = r[si, p, j];
                if (f != null && !f.Value.landed) return first + j * Spacing;
            }
        }
        return null;
    }

    private PadCheck CheckPad(CourseMark pad)
    {
        var check = new PadCheck { at = pad.at };
        // The car enters the trigger at its near end and takes off there.
        float s = pad.at - LevelWorldBuilder.PadLength * 0.5f;
        // The good driver's way first: another way must gain clearly more to be flown instead.
        foreach (float aim in PadAims)
        {
            float sum = 0f;
            int lanes = 0, crashes = 0;
            bool overGap = false;
            foreach (float lane in PadLanes)
            {
                if (MathF.Abs(lane - pad.lateral) * _course.halfWidth > pad.halfWidth + 0.5f) continue;
                var f = _predictor.Predict(s, lane, new AirSteer(aim));
                lanes++;
                if (!f.landed)
                {
                    crashes++;
                    continue;
                }
                if (!_course.SlideAll(s + 2f, f.landAt)) overGap = true;
                sum += (f.landAt - s) / _course.maxSpeed - f.seconds + LandBoostSeconds;
            }
            float mean = lanes > crashes ? sum / (lanes - crashes) : 0f;
            // The way a good driver steers in the air (toward the track 30 ahead) is the pad's verdict.
            if (aim == 30f)
            {
                check.lanes = lanes;
                check.crashes = crashes;
                check.overGap = overGap;
                check.meanGain = mean;
            }
            if (crashes == 0 && lanes > 0 && mean > check.bestGain + (aim == 30f ? 0f : PadAimMargin))
            {
                check.bestGain = mean;
                check.bestAim = aim;
            }
        }
        return check;
    }
}
