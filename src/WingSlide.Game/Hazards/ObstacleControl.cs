using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>A loose obstacle on the slide. The first car to hit it is slowed to a crawl and sends it flying along the car's heading;
/// cars that hit it afterwards only shove it (the player's car in its land boost keeps its speed even on the first hit).</summary>
public sealed class ObstacleControl : Component
{
    public Rigidbody? rb;
    public bool collided;
    public float minForce = 10f;
    public float currentSpeed;

    /// <summary>The speed a car drops to when it is the first to hit an obstacle.</summary>
    public const float HitSpeed = 5f;

    /// <summary>Sparks thrown from the car that knocks the obstacle away.</summary>
    public const int HitSparks = 24;

    public override void Awake() => rb = GetComponent<Rigidbody>();

    public override void OnCollisionEnter(Collision collision)
    {
        var go = collision.gameObject;
        if (go.CompareTag(CarTags.Player))
        {
            var m = go.GetComponentInParent<PathFollower>();
            if (m != null) HitByPlayer(m);
        }
        else if (go.CompareTag(CarTags.Ai))
        {
            var b = go.GetComponentInParent<AIPathFollower>();
            if (b != null) HitByBot(b);
        }
    }

    /// <summary>The player's car hits the obstacle.</summary>
    public void HitByPlayer(PathFollower m)
    {
        if (!collided)
        {
            collided = true;
            currentSpeed = m.speed / 1.25f;
            Push(m.transform, currentSpeed);
            // A burst of sparks where the car meets the obstacle, so the hit reads at speed.
            m.dropspark?.Emit(HitSparks);
            if (!m.landBoost) m.speed = HitSpeed;
        }
        else
        {
            currentSpeed = MathF.Max(m.speed * 0.5f, minForce);
            Push(m.transform, currentSpeed);
        }
    }

    /// <summary>A bot hits the obstacle; there is no land-boost exception for bots.</summary>
    public void HitByBot(AIPathFollower b)
    {
        if (!collided)
        {
            collided = true;
            Push(b.transform, b.speed / 1.25f);
            b.dropspark?.Emit(HitSparks);
            b.speed = HitSpeed;
        }
        else Push(b.transform, MathF.Max(b.speed * 0.5f, minForce));
    }

    private void Push(Transform carRoot, float magnitude) => rb?.AddForce(carRoot.forward * magnitude, ForceMode.Impulse);
}
