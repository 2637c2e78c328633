using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>
/// The good driver plus the shortcuts: where the course's plan (<see cref="ShortcutPlanner"/>) found a flight off the edge that saves
/// time and lands safely, it steers out so that it passes the ejection threshold right at the planned take-off, then flies with the
/// planned air steering until it is down again. Everything else (lanes, obstacles, pads, revives) is the autopilot's.
/// </summary>
public sealed class ExpertDriver : LabDriver
{
    public const string Id = "expert";

    /// <summary>A spot more than this far behind the car is given up.</summary>
    private const float GiveUp = 12f;
    /// <summary>Frames the steering prediction looks ahead.</summary>
    private const int SteerHorizon = 90;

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
        if (lm == null || pf == null || !lm.IsAlive || !lm.isLoaded || lm.player == null) return;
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
            else StopOverride(input);
            return;
        }

        // In the air.
        if (_active != null)
        {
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
