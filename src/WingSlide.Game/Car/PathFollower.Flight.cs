using System.Collections;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

// Flight: take-off, the lift-off routine, the wings, the touch-down and the camera's look-at lead.
public sealed partial class PathFollower
{
    private static readonly Quaternion WingLFolded = MathX.Euler(0, -90, 0);
    private static readonly Quaternion WingRFolded = MathX.Euler(0, 90, 0);

    // The level camera controller: the level hands it over when it takes the car (see UseCameras), so the car never looks the level up.
    // Delegates made once: a method group turned into an action allocates each time.
    private Action? _startWingTrails, _endLandBoost, _detachSkidMarks;

    // Made while the level loads rather than at the first take-off or landing of the race.
    private void CacheCallbacks()
    {
        _startWingTrails = StartWingTrails;
        _endLandBoost = EndLandBoost;
        _detachSkidMarks = DetachSkidMarks;
    }

    private CameraManagement? CameraManagement => _cameras;
    private CameraManagement? _cameras;

    /// <summary>The level camera controller the flight switches and shakes; the level controller sets it to its own.</summary>
    public void UseCameras(CameraManagement? cameras) => _cameras = cameras;

    /// <summary>
    /// Puts the car into the air (ejection past the threshold or a jump pad). The car opens its wings when it leaves the slide: the
    /// lift-off routine started here opens them (<see cref="StartFlyC"/>) and the touch-down folds them.
    /// </summary>
    public void StartFly()
    {
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(0f, e.Y, 0f);
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        SetEmitting(skidMark1, false);
        SetEmitting(skidMark2, false);
        dust?.Stop();
        warpEffect.SetObjectActive(true);
        spark?.Stop();
        dropspark?.Stop();
        playerControl?.DisallowControl();
        fallSpeed = 0f;
        onPath = false;
        isTransition = true;
        _lastSurfaceBelowY = transform.position.Y;
        _liftOffEnded = false;
        _liftOffRest = 0f;
        LaunchCoroutine(StartFlyC());
    }

    /// <summary>The lift-off: the car levels out, opens its wings and rises by <see cref="ejectionForce"/> over 0.4 s.</summary>
    public IEnumerator StartFlyC()
    {
        // Every take-off runs one: the body is pooled (see RoutineBody).
        var b = LiftOffBody.Rent();
        b.car = this;
        return b;
    }

    internal static void ReserveLiftOffs(int count) => LiftOffBody.Reserve(count);

    private sealed class LiftOffBody : RoutineBody<LiftOffBody>
    {
        private const float Duration = 0.4f;

        public PathFollower car = null!;
        private bool _begun, _first;
        private float _h, _u, _time;
        private Vector3 _c;

        protected override object? Step()
        {
            var pf = car;
            if (!_begun)
            {
                _begun = true;
                _h = pf.transform.position.Y;
                _u = pf.flyingSpeed / 1.5f;
                _c = pf.carTransform.position;
                pf.carTransform.TweenLocalRotation(Quaternion.Identity, 0.75f);
                pf.SetWingsOpen(true);
                pf.CameraManagement?.ChangeCameraWithFlyEnabled(true);
                _time = 0f;
                // The first step counts the frame the car took off in, which had passed by then: of a long frame, no more than a physics step.
                _first = true;
            }
            // A hair of tolerance so that 24 frames of 1/60 s count as the full 0.4 s despite round-off.
            if (_time < Duration - 1e-5f)
            {
                float dt = Time.deltaTime;
                if (_first && dt > Time.fixedDeltaTime) dt = Time.fixedDeltaTime;
                _first = false;
                // A long frame ends the lift-off where 0.4 s of short frames would have; the glide takes the rest of that frame.
                if (_time + dt > Duration + 1e-4f)
                {
                    pf._liftOffRest = Time.deltaTime - (Duration - _time);
                    dt = Duration - _time;
                }
                if (_time + dt >= Duration - 1e-5f) pf._liftOffEnded = true;
                _time += dt;
                var t = pf.transform;
                _c += t.forward * _u * dt;
                float k = MathX.Clamp01(_time / Duration);
                t.position = MathX.Lerp(t.position, new Vector3(_c.X, _h + pf.ejectionForce, _c.Z), k);
                pf.carTransform.localPosition = MathX.Lerp(pf.carTransform.localPosition, Vector3.Zero, k);
                if (pf.cameraLookAt != null) pf.cameraLookAt.localPosition = MathX.Lerp(pf.cameraLookAt.localPosition, Vector3.Zero, k);
                return null;
            }
            pf.isTransition = false;
            pf.nos.SetObjectActive(false);
            return Done;
        }

