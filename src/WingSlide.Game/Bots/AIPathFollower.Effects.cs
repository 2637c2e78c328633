using System.Collections;
using WingSlide.Engine;

namespace WingSlide.Game;

// Timed effects other cars and hazards put on the bot; several may run at once and their effects add up. The routines' bodies come
// from pools (see RoutineBody), so a bump in the middle of a race allocates nothing.
public sealed partial class AIPathFollower
{
    internal static void ReserveTimedEffects(int count)
    {
        DeviationStopBody.Reserve(count);
        TempDeviationBody.Reserve(count);
        TempMultiplicatorBody.Reserve(count);
    }

    public void ApplyDeviationStop(float duration) => LaunchCoroutine(DeviationStop(duration));

    public void ApplyTempDeviation(float modification, float duration) => LaunchCoroutine(TempDeviation(modification, duration));

    public void ApplyTempMultiplicator(float multiplicator, float duration) => LaunchCoroutine(TempMultiplicator(multiplicator, duration));

    /// <summary>Keeps the driver off the steering for <paramref name="duration"/> seconds.</summary>
    public IEnumerator DeviationStop(float duration)
    {
        var b = DeviationStopBody.Rent();
        b.bot = this;
        b.duration = duration;
        return b;
    }

    /// <summary>Moves the bot sideways by about <paramref name="modification"/>, spread over <paramref name="duration"/> in physics steps.
    /// The push ignores the steering block: it is the other car doing it.</summary>
    public IEnumerator TempDeviation(float modification, float duration)
    {
        var b = TempDeviationBody.Rent();
        b.bot = this;
        b.modification = modification;
        b.duration = duration;
        return b;
    }

    /// <summary>A temporary speed factor with the boost flame; the flame outlasts the factor by <paramref name="duration"/> + 0.4 s.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration)
    {
        var b = TempMultiplicatorBody.Rent();
        b.bot = this;
        b.multiplicator = multiplicator;
        b.duration = duration;
        return b;
    }

    private sealed class DeviationStopBody : RoutineBody<DeviationStopBody>
    {
        public AIPathFollower bot = null!;
        public float duration;
        private bool _waited;

        protected override object? Step()
        {
            if (!_waited)
            {
                _waited = true;
                bot.deviationModifAuthorization = false;
                return Wait.Seconds(duration);
            }
            bot.deviationModifAuthorization = true;
            return Done;
        }

        protected override void Clear()
        {
            bot = null!;
            _waited = false;
        }
    }

    private sealed class TempDeviationBody : RoutineBody<TempDeviationBody>
    {
        public AIPathFollower bot = null!;
        public float modification, duration;
        private float _timer;
        private bool _begun;

        protected override object? Step()
        {
            if (!_begun)
            {
                _begun = true;
                bot.dropspark?.Play();
                _timer = 0f;
            }
            if (_timer < duration)
            {
                float step = Time.deltaTime;
                bot.deviation += step * modification / duration;
                _timer += step;
                return Wait.PhysicsStep;
            }
            bot.dropspark?.Stop();
            return Done;
        }

        protected override void Clear()
        {
            bot = null!;
            _begun = false;
        }
    }

    private sealed class TempMultiplicatorBody : RoutineBody<TempMultiplicatorBody>
    {
        public AIPathFollower bot = null!;
        public float multiplicator, duration;
        private int _stage;

        protected override object? Step()
        {
            switch (_stage++)
            {
                case 0:
                    bot.speedMultiplicator += multiplicator - 1f;
                    bot.nos.SetObjectActive(true);
                    bot.dropspark?.Play();
                    return Wait.Seconds(duration);
                case 1:
                    bot.speedMultiplicator -= multiplicator - 1f;
                    return Wait.Seconds(duration + 0.4f);
                default:
                    bot.nos.SetObjectActive(false);
                    bot.dropspark?.Stop();
                    return Done;
            }
        }

        protected override void Clear()
        {
            bot = null!;
            _stage = 0;
        }
    }
}
