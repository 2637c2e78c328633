using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds the player's car rig: the root with the mover and input, the body, colliders, trails and effects.</summary>
public static class PlayerRig
{
    /// <summary>Tuning a level gives the player's car.</summary>
    public readonly record struct Tuning(float ejectionThresold, float ejectionForce, float startDistance);

    public static Player Build(PathCreator path, Tuning tuning)
    {
        var root = new GameObject("PlayerCar");
        var pf = root.AddComponent<PathFollower>();
        var player = root.AddComponent<Player>();
        root.AddComponent<DistanceCounter>();
        root.AddComponent<WheelSpin>();
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;

        var body = new GameObject("Body", root.transform);
        var lookAt = new GameObject("CameraLookAt", root.transform);

        // The body's collider is what triggers and the ground see; it carries the tag.
        var hitBox = new GameObject("HitBox", body.transform) { tag = "Player" };
        hitBox.transform.localPosition = new Vector3(0, 0.6f, 0);
        var box = hitBox.AddComponent<BoxCollider>();
        box.size = new Vector3(2.1f, 1.1f, 4.1f);

        pf.trackPath = path;
        pf.endOfPathBehaviour = EndOfPath.Stop;
        pf.tobogganWidth = 11f;
        pf.ejectionThresold = tuning.ejectionThresold;
        pf.ejectionForce = tuning.ejectionForce;
        pf.startDistance = tuning.startDistance;
        pf.carTransform = body.transform;
        pf.cameraLookAt = lookAt.transform;
        pf.playerControl = player;
        player.pathFollower = pf;

        pf.backLight1 = Trail(body.transform, "BackLight1", new Vector3(-0.7f, 0.55f, -2.1f), Color.Hex(0xFF3B30), 0.16f, 0.2f);
        pf.backLight2 = Trail(body.transform, "BackLight2", new Vector3(0.7f, 0.55f, -2.1f), Color.Hex(0xFF3B30), 0.16f, 0.2f);
        pf.skidMark1 = Trail(body.transform, "SkidMark1", new Vector3(-0.85f, 0.04f, -1.3f), Color.Hex(0x1A1A1A, 0.75f), 3f, 0.32f);
        pf.skidMark2 = Trail(body.transform, "SkidMark2", new Vector3(0.85f, 0.04f, -1.3f), Color.Hex(0x1A1A1A, 0.75f), 3f, 0.32f);

        pf.warpEffect = Effect(body.transform, "WarpEffect", new Vector3(0, 1.2f, 6f), ParticlePreset.SpeedLines, false);
        pf.spark = Effect(body.transform, "Spark", new Vector3(0, 0.2f, -0.5f), ParticlePreset.WallSparks, true);
        pf.dropspark = Effect(body.transform, "DropSpark", new Vector3(0, 0.1f, -1.6f), ParticlePreset.DropSparks, true);
        pf.nos = Effect(body.transform, "Nos", new Vector3(0, 0.55f, -2.3f), ParticlePreset.BoostFlame, false);
        pf.dust = Effect(body.transform, "Dust", new Vector3(0, 0.1f, -1.4f), ParticlePreset.Dust, true);
        pf.dead = Effect(body.transform, "Dead", new Vector3(0, 0.6f, 0), ParticlePreset.Explosion, true);
        pf.nos.playOnAwake = true;
        pf.warpEffect.playOnAwake = true;

        PlayerBumperBuilder.Attach(body.transform, pf);
        return player;
    }

    private static TrailRenderer Trail(Transform parent, string name, Vector3 local, Color color, float time, float width)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        var t = go.AddComponent<TrailRenderer>();
        t.time = time;
        t.startWidth = width;
        t.endWidth = width * 0.6f;
        t.startColor = color;
        t.endColor = color.WithAlpha(0f);
        t.emitting = false;
        t.castShadows = false;
        return t;
    }

    private static ParticleSystem Effect(Transform parent, string name, Vector3 local, ParticlePreset preset, bool active)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        var ps = ParticleSystem.Preset(go, preset);
        go.SetActive(active);
        return ps;
    }
}
