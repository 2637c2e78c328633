using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>One racer's line in a race record.</summary>
public sealed class RacerRecord
{
    public string name = "";
    public bool isPlayer;
    /// <summary>Distance along the track path when the record was last updated.</summary>
    public float distance;
    /// <summary>Place, 1 = leading; 0 before the first ranking pass.</summary>
    public int rank;
}

/// <summary>What happened in one race, from the start press on.</summary>
public sealed class RaceRecord
{
    public int level;
    /// <summary>The player crossed the finish line.</summary>
    public bool finished;
    /// <summary>The player's place at its finish; 0 when it did not finish.</summary>
    public int place;
    public bool isVictory;
    /// <summary>Frames from the start press to the player's finish (or to leaving the race).</summary>
    public int frames;
    /// <summary>Game seconds over the same span.</summary>
    public float seconds;
    public int crashes;
    public int revives;
    /// <summary>Racers across the line when the record was last updated.</summary>
    public int finishers;
    /// <summary>The player first, then the bots in spawning order.</summary>
    public readonly List<RacerRecord> racers = new();
}

/// <summary>
/// Records every race of a run by watching the level controller once per frame: frames, crashes and revives of the player's car, the
/// finish, and each racer's distance and place. The hosts print <see cref="OneLineSummary"/> at exit and write <see cref="ToJson"/> when
/// asked; the JSON is byte-identical for identical races (fixed property order, invariant numbers rounded to 3 decimals).
/// </summary>
public sealed class RaceReport : RuntimeService
{
    /// <summary>The races of this run, oldest first.</summary>
    public readonly List<RaceRecord> races = new();

    private RaceRecord? _race;
    // The live race only: the records keep plain values, so a finished race holds nothing of its level.
    private LevelManager? _level;
    private readonly List<DistanceCounter?> _counters = new();
    private bool _wasBroken;
    private float _startTime;

    /// <summary>The race being recorded, if one runs.</summary>
    public RaceRecord? Current => _race;

    /// <summary>The report of a runtime (an empty one if no race began).</summary>
    public static RaceReport Of(Runtime runtime) => runtime.Service<RaceReport>();

    // After the camera and effects services: everything of the frame has happened.
    public override int Order => 1000;

    /// <summary>Starts a new record for the race the level controller is starting (called at the start press).</summary>
    public void BeginRace(LevelManager lm)
    {
        var r = new RaceRecord();
        _counters.Clear();
        var gm = GameManager.instance;
        r.level = gm != null ? gm.level : 0;
        bool english = gm != null && gm.language == Language.English;
        if (lm.player != null)
        {
            var dc = lm.player.GetComponent<DistanceCounter>();
            r.racers.Add(new RacerRecord { name = english ? "Player" : "Игрок", isPlayer = true });
            _counters.Add(dc);
        }
        for (int i = 0; i < lm.bots.Count; i++)
        {
            var bot = lm.bots[i];
            var dc = bot.GetComponent<DistanceCounter>();
            var tag = dc?.aiTag ?? bot.aiTag;
            r.racers.Add(new RacerRecord { name = tag?.nameText?.text ?? bot.name });
            _counters.Add(dc);
        }
        races.Add(r);
        _race = r;
        _level = lm;
        _wasBroken = false;
        _startTime = runtime.Time.time;
        Refresh(r, lm);
    }

    protected override void AfterLateUpdate()
    {
        var r = _race;
        var lm = _level;
        if (r == null || lm == null) return;
        if (!lm.IsAlive || LevelManager.instance != lm)
        {
            // The level was left (garage, restart): this race is over.
            _race = null;
            _level = null;
            _counters.Clear();
            return;
        }
        var pf = lm.playerPath;
        if (!r.finished)
        {
            r.frames++;
            r.seconds = runtime.Time.time - _startTime;
        }
        if (pf != null)
        {
            bool broken = pf.broken != null && pf.broken.activeSelf;
            if (broken && !_wasBroken) r.crashes++;
            else if (!broken && _wasBroken) r.revives++;
            _wasBroken = broken;
            if (pf.isfinish && !r.finished)
            {
                r.finished = true;
                r.place = pf.distance != null ? pf.distance.rank : 0;
                r.isVictory = r.place == 1;
            }
        }
        Refresh(r, lm);
    }

    private void Refresh(RaceRecord r, LevelManager lm)
    {
        var f = lm.Finish;
        r.finishers = f != null ? f.playerCount : 0;
        for (int i = 0; i < r.racers.Count; i++)
        {
            var e = r.racers[i];
            var c = _counters[i];
            if (c == null || !c.IsAlive) continue;
            e.distance = c.distance;
            e.rank = c.rank;
        }
    }

    /// <summary>The run's frame count and game time and all its races, as indented JSON.</summary>
    public string ToJson()
    {
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, options))
        {
            w.WriteStartObject();
            // The run as a whole, as the host's own report has it (deterministic: game time, not real time).
            var rt = runtime;
            if (rt != null)
            {
                w.WriteNumber("frames", rt.Time.frameCount);
                w.WriteNumber("gameSeconds", Round(rt.Time.time));
            }
            w.WriteStartArray("races");
            for (int i = 0; i < races.Count; i++) WriteRace(w, races[i]);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteRace(Utf8JsonWriter w, RaceRecord r)
    {
        w.WriteStartObject();
        w.WriteNumber("level", r.level);
        w.WriteBoolean("finished", r.finished);
        w.WriteNumber("place", r.place);
        w.WriteBoolean("isVictory", r.isVictory);
        w.WriteNumber("frames", r.frames);
        w.WriteNumber("seconds", Round(r.seconds));
        w.WriteNumber("crashes", r.crashes);
        w.WriteNumber("revives", r.revives);
        w.WriteNumber("finishers", r.finishers);
        w.WriteStartArray("racers");
        for (int i = 0; i < r.racers.Count; i++)
        {
            var e = r.racers[i];
            w.WriteStartObject();
            w.WriteString("name", e.name);
            w.WriteBoolean("isPlayer", e.isPlayer);
            w.WriteNumber("distance", Round(e.distance));
            w.WriteNumber("rank", e.rank);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // Three decimals; a value that is not a number reads as 0 so the file stays valid JSON.
    private static double Round(float v) => float.IsFinite(v) ? Math.Round((double)v, 3, MidpointRounding.AwayFromZero) : 0.0;

    /// <summary>One line about the latest race (and how many there were), for the end of a run.</summary>
    public string OneLineSummary()
    {
        if (races.Count == 0) return "WingSlide race: no race was started";
        var r = races[^1];
        var sb = new StringBuilder("WingSlide race");
        if (races.Count > 1) sb.Append(' ').Append(races.Count.ToString(CultureInfo.InvariantCulture)).Append(" of ").Append(races.Count.ToString(CultureInfo.InvariantCulture));
        sb.Append(string.Create(CultureInfo.InvariantCulture, $": level {r.level}, "));
        if (r.finished)
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"place {r.place} of {r.racers.Count} ({(r.isVictory ? "victory" : "failure")})"));
        else sb.Append("not finished");
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $", {r.crashes} crash{(r.crashes == 1 ? "" : "es")}, {r.revives} revive{(r.revives == 1 ? "" : "s")}, {r.frames} frames ({Round(r.seconds):0.000} s), {r.finishers} finisher{(r.finishers == 1 ? "" : "s")}"));
        return sb.ToString();
    }
}
