using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Rolls the wheels of the car model under a car rig ("WheelFL", "WheelFR", "WheelRL", "WheelRR", each centred on its axle along x)
/// by how far the car body moved along its heading, so they turn at the car's speed and stand still when the car does. In the air
/// they run down slowly. The model is found by its <see cref="Car"/>, since the level puts it in place after the rig is built.
/// </summary>
public sealed class WheelSpin : Component
{
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>Fastest roll counted, in metres per second; a larger jump is a teleport (revive, catch-up) and spins nothing.</summary>
    public const float MaxSpeed = 90f;

    /// <summary>How quickly wheels off the ground run down (per second).</summary>
    public float airDecay = 0.7f;

    /// <summary>The speed the wheels roll at, in metres per second (signed: negative rolls them back).</summary>
    public float RollSpeed { get; private set; }

    private readonly Transform?[] _wheels = new Transform?[4];
    private readonly Quaternion[] _rest = new Quaternion[4];
    private readonly float[] _radius = new float[4];
    private readonly float[] _angle = new float[4];
    private Car? _car;
    private Transform? _body;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private ICarMover? _mover;

    public override void Awake() => _mover = GetComponent<ICarMover>();

    /// <summary>The wheel transforms in <see cref="WheelNames"/> order (null where the model has none).</summary>
    public Transform? GetWheel(int i) => _wheels[i];

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (_car == null || !_car.IsAlive || !_car.gameObject.activeInHierarchy)
        {
            if (!FindModel()) return;
        }
        var body = _body!;
        var p = body.position;
        float v = _hasLast ? Vector3.Dot(p - _lastPosition, body.forward) / dt : 0f;
        _lastPosition = p;
        _hasLast = true;
        if (MathF.Abs(v) > MaxSpeed) v = RollSpeed;
        if (!OnGround()) v = RollSpeed * MathF.Exp(-airDecay * dt);
        RollSpeed = v;

        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            if (w == null) continue;
            _angle[i] = MathX.Wrap360(_angle[i] + v * dt / _radius[i] * MathX.Rad2Deg);
            w.localRotation = _rest[i] * MathX.AngleAxis(_angle[i], MathX.Right);
        }
    }

    private bool OnGround() => _mover == null || _mover.OnSlide;

    // The active model under the rig (a wrecked copy may sit beside it, switched off).
    private bool FindModel()
    {
        _car = gameObject.GetComponentInChildren<Car>();
        if (_car == null) return false;
        _body = _car.transform;
        _hasLast = false;
        for (int i = 0; i < 4; i++)
        {
            var w = FindByName(_car.transform, WheelNames[i]);
            _wheels[i] = w;
            _angle[i] = 0f;
            if (w == null) continue;
            _rest[i] = w.localRotation;
            var mesh = w.gameObject.GetComponent<MeshRenderer>()?.mesh;
            float r = mesh != null ? (mesh.boundsMax.Y - mesh.boundsMin.Y) * 0.5f * MathF.Abs(w.localScale.Y) : 0f;
            _radius[i] = r > 0.05f ? r : 0.35f;
        }
        return true;
    }

    private static Transform? FindByName(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var deeper = FindByName(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