        protected override void Clear()
        {
            car = null!;
            _begun = false;
        }
    }

    /// <summary>Opens or folds the wings; running wing animations are first completed without their completion actions.</summary>
    public void SetWingsOpen(bool open)
    {
        if (wingL != null) Tween.Complete(wingL.transform, false);
        if (wingR != null) Tween.Complete(wingR.transform, false);
        if (open)
        {
            wingTrailL?.SetActive(true);
            wingTrailR?.SetActive(true);
            wingL?.transform.TweenLocalRotation(Quaternion.Identity, 0.5f);
            if (wingR != null)
                wingR.transform.TweenLocalRotation(Quaternion.Identity, 0.5f).OnComplete(_startWingTrails ??= StartWingTrails);
        }
        else
        {
            wingTrailL?.SetActive(false);
            wingTrailR?.SetActive(false);
            SetEmitting(wingTrailL?.GetComponent<TrailRenderer>(), false);
            SetEmitting(wingTrailR?.GetComponent<TrailRenderer>(), false);
            wingL?.transform.TweenLocalRotation(WingLFolded, 0.5f);
            wingR?.transform.TweenLocalRotation(WingRFolded, 0.5f);
        }
    }

    private void StartWingTrails()
    {
        SetEmitting(wingTrailL?.GetComponent<TrailRenderer>(), true);
        SetEmitting(wingTrailR?.GetComponent<TrailRenderer>(), true);
    }

    /// <summary>The touch-down after a glide: boost, landing lane, skid marks, wings folded, camera back to the road view.</summary>
    public void Land()
    {
        speed = maxSpeed = maxSpeed + 10f;
        landBoost = true;
        fallSpeed = 0f;
        childSavedPosition = carTransform.position;
        if (skidMark1 != null)
        {
            skidMark1.transform.SetParent(carTransform, false);
            skidMark1.transform.localPosition = skidT1;
        }
        if (skidMark2 != null)
        {
            skidMark2.transform.SetParent(carTransform, false);
            skidMark2.transform.localPosition = skidT2;
        }
        deviation = LandDeviation();
        if (playerControl != null) playerControl.targetDeviation = deviation;

        var path = Path;
        if (path != null)
        {
            EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathBehaviour);
            rot = path.GetRotationAtDistance(distanceTravelled, endOfPathBehaviour);
        }
        var e = MathX.ToEuler(rot);
        childCarRot = MathX.Euler(e.X, e.Y, 45f * deviation * MathF.Abs(deviation));
        offsetFromGround = 0.4f * MathF.Abs(deviation);
        if (ProbeSurface(out var hit)) childSavedPosition = hit.point + hit.normal * offsetFromGround;

        nos.SetObjectActive(true);
        Tween.DelayedCall(1.5f, _endLandBoost ??= EndLandBoost);
        Tween.DelayedCall(1.0f, _detachSkidMarks ??= DetachSkidMarks);

        SetWingsOpen(false);
        dust?.Play();
        warpEffect.SetObjectActive(false);
        ShakeCamera(2f, 0.2f);
        KickFieldOfView(CameraManagement.LandingKick);

        onPath = true;
        SetEmitting(backLight1, true);
        SetEmitting(backLight2, true);
        dropspark?.Play();

