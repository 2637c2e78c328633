using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// What must hold after every frame of a soak run, whatever the input: every transform finite; coins never below zero; the level
/// number never falling; outside a scene change exactly one scene besides the persistent one loaded and active, and the loading
/// overlay hidden, with every change over within a bound; the places a permutation of 1..6 right after each ranking pass; every race
/// over (finished, or the level left) within a bound of game time. Failures are collected, not thrown.
/// </summary>
public sealed class MonkeyInvariants
{
    /// <summary>Game seconds a race may take from its start press to the finish (crashes, revives and idling included).</summary>
    public float raceBoundSeconds = 300f;

    /// <summary>Frames a scene change may take, from the request to the new scene shown with the overlay gone.</summary>
    public int sceneChangeBoundFrames = 600;

    /// <summary>Failures kept word for word; later ones are only counted.</summary>
    public int keptFailures = 20;

    /// <summary>The first failures, each naming the frame.</summary>
    public readonly List<string> failures = new();

    /// <summary>Every failure seen.</summary>
    public int failureCount { get; private set; }

    /// <summary>Ranking passes checked.</summary>
    public int rankChecks { get; private set; }

    /// <summary>Scene changes that ended and were checked.</summary>
    public int sceneChanges { get; private set; }

    private readonly List<Transform> _stack = new();
    private readonly bool[] _seenRank = new bool[16];
    private int _frame;
    private int _maxLevel = int.MinValue;
    private int _busyFrames;
    private bool _busyReported;
    private LevelManager? _level;
    private int _passes;
    private RaceRecord? _race;
    private double _raceStart;
    private bool _raceReported;

    /// <summary>Records a failure at the current frame.</summary>
    public void Fail(string what)
    {
        failureCount++;
        if (failures.Count < keptFailures) failures.Add($"frame {_frame}: {what}");
    }

    /// <summary>Runs every check; call after each frame.</summary>
    public void Check(Runtime rt)
    {
        _frame = rt.Time.frameCount;
        CheckTransforms(rt);
        var gm = GameManager.instance;
        if (gm == null || !gm.IsAlive)
        {
            Fail("the game state is gone");
            return;
        }
        if (gm.coins < 0) Fail($"coins below zero: {gm.coins}");
        if (gm.level < _maxLevel) Fail($"the level fell from {_maxLevel} to {gm.level}");
        _maxLevel = Math.Max(_maxLevel, gm.level);
        CheckScenes(rt, gm);
        CheckRanks();
        CheckRace(rt);
    }

    private void CheckTransforms(Runtime rt)
    {
        var scenes = rt.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].rootObjects;
            for (int r = 0; r < roots.Count; r++) _stack.Add(roots[r].transform);
        }
        while (_stack.Count > 0)
        {
            var t = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            if (!Finite(t.position) || !Finite(t.localScale) || !Finite(t.localRotation))
            {
                Fail($"transform of '{t.name}' is not finite: position {t.position}, rotation {t.localRotation}, scale {t.localScale}");
                continue; // its children follow it anyway
            }
            for (int i = 0; i < t.childCount; i++) _stack.Add(t.GetChild(i));
        }
    }

    private void CheckScenes(Runtime rt, GameManager gm)
    {
        var changer = gm.GetComponent<FreeRideSceneChanger>();
        bool busy = gm.IsChangingScene || (changer != null && changer.busy);
        if (busy)
        {
            if (++_busyFrames > sceneChangeBoundFrames && !_busyReported)
            {
                Fail($"a scene change has not ended after {_busyFrames} frames");
                _busyReported = true;
            }
            return;
        }
        if (_busyFrames > 0) sceneChanges++;
        _busyFrames = 0;
        _busyReported = false;

        Scene? shown = null;
        int count = 0;
        var scenes = rt.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].buildIndex == GameScenes.PersistentIndex) continue;
            shown = scenes[i];
            count++;
        }
        if (count != 1) Fail($"{count} scenes loaded besides the persistent one ({Names(rt)})");
        else if (!ReferenceEquals(rt.Scenes.GetActiveScene(), shown)) Fail($"'{shown!.name}' is loaded but not the active scene");
        if (gm.loading != null && gm.loading.activeSelf) Fail("the loading overlay is still up with no scene change running");
    }

    private void CheckRanks()
    {
        var lm = LevelManager.instance;
        if (lm == null || !lm.IsAlive)
        {
            _level = null;
            return;
        }
        if (!ReferenceEquals(lm, _level))
        {
            _level = lm;
            _passes = lm.RankPasses;
            return;
        }
        if (lm.RankPasses == _passes) return;
        _passes = lm.RankPasses;
        rankChecks++;
        var list = lm.distanceCounters;
        int racers = 1 + LevelManager.BotCount;
        if (list.Count != racers)
        {
            Fail($"{list.Count} racers ranked, not {racers}");
            return;
        }
        Array.Clear(_seenRank);
        for (int i = 0; i < list.Count; i++)
        {
            int rank = list[i].rank;
            if (rank < 1 || rank > racers || _seenRank[rank])
            {
                Fail("the places after a ranking pass are not a permutation of 1.." + racers + ": " + Ranks(list));
                return;
            }
            _seenRank[rank] = true;
        }
    }

    private void CheckRace(Runtime rt)
    {
        var current = rt.TryGetService<RaceReport>()?.Current;
        double now = rt.Time.timeAsDouble;
        if (!ReferenceEquals(current, _race))
        {
            _race = current;
            _raceStart = now;
            _raceReported = false;
        }
        if (current == null || current.finished || _raceReported) return;
        if (now - _raceStart > raceBoundSeconds)
        {
            Fail($"a race of level {current.level} has not ended after {raceBoundSeconds:0} s of game time "
                + $"({current.crashes} crashes, {current.revives} revives)");
            _raceReported = true;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static string Names(Runtime rt)
    {
        var names = new List<string>();
        var scenes = rt.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) names.Add(scenes[i].name);
        return string.Join(", ", names);
    }

    private static string Ranks(List<DistanceCounter> list)
    {
        var ranks = new List<string>();
        for (int i = 0; i < list.Count; i++) ranks.Add(list[i].rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(" ", ranks);
    }
}
