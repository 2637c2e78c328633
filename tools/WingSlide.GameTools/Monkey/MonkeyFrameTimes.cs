namespace WingSlide.Game;

/// <summary>
/// Frame times for a soak with hitches: mostly 1/60 s, now and then a single long frame (a stall; past 1/3 s the loop clamps it),
/// and now and then a stretch of slow frames, as a busy or slow machine gives. Drawn from a source of its own, so the same seed gives
/// the same frames.
/// </summary>
public sealed class MonkeyFrameTimes
{
    /// <summary>Chance per frame of a single long frame.</summary>
    public float hitchChance = 0.01f;
    /// <summary>Shortest and longest of a long frame, in seconds.</summary>
    public float hitchMin = 0.05f, hitchMax = 0.5f;
    /// <summary>Chance per frame that a stretch of slow frames begins.</summary>
    public float slowChance = 0.002f;
    /// <summary>Frame rates of a slow stretch: from 5 to 20 per second, held for up to two seconds.</summary>
    public float slowFpsMin = 5f, slowFpsMax = 20f;

    private readonly MonkeyRandom _random;
    private int _slowLeft;
    private float _slowDt;

    public MonkeyFrameTimes(int seed) => _random = new MonkeyRandom(seed ^ 0x4C6F6E67);

    /// <summary>Frames longer than 1/60 s so far.</summary>
    public int longFrames { get; private set; }

    /// <summary>The Δt of the next frame.</summary>
    public float Next()
    {
        float dt = Engine.HeadlessHost.FixedFrame;
        if (_slowLeft > 0)
        {
            _slowLeft--;
            dt = _slowDt;
        }
        else if (_random.Chance(hitchChance)) dt = _random.Range(hitchMin, hitchMax);
        else if (_random.Chance(slowChance))
        {
            _slowDt = 1f / _random.Range(slowFpsMin, slowFpsMax);
            _slowLeft = (int)(_random.Range(0.3f, 2f) / _slowDt);
            dt = _slowDt;
        }
        if (dt > Engine.HeadlessHost.FixedFrame) longFrames++;
        return dt;
    }
}
