using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// A stretch on which the bots run side by side across the centre ahead of the player. When the player reaches <see cref="from"/>, the
/// bots a little way ahead of it that are on the slide and still racing each take one of the <see cref="lanes"/> (the nearest bots first,
/// the centre lanes first) and hold a common line that moves at <see cref="pace"/> of the player's top speed, so the player has to find
/// a way past: the edge lane, a pad, a flight. Bots behind the player, in the air or finished do not join; a member that leaves the slide
/// or finishes drops out. When the line reaches <see cref="to"/> the formation breaks up and every member drives on its own again.
/// Distances are path distances. Runs before the bots' drivers (hazards are made before the bots).
/// </summary>
public sealed class BotFormation : Component
{
    public enum State
    {
        Waiting,
        Running,
        Done,
    }

    public float from;
    public float to;
    public float[] lanes = Array.Empty<float>();
    public float pace = 0.85f;
    /// <summary>The player's mover and the bots; taken from the level controller when left unset.</summary>
    public PathFollower? player;
    public IReadOnlyList<AI>? bots;

    public State state { get; private set; }
    /// <summary>Where the formation's line is along the path, while it runs.</summary>
    public float line { get; private set; }
    /// <summary>How fast the line moves, units a second along the path.</summary>
    public float lineSpeed { get; private set; }
    public IReadOnlyList<AI> members => _members;

    /// <summary>A bot joins when it is at least this far ahead of the player (beside the player it is no longer in the way) ...</summary>
    public const float JoinAheadMin = 4f;
    /// <summary>... and at most this far.</summary>
    public const float JoinAheadMax = 80f;
    /// <summary>The line starts at the nearest member, but at least this far ahead of the player.</summary>
    public const float LineAhead = 10f;
    /// <summary>A member off the line changes its cap by this much per unit it is off ...</summary>
    public const float LineGain = 1f;
    /// <summary>... by at most this much either way.</summary>
    public const float MaxPull = 15f;

    private readonly List<AI> _members = new();
    private readonly List<AI> _candidates = new();

    public override void Update()
    {
        var lm = LevelManager.instance;
        var pf = player ?? lm?.playerPath;
        var racers = bots ?? (IReadOnlyList<AI>?)lm?.bots;
        if (pf == null || racers == null) return;

        switch (state)
        {
            case State.Waiting:
                if (!pf.isStart || pf.isfinish) return;
                // A player put back past the stretch (a revive) has nothing left to meet.
                if (pf.distanceTravelled >= to) state = State.Done;
                else if (pf.distanceTravelled >= from) Form(pf, racers);
                break;
            case State.Running:
                line += lineSpeed * Time.deltaTime;
                for (int i = _members.Count - 1; i >= 0; i--)
                {
                    var bot = _members[i].aiPathFollower;
                    if (bot == null || !bot.onPath || bot.isfinish || !_members[i].IsAlive) Release(i);
                }
                if (line >= to || _members.Count == 0 || pf.isfinish) Dissolve();
                break;
        }
    }

    /// <summary>The speed cap that brings a member at its lane back to the line: the line's speed, pulled toward the line, over the
    /// share of its speed that a bot at that lane makes along the path.</summary>
    public float CapFor(AIPathFollower bot, float lane)
    {
        float pull = MathX.Clamp(LineGain * (line - bot.distanceTravelled), -MaxPull, MaxPull);
        float advance = 1f - MathF.Abs(lane) / 6f;
        return MathF.Max(1f, lineSpeed + pull) / advance;
    }

    private void Form(PathFollower pf, IReadOnlyList<AI> racers)
    {
        _candidates.Clear();
        foreach (var ai in racers)
        {
            var bot = ai.aiPathFollower;
            if (bot == null || !ai.IsAlive || !ai.isActiveAndEnabled || ai.formation != null) continue;
            if (!bot.runStarted || !bot.onPath || bot.isfinish) continue;
            float ahead = bot.distanceTravelled - pf.distanceTravelled;
            if (ahead >= JoinAheadMin && ahead <= JoinAheadMax) _candidates.Add(ai);
        }
        // The nearest bots, as many as there are lanes.
        _candidates.Sort((a, b) => a.aiPathFollower!.distanceTravelled.CompareTo(b.aiPathFollower!.distanceTravelled));
        int n = Math.Min(_candidates.Count, lanes.Length);
        _candidates.RemoveRange(n, _candidates.Count - n);

        // The centre lanes first; then left to right, each to the bot already nearest it, so no two cross.
        var used = new List<float>(lanes);
        used.Sort((a, b) => MathF.Abs(a) != MathF.Abs(b) ? MathF.Abs(a).CompareTo(MathF.Abs(b)) : a.CompareTo(b));
        used.RemoveRange(n, used.Count - n);
        used.Sort();
        _candidates.Sort((a, b) => a.aiPathFollower!.deviation.CompareTo(b.aiPathFollower!.deviation));

        float nearest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var ai = _candidates[i];
            ai.formation = this;
            ai.formationLane = MathX.Clamp(used[i], -ai.maxDeviation, ai.maxDeviation);
            _members.Add(ai);
            nearest = MathF.Min(nearest, ai.aiPathFollower!.distanceTravelled);
        }
        line = n > 0 ? MathF.Max(nearest, pf.distanceTravelled + LineAhead) : pf.distanceTravelled;
        lineSpeed = pace * pf.maxSpeed;
        state = n > 0 ? State.Running : State.Done;
    }

    private void Release(int i)
    {
        if (_members[i].formation == this) _members[i].formation = null;
        _members.RemoveAt(i);
    }

    private void Dissolve()
    {
        for (int i = _members.Count - 1; i >= 0; i--) Release(i);
        state = State.Done;
    }

    public override void OnDestroy()
    {
        for (int i = _members.Count - 1; i >= 0; i--) Release(i);
    }
}
