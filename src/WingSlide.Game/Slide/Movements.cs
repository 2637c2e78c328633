using System.Collections;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Carries a character down the generated slide: a guide point runs along <see cref="TobogganGenerator.TotalPath"/>, the object
/// follows the slide surface under it (offset sideways by <see cref="deviation"/>) and turns toward the current segment. Past the
/// ejection threshold it jumps off and flies straight until the slide is just below; at the last waypoint it hangs itself under a
/// pivot and stops.
/// </summary>
public sealed class Movements : Component
{
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>The generator's waypoints, fetched before the first frame.</summary>
    public List<Vector3>? totalPath;

    /// <summary>Index of the waypoint at which the current segment begins.</summary>
    public int actualWaypoint;

    /// <summary>The guide point on the waypoint polyline.</summary>
    public Vector3 posOnPath;

    /// <summary>The guide points advance only while this is up; shared by every mover, raised by each before its first frame.
    /// One per thread: each thread runs its own game.</summary>
    [ThreadStatic] public static bool Moving;

    /// <summary>Lateral position: −1 .. 1 spans the toboggan width, negative to the left.</summary>
    public float deviation;

    /// <summary>Lowered while a <see cref="TempDeviation"/> push runs.</summary>
    public bool deviationModifAuthorization = true;

    /// <summary>How fast the deviation changed over the last frame, per second.</summary>
    public float absDeviationAcceleration;

    /// <summary>Factor on the guide point's speed.</summary>
    public float speedMultiplicator = 1f;

    /// <summary>On the slide (false in the air).</summary>
    public bool onPath = true;

    /// <summary>Guide point speed, units per second.</summary>
    public float speed = 1f;

    /// <summary>Rate per second at which the object is drawn to the surface point.</summary>
    public float moveHardness = 1f;

    /// <summary>Rate per second at which the object turns toward the segment direction.</summary>
    public float rotationHardness = 1f;

    /// <summary>Width that turns the deviation into a lateral offset.</summary>
    public float tobogganWidth = 2f;

    /// <summary>Height above the surface hit point, along the surface normal.</summary>
    public float offsetFromGround;

    /// <summary>The deviation of the previous frame.</summary>
    public float _lastDeviation;

    /// <summary>The character jumps off when the absolute deviation exceeds this.</summary>
    public float ejectionThresold;

    /// <summary>Length of the jump off the slide.</summary>
    public float ejectionForce;

    /// <summary>Forward speed in the air, units per second.</summary>
    public float flyingSpeed = 40f;

    /// <summary>Downward displacement per frame in the air.</summary>
    public float fallSpeed;

    /// <summary>The character's look on the same object.</summary>
    public Animator? _animator;

    public override void Start()
    {
        _animator = GetComponent<Animator>();
        totalPath = TobogganGenerator.TotalPath;
        Moving = true;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        var path = totalPath;
        if (path != null)
        {
            if (onPath) StepOnSlide(path, dt);
            else StepInAir(path, dt);
        }
        if (dt > 0f) absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation) / dt;
        _lastDeviation = deviation;
    }

    private void StepOnSlide(List<Vector3> path, float dt)
    {
        if (actualWaypoint + 1 >= path.Count) return;
        var cur = path[actualWaypoint];
        var seg = path[actualWaypoint + 1] - cur;
        float segLength = seg.Length();
        var dir = segLength > 0.00001f ? seg / segLength : Vector3.Zero;

        if (Moving)
        {
            var proj = MathX.Project(posOnPath - cur, seg);
            if (proj.Length() < segLength)
            {
                posOnPath += dir * speed * speedMultiplicator * dt;
            }
            else
            {
                // No snap onto the waypoint: the overshoot carries into the next segment.
                actualWaypoint++;
                if (actualWaypoint == path.Count - 1) PlayEnd();
            }
        }

        var t = transform;
        var origin = posOnPath + MathX.Up + t.right * (deviation * tobogganWidth * 0.5f);
        if (Physics.Raycast(origin, Down, out RaycastHit hit, 10f, Layers.SlideMask))
            t.position = MathX.SlerpVector(t.position, hit.point + hit.normal * offsetFromGround, MathX.Clamp01(dt * moveHardness));

        var forward = t.forward;
        t.forward = forward + (dir - forward) * MathX.Clamp01(dt * rotationHardness);

        if (MathF.Abs(deviation) > ejectionThresold) JumpOff();
    }

    private void StepInAir(List<Vector3> path, float dt)
    {
        var t = transform;
        t.position = t.position + t.forward * (flyingSpeed * dt) - t.up * fallSpeed;
        if (!Physics.Raycast(t.position, Down, out _, 0.5f, Layers.SlideMask)) return;

        // The nearest waypoint; a strict comparison keeps the earliest of equally near ones.
        var p = t.position;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Vector3.Distance(path[i], p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best < 0) return;
        actualWaypoint = best;
        posOnPath = path[best];
        onPath = true;
    }

    private void JumpOff()
    {
        onPath = false;
        var t = transform;
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(0f, e.Y, e.Z);
        float sign = deviation >= 0f ? 1f : -1f;
        t.position = t.position + (sign * t.right + MathX.Up) * ejectionForce;
    }

    /// <summary>The end of the slide: hangs the character under a fresh pivot (stretched and turned a little at random) and stops the mover.</summary>
    public void PlayEnd()
    {
        var t = transform;
        var pivot = new GameObject("EndPivot", t.parent).transform;
        pivot.position = t.position;
        var scale = pivot.localScale;
        scale.Z *= Rng.Range(1f, 1.2f);
        pivot.localScale = scale;
        pivot.localEulerAngles = new Vector3(0f, t.eulerAngles.Y + Rng.Range(-5f, 5f), 0f);
        t.SetParent(pivot, true);
        enabled = false;
    }

    /// <summary>Pushes the deviation by <paramref name="modification"/> spread over <paramref name="duration"/> seconds.</summary>
    public void ApplyTempDeviation(float modification, float duration) => StartCoroutine(TempDeviation(modification, duration));

    /// <summary>Multiplies the guide point's speed by <paramref name="multiplicator"/> for <paramref name="duration"/> seconds (effects add up).</summary>
    public void ApplyTempMultiplicator(float multiplicator, float duration) => StartCoroutine(TempMultiplicator(multiplicator, duration));

    /// <summary>The push routine: one share of the push per physics step; steering is blocked meanwhile.</summary>
    public IEnumerator TempDeviation(float modification, float duration)
    {
        deviationModifAuthorization = false;
        float timer = 0f;
        while (timer < duration)
        {
            float step = Time.deltaTime;
            deviation += step * modification / duration;
            timer += step;
            yield return Wait.PhysicsStep;
        }
        deviationModifAuthorization = true;
    }

    /// <summary>The speed effect routine.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1f;
        yield return Wait.Seconds(duration);
        speedMultiplicator -= multiplicator - 1f;
    }
}
