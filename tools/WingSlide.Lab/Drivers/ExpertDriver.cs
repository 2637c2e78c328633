using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>
/// The good driver plus the shortcuts: where the course's plan (<see cref="ShortcutPlanner"/>) found a flight off the edge that saves
/// time and lands safely, it steers out so that it passes the ejection threshold right at the planned take-off, then flies with the
/// planned air steering until it is down again. It steers around a narrow pad that costs time, and flies a pad's launch the way that
/// gains most. Everything else (lanes, obstacles, revives) is the autopilot's.
/// </summary>
public sealed class ExpertDriver : LabDriver
{
    public const string Id = "expert";

    /// <summary>A spot more than this far behind the car is given up.</summary>
    private const float GiveUp = 12f;
    /// <summary>Frames the steering prediction looks ahead.</summary>
    private const int SteerHorizon = 90;
    /// <summary>How far ahead a pad that costs time is steered around (where the pad leaves room beside it).</summary>
    private const float DodgeAhead = 45f;
    /// <summary>Half the car's width plus a margin, in units, kept clear of a dodged pad's edge.</summary>
    private const float CarHalfWidth = 1.6f;
    private static readonly float[] DodgeLanes = { -0.45f, 0.45f, -0.6f, 0.6f };

    private readonly Autopilot _autopilot = new();
    private LevelPlan? _plan;
    private CourseScan? _course;
    private LevelManager? _level;
    private int _next;
    private ShortcutSpot? _active;
    private bool _flying;
    private bool _overriding;
    private FlightLog? _log;

    /// <summary>One deliberate flight as it happened: where the car took off (and in which lane), where it came down, frames in the air.</summary>
    public sealed class FlightLog
    {
        public ShortcutSpot spot = null!;
        public float takeoff;
        public float deviation;
        public int frames;
        public bool landed;
        public float landAt;
    }

    /// <summary>The deliberate flights of this race, in order.</summary>
    public readonly List<FlightLog> log = new();

    /// <param name="plan">The course's plan, worked out once per level; null makes the driver work it out when the level is loaded.</param>
    public ExpertDriver(LevelPlan? plan) => _plan = plan;

    public override string Name => Id;

    /// <summary>The plan the driver races with (null until the level is loaded when none was given).</summary>
    public LevelPlan? plan => _plan;

    public override void Drive(InputState input)
    {
        _autopilot.Drive(input);
        var lm = LevelManager.instance;
        var pf = lm?.playerPath;
        if (lm == null || pf == null || !lm.IsAlive || !lm.IsLoaded || lm.player == null) return;
        if (lm != _level)
        {
            _level = lm;
            _course = CourseScan.FromScene();
            if (_course != null && _plan == null) _plan = new ShortcutPlanner(_course).Plan(GameManager.instance?.level ?? 0);
            _next = 0;
            _active = null;
            _flying = false;
        }
        if (_course == null || _plan == null) return;
        if (!pf.isStart || pf.isfinish || !pf.enabled)
        {
            _log = null;
            // Crashed (the mover is off until revive) or not racing: the autopilot has it.
            _active = null;
            _flying = false;
            StopOverride(input);
            return;
        }

        float s = pf.distanceTravelled;
        var spots = _plan.spots;
        if (pf.onPath && !pf.isTransition)
        {
            if (_flying)
            {
                if (_log != null)
                {
                    _log.landed = true;
                    _log.landAt = s;
                    _log = null;
                }
                flightsLanded++;
                _flying = false;
                _active = null;
            }
            while (_next < spots.Count && spots[_next].takeoff < s - GiveUp) _next++;
            if (_active == null && _next < spots.Count && EjectsAt(pf, lm.player, spots[_next].side) >= spots[_next].takeoff - 0.5f)
                _active = spots[_next];
            if (_active != null && s > _active.takeoff + GiveUp) _active = null;
            if (_active != null)
            {
                Hold(input, _active.side);
                _overriding = true;
            }
            else if (DodgeLane(s) is float lane)
            {
                float d = pf.deviation;
                Hold(input, d < lane - 0.04f ? 1 : d > lane + 0.04f ? -1 : 0);
                _overriding = true;
            }
            else StopOverride(input);
            return;
        }

        // In the air.
        if (_active == null)
        {
            // Launched by a pad: fly it the way that gains most.
            if (PadAt(s) is PadCheck pad && pad.bestAim != 30f)
            {
                Hold(input, new AirSteer(pad.bestAim).Key(_course.path, pf.transform.position, pf.transform.eulerAngles.Y));
                _overriding = true;
            }
            return;
        }
        if (!_flying)
        {
            _flying = true;
            flights++;
            _next++;
            _log = new FlightLog { spot = _active, takeoff = s, deviation = pf.deviation };
            log.Add(_log);
        }
        if (_log != null) _log.frames++;
        Hold(input, new AirSteer(_active.aimAhead).Key(_course.path, pf.transform.position, pf.transform.eulerAngles.Y));
        _overriding = true;
    }

    // The pad the car took off from (its distance stays at the take-off while it flies).
    private PadCheck? PadAt(float s)
    {
        foreach (var p in _plan!.pads)
            if (s > p.at - LevelWorldBuilder.PadLength && s < p.at + LevelWorldBuilder.PadLength) return p;
        return null;
    }

    // A lane that misses the pad just ahead when taking it costs time and it leaves room beside it; null otherwise.
    private float? DodgeLane(float s)
    {
        var pads = _course!.pads;
        for (int i = 0; i < pads.Count && i < _plan!.pads.Count; i++)
        {
            var mark = pads[i];
            var check = _plan.pads[i];
            if (mark.at < s || mark.at > s + DodgeAhead) continue;
            if (check.overGap || check.bestGain >= 0f) return null;
            foreach (float lane in DodgeLanes)
            {
                if (MathF.Abs(lane) >= _course.ejectionThreshold - 0.2f) continue;
                if (MathF.Abs(lane - mark.lateral) * _course.halfWidth >= mark.halfWidth + CarHalfWidth) return lane;
            }
            return null;
        }
        return null;
    }

    private void StopOverride(InputState input)
    {
        if (!_overriding) return;
        // The autopilot set its own key for this frame already; it holds it again next frame.
        Release(input);
        _overriding = false;
    }

    /// <summary>
    /// Where the car would pass the ejection threshold if it held the key toward <paramref name="side"/> from this frame on: the
    /// player's key steering and the mover's advance, frame by frame. Infinity when it would not within the horizon.
    /// </summary>
    public static float EjectsAt(PathFollower pf, Player player, int side)
    {
        const float dt = FlightPredictor.FrameDt;
        float dev = pf.deviation, target = player.targetDeviation, s = pf.distanceTravelled, speed = pf.speed;
        for (int f = 0; f < SteerHorizon; f++)
        {
            speed = MathF.Min(speed + pf.accelerationRate * dt, pf.maxSpeed);
            float catchUp = MathX.Clamp(speed / 3f, 10f, 15f);
            target = MathX.Clamp(target + player.keyControlSpeed * side * dt, -0.98f, 0.98f);
            dev = MathX.Lerp(dev, target, catchUp * dt);
            s += dt * speed * pf.speedMultiplicator * (1f - MathF.Abs(dev) / 6f);
            if (MathF.Abs(dev) > pf.ejectionThresold) return s;
        }
        return float.PositiveInfinity;
    }
}
