using System.Numerics;

namespace WingSlide.Engine;

/// <summary>How the window draws one particle.</summary>
public enum ParticleLook
{
    /// <summary>A soft round puff facing the camera.</summary>
    Soft,
    /// <summary>A small bright dot.</summary>
    Spark,
    /// <summary>A small lit cube turned by the particle's rotation.</summary>
    Cube,
    /// <summary>A thin line stretched along the velocity.</summary>
    Streak,
    /// <summary>An additive glowing blob.</summary>
    Flame,
    /// <summary>A large soft puff, drawn blended rather than added.</summary>
    Smoke,
    /// <summary>A flat spinning chip.</summary>
    Confetti,
}

/// <summary>The volume new particles start in, in the emitter's local frame.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's origin in every direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.radius"/>, moving outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.radius"/> around <see cref="ParticleSystem.localDirection"/>, spread up to <see cref="ParticleSystem.angle"/>.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.boxSize"/>, moving along <see cref="ParticleSystem.localDirection"/>.</summary>
    Box,
}


/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Where the particle is and how it moves, in world space.</summary>
    public Vector3 position, velocity;
    /// <summary>Its size now and at birth, its spin angle and rate (degrees, degrees per second), and its age and life span in seconds.</summary>
    public float size, startSize, rotation, angularVelocity, age, lifetime;
    /// <summary>Its colour now.</summary>
    public Color color;
}

