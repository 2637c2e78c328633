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

    private readonly List<ParticleSystem> _systems = new();
    private readonly List<TrailRenderer> _trails = new();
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

    internal void Add(ParticleSystem p)
    {
        int s = p.effectsSlot;
        if (s >= 0 && s < _systems.Count && _systems[s] == p) return;
        p.effectsSlot = _systems.Count;
        _systems.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        int s = p.effectsSlot;
        if (s < 0 || s >= _systems.Count || _systems[s] != p) return;
        int last = _systems.Count - 1;
        _systems[s] = _systems[last];
        _systems[s].effectsSlot = s;
        _systems.RemoveAt(last);
        p.effectsSlot = -1;
    }

    internal void Add(TrailRenderer t)
    {
        int s = t.effectsSlot;
        if (s >= 0 && s < _trails.Count && _trails[s] == t) return;
        t.effectsSlot = _trails.Count;
        _trails.Add(t);
    }

    internal void Remove(TrailRenderer t)
    {
        int s = t.effectsSlot;
        if (s < 0 || s >= _trails.Count || _trails[s] != t) return;
        int last = _trails.Count - 1;
        _trails[s] = _trails[last];
        _trails[s].effectsSlot = s;
        _trails.RemoveAt(last);
        t.effectsSlot = -1;
    }

    protected internal override void AfterLateUpdate()
    {
        float dt = runtime.Time.deltaTime;
        for (int i = 0; i < _systems.Count; i++) _systems[i].Simulate(dt, this);
        for (int i = 0; i < _trails.Count; i++) _trails[i].Simulate(dt);
    }

    protected internal override void OnComponentRemoved(Component c)
    {
        if (c is ParticleSystem p) Remove(p);
        else if (c is TrailRenderer t) Remove(t);
    }

    protected internal override void OnShutdown()
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].effectsSlot = -1;
        for (int i = 0; i < _trails.Count; i++) _trails[i].effectsSlot = -1;
        _systems.Clear();
        _trails.Clear();
    }
}
