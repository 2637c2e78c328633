using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Plays a race the way a person would, through the input state only: presses start once the start button takes presses, steers with
/// the arrow keys to a safe lane away from the obstacles ahead, turns toward the track in the air, and revives after a crash. It reads
/// the game through <see cref="LevelManager.instance"/> and never changes the game's objects. Bots that close ranks across the centre ahead
/// are passed in an edge lane; the crates of a rotor gate are read where the rotor will have turned them when the car gets there. The host calls <see cref="Drive"/> before
/// every frame, after it has filled the input.
/// </summary>
public sealed class Autopilot
{
    /// <summary>The widest lane the autopilot picks (the car is thrown off well beyond it).</summary>
    public float laneLimit = 0.45f;

    /// <summary>How far ahead along the path obstacles are avoided.</summary>
    public float lookAhead = 40f;

    /// <summary>Least half-width of the lane an obstacle blocks, in deviation units; larger obstacles block more.</summary>
    public float obstacleClearance = 0.33f;

    /// <summary>Half the width of the player's car plus a margin, in world units.</summary>
    public float carHalfWidth = 1.4f;

    /// <summary>Deviation error tolerated before the autopilot steers.</summary>
    public float deadBand = 0.04f;

    /// <summary>Heading error in degrees tolerated in the air.</summary>
    public float airDeadBand = 4f;

    /// <summary>Frames between two presses of the same kind (a missed press is tried again).</summary>
    public int pressInterval = 30;

    /// <summary>The edge lane taken only to get past bots running abreast, this far inside the ejection threshold at most.</summary>
    public float edgeLane = 0.75f;
    public float edgeMargin = 0.17f;

    /// <summary>A crate higher than this above the slide passes over the car.</summary>
    public float carHeight = 1.4f;

    /// <summary>Seconds either side of the moment the car reaches a rotor at which its crates are read as well (the car is long).</summary>
    public float rotorWindow = 0.12f;

    /// <summary>Half the width of a bot, in world units.</summary>
    public float botHalfWidth = 1.1f;

    private static readonly float[] Lanes = { 0f, -0.15f, 0.15f, -0.3f, 0.3f, -0.45f, 0.45f };
    private static readonly float[] EdgeLanes = { -1f, 1f };

    private LevelManager? _level;
    private readonly List<ObstacleControl> _obstacles = new();
    private readonly List<float> _abreast = new(8);
    private float[] _obstacleDistance = Array.Empty<float>();
    private float[] _obstacleDeviation = Array.Empty<float>();
    private float[] _obstacleClearance = Array.Empty<float>();
    // Crates on a rotor gate: the rotor that turns them and where they sit on it; null for an obstacle that stays put.
    private Transform?[] _rotor = Array.Empty<Transform?>();
    private Vector3[] _rotorLocal = Array.Empty<Vector3>();
    private Vector3[] _obstacleCentre = Array.Empty<Vector3>();
    private Vector3[] _obstacleRight = Array.Empty<Vector3>();
    private float[] _obstacleHalf = Array.Empty<float>();
    // This frame's reading of each obstacle: whether it is in the way ahead, and the lanes it covers (before the clearance).
    private bool[] _blocking = Array.Empty<bool>();
    private float[] _blockFrom = Array.Empty<float>();
    private float[] _blockTo = Array.Empty<float>();
    // The obstacles are kept in order along the path; this frame's look ahead covers those from _windowFrom up to _windowTo.
    private int _windowFrom, _windowTo;
    private int _cooldown;
    private bool _pointerDown;
    private Vector2 _pointerAt;
    private int _steer;

    /// <summary>The lane the autopilot steered toward in its last driving frame.</summary>
    public float TargetLane { get; private set; }

    /// <summary>Presses made so far (start and revive).</summary>
    public int Presses { get; private set; }