/// <summary>
/// Emits, moves and ages particles in world space; the window draws them from <see cref="GetParticle"/>.
/// <para><see cref="isPlaying"/> is the emitting switch: true from <see cref="Play"/> until <see cref="Stop"/> or the end of a
/// non-looping <see cref="duration"/>. Particles already out live their lifetime after that (see <see cref="particleCount"/>).
/// Deactivating the object stops emission and drops the particles; with <see cref="playOnAwake"/> it plays again on activation.</para>
/// The buffer holds <see cref="maxParticles"/> particles and is reused; a full buffer skips new particles.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    /// <summary>Particles emitted at once by <see cref="Play"/> (and at the start of every cycle of a looping <see cref="duration"/>).</summary>
    public int burstCount;
    /// <summary>Seconds of one emission cycle; 0 = emit for as long as the system plays.</summary>
    public float duration;
    /// <summary>With a <see cref="duration"/>: start the next cycle instead of stopping.</summary>
    public bool loop = true;
    /// <summary>Range of a new particle's life span, in seconds.</summary>
    public float lifetimeMin = 1f, lifetimeMax = 1f;
    /// <summary>Range of a new particle's speed, in units per second.</summary>
    public float speedMin = 2f, speedMax = 4f;
    /// <summary>Range of a new particle's size, in world units.</summary>
    public float sizeMin = 0.3f, sizeMax = 0.3f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float sizeOverLife = 1f;
    /// <summary>The colour a particle starts with.</summary>
    public Color startColor = Color.White;
    /// <summary>The colour a particle fades to over its life.</summary>
    public Color endColor = Color.White.WithAlpha(0f);
    /// <summary>When set, each particle takes a random start colour from it and fades to that colour at <see cref="endColor"/>'s alpha.</summary>
    public Color[]? palette;
    /// <summary>Downward acceleration in units/s²; negative values make particles rise.</summary>
    public float gravity;
    /// <summary>Velocity lost per second: v *= e^(−drag·Δt).</summary>
    public float drag;
    /// <summary>Largest spin in degrees per second; each particle spins at a random rate in ±this.</summary>
    public float angularSpeed;
    /// <summary>Fraction of the emitter's own velocity given to new particles.</summary>
    public float inheritVelocity;
    /// <summary>The volume new particles come from.</summary>
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Radius of the sphere, or of the cone's base.</summary>
    public float radius = 0.1f;
    /// <summary>Part of the radius, from the surface inward, that emits: 1 = the whole volume, 0 = the surface only.</summary>
    public float radiusThickness = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
    /// <summary>Edge lengths of the box shape.</summary>
    public Vector3 boxSize = Vector3.One;
    /// <summary>Axis of the cone and direction of the box, in the object's local frame.</summary>
    public Vector3 localDirection = new(0, 0, 1);
    /// <summary>True: particles stay where they were emitted. False: they move and turn with the object.</summary>
    public bool worldSpace = true;
    /// <summary>How the window draws each particle.</summary>
    public ParticleLook look = ParticleLook.Soft;
    /// <summary>Most particles alive at once; emission pauses while the buffer is full.</summary>
    public int maxParticles = 200;
    /// <summary>Play when the object becomes active (or when the component is created on an active object).</summary>
    public bool playOnAwake;

    private Particle[] _particles = Array.Empty<Particle>();
    private Color[] _startColors = Array.Empty<Color>();
    private int _count;
    private bool _emitting;
    private float _elapsed;
    private float _emitDebt;
    private bool _hasPose;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;
    private EffectsService? _service;
    internal int effectsSlot = -1;

    /// <summary>A stopped system with the default settings.</summary>
    public ParticleSystem()
    {
        castShadows = false;
        material = new Material("particles", Color.White) { unlit = true, transparent = true };
    }

    /// <summary>The emitting switch (see the class notes).</summary>
    public bool isPlaying => _emitting;

    /// <summary>Particles alive now.</summary>
    public int particleCount => _count;

    /// <summary>Particle <paramref name="i"/> of 0 .. <see cref="particleCount"/> − 1; the order changes as particles die.</summary>
    public ref readonly Particle GetParticle(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return ref _particles[i];
    }

    private bool Live => _service != null && isActiveAndEnabled;

    // Systems that start hidden (a boost flame) get their buffer with the level too, not when first shown.
    internal override void OnJoin()
    {
        base.OnJoin();
        EnsureBuffer();
        Runtime.Current?.Service<EffectsService>().ExpectSystem();
    }

    /// <inheritdoc/>
    public override void OnEnable()
    {
        base.OnEnable();
        _service = Runtime.Current?.Service<EffectsService>();
        _service?.Add(this);
        // The buffer comes with the system (while its level loads), not with its first burst in the middle of a race.
        if (_service != null) EnsureBuffer();
        _hasPose = false;
        if (playOnAwake) PlaySelf();
    }

    /// <inheritdoc/>
    public override void OnDisable()
    {
        base.OnDisable();
        _emitting = false;
        _count = 0;
        _service?.Remove(this);
        _service = null;
    }

    /// <inheritdoc/>
    protected internal override void OnCloned()
    {
        _particles = Array.Empty<Particle>();
        _startColors = Array.Empty<Color>();
        _count = 0;
        _emitting = false;
        _hasPose = false;
        _service = null;
        effectsSlot = -1;
    }

    // ---- control ------------------------------------------------------------------------------

    private enum Op { Play, Stop, StopAndClear, Clear }

    /// <summary>Starts emitting (and fires the burst); nothing on an inactive object or one already playing.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren);

    /// <summary>Stops emitting; the particles out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Apply(clear ? Op.StopAndClear : Op.Stop, withChildren);

    /// <summary>Removes every particle at once; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (not on an inactive object).</summary>
    public void Emit(int count)
    {
        if (!Live || count <= 0) return;
        EnsureBuffer();
        CapturePoseIfNew();
        // Local-space particles are carried from the last simulated pose to the current one in the next step, so they start there.
        var t = transform;
        var pos = worldSpace ? t.position : _lastPosition;
        var rot = worldSpace ? t.rotation : _lastRotation;
        for (int i = 0; i < count; i++) Spawn(_service!, pos, rot, 0f, Vector3.Zero);
    }

    private void Apply(Op op, bool withChildren)
    {
        if (withChildren) ApplyTree(gameObject, op);
        else ApplySelf(op);
    }

    private static void ApplyTree(GameObject go, Op op)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ParticleSystem ps && !ps.isDestroyedComponent) ps.ApplySelf(op);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) ApplyTree(t.GetChild(i).gameObject, op);
    }

    private void ApplySelf(Op op)
    {
        switch (op)
        {
            case Op.Play: PlaySelf(); break;
            case Op.Stop: _emitting = false; break;
            case Op.StopAndClear: _emitting = false; _count = 0; break;
            case Op.Clear: _count = 0; break;
        }
    }

    /// <summary>
    /// For settings made after the system was enabled (added to a live active object, then configured): starts it now when
    /// <see cref="playOnAwake"/> is set, as enabling it would have.
    /// </summary>
    public void ApplyPlayOnAwake()
    {
        if (playOnAwake) PlaySelf();
    }

    private void PlaySelf()
    {
        if (!Live || _emitting) return;
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        Emit(burstCount);
    }

    // ---- simulation ---------------------------------------------------------------------------

    private void EnsureBuffer()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length == cap) return;
        var p = new Particle[cap];
        var c = new Color[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, p, _count);
        Array.Copy(_startColors, c, _count);
        _particles = p;
        _startColors = c;
    }

    private void CapturePoseIfNew()
    {
        if (_hasPose) return;
        var t = transform;
        _lastPosition = t.position;
        _lastRotation = t.rotation;
        _hasPose = true;
    }

    /// <summary>One frame: carry local-space particles, age and move them, then emit.</summary>
    internal void Simulate(float dt, EffectsService svc)
    {
        if (!isActiveAndEnabled) return;
        CapturePoseIfNew();
        var t = transform;
        var pos = t.position;
        var rot = t.rotation;

        if (!worldSpace && _count > 0)
        {
            var turn = Quaternion.Normalize(rot * Quaternion.Conjugate(_lastRotation));
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                p.position = pos + Vector3.Transform(p.position - _lastPosition, turn);
                p.velocity = Vector3.Transform(p.velocity, turn);
            }
        }

        float keep = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        float fall = gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _count--;
                _particles[i] = _particles[_count];
                _startColors[i] = _startColors[_count];
                continue;
            }
            p.velocity.Y -= fall;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            p.rotation = MathX.Wrap360(p.rotation + p.angularVelocity * dt);
            Shade(ref p, _startColors[i]);
            i++;
        }

        if (_emitting && dt > 0f)
        {
            EnsureBuffer();
            var moved = pos - _lastPosition;
            var emitterVelocity = moved / dt;
            // Spread this frame's particles along the emitter's path so a fast car leaves a stream, not clumps; not across a teleport.
            bool spread = worldSpace && moved.LengthSquared() < 25f * 25f;
            _emitDebt += MathF.Max(0f, rateOverTime) * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int k = 0; k < n; k++)
            {
                float f = (k + 1f) / n;
                var at = spread ? _lastPosition + moved * f : pos;
                Spawn(svc, at, rot, (1f - f) * dt, emitterVelocity);
            }

            _elapsed += dt;
            if (duration > 0f && _elapsed >= duration)
            {
                if (loop)
                {
                    while (_elapsed >= duration) _elapsed -= duration;
                    for (int k = 0; k < burstCount; k++) Spawn(svc, pos, rot, 0f, emitterVelocity);
                }
                else _emitting = false;
            }
        }

        _lastPosition = pos;
        _lastRotation = rot;
    }

    private void Spawn(EffectsService rng, Vector3 origin, Quaternion rot, float preAge, Vector3 emitterVelocity)
    {
        if (_count >= _particles.Length) return;
        float life = MathF.Max(1e-3f, rng.Range(MathF.Min(lifetimeMin, lifetimeMax), MathF.Max(lifetimeMin, lifetimeMax)));
        if (preAge >= life) return;

        Vector3 localPos, localDir;
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                localDir = RandomUnit(rng);
                float inner = 1f - MathX.Clamp01(radiusThickness);
                localPos = localDir * (radius * MathF.Cbrt(rng.Range(inner * inner * inner, 1f)));
                break;
            }
            case ParticleShape.Cone:
            {
                var axis = Axis();
                Basis(axis, out var u, out var v);
                float a = rng.Range(0f, MathF.PI * 2f);
                var radial = u * MathF.Cos(a) + v * MathF.Sin(a);
                float inner = 1f - MathX.Clamp01(radiusThickness);
                localPos = radial * (radius * MathF.Sqrt(rng.Range(inner * inner, 1f)));
                float tilt = MathX.Clamp(angle, 0f, 180f) * MathX.Deg2Rad * MathF.Sqrt(rng.NextFloat());
                localDir = axis * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                break;
            }
            case ParticleShape.Box:
                localPos = new Vector3((rng.NextFloat() - 0.5f) * boxSize.X, (rng.NextFloat() - 0.5f) * boxSize.Y, (rng.NextFloat() - 0.5f) * boxSize.Z);
                localDir = Axis();
                break;
            default:
                localPos = Vector3.Zero;
                localDir = RandomUnit(rng);
                break;
        }

        ref var p = ref _particles[_count];
        var speed = rng.Range(speedMin, speedMax);
        p.velocity = Vector3.Transform(localDir, rot) * speed + emitterVelocity * inheritVelocity;
        p.position = origin + Vector3.Transform(localPos, rot) + p.velocity * preAge;
        p.age = preAge;
        p.lifetime = life;
        p.startSize = rng.Range(sizeMin, sizeMax);
        p.rotation = rng.Range(0f, 360f);
        p.angularVelocity = rng.Range(-angularSpeed, angularSpeed);
        var start = palette is { Length: > 0 } pal ? pal[Math.Min((int)(rng.NextFloat() * pal.Length), pal.Length - 1)] : startColor;
        _startColors[_count] = start;
        Shade(ref p, start);
        _count++;
    }

    private void Shade(ref Particle p, Color start)
    {
        float t = p.age / p.lifetime;
        p.size = p.startSize * (1f + (sizeOverLife - 1f) * t);
        var end = palette is { Length: > 0 } ? start.WithAlpha(endColor.a) : endColor;
        p.color = Color.Lerp(start, end, t);
    }

    private Vector3 Axis()
        => localDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(localDirection) : MathX.Forward;

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        u = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? MathX.Up : MathX.Right, axis));
        v = Vector3.Cross(axis, u);
    }

    private static Vector3 RandomUnit(EffectsService rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>The box around the live particles; the emitter's position when there are none.</summary>
    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (_count == 0)
        {
            min = max = transform.position;
            return;
        }
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var h = new Vector3(p.size * 0.5f);
            min = Vector3.Min(min, p.position - h);
            max = Vector3.Max(max, p.position + h);
        }
    }
}
