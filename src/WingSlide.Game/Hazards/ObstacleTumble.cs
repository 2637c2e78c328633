using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Lets a knocked obstacle fall: it waits on the slide without gravity (the slide's layer pushes nothing, so it would sink through),
/// and once its <see cref="ObstacleControl"/> has been hit it pops up, spins, falls to the ground and is put away after a while. Until
/// the hit it waits switched off (the obstacle switches it on).
/// </summary>
public sealed class ObstacleTumble : Component
{
    public float popSpeed = 8f;
    /// <summary>Radians per second of the tumble.</summary>
    public float spin = 8f;
    /// <summary>Seconds after the hit until the obstacle is switched off.</summary>
    public float lifetime = 6f;

    private ObstacleControl? _control;
    private Rigidbody? _rb;
    private bool _released;
    private float _timer;

    public override void Awake()
    {
        _control = GetComponent<ObstacleControl>();
        _rb = GetComponent<Rigidbody>();
    }

    public override void Start()
    {
        if (_control is { collided: false }) enabled = false;
    }

    public override void Update()
    {
        if (_control == null || _rb == null) return;
        if (!_released)
        {
            if (!_control.collided) return;
            _released = true;
            _rb.useGravity = true;
            _rb.AddForce(new Vector3(0f, popSpeed, 0f), ForceMode.VelocityChange);
            // Tumble about the obstacle's own sideways axis, the way a kicked crate rolls over.
            _rb.AddTorque(transform.right * spin, ForceMode.VelocityChange);
            return;
        }
        _timer += Time.deltaTime;
        if (_timer >= lifetime) gameObject.SetActive(false);
    }

    /// <summary>Whether the obstacle has been hit and let go.</summary>
    public bool Released => _released;
}