    /// <summary>Reads the game and writes this frame's keys and pointer into <paramref name="input"/>.</summary>
    public void Drive(InputState input)
    {
        if (_pointerDown)
        {
            // The second half of a click: release where it was pressed.
            input.SetPointer(_pointerAt, false);
            _pointerDown = false;
            return;
        }
        if (_cooldown > 0) _cooldown--;

        var lm = LevelManager.instance;
        var gm = GameManager.instance;
        if (lm == null || !lm.IsAlive || gm == null || gm.IsChangingScene)
        {
            // Hold nothing of a level that is gone (the garage may last a while).
            if (_level != null && (lm != _level || !_level.IsAlive))
            {
                _level = null;
                _obstacles.Clear();
            }
            Steer(input, 0);
            return;
        }
        if (lm != _level)
        {
            _level = lm;
            ScanObstacles(lm);
        }

        var start = lm.startButton;
        if (lm.tutorialCanvas != null && lm.tutorialCanvas.activeInHierarchy && lm.IsLoaded && (start == null || start.interactable))
        {
            Steer(input, 0);
            Press(input, gm, start);
            return;
        }

        var over = lm.gameOver;
        if (over != null && over.gameObject.activeInHierarchy)
        {
            Steer(input, 0);
            var revive = over.reviveButton;
            if (revive != null && revive.activeInHierarchy) Press(input, gm, revive.GetComponent<UIButton>());
            return;
        }

        Steer(input, Decide(lm));
    }

    // Return on a keyboard device; a click on the button's centre on a touch device.
    private void Press(InputState input, GameManager gm, UIButton? button)
    {
        if (_cooldown > 0) return;
        _cooldown = pressInterval;
        if (!gm.isTouchDevice)
        {
            input.TapKey(Key.Return);
            Presses++;
            return;
        }
        var rect = button != null ? button.GetComponent<UIRect>() : null;
        if (rect == null || rect.canvas == null) return;
        _pointerAt = rect.ScreenCenter();
        input.SetPointer(_pointerAt, true);
        _pointerDown = true;
        Presses++;
    }

    // −1 left, +1 right, 0 none, for the car's state this frame.
    private int Decide(LevelManager lm)
    {
        var pf = lm.playerPath;
        var pl = lm.player;
        var path = pf?.Path;
        if (pf == null || pl == null || path == null || !pf.isStart || pf.isfinish || !pl.enabled || !pf.enabled) return 0;

        if (!pf.onPath)
        {
            // In the air: head for a point of the track ahead, which brings the car back over the slide.
            var pos = pf.transform.position;
            float s = path.GetClosestDistanceAlongPath(pos);
            var aim = path.GetPointAtDistance(s + 30f, EndOfPath.Stop) - pos;
            var fwd = pf.transform.forward;
            aim.Y = 0f;
            fwd.Y = 0f;
            if (aim.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f) return 0;
            float angle = MathX.SignedAngle(fwd, aim, MathX.Up);
            return angle > airDeadBand ? 1 : angle < -airDeadBand ? -1 : 0;
        }

        float lane = ChooseLane(pf, lm);
        TargetLane = lane;
        float d = pf.deviation;
        return d < lane - deadBand ? 1 : d > lane + deadBand ? -1 : 0;
    }

