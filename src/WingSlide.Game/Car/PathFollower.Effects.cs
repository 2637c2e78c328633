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
        if (skidMark1 != null) { skidMark1.emitting = false; skidMark1.Clear(); }
        if (skidMark2 != null) { skidMark2.emitting = false; skidMark2.Clear(); }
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

    public void ApplyDeviationStop(float duration) => StartCoroutine(DeviationStop(duration));

    public IEnumerator DeviationStop(float duration)
    {
        deviationModifAuthorization = false;
        yield return Wait.Seconds(duration);
        deviationModifAuthorization = true;
    }

    public void ApplyTempDeviation(float modification, float duration) => StartCoroutine(TempDeviation(modification, duration));

    /// <summary>Moves the car sideways by <paramref name="modification"/> in total, spread over <paramref name="duration"/> (physics steps).</summary>
    public IEnumerator TempDeviation(float modification, float duration)
    {
        deviationModifAuthorization = false;
        dropspark?.Play();
        float timer = 0f;
        while (timer < duration)
        {
            float dt = Time.deltaTime;
            deviation += dt * modification / duration;
            timer += dt;
            yield return Wait.PhysicsStep;
        }
        deviationModifAuthorization = true;
        dropspark?.Stop();
    }

    public void ApplyTempMultiplicator(float multiplicator, float duration) => StartCoroutine(TempMultiplicator(multiplicator, duration));

    /// <summary>A temporary speed factor with the boost flame; overlapping ones add up.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1f;
        nos.SetObjectActive(true);
        dropspark?.Play();
        ShakeCamera(0.6f, duration + 0.4f);
        yield return Wait.Seconds(duration);
        speedMultiplicator -= multiplicator - 1f;
        yield return Wait.Seconds(duration + 0.4f);
        nos.SetObjectActive(false);
        dropspark?.Stop();
    }
}
