using System.Collections;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The level camera's framing of the player's car: the countdown move, flight and landing views, the finish pull-back and shakes.
/// Each change is a routine on this object, so they all stop with the level scene.
/// </summary>
public sealed class CameraManagement : Component
{
    public static readonly Vector3 RaceOffset = new(0, 7, -10);
    public static readonly Vector3 FlyOffset = new(0, 8, -10);
    public static readonly Vector3 FinishOffset = new(0, 10, -40);

    /// <summary>The race's field of view, in degrees, reached over the countdown.</summary>
    public const float RaceFieldOfView = 70f;
    /// <summary>How long the countdown move into the race framing takes, in seconds.</summary>
    public const float CountdownMoveSeconds = 2.5f;
    /// <summary>The longest an offset change takes, in seconds.</summary>
    public const float OffsetChangeSeconds = 3f;
    /// <summary>The flight framing starts this many seconds after take-off.</summary>
    public const float FlyOffsetDelay = 0.3f;
    /// <summary>Over this many seconds after take-off the camera stops lagging the car's turns.</summary>
    public const float FlyYawReleaseSeconds = 0.4f;
    /// <summary>The camera's lag behind the car's turns on the slide.</summary>
    public const float RaceYawDamping = 1.5f;

    /// <summary>Degrees the field of view widens at a boost and at a touch-down, on top of the framing's own.</summary>
    public const float BoostKick = 9f, LandingKick = 6f;
    /// <summary>Seconds for a kick to fall to about a third (it decays exponentially).</summary>
    public const float KickDecaySeconds = 0.28f;

    public VirtualCamera? virtualCamera;
    public NoiseStage? cameraNoise;
    public FollowStage? cameraBody;
    public Routine? FlyCoroutine;
    public Routine? LandCoroutine;

    public override void Awake()
    {
        virtualCamera = GetComponent<VirtualCamera>();
        cameraNoise = virtualCamera?.noise;
        cameraBody = virtualCamera?.body;
    }

    public override void Start()
    {
        FlyCoroutine = NewOffsetRoutine(FlyOffset, FlyOffsetDelay);
        LandCoroutine = NewOffsetRoutine(RaceOffset, 0f);
        // Spares for the first flight, while both handles still name routines of their own.
        for (int i = 0; i < SpareOffsetRecords; i++) _offsetRecords.Add(CreateRoutine(Nothing));
    }

    // Flights in quick succession leave dropped offset routines running (each up to 3.3 s): room for a few of them.
    private const int SpareOffsetRecords = 8;
    private static readonly IEnumerator Nothing = Array.Empty<object>().GetEnumerator();

    // Every flight and landing makes an offset routine; their records are kept and reused once done and named by neither handle
    // (a dropped one may still be running), and their bodies are pooled, so a take-off in the middle of a race allocates nothing.
    private readonly List<Routine> _offsetRecords = new(16);

    private Routine NewOffsetRoutine(Vector3 newVal, float startDelay)
    {
        var body = ChangeCamOffset(newVal, startDelay);
        for (int i = 0; i < _offsetRecords.Count; i++)
        {
            var r = _offsetRecords[i];
            if (r != FlyCoroutine && r != LandCoroutine && r.IsReusable) return CreateRoutine(body, r);
        }
        var fresh = CreateRoutine(body);
        _offsetRecords.Add(fresh);
        return fresh;
    }

    internal static void ReserveViews(int count)
    {
        OffsetBody.Reserve(count);
        FlyViewBody.Reserve(count);
        FinishViewBody.Reserve(1);
    }

    /// <summary>An offset routine: after the delay, each frame moves the offset a growing fraction of the way (at most 3 s).</summary>
    public IEnumerator ChangeCamOffset(Vector3 newVal, float startDelay)
    {
        var b = OffsetBody.Rent();
        b.manager = this;
        b.target = newVal;
        b.delay = startDelay;
        return b;
    }

    private sealed class OffsetBody : RoutineBody<OffsetBody>
    {
        public CameraManagement manager = null!;
        public Vector3 target;
        public float delay;
        private bool _waited;
        private float _t;

        protected override object? Step()
        {
            if (!_waited)
            {
                _waited = true;
                return Wait.Seconds(delay);
            }
            var body = manager.cameraBody;
            if (_t < 1f)
            {
                _t += Time.deltaTime / OffsetChangeSeconds;
                if (body != null) body.followOffset = MathX.Lerp(body.followOffset, target, _t);
                return null;
            }
            if (body != null) body.followOffset = target;
            return Done;
        }

        protected override void Clear()
        {
            manager = null!;
            _waited = false;
            _t = 0f;
        }
    }

    /// <summary>Widens the lens at once by <paramref name="degrees"/> (a stronger kick running keeps its own); it then eases back.</summary>
    public void KickFieldOfView(float degrees)
    {
        var lens = virtualCamera?.lens;
        if (lens != null && degrees > lens.fieldOfViewKick) lens.fieldOfViewKick = degrees;
    }

    public override void Update()
    {
        var lens = virtualCamera?.lens;
        if (lens == null || lens.fieldOfViewKick <= 0f) return;
        float k = lens.fieldOfViewKick * MathF.Exp(-Time.deltaTime / KickDecaySeconds);
        lens.fieldOfViewKick = k < 0.05f ? 0f : k;
    }