    // The free lane nearest the centre (and then the car's deviation) that no obstacle ahead blocks; if all are blocked, the one farthest
    // from every obstacle. Bots running abreast ahead count as obstacles where they are, and open up the edge lanes to get past them.
    private float ChooseLane(PathFollower pf, LevelManager lm)
    {
        float s = pf.distanceTravelled;
        float d = pf.deviation;
        float halfWidth = MathF.Max(0.01f, pf.tobogganWidth * 0.5f);
        float botClearance = (botHalfWidth + carHalfWidth) / halfWidth;
        bool abreast = FindAbreast(lm, s);
        ReadObstacles(pf, halfWidth);
        float edge = MathF.Min(edgeLane, pf.ejectionThresold - edgeMargin);
        float best = 0f, bestCost = float.MaxValue;
        float fallback = 0f, fallbackGap = float.MinValue;
        int lanes = Lanes.Length + (abreast ? EdgeLanes.Length : 0);
        for (int li = 0; li < lanes; li++)
        {
            float lane = li < Lanes.Length ? MathX.Clamp(Lanes[li], -laneLimit, laneLimit) : EdgeLanes[li - Lanes.Length] * edge;
            float gap = float.MaxValue;
            for (int i = 0; i < _abreast.Count; i++)
            {
                float g = MathF.Abs(_abreast[i] - lane) - botClearance;
                if (g < gap) gap = g;
            }
            for (int i = _windowFrom; i < _windowTo; i++)
            {
                if (!_blocking[i]) continue;
                // Free room beside the obstacle: negative while the car would touch it.
                float off = lane < _blockFrom[i] ? _blockFrom[i] - lane : lane > _blockTo[i] ? lane - _blockTo[i] : 0f;
                float g = off - _obstacleClearance[i];
                if (g < gap) gap = g;
            }
            if (gap > fallbackGap)
            {
                fallbackGap = gap;
                fallback = lane;
            }
            if (gap < 0f) continue;
            // Prefer the centre, where the car is fastest (off-centre it loses up to a sixth of its speed), then staying put.
            float cost = MathF.Abs(lane) + 0.3f * MathF.Abs(lane - d);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = lane;
            }
        }
        return bestCost < float.MaxValue ? best : fallback;
    }

    // Which obstacles ahead are in the way this frame, and where. A crate on a rotor is read where the rotor will have turned it when the
    // car gets there (and a moment before and after), and only while it is down at the cars' height then.
    private void ReadObstacles(PathFollower pf, float halfWidth)
    {
        float s = pf.distanceTravelled;
        _windowFrom = FirstBeyond(s);
        _windowTo = _windowFrom;
        while (_windowTo < _obstacles.Count && _obstacleDistance[_windowTo] - s <= lookAhead) _windowTo++;
        for (int i = _windowFrom; i < _windowTo; i++)
        {
            var o = _obstacles[i];
            _blocking[i] = false;
            if (!o.IsAlive || o.collided || !o.gameObject.activeInHierarchy) continue;
            float ahead = _obstacleDistance[i] - s;
            if (ahead <= 0f || ahead > lookAhead) continue;
            var rotor = _rotor[i];
            if (rotor == null)
            {
                _blocking[i] = true;
                _blockFrom[i] = _blockTo[i] = _obstacleDeviation[i];
                continue;
            }
            float arrive = ahead / MathF.Max(pf.speed, 5f);
            float from = float.MaxValue, to = float.MinValue;
            for (int k = -1; k <= 1; k++)
            {
                var q = PredictRotorLoad(rotor, _rotorLocal[i], arrive + k * rotorWindow);
                if (!Physics.Raycast(q, -Vector3.UnitY, out var hit, 20f, Layers.SlideMask)) continue;
                if (q.Y - hit.point.Y - _obstacleHalf[i] > carHeight) continue;
                float dev = Vector3.Dot(q - _obstacleCentre[i], _obstacleRight[i]) / halfWidth;
                from = MathF.Min(from, dev);
                to = MathF.Max(to, dev);
            }
            if (from > to) continue;
            _blocking[i] = true;
            _blockFrom[i] = from;
            _blockTo[i] = to;
        }
    }

    // The first obstacle whose place along the path lies beyond s (a binary search: the car may also go back, after a revive).
    private int FirstBeyond(float s)
    {
        int lo = 0, hi = Math.Min(_obstacles.Count, _obstacleDistance.Length);
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_obstacleDistance[mid] - s > 0f) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>
    /// Where a crate at <paramref name="local"/> on a turning <paramref name="rotor"/> (a <see cref="Spinner"/>) will be in
    /// <paramref name="seconds"/>: the rotor keeps turning about its local Z at <see cref="Spinner.TurnPerSecond"/>.
    /// </summary>
    public static Vector3 PredictRotorLoad(Transform rotor, Vector3 local, float seconds)
    {
        var e = rotor.localEulerAngles;
        var turned = MathX.Euler(e.X, e.Y, e.Z + Spinner.TurnPerSecond * seconds);
        var p = rotor.localPosition + Vector3.Transform(local * rotor.localScale, turned);
        return rotor.parent != null ? rotor.parent.TransformPoint(p) : p;
    }

    // The lanes of the bots that run abreast in a formation just ahead (they move, so they are read every frame).
    private bool FindAbreast(LevelManager lm, float s)
    {
        _abreast.Clear();
        foreach (var ai in lm.bots)
        {
            var bot = ai != null && ai.IsAlive ? ai.aiPathFollower : null;
            if (bot == null || !ai!.inFormation || !bot.onPath) continue;
            float ahead = bot.distanceTravelled - s;
            // Until the car is past a bot's tail it keeps out of that bot's lane.
            if (ahead > -5f && ahead <= lookAhead) _abreast.Add(bot.deviation);
        }
        return _abreast.Count > 0;
    }

    // Where each obstacle of the level sits along the path and across it; obstacles stay put until a car knocks them away.
    private void ScanObstacles(LevelManager lm)
    {
        _obstacles.Clear();
        var path = lm.path?.path;
        var pf = lm.playerPath;
        if (path == null || pf == null) return;
        _obstacles.AddRange(GameObject.FindObjectsOfType<ObstacleControl>());
        _obstacleDistance = new float[_obstacles.Count];
        _obstacleDeviation = new float[_obstacles.Count];
        _obstacleClearance = new float[_obstacles.Count];
        _rotor = new Transform?[_obstacles.Count];
        _rotorLocal = new Vector3[_obstacles.Count];
        _obstacleCentre = new Vector3[_obstacles.Count];
        _obstacleRight = new Vector3[_obstacles.Count];
        _obstacleHalf = new float[_obstacles.Count];
        _blocking = new bool[_obstacles.Count];
        _blockFrom = new float[_obstacles.Count];
        _blockTo = new float[_obstacles.Count];
        float halfWidth = MathF.Max(0.01f, pf.tobogganWidth * 0.5f);
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var t = _obstacles[i].transform;
            var p = t.position;
            // A crate on a rotor gate is read by the rotor: its hub stands over the centre line where the crates cross the slide.
            var load = _obstacles[i].GetComponent<RotorLoad>();
            var rotor = load != null && load.OnRotor ? t.parent : null;
            _rotor[i] = rotor;
            _rotorLocal[i] = t.localPosition;
            float s = path.GetClosestDistanceAlongPath(rotor != null ? rotor.position : p);
            var centre = path.GetPointAtDistance(s, EndOfPath.Stop);
            var right = MathX.Rotate(path.GetRotationAtDistance(s, EndOfPath.Stop), MathX.Right);
            _obstacleDistance[i] = s;
            _obstacleCentre[i] = centre;
            _obstacleRight[i] = right;
            _obstacleDeviation[i] = Vector3.Dot(p - centre, right) / halfWidth;
            var box = _obstacles[i].GetComponent<BoxCollider>();
            float half = 0f;
            if (box != null)
            {
                var scale = _obstacles[i].transform.localScale;
                half = 0.5f * MathF.Max(MathF.Abs(box.size.X * scale.X), MathF.Abs(box.size.Z * scale.Z));
            }
            _obstacleHalf[i] = half;
            _obstacleClearance[i] = MathF.Max(obstacleClearance, (half + carHalfWidth) / halfWidth);
        }
        SortAlongPath();
    }

    // Puts the obstacles and what was read of them in order along the path, so a frame looks only at the ones ahead of the car.
    private void SortAlongPath()
    {
        int n = _obstacles.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        var keys = (float[])_obstacleDistance.Clone();
        Array.Sort(keys, order);
        var obstacles = new ObstacleControl[n];
        for (int i = 0; i < n; i++) obstacles[i] = _obstacles[order[i]];
        _obstacles.Clear();
        _obstacles.AddRange(obstacles);
        Permute(ref _obstacleDistance, order);
        Permute(ref _obstacleDeviation, order);
        Permute(ref _obstacleClearance, order);
        Permute(ref _rotor, order);
        Permute(ref _rotorLocal, order);
        Permute(ref _obstacleCentre, order);
        Permute(ref _obstacleRight, order);
        Permute(ref _obstacleHalf, order);
    }

    private static void Permute<T>(ref T[] values, int[] order)
    {
        var sorted = new T[values.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = values[order[i]];
        values = sorted;
    }

    // Holds one arrow key (or none), releasing only keys the autopilot itself held. A held key is set again every frame, because a
    // window host refills the keys from the keyboard before the autopilot runs.
    private void Steer(InputState input, int dir)
    {
        if (_steer < 0 && dir >= 0) input.SetKey(Key.Left, false);
        if (_steer > 0 && dir <= 0) input.SetKey(Key.Right, false);
        if (dir < 0) input.SetKey(Key.Left, true);
        if (dir > 0) input.SetKey(Key.Right, true);
        _steer = dir;
    }
}
