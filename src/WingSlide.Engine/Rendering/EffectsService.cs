namespace WingSlide.Engine;

/// <summary>
/// Simulates every enabled <see cref="ParticleSystem"/> and <see cref="TrailRenderer"/> once a frame, after every LateUpdate
/// (the movers have placed the cars), with the game's Δt. Effects draw from a random source of their own so that they never
/// shift the game's seeded draws.
/// </summary>
public sealed class EffectsService : RuntimeService
{
    /// <summary>Before the <see cref="CameraService"/>, which reads the effects' bounds.</summary>
    public override int Order => 100;

    private readonly SlotList<ParticleSystem> _systems = new(static ref int (ParticleSystem p) => ref p.effectsSlot);
    private readonly SlotList<TrailRenderer> _trails = new(static ref int (TrailRenderer t) => ref t.effectsSlot);
    private uint _rand = 0x9E3779B9u;

    /// <summary>Enabled particle systems being simulated.</summary>
    public int systemCount => _systems.Count;

    /// <summary>Enabled trails being simulated.</summary>
    public int trailCount => _trails.Count;

    /// <summary>Uniform float in [0, 1) from the effects' own generator (xorshift32).</summary>
    internal float NextFloat()
    {
        uint x = _rand;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rand = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal float Range(float min, float max) => min + (max - min) * NextFloat();

    // Systems and trails that exist, enabled or not: the lists of enabled ones keep room for them all.
    private int _knownSystems, _knownTrails;

    internal void ExpectSystem() => _systems.EnsureCapacity(++_knownSystems);

    internal void ExpectTrail() => _trails.EnsureCapacity(++_knownTrails);

    internal void Add(ParticleSystem p) => _systems.Add(p);

    internal void Remove(ParticleSystem p) => _systems.Remove(p);

    internal void Add(TrailRenderer t) => _trails.Add(t);

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    /// <inheritdoc/>
    protected internal override void AfterLateUpdate()
    {
        float dt = runtime.Time.deltaTime;
        for (int i = 0; i < _systems.Count; i++) _systems[i].Simulate(dt, this);
        for (int i = 0; i < _trails.Count; i++) _trails[i].Simulate(dt);
    }

    /// <inheritdoc/>
    protected internal override void OnComponentRemoved(Component c)
    {
        if (c is ParticleSystem p)
        {
            Remove(p);
            _knownSystems--;
        }
        else if (c is TrailRenderer t)
        {
            Remove(t);
            _knownTrails--;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnShutdown()
    {
        _systems.Clear();
        _trails.Clear();
    }
}
