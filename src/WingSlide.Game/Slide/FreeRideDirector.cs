using System.Collections;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Runs the free ride around the generated slide: on the first frame after generation it lines the rider up with the slide, puts
/// the chase camera behind it and raises the supports and the scenery; then it watches the ride. At the end it carries the rider
/// off the run-out into the pool and shows the end card; a rider that flew off and stays off the slide ends the ride as well.
/// Escape (keyboard players) leaves for the garage; Space or Return on the end card rides again.
/// </summary>
public sealed class FreeRideDirector : Component
{
    public TobogganGenerator? generator;
    public CameraFollow? cameraFollow;
    public GameObject? hint;
    public GameObject? endCard;
    public GameObject? finishTitle;
    public GameObject? wipeOutTitle;
    /// <summary>Seconds off the slide after which the ride counts as lost.</summary>
    public float wipeOutDelay = 2.5f;
    /// <summary>The generated rider, found on the first frame.</summary>
    public Movements? rider;
    public float airTime;
    public bool over;
    public bool finished;

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    // The run-out at the bottom of the slide, into the pool.
    private const float RunOutMinSpeed = 6f;        // the slowest the rider slides down the run-out
    private const float RunOutEntrySpeed = 4f;      // the least speed it enters the run-out with
    private const float RunOutDeceleration = 1.5f;  // speed lost per second on the run-out
    private const float RunOutTurnRate = 6f;        // how fast it turns along the run-out, per second
    private const float LipRise = 1.5f;             // upward speed off the lip
    private const float FallGravity = 18f;          // downward acceleration over the pool
    private const float AirTurnRate = 4f;           // how fast it turns to its heading in the air, per second
    private const float WaterAbovePool = 0.15f;     // where it floats, above the pool's water level
    private const float WaterDrag = 1.6f;           // speed lost on the water: v *= e^(−drag·Δt)
    private const float BobHeight = 0.06f;          // the float's bob on the water
    private const float BobRate = 3f;               // radians per second of the bob

    public override void Update()
    {
        var gm = GameManager.instance;
        bool keys = gm == null || !gm.isTouchDevice;
        if (keys && Input.GetKeyDown(Key.Escape))
        {
            FreeRideScene.Leave();
            return;
        }
        if (rider == null)
        {
            Setup();
            return;
        }
        if (over)
        {
            if (keys && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Return))) FreeRideScene.Restart();
            return;
        }
        if (!rider.enabled)
        {
            finished = true;
            EndRide(finishTitle);
            StartCoroutine(RunOutC(rider));
        }
        else if (!rider.onPath)
        {
            airTime += Time.deltaTime;
            if (airTime > wipeOutDelay) EndRide(wipeOutTitle);
        }
        else airTime = 0f;
    }

    public override void OnDestroy() => RenderSettings.Reset();

    private void EndRide(GameObject? title)
    {
        over = true;
        if (hint != null) hint.SetActive(false);
        if (finishTitle != null) finishTitle.SetActive(false);
        if (wipeOutTitle != null) wipeOutTitle.SetActive(false);
        if (endCard != null) endCard.SetActive(true);
        if (title != null) title.SetActive(true);
    }

    private void Setup()
    {
        if (generator == null) return;
        rider = generator.GetComponentInChildren<Movements>();
        if (rider == null) return;
        var path = TobogganGenerator.TotalPath;
        var t = rider.transform;
        if (path.Count >= 2) t.forward = path[1] - path[0];
        if (Physics.Raycast(rider.posOnPath + MathX.Up, Down, out RaycastHit hit, 10f, Layers.SlideMask))
            t.position = hit.point + hit.normal * rider.offsetFromGround;

        if (cameraFollow != null)
        {
            var place = t.Find("CameraPlaceHolder");
            var look = t.Find("CameraTarget") ?? t;
            cameraFollow.placeHolder = place;
            cameraFollow.target = look;
            var cam = cameraFollow.transform;
            if (place != null) cam.position = place.position;
            cam.rotation = MathX.LookRotation(look.position - cam.position, MathX.Up);
        }
        FreeRideScenery.Build(path, generator.endPoint);
    }

    // The mover stops at the top of the bottom piece: slide on down its run-out, fly off the lip and glide to rest in the pool.
    private IEnumerator RunOutC(Movements m)
    {
        var t = m.transform;
        var path = TobogganGenerator.TotalPath;
        var bottom = generator != null && generator.endPoint != null ? generator.endPoint.gameObject.GetComponent<TobogganModule>() : null;
        if (bottom == null || path.Count == 0) yield break;
        var points = bottom.Path;
        var pos = path[path.Count - 1];
        var offset = t.position - pos;
        float v = MathF.Max(m.speed * m.speedMultiplicator, RunOutEntrySpeed);

        for (int i = 0; i < points.Count; i++)
        {
            var target = points[i];
            while (true)
            {
                float dt = Time.deltaTime;
                var to = target - pos;
                float d = to.Length();
                float stepLength = v * dt;
                if (d <= stepLength || d < 1e-4f)
                {
                    pos = target;
                    break;
                }
                pos += to / d * stepLength;
                t.position = pos + offset;
                t.forward = MathX.SlerpVector(t.forward, to / d, MathX.Clamp01(RunOutTurnRate * dt));
                v = MathF.Max(RunOutMinSpeed, v - RunOutDeceleration * dt);
                yield return null;
            }
        }

        // The pivot's heading carries the little random turn the end gave it.
        var heading = t.parent != null ? t.parent.forward : t.forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : MathX.Forward;
        float waterY = bottom.transform.TransformPoint(new Vector3(0f, -SlideModules.PoolWaterBelowPath, 0f)).Y + WaterAbovePool;
        var p = t.position;
        float vy = LipRise;
        while (p.Y > waterY)
        {
            float dt = Time.deltaTime;
            vy -= FallGravity * dt;
            p += heading * (v * dt);
            p.Y = MathF.Max(waterY, p.Y + vy * dt);
            t.position = p;
            t.forward = MathX.SlerpVector(t.forward, heading, MathX.Clamp01(AirTurnRate * dt));
            yield return null;
        }

        float time = 0f;
        while (true)
        {
            float dt = Time.deltaTime;
            time += dt;
            v *= MathF.Exp(-WaterDrag * dt);
            p += heading * (v * dt);
            p.Y = waterY + BobHeight * MathF.Sin(time * BobRate);
            t.position = p;
            yield return null;
        }
    }
}
