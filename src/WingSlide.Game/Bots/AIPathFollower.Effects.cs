using System.Collections;
using WingSlide.Engine;

namespace WingSlide.Game;

// Timed effects other cars and hazards put on the bot; several may run at once and their effects add up.
public sealed partial class AIPathFollower
{
    public void ApplyDeviationStop(float duration) => StartCoroutine(DeviationStop(duration));

    public void ApplyTempDeviation(float modification, float duration) => StartCoroutine(TempDeviation(modification, duration));

    public void ApplyTempMultiplicator(float multiplicator, float duration) => StartCoroutine(TempMultiplicator(multiplicator, duration));

    /// <summary>Keeps the driver off the steering for <paramref name="duration"/> seconds.</summary>
    public IEnumerator DeviationStop(float duration)
    {
        deviationModifAuthorization = false;
        yield return Wait.Seconds(duration);
        deviationModifAuthorization = true;
    }

    /// <summary>Moves the bot sideways by about <paramref name="modification"/>, spread over <paramref name="duration"/> in physics steps.
    /// The push ignores the steering block: it is the other car doing it.</summary>
    public IEnumerator TempDeviation(float modification, float duration)
    {
        dropspark?.Play();
        float timer = 0f;
        while (timer < duration)
        {
            float step = Time.deltaTime;
            deviation += step * modification / duration;
            timer += step;
            yield return Wait.PhysicsStep;
        }
        dropspark?.Stop();
    }

    /// <summary>A temporary speed factor with the boost flame; the flame outlasts the factor by <paramref name="duration"/> + 0.4 s.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1f;
        nos.SetObjectActive(true);
        dropspark?.Play();
        yield return Wait.Seconds(duration);
        speedMultiplicator -= multiplicator - 1f;
        yield return Wait.Seconds(duration + 0.4f);
        nos.SetObjectActive(false);
        dropspark?.Stop();
    }
}
