using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// A ribbon behind a moving object. While <see cref="emitting"/>, the object's world position is recorded each frame: a new point
/// once it is <see cref="minVertexDistance"/> away from the last one, and in between the newest point follows the object. Points
/// older than <see cref="time"/> fall off the tail; when emission is off the points age out and, on resuming, a new piece starts
/// (see <see cref="IsSegmentStart"/>). Points live in a ring buffer of <see cref="maxPoints"/>; when it fills, every other older
/// point is dropped so the ribbon keeps its length with coarser steps.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private struct TrailPoint
    {
        public Vector3 position;
        public float birth;
        public bool segmentStart;
    }

    /// <summary>Record new points; off lets the ribbon age out.</summary>
    public bool emitting = true;
    /// <summary>Seconds a point stays.</summary>
    public float time = 0.5f;
    /// <summary>Distance the object moves before a new point is recorded.</summary>
    public float minVertexDistance = 0.1f;
    /// <summary>Width of the ribbon at the object and at its tail, in world units.</summary>
    public float startWidth = 0.3f, endWidth = 0f;
    /// <summary>Colour at the head (newest point) and at the tail.</summary>
    public Color startColor = Color.White, endColor = Color.White.WithAlpha(0);
    /// <summary>Capacity of the point buffer, fixed when the trail first records.</summary>
    public int maxPoints = 512;

    private TrailPoint[] _points = Array.Empty<TrailPoint>();
    private int _start;
    private int _count;
    private float _clock;
    private bool _hasHead;
    private Vector3 _head;
    private bool _wasEmitting;
    internal int effectsSlot = -1;

    /// <summary>An empty trail, unlit and transparent.</summary>
    public TrailRenderer()
    {
        castShadows = false;
        material = new Material("trail", Color.White) { unlit = true, transparent = true };
    }

    /// <summary>Points to draw, the following head included.</summary>
    public int pointCount => _count + (_hasHead ? 1 : 0);

    /// <summary>Point <paramref name="i"/> in world space, oldest first; the last one is the newest.</summary>
    public Vector3 GetPoint(int i)
    {
        if (i == _count && _hasHead) return _head;
        return At(Checked(i)).position;
    }

    /// <summary>Seconds since point <paramref name="i"/> was recorded (0 for the following head).</summary>
    public float GetPointAge(int i)
    {
        if (i == _count && _hasHead) return 0f;
        return _clock - At(Checked(i)).birth;
    }

    /// <summary>True when point <paramref name="i"/> begins a new piece: do not join it to the point before it.</summary>
    public bool IsSegmentStart(int i)
    {
        if (i == _count && _hasHead) return false;
        return i == 0 || At(Checked(i)).segmentStart;
    }

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        _count = 0;
        _start = 0;
        _hasHead = false;
        _wasEmitting = false;
    }

    // Trails that start hidden (a wing's) get their buffer with the level too, not when first shown.
    internal override void OnJoin()
    {
        base.OnJoin();
        if (_points.Length == 0) _points = new TrailPoint[Math.Max(4, maxPoints)];
        Runtime.Current?.Service<EffectsService>().ExpectTrail();
    }

    /// <inheritdoc/>
    public override void OnEnable()
    {
        base.OnEnable();
        var effects = Runtime.Current?.Service<EffectsService>();
        effects?.Add(this);
        // The point buffer comes with the trail (while its level loads), not with its first point in the middle of a race.
        if (effects != null && _points.Length == 0) _points = new TrailPoint[Math.Max(4, maxPoints)];
    }

    /// <inheritdoc/>
    public override void OnDisable()
    {
        base.OnDisable();
        Clear();
        Runtime.Current?.TryGetService<EffectsService>()?.Remove(this);
    }

    /// <inheritdoc/>
    protected internal override void OnCloned()
    {
        _points = Array.Empty<TrailPoint>();
        effectsSlot = -1;
        Clear();
    }

    private int Checked(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return i;
    }

    private ref TrailPoint At(int i) => ref _points[(_start + i) % _points.Length];

    /// <summary>One frame: age the tail, then record the object's position.</summary>
    internal void Simulate(float dt)
    {
        _clock += dt;
        while (_count > 0 && _clock - At(0).birth >= time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }

        if (!emitting || !isActiveAndEnabled)
        {
            _hasHead = false;
            _wasEmitting = false;
            return;
        }

        var pos = transform.position;
        if (_count == 0 || !_wasEmitting) Add(pos, true);
        else
        {
            float d2 = Vector3.DistanceSquared(pos, At(_count - 1).position);
            if (d2 >= minVertexDistance * minVertexDistance && d2 > 1e-10f) Add(pos, false);
            else
            {
                _head = pos;
                _hasHead = d2 > 1e-10f;
            }
        }
        _wasEmitting = true;
    }

    private void Add(Vector3 pos, bool segmentStart)
    {
        if (_count == 0 && _points.Length != Math.Max(4, maxPoints))
        {
            _points = new TrailPoint[Math.Max(4, maxPoints)];
            _start = 0;
        }
        if (_count == _points.Length) Thin();
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        ref var p = ref At(_count);
        p.position = pos;
        p.birth = _clock;
        p.segmentStart = segmentStart;
        _count++;
        _hasHead = false;
    }

    // Keeps every other point, and the ends of every piece, in place (the write index never passes the read index).
    private void Thin()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = At(i);
            bool pieceEdge = p.segmentStart || i == _count - 1 || At(i + 1 < _count ? i + 1 : i).segmentStart;
            if ((i & 1) == 0 || pieceEdge) At(kept++) = p;
        }
        _count = kept;
    }

    /// <inheritdoc/>
    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        int n = pointCount;
        if (n == 0)
        {
            min = max = transform.position;
            return;
        }
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = GetPoint(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var h = new Vector3(MathF.Max(startWidth, endWidth) * 0.5f);
        min -= h;
        max += h;
    }
}
