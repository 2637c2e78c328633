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
        FlyCoroutine = CreateRoutine(ChangeCamOffset(FlyOffset, FlyOffsetDelay));
        LandCoroutine = CreateRoutine(ChangeCamOffset(RaceOffset, 0f));
    }

    /// <summary>An offset routine: after the delay, each frame moves the offset a growing fraction of the way (at most 3 s).</summary>
    public IEnumerator ChangeCamOffset(Vector3 newVal, float startDelay)
    {
        yield return Wait.Seconds(startDelay);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime / OffsetChangeSeconds;
            if (cameraBody != null) cameraBody.followOffset = MathX.Lerp(cameraBody.followOffset, newVal, t);
            yield return null;
        }
        if (cameraBody != null) cameraBody.followOffset = newVal;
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

    public void ChangeCameraWithFlyEnabled(bool fly) => StartCoroutine(ChangeCameraWithFlyEnabledC(fly));

    /// <summary>In flight the camera turns with the car at once and rises; on landing it lags again and returns to the race offset.</summary>
    public IEnumerator ChangeCameraWithFlyEnabledC(bool fly)
    {
        if (fly)
        {
            FlyCoroutine = CreateRoutine(ChangeCamOffset(FlyOffset, FlyOffsetDelay));
            LandCoroutine?.Stop();
            StartCoroutine(FlyCoroutine);
            float t = 0f;
            while (t < 1f)
            {
                t += Time.deltaTime / FlyYawReleaseSeconds;
                if (cameraBody != null) cameraBody.yawDamping = MathX.Lerp(cameraBody.yawDamping, 0f, t);
                yield return null;
            }
        }
        else
        {
            LandCoroutine = CreateRoutine(ChangeCamOffset(RaceOffset, 0f));
            FlyCoroutine?.Stop();
            StartCoroutine(LandCoroutine);
            if (cameraBody != null) cameraBody.yawDamping = RaceYawDamping;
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

    public void ChangeCameraOnFinish() => StartCoroutine(ChangeCameraOnFinishC());

    /// <summary>Pulls the camera far back behind the finishing car within 1 s.</summary>
    public IEnumerator ChangeCameraOnFinishC()
    {
        FlyCoroutine?.Stop();
        LandCoroutine?.Stop();
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime;
            if (cameraBody != null) cameraBody.followOffset = MathX.Lerp(cameraBody.followOffset, FinishOffset, t);
            yield return null;
        }
        if (cameraBody != null) cameraBody.followOffset = FinishOffset;
    }
}
