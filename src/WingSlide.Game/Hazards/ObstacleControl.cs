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

    /// <summary>The first hit pushes the obstacle with the car's speed divided by this.</summary>
    public const float FirstHitDivisor = 1.25f;

    /// <summary>Later hits push it with this share of the car's speed (at least <see cref="minForce"/>).</summary>
    public const float LaterHitShare = 0.5f;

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
            WakeHitParts();
            currentSpeed = m.speed / FirstHitDivisor;
            Push(m.transform, currentSpeed);
            // A burst of sparks where the car meets the obstacle, so the hit reads at speed.
            m.dropspark?.Emit(HitSparks);
            if (!m.landBoost) m.speed = HitSpeed;
        }
        else
        {
            currentSpeed = MathF.Max(m.speed * LaterHitShare, minForce);
            Push(m.transform, currentSpeed);
        }
    }

    /// <summary>A bot hits the obstacle; there is no land-boost exception for bots.</summary>
    public void HitByBot(AIPathFollower b)
    {
        if (!collided)
        {
            collided = true;
            WakeHitParts();
            Push(b.transform, b.speed / FirstHitDivisor);
            b.dropspark?.Emit(HitSparks);
            b.speed = HitSpeed;
        }
        else Push(b.transform, MathF.Max(b.speed * LaterHitShare, minForce));
    }

    // What has nothing to do until the first hit waits switched off, so a course of untouched obstacles costs no frame time. Switched
    // on in the frame of the hit, it runs from this frame's updates on, as it would have had it waited switched on.
    private void WakeHitParts()
    {
        var tumble = GetComponent<ObstacleTumble>();
        if (tumble != null) tumble.enabled = true;
        var load = GetComponent<RotorLoad>();
        if (load != null) load.enabled = true;
    }

    private void Push(Transform carRoot, float magnitude) => rb?.AddForce(carRoot.forward * magnitude, ForceMode.Impulse);
}
