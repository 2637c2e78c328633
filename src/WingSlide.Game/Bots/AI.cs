using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// A bot's driver. At random intervals it picks a lane and a speed cap for the bot's <see cref="AIPathFollower"/>, and every frame makes
/// the mover's deviation and cap follow them. At the same decision times it keeps the pack near the player: a bot far behind is moved
/// up and sped up, one well ahead is slowed, one lost in the air out of sight is put back behind the player. After the player's finish the
/// bots are kept well behind; after its own finish a bot drifts to its finish lane. Runs before the mover's step, so changes apply at once.
/// While the bot runs abreast in a formation, the formation's lane and cap are its targets and it makes no decisions.
/// </summary>
public sealed class AI : Component
{
    public Player? player;
    public AITag? aiTag;
    public AIPathFollower? aiPathFollower;
    public Vector2 deviationChangeTimeRange;
    public float dragControl;
    public float finishDeviation;
    public float initMaxSpeed;
    public float marginFromEjection = 0.3f;
    public float timer;
    public float currentDeviationDuration;
    public float targetDeviation;
    public float targetMaxSpeed;
    public float maxDeviation;
    public Renderer? carRenderer;
    /// <summary>Set while the bot runs abreast in a formation of the course: then <see cref="formationLane"/> and
    /// <see cref="formationCap"/>, which the formation keeps up to date, stand in for the driver's own draws.</summary>
    public bool inFormation;
    public float formationLane;
    public float formationCap;

    /// <summary>
    /// The bot catches up when it falls 40 behind: a bot on the slide more than this behind the player at a decision is moved up to
    /// <see cref="CatchUpBehindMin"/> .. <see cref="CatchUpBehindMax"/> − 1 behind and gets <see cref="CatchUpBoost"/> on its speed cap.
    /// </summary>
    public const float CatchUpGap = 40f;
    /// <summary>Where a bot that catches up (or is put back after a lost flight) lands, behind the player: from this (included) ...</summary>
    public const int CatchUpBehindMin = 30;
    /// <summary>... to this (excluded).</summary>
    public const int CatchUpBehindMax = 40;
    /// <summary>Added to the bot's own speed cap while it catches up.</summary>
    public const float CatchUpBoost = 10f;
    /// <summary>A bot further than this ahead of the player has its cap lowered by <see cref="LeadSlowdown"/>.</summary>
    public const float LeadLimit = 15f;
    /// <summary>Taken off the speed cap of a bot that leads by more than <see cref="LeadLimit"/>.</summary>
    public const float LeadSlowdown = 3f;
    /// <summary>Each decision draws the speed cap within this of the bot's own.</summary>
    public const float SpeedJitter = 1f;
    /// <summary>After the player's finish the bots are held this far behind: from (included) ...</summary>
    public const int HeldBehindMin = 130;
    /// <summary>... to (excluded).</summary>
    public const int HeldBehindMax = 150;
    /// <summary>A bot lost in the air is put back only this far along the path from the player (and out of sight).</summary>
    public const float RecoveryGap = 100f;

    public override void OnEnable()
    {
        aiPathFollower = GetComponent<AIPathFollower>();
        // Fetched on every enable: the level puts the car model in place while the bot is disabled. The car's own mesh is what
        // counts; the trails and effects under the body are renderers too, but they say little about whether the car is on screen.
        var body = aiPathFollower?.carTransform;
        if (body == null) carRenderer = null;
        else carRenderer = (Renderer?)body.gameObject.GetComponentInChildren<MeshRenderer>() ?? body.gameObject.GetComponentInChildren<Renderer>();
    }

    public override void Start()
    {
        var bot = aiPathFollower;
        if (bot == null) return;
        initMaxSpeed = bot.maxSpeed;
        maxDeviation = bot.ejectionThresold - marginFromEjection;
        targetDeviation = bot.deviation;
    }

    public override void Update()
    {
        var bot = aiPathFollower;
        var pf = player != null ? player.pathFollower : null;
        if (bot == null || pf == null) return;
        float dt = Time.deltaTime;

        if (!bot.isfinish && !pf.isfinish)
        {
            if (inFormation)
            {
                targetDeviation = formationLane;
                targetMaxSpeed = formationCap;
            }
            else if (timer > currentDeviationDuration && bot.runStarted && bot.deviationModifAuthorization) Decide(bot, pf);
            Follow(bot, pf, dt);
        }
        else if (pf.isfinish && !bot.isfinish)
        {
            if (timer > currentDeviationDuration && bot.runStarted && bot.deviationModifAuthorization) KeepBehind(bot, pf);
            Follow(bot, pf, dt);
        }

        if (bot.isfinish) bot.deviation = MathX.Lerp(bot.deviation, finishDeviation, dt * 2.25f);
    }

    private void Decide(AIPathFollower bot, PathFollower pf)
    {
        currentDeviationDuration = Rng.Range(deviationChangeTimeRange.X, deviationChangeTimeRange.Y);
        targetDeviation = Rng.Range(-maxDeviation, maxDeviation);
        targetMaxSpeed = Rng.Range(initMaxSpeed - SpeedJitter, initMaxSpeed + SpeedJitter);
        float gap = pf.distanceTravelled - bot.distanceTravelled;

        if (bot.onPath)
        {
            if (gap > CatchUpGap)
            {
                bot.distanceTravelled = pf.distanceTravelled - Rng.Range(CatchUpBehindMin, CatchUpBehindMax);
                targetMaxSpeed = initMaxSpeed + CatchUpBoost;
            }
            if (bot.distanceTravelled - pf.distanceTravelled > LeadLimit) targetMaxSpeed = initMaxSpeed - LeadSlowdown;
        }
        else if (MathF.Abs(gap) > RecoveryGap && !IsSeen())
        {
            bot.fire.SetObjectActive(false);
            bot.distanceTravelled = pf.distanceTravelled - Rng.Range(CatchUpBehindMin, CatchUpBehindMax);
            bot.distanceCovered = bot.distanceTravelled - bot.startDistance;
            bot.Land();
            targetDeviation = 0f;
            targetMaxSpeed = initMaxSpeed + CatchUpBoost;
        }
        timer = 0f;
    }

    // After the player's finish the bots are held 130..149 behind at every decision time, at the same interval.
    private void KeepBehind(AIPathFollower bot, PathFollower pf)
    {
        bool wasOnPath = bot.onPath;
        bot.distanceTravelled = pf.distanceTravelled - Rng.Range(HeldBehindMin, HeldBehindMax);
        if (!wasOnPath)
        {
            bot.distanceCovered = bot.distanceTravelled - bot.startDistance;
            bot.Land();
        }
        timer = 0f;
        targetDeviation = 0f;
    }

    private void Follow(AIPathFollower bot, PathFollower pf, float dt)
    {
        if (bot.deviationModifAuthorization && bot.runStarted && bot.onPath && !bot.isfinish && !pf.isfinish)
            bot.deviation = MathX.Lerp(bot.deviation, targetDeviation, dragControl * dt);
        bot.maxSpeed = MathX.Lerp(bot.maxSpeed, targetMaxSpeed, dragControl * 4f * dt);
        if (bot.deviationModifAuthorization) timer += dt;
        else timer = 0f;
    }

    private bool IsSeen() => carRenderer != null && carRenderer.isVisible;
}
