using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds the level's bot template: the root with the driver, the mover and the distance counter; the car body (where the level puts the
/// car model) with the tagged hit box, the three bumper triggers, the effects and the tail-light trails; and the floating name tag.
/// </summary>
public static class BotTemplate
{
    /// <summary>Bumper tuning the template gives each bot.</summary>
    public const float BackBumpSpeedMultiplicator = 1.3f;
    public const float BackBumpDuration = 1.2f;
    public const float SideBumpTime = 0.35f;
    public const float BumpDeviation = 0.25f;

    /// <summary>The hit box of a bot's car, around the car body.</summary>
    public static readonly Vector3 HitBoxSize = new(2.2f, 1.2f, 4.2f);
    public static readonly Vector3 HitBoxCenter = new(0f, 0.6f, 0f);

    /// <summary>Height of the name tag above the car body.</summary>
    public const float TagHeight = 2.6f;

    private static readonly Color PlaceGold = Color.Hex(0xFFC928);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("Bot");
        var ai = root.AddComponent<AI>();
        var mover = root.AddComponent<AIPathFollower>();
        root.AddComponent<DistanceCounter>();
        root.AddComponent<WheelSpin>();
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;

        var body = new GameObject("Body", root.transform);
        body.transform.localPosition = AIPathFollower.CarRestPosition;
        mover.carTransform = body.transform;
        root.AddComponent<BotCloseUp>().body = body.transform;

        // The hit box is what bumpers, obstacles, jump pads and the finish see; it alone carries the tag.
        var hitBox = new GameObject("HitBox", body.transform) { tag = CarTags.Ai };
        var box = hitBox.AddComponent<BoxCollider>();
        box.center = HitBoxCenter;
        box.size = HitBoxSize;

        // Bumpers sit just outside the hit box so a bot's own body never enters them.
        Bumper(body.transform, "LeftBumper", BumperType.LeftBumper, mover, new Vector3(-1.45f, 0.6f, 0f), new Vector3(0.6f, 1.0f, 3.6f));
        Bumper(body.transform, "RightBumper", BumperType.RightBumper, mover, new Vector3(1.45f, 0.6f, 0f), new Vector3(0.6f, 1.0f, 3.6f));
        Bumper(body.transform, "BackBumper", BumperType.BackBumper, mover, new Vector3(0f, 0.6f, -2.45f), new Vector3(2.0f, 1.0f, 0.6f));

        mover.backLight1 = CarRigParts.Trail(body.transform, "BackLight1", new Vector3(-0.7f, 0.55f, -2.1f), CarRigParts.TailLight, 0.16f, 0.2f);
        mover.backLight2 = CarRigParts.Trail(body.transform, "BackLight2", new Vector3(0.7f, 0.55f, -2.1f), CarRigParts.TailLight, 0.16f, 0.2f);

        mover.spark = CarRigParts.Effect(body.transform, "Spark", new Vector3(AIPathFollower.SparkSideOffset, 0.15f, -1.2f), ParticlePreset.WallSparks, true);
        mover.dropspark = CarRigParts.Effect(body.transform, "DropSpark", new Vector3(0f, 0.1f, -1.6f), ParticlePreset.DropSparks, true);
        mover.nos = CarRigParts.Effect(body.transform, "Nos", new Vector3(0f, 0.55f, -2.3f), ParticlePreset.BoostFlame, false);
        mover.dust = CarRigParts.Effect(body.transform, "Dust", new Vector3(0f, 0.1f, -1.4f), ParticlePreset.Dust, true);
        mover.fire = CarRigParts.Effect(body.transform, "Fire", new Vector3(0f, 0.8f, 0f), ParticlePreset.Fire, false);
        // These two switch on with their objects.
        mover.nos.playOnAwake = true;
        mover.fire.playOnAwake = true;
        mover.dust.playOnAwake = true;

        ai.aiTag = Tag(body.transform);
        return root;
    }

    private static void Bumper(Transform body, string name, BumperType type, AIPathFollower mover, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name, body);
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.center = center;
        c.size = size;
        var b = go.AddComponent<Bumper>();
        b.type = type;
        b.aiPathFollower = mover;
        b.backBumpSpeedMultiplicator = BackBumpSpeedMultiplicator;
        b.backBumpDuration = BackBumpDuration;
        b.sideBumpTime = SideBumpTime;
        b.bumpDeviation = BumpDeviation;
    }

    private static AITag Tag(Transform body)
    {
        var go = new GameObject("AITag", body);
        go.transform.localPosition = new Vector3(0f, TagHeight, 0f);
        var tag = go.AddComponent<AITag>();
        var container = new GameObject("Container", go.transform);

        var place = new GameObject("Place", container.transform);
        place.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var placeText = place.AddComponent<WorldText>();
        placeText.text = "";
        placeText.size = 0.9f;
        placeText.color = PlaceGold;

        var nameGo = new GameObject("Name", container.transform);
        var nameText = nameGo.AddComponent<WorldText>();
        nameText.text = "";
        nameText.size = 0.5f;
        nameText.color = Color.Hex(0xFFFFFF);

        tag.placeText = placeText;
        tag.nameText = nameText;
        return tag;
    }


}