        landed = true;
        isTransition = false;
        if (playerControl != null)
        {
            playerControl.permitControl = true;
            playerControl.ResetControlOnLanding();
        }
    }

    private void EndLandBoost()
    {
        if (!IsAlive) return;
        maxSpeed = 50f;
        nos.SetObjectActive(false);
        dropspark?.Stop();
        landBoost = false;
    }

    private void DetachSkidMarks()
    {
        if (!IsAlive) return;
        skidMark1?.transform.SetParent(null, true);
        skidMark2?.transform.SetParent(null, true);
    }

    /// <summary>The deviation at which the car touches down: from the body's offset to the path point, capped at 0.75.</summary>
    public float LandDeviation()
    {
        var path = Path;
        var p = path != null ? path.GetPointAtDistance(distanceTravelled, endOfPathBehaviour) : transform.position;
        var b = carTransform.position;
        var f = carTransform.forward;
        var off = b - p;
        float d = MathF.Min(off.Length() * 0.77f / 4.15f, 0.75f);
        float s = Vector3.Dot(MathX.Up, Vector3.Cross(off, f));
        float a = MathX.Angle(off, f);
        return s >= 0f && a > 0f ? -d : d;
    }

    /// <summary>Moves the camera's look-at point sideways once the car is well off the centre line; finishes a touch-down for the camera.</summary>
    public void UpdateCameraLookAtWithLanded(bool _landed)
    {
        if (_landed)
        {
            ClearAndEmit(skidMark1);
            ClearAndEmit(skidMark2);
            if (cameraLookAt != null) cameraLookAt.position = carTransform.position;
            CameraManagement?.ChangeCameraWithFlyEnabled(false);
            landed = false;
        }
        if (cameraLookAt == null) return;
        float target = MathF.Abs(deviation) >= 0.4f ? 1.35f * deviation : 0f;
        var lp = cameraLookAt.localPosition;
        cameraLookAt.localPosition = new Vector3(MathX.Lerp(lp.X, target, 2f * Time.deltaTime), 0f, 0f);
    }

    private static void ClearAndEmit(TrailRenderer? t)
    {
        if (t == null) return;
        t.Clear();
        t.emitting = true;
    }

    /// <summary>Seconds before the game-over screen shows its heart and buttons after a crash.</summary>
    public const float GameOverDelay = 1.5f;

    /// <summary>
    /// The crash on the ground (its collider already switched off): the mover and the input stop, the boost flame and the speed lines
    /// go out, the wreck comes to rest at height <paramref name="restY"/> where it is, and the game-over screen follows.
    /// </summary>
    public void Wreck(float restY)
    {
        enabled = false;
        var input = GetComponent<Player>();
        if (input != null) input.enabled = false;

        nos.SetObjectActive(false);
        warpEffect.SetObjectActive(false);
        flyingSpeed = 0f;
        fallSpeed = 0f;

        // The car comes to rest at the ground's height. The root is moved, not just the tagged hit box below it, so the wreck lies there.
        var p = transform.position;
        transform.position = new Vector3(p.X, restY, p.Z);

        ShakeCamera(2.5f, 0.5f);
        dead?.Play();
        solid?.SetActive(false);
        broken?.SetActive(true);
        GameContext.Current?.showGameOver?.Invoke(GameOverDelay);
    }

    /// <summary>Widens the level camera's lens for a moment unless the car has finished.</summary>
    public void KickFieldOfView(float degrees)
    {
        if (!isfinish) CameraManagement?.KickFieldOfView(degrees);
    }

    /// <summary>Lays the wreck at height <paramref name="y"/> where it is, with its crash burst, which the crash started at the
    /// height it first gave, moved along.</summary>
    public void SettleWreck(float y)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, y, p.Z);
        // Nothing of the burst has been simulated yet (the ground's callbacks run in one physics step): start it again down here.
        if (dead != null && dead.isPlaying)
        {
            dead.Stop(true, true);
            dead.Play();
        }
    }

    /// <summary>Shakes the level camera unless the car has finished.</summary>
    public void ShakeCamera(float intensity, float time)
    {
        if (!isfinish) CameraManagement?.ShakeCamera(intensity, time);
    }

    /// <summary>Raises the road camera's smoothing up to 75; nothing in the game starts it.</summary>
    public IEnumerator IncreaseCamerasmoothness()
    {
        if (roadCam == null) yield break;
        while (roadCam.smoothness < 75f)
        {
            roadCam.smoothness += 40f * Time.deltaTime;
            yield return Wait.Seconds(0.0001f);
        }
    }
}
