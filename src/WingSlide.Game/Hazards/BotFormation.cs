using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// A stretch on which the bots run side by side across the centre ahead of the player. Once the player is past <see cref="from"/> and at
/// least two bots are a little way ahead of it, on the slide and still racing, each takes one of the <see cref="lanes"/> (the nearest
/// bots first, the centre lanes first) and they hold a common line that moves at <see cref="pace"/> of the player's top speed, so the
/// player has to find a way past: the edge lane, a pad, a flight. A bot that comes up past the player later takes a free lane. Bots
/// behind the player, in the air or finished do not join; a member that leaves the slide or finishes drops out. When the line reaches
/// <see cref="to"/> the formation breaks up and every member drives on its own again.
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
    /// <summary>The player's mover and the bots; found in the scene when left unset (the player's at the first frame, the bots again
    /// every few frames until the race starts, so that nothing is looked up or allocated once it runs).</summary>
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
    /// <summary>It forms once this many bots are ahead (or as many as it has lanes) ...</summary>
    public const int MinMembers = 2;
    /// <summary>... while the player is at least this far before <see cref="to"/>.</summary>
    public const float MinRun = 60f;
    /// <summary>The line starts at the nearest member, but at least this far ahead of the player.</summary>
    public const float LineAhead = 10f;
    /// <summary>A member off the line changes its cap by this much per unit it is off ...</summary>
    public const float LineGain = 1f;
    /// <summary>... by at most this much either way.</summary>
    public const float MaxPull = 15f;

    private readonly List<AI> _members = new();
    private readonly List<AI> _candidates = new();
    private readonly List<float> _used = new();
    private bool _findBots;
    private int _findIn;

    /// <summary>Frames between two looks for the bots before the race starts.</summary>
    private const int FindEvery = 20;

    public override void Start()
    {
        player ??= GameObject.FindObjectOfType<PathFollower>();
        _findBots = bots == null;
        _members.Capacity = _candidates.Capacity = _used.Capacity = Math.Max(MaxLanes, lanes.Length);
    }

    // Room for as many lanes as there are bots.
    private const int MaxLanes = 5;

    public override void Update()
    {
        var pf = player;
        if (pf == null || state == State.Done) return;

        switch (state)
        {
            case State.Waiting:
                if (!pf.isStart)
                {
                    // The bots are spawned while the level loads; the countdown leaves time to find them all.
                    if (_findBots && --_findIn <= 0)
                    {
                        bots = FindBots();
                        _findIn = FindEvery;
                    }
                    return;
                }
                if (pf.isfinish) return;
                var racers = bots ??= FindBots();
                // Too late to run a line worth the name (or a player put back past the stretch by a revive): nothing left to meet.
                if (pf.distanceTravelled >= to - MinRun) state = State.Done;
                else if (pf.distanceTravelled >= from) TryForm(pf, racers);
                break;
            case State.Running:
                line += lineSpeed * Time.deltaTime;
                for (int i = _members.Count - 1; i >= 0; i--)
                {
                    var bot = _members[i].aiPathFollower;
                    if (bot == null || !bot.onPath || bot.isfinish || !_members[i].IsAlive) Release(i);
                }
                if (line >= to || _members.Count == 0 || pf.isfinish) Dissolve();
                else if (_members.Count < lanes.Length && bots != null) Join(pf, bots);
                foreach (var m in _members) m.formationCap = CapFor(m.aiPathFollower!, m.formationLane);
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

    // The formation forms once enough bots are ahead of the player to close ranks.
    private void TryForm(PathFollower pf, IReadOnlyList<AI> racers)
    {
        Candidates(pf, racers);
        if (_candidates.Count < Math.Min(MinMembers, lanes.Length)) return;
        int n = Math.Min(_candidates.Count, lanes.Length);
        _candidates.RemoveRange(n, _candidates.Count - n);

        // The centre lanes first; then left to right, each to the bot already nearest it, so no two cross.
        var used = _used;
        used.Clear();
        foreach (float lane in lanes) used.Add(lane);
        for (int i = 1; i < used.Count; i++)
            for (int j = i; j > 0 && CentreFirst(used[j], used[j - 1]) < 0; j--) (used[j], used[j - 1]) = (used[j - 1], used[j]);
        used.RemoveRange(n, used.Count - n);
        used.Sort();
        SortBy(_candidates, byDeviation: true);

        float nearest = float.MaxValue;
        for (int i = 0; i < n; i++) nearest = MathF.Min(nearest, _candidates[i].aiPathFollower!.distanceTravelled);
        line = MathF.Max(nearest, pf.distanceTravelled + LineAhead);
        lineSpeed = pace * pf.maxSpeed;
        for (int i = 0; i < n; i++) Add(_candidates[i], used[i]);
        state = State.Running;
    }

    // A bot that comes up past the player while the line runs takes the free lane nearest the centre.
    private void Join(PathFollower pf, IReadOnlyList<AI> racers)
    {
        Candidates(pf, racers);
        foreach (var ai in _candidates)
        {
            float best = float.NaN;
            foreach (float lane in lanes)
            {
                bool taken = false;
                foreach (var m in _members) if (m.formationLane == MathX.Clamp(lane, -m.maxDeviation, m.maxDeviation)) taken = true;
                if (!taken && (float.IsNaN(best) || CentreFirst(lane, best) < 0)) best = lane;
            }
            if (float.IsNaN(best)) return;
            Add(ai, best);
        }
    }

    // Bots on the slide and racing, a little way ahead of the player, not in a formation yet; nearest first.
    private void Candidates(PathFollower pf, IReadOnlyList<AI> racers)
    {
        _candidates.Clear();
        // By index: a foreach over the list's interface would allocate its enumerator.
        for (int i = 0; i < racers.Count; i++)
        {
            var ai = racers[i];
            var bot = ai.aiPathFollower;
            if (bot == null || !ai.IsAlive || !ai.isActiveAndEnabled || ai.inFormation) continue;
            if (!bot.runStarted || !bot.onPath || bot.isfinish) continue;
            float ahead = bot.distanceTravelled - pf.distanceTravelled;
            if (ahead >= JoinAheadMin && ahead <= JoinAheadMax) _candidates.Add(ai);
        }
        SortBy(_candidates, byDeviation: false);
    }

    // A few bots in order of their distance (nearest first) or their lane (left first), in place and without a comparer object.
    private static void SortBy(List<AI> list, bool byDeviation)
    {
        for (int i = 1; i < list.Count; i++)
        {
            for (int j = i; j > 0 && Key(list[j], byDeviation) < Key(list[j - 1], byDeviation); j--) (list[j], list[j - 1]) = (list[j - 1], list[j]);
        }
    }

    private static float Key(AI ai, bool byDeviation) => byDeviation ? ai.aiPathFollower!.deviation : ai.aiPathFollower!.distanceTravelled;

    private void Add(AI ai, float lane)
    {
        ai.inFormation = true;
        ai.formationLane = MathX.Clamp(lane, -ai.maxDeviation, ai.maxDeviation);
        ai.formationCap = CapFor(ai.aiPathFollower!, ai.formationLane);
        _members.Add(ai);
    }

    // The spawned bots: those tied to a player (the bot template's driver is not).
    private static List<AI> FindBots()
    {
        var list = GameObject.FindObjectsOfType<AI>(true);
        list.RemoveAll(a => a.player == null);
        return list;
    }

    private static int CentreFirst(float a, float b) => MathF.Abs(a) != MathF.Abs(b) ? MathF.Abs(a).CompareTo(MathF.Abs(b)) : a.CompareTo(b);

    private void Release(int i)
    {
        _members[i].inFormation = false;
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
