using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// One of a bot's bumper triggers (left, right or back). The bot that owns it is the one hit; the car whose tagged collider enters is the
/// hitter. Side bumps push the bot away from a hitter that moved sideways faster; a bump from behind sends the bot off at its cap with a
/// speed boost and holds the hitter back; a hitter in its land boost blows the bot off the track from behind (and from the left while
/// behind it, for the player).
/// </summary>
public sealed class Bumper : Component
{
    public BumperType type;
    public AIPathFollower aiPathFollower = null!;

    // Back bumper parameters
    public float backBumpSpeedMultiplicator = 1.3f;
    public float backBumpDuration = 1.2f;

    // Side bumper parameters
    public float sideBumpTime = 0.35f;
    public float bumpDeviation = 0.25f;

    /// <summary>How long a side bump lights the hitter's sparks, in real time.</summary>
    public const float SparkPulse = 0.1f;

    /// <summary>A car that bumps into the back of another drops to the other's top speed less this.</summary>
    public const float BackBumpSlowdown = 4.5f;

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        bool isPlayer = go.CompareTag(CarTags.Player);
        if (!isPlayer && !go.CompareTag(CarTags.Ai)) return;

        PathFollower? m = isPlayer ? go.GetComponentInParent<PathFollower>() : null;
        AIPathFollower? o = isPlayer ? null : go.GetComponentInParent<AIPathFollower>();
        if (m == null && o == null) return;
        // A bot's own body sits next to its bumpers; it never bumps itself.
        if (o == aiPathFollower) return;

        var bot = aiPathFollower;
        switch (type)
        {
            case BumperType.LeftBumper:
                if (m != null)
                {
                    if (!m.landBoost || m.distanceTravelled > bot.distanceTravelled) SideBumper(m);
                    else if (m.distanceTravelled < bot.distanceTravelled) bot.ExplodeAndFlyOut();
                    SparkBriefly(m.dropspark);
                }
                else if (o != null)
                {
                    SideBumper(o);
                    SparkBriefly(o.dropspark);
                }
                break;

            case BumperType.RightBumper:
                if (m != null)
                {
                    SideBumper(m);
                    SparkBriefly(m.dropspark);
                }
                else if (o != null)
                {
                    SideBumper(o);
                    SparkBriefly(o.dropspark);
                }
                break;

            case BumperType.BackBumper:
                if (m != null) BackBump(bot, m.isfinish, m.landBoost, ref m.speed);
                else if (o != null) BackBump(bot, o.isfinish, o.landBoost, ref o.speed);
                break;
        }
    }

    private void BackBump(AIPathFollower bot, bool hitterFinished, bool hitterLandBoost, ref float hitterSpeed)
    {
        if (hitterFinished || bot.isfinish) return;
        if (hitterLandBoost)
        {
            bot.ExplodeAndFlyOut();
            return;
        }
        bot.speed = bot.maxSpeed;
        hitterSpeed = bot.maxSpeed - BackBumpSlowdown;
        bot.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
    }

    /// <summary>The player's car hits this bot's side.</summary>
    public void SideBumper(PathFollower other)
    {
        if (!(other.absDeviationAcceleration > aiPathFollower.absDeviationAcceleration) || other.isfinish) return;
        aiPathFollower.ApplyTempDeviation(SidePush(other.absDeviationAcceleration), sideBumpTime);
        other.ApplyDeviationStop(sideBumpTime);
    }

    /// <summary>Another bot hits this bot's side.</summary>
    public void SideBumper(AIPathFollower other)
    {
        if (!(other.absDeviationAcceleration > aiPathFollower.absDeviationAcceleration) || other.isfinish) return;
        aiPathFollower.ApplyTempDeviation(SidePush(other.absDeviationAcceleration), sideBumpTime);
        other.ApplyDeviationStop(sideBumpTime);
    }

    /// <summary>The push for a hitter moving sideways at <paramref name="a"/>: away from the side that was hit.</summary>
    public float SidePush(float a)
    {
        float m = a * (bumpDeviation + 0.0005f) * 0.5f;
        return type == BumperType.LeftBumper ? m : -m;
    }

    // The pulses' pool is filled when the bots are shown on the start grid, before the race.
    public override void Awake() => StopAfterPulse.Reserve(16);

    private void SparkBriefly(ParticleSystem? ps)
    {
        if (ps == null) return;
        ps.Play();
        var pulse = StopAfterPulse.Rent();
        pulse.sparks = ps;
        LaunchCoroutine(pulse);
    }

    // Bumps come often: the pulse's routine body is pooled rather than an iterator made anew each time.
    private sealed class StopAfterPulse : RoutineBody<StopAfterPulse>
    {
        public ParticleSystem sparks = null!;
        private bool _waited;

        protected override object? Step()
        {
            if (!_waited)
            {
                _waited = true;
                return Wait.SecondsRealtime(SparkPulse);
            }
            if (sparks.IsAlive) sparks.Stop();
            return Done;
        }

        protected override void Clear()
        {
            sparks = null!;
            _waited = false;
        }
    }
}