    public void MoveCameraOnCountdown() => StartCoroutine(MoveCameraOnCountdownCo());

    /// <summary>Eases the camera into its race offset and a field of view of 70 over 2.5 s.</summary>
    public IEnumerator MoveCameraOnCountdownCo()
    {
        var source = cameraBody?.followOffset ?? RaceOffset;
        float sourceFov = virtualCamera?.lens.fieldOfView ?? RaceFieldOfView;
        const float duration = CountdownMoveSeconds;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime / duration;
            float e = MathX.Clamp01(1f - (1f - t) * (1f - t));
            if (cameraBody != null) cameraBody.followOffset = MathX.Lerp(source, RaceOffset, e);
            if (virtualCamera != null) virtualCamera.lens.fieldOfView = MathX.Lerp(sourceFov, RaceFieldOfView, e);
            yield return null;
        }
        if (cameraBody != null) cameraBody.followOffset = RaceOffset;
        if (virtualCamera != null) virtualCamera.lens.fieldOfView = RaceFieldOfView;
    }

    public void ChangeCameraWithFlyEnabled(bool fly) => LaunchCoroutine(ChangeCameraWithFlyEnabledC(fly));

    /// <summary>In flight the camera turns with the car at once and rises; on landing it lags again and returns to the race offset.</summary>
    public IEnumerator ChangeCameraWithFlyEnabledC(bool fly)
    {
        var b = FlyViewBody.Rent();
        b.manager = this;
        b.fly = fly;
        return b;
    }

    private sealed class FlyViewBody : RoutineBody<FlyViewBody>
    {
        public CameraManagement manager = null!;
        public bool fly;
        private bool _begun;
        private float _t;

        protected override object? Step()
        {
            var m = manager;
            if (!_begun)
            {
                _begun = true;
                if (fly)
                {
                    m.FlyCoroutine = m.NewOffsetRoutine(FlyOffset, FlyOffsetDelay);
                    m.LandCoroutine?.Stop();
                    m.StartCoroutine(m.FlyCoroutine);
                }
                else
                {
                    m.LandCoroutine = m.NewOffsetRoutine(RaceOffset, 0f);
                    m.FlyCoroutine?.Stop();
                    m.StartCoroutine(m.LandCoroutine);
                    if (m.cameraBody != null) m.cameraBody.yawDamping = RaceYawDamping;
                    return Done;
                }
            }
            if (_t >= 1f) return Done;
            _t += Time.deltaTime / FlyYawReleaseSeconds;
            if (m.cameraBody != null) m.cameraBody.yawDamping = MathX.Lerp(m.cameraBody.yawDamping, 0f, _t);
            return null;
        }

        protected override void Clear()
        {
            manager = null!;
            _begun = false;
            _t = 0f;
        }
    }

    public void ShakeCamera(float intensity, float time) => LaunchCoroutine(ShakeCameraC(intensity, time));

    internal static void ReserveShakes(int count) => ShakeBody.Reserve(count);

    /// <summary>Sets the noise gain for <paramref name="time"/> seconds (plus up to a frame); a later shake overwrites the gain.</summary>
    public IEnumerator ShakeCameraC(float intensity, float time)
    {
        // Shakes come with every landing and boost: the body is pooled (see RoutineBody).
        var b = ShakeBody.Rent();
        b.manager = this;
        b.intensity = intensity;
        b.remaining = time;
        return b;
    }

    private sealed class ShakeBody : RoutineBody<ShakeBody>
    {
        public CameraManagement manager = null!;
        public float intensity, remaining;
        private bool _begun;

        protected override object? Step()
        {
            var noise = manager.cameraNoise;
            if (!_begun)
            {
                _begun = true;
                if (noise != null) noise.amplitudeGain = intensity;
            }
            if (remaining < 0f)
            {
                if (noise != null) noise.amplitudeGain = 0f;
                return Done;
            }
            remaining -= Time.deltaTime;
            return null;
        }

        protected override void Clear()
        {
            manager = null!;
            _begun = false;
        }
    }

    public void ChangeCameraOnFinish() => LaunchCoroutine(ChangeCameraOnFinishC());

    /// <summary>Pulls the camera far back behind the finishing car within 1 s.</summary>
    public IEnumerator ChangeCameraOnFinishC()
    {
        var b = FinishViewBody.Rent();
        b.manager = this;
        return b;
    }

    private sealed class FinishViewBody : RoutineBody<FinishViewBody>
    {
        public CameraManagement manager = null!;
        private bool _begun;
        private float _t;

        protected override object? Step()
        {
            var m = manager;
            if (!_begun)
            {
                _begun = true;
                m.FlyCoroutine?.Stop();
                m.LandCoroutine?.Stop();
            }
            var body = m.cameraBody;
            if (_t < 1f)
            {
                _t += Time.deltaTime;
                if (body != null) body.followOffset = MathX.Lerp(body.followOffset, FinishOffset, _t);
                return null;
            }
            if (body != null) body.followOffset = FinishOffset;
            return Done;
        }

        protected override void Clear()
        {
            manager = null!;
            _begun = false;
            _t = 0f;
        }
    }
}
