using System.Collections;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

// Revive and the timed effects that change the car from outside its per-frame step.
public sealed partial class PathFollower
{
    /// <summary>Puts a crashed car back on the slide 16 units behind (never below distance 16); the game-over screen prepares the car first.</summary>
    public void Revive()
    {
        speed = 0f;
        fallSpeed = 0f;
        childSavedPosition = carTransform.position;
        ClearSkidMark(skidMark1);
        ClearSkidMark(skidMark2);
        deviation = 0f;
        if (playerControl != null) playerControl.targetDeviation = 0f;
        distanceTravelled = MathF.Max(distanceTravelled - 16f, 16f);
        var path = Path;
        if (path != null)
        {
            EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathBehaviour);
            rot = path.GetRotationAtDistance(distanceTravelled, endOfPathBehaviour);
        }
        var e = MathX.ToEuler(rot);
        childCarRot = MathX.Euler(e.X, e.Y, 0f);
        offsetFromGround = 0f;
        if (ProbeSurface(out var hit)) childSavedPosition = hit.point;
        SetWingsOpen(false);
        onPath = true;
        SetEmitting(backLight1, true);
        SetEmitting(backLight2, true);
        landed = true;
        isTransition = false;
        if (playerControl != null) playerControl.permitControl = true;
    }

    // The touch-down frame that follows a revive switches the skid marks on again. A landing attaches them to the body and lets
    // them go a second later; a revive lands no one, so unless they are let go here they would stay on the body and draw a dark
    // stripe behind the car for the rest of the race. Left on the ground, they record a single point and draw nothing.
    private static void ClearSkidMark(TrailRenderer? t)
    {
        if (t == null) return;
        t.emitting = false;
        t.transform.SetParent(null, true);
        t.Clear();
    }

    // The timed effects are routines whose bodies come from pools (see RoutineBody): a bump or a boost in the middle of a race
    // allocates nothing.
    internal static void ReserveTimedEffects(int count)
    {
        DeviationStopBody.Reserve(count);
        TempDeviationBody.Reserve(count);
        TempMultiplicatorBody.Reserve(count);
    }

    public void ApplyDeviationStop(float duration) => LaunchCoroutine(DeviationStop(duration));

    public IEnumerator DeviationStop(float duration)
    {
        var b = DeviationStopBody.Rent();
        b.car = this;
        b.duration = duration;
        return b;
    }

    public void ApplyTempDeviation(float modification, float duration) => LaunchCoroutine(TempDeviation(modification, duration));

    /// <summary>Moves the car sideways by <paramref name="modification"/> in total, spread over <paramref name="duration"/> (physics steps).</summary>
    public IEnumerator TempDeviation(float modification, float duration)
    {
        var b = TempDeviationBody.Rent();
        b.car = this;
        b.modification = modification;
        b.duration = duration;
        return b;
    }

    public void ApplyTempMultiplicator(float multiplicator, float duration) => LaunchCoroutine(TempMultiplicator(multiplicator, duration));

    /// <summary>A temporary speed factor with the boost flame; overlapping ones add up.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration)
    {
        var b = TempMultiplicatorBody.Rent();
        b.car = this;
        b.multiplicator = multiplicator;
        b.duration = duration;
        return b;
    }

    private sealed class DeviationStopBody : RoutineBody<DeviationStopBody>
    {
        public PathFollower car = null!;
        public float duration;
        private bool _waited;

        protected override object? Step()
        {
            if (!_waited)
            {
                _waited = true;
                car.deviationModifAuthorization = false;
                return Wait.Seconds(duration);
            }
            car.deviationModifAuthorization = true;
            return Done;
        }

        protected override void Clear()
        {
            car = null!;
            _waited = false;
        }
    }

    private sealed class TempDeviationBody : RoutineBody<TempDeviationBody>
    {
        public PathFollower car = null!;
        public float modification, duration;
        private float _timer;
        private bool _begun;

        protected override object? Step()
        {
            if (!_begun)
            {
                _begun = true;
                car.deviationModifAuthorization = false;
                car.dropspark?.Play();
                _timer = 0f;
            }
            if (_timer < duration)
            {
                float dt = Time.deltaTime;
                car.deviation += dt * modification / duration;
                _timer += dt;
                return Wait.PhysicsStep;
            }
            car.deviationModifAuthorization = true;
            car.dropspark?.Stop();
            return Done;
        }

        protected override void Clear()
        {
            car = null!;
            _begun = false;
        }
    }

    private sealed class TempMultiplicatorBody : RoutineBody<TempMultiplicatorBody>
    {
        public PathFollower car = null!;
        public float multiplicator, duration;
        private int _stage;

        protected override object? Step()
        {
            switch (_stage++)
            {
                case 0:
                    car.speedMultiplicator += multiplicator - 1f;
                    car.nos.SetObjectActive(true);
                    car.dropspark?.Play();
                    car.ShakeCamera(0.6f, duration + 0.4f);
                    if (multiplicator > 1f) car.KickFieldOfView(CameraManagement.BoostKick);
                    return Wait.Seconds(duration);
                case 1:
                    car.speedMultiplicator -= multiplicator - 1f;
                    return Wait.Seconds(duration + 0.4f);
                default:
                    car.nos.SetObjectActive(false);
                    car.dropspark?.Stop();
                    return Done;
            }
        }

        protected override void Clear()
        {
            car = null!;
            _stage = 0;
        }
    }
}
