using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds the player's car rig: the root with the mover and input, the body, colliders, trails and effects.</summary>
public static class PlayerRig
{
    public static Player Build(PathCreator path, PlayerTuning tuning)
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
        var hitBox = new GameObject("HitBox", body.transform) { tag = CarTags.Player };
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

        pf.backLight1 = CarRigParts.Trail(body.transform, "BackLight1", new Vector3(-0.7f, 0.55f, -2.1f), CarRigParts.TailLight, 0.16f, 0.2f);
        pf.backLight2 = CarRigParts.Trail(body.transform, "BackLight2", new Vector3(0.7f, 0.55f, -2.1f), CarRigParts.TailLight, 0.16f, 0.2f);
        pf.skidMark1 = CarRigParts.Trail(body.transform, "SkidMark1", new Vector3(-0.85f, 0.04f, -1.3f), Color.Hex(0x1A1A1A, 0.75f), 3f, 0.32f);
        pf.skidMark2 = CarRigParts.Trail(body.transform, "SkidMark2", new Vector3(0.85f, 0.04f, -1.3f), Color.Hex(0x1A1A1A, 0.75f), 3f, 0.32f);

        pf.warpEffect = CarRigParts.Effect(body.transform, "WarpEffect", new Vector3(0, 1.2f, 6f), ParticlePreset.SpeedLines, false);
        pf.spark = CarRigParts.Effect(body.transform, "Spark", new Vector3(WallSparks.SideOffset, 0.15f, -1.2f), ParticlePreset.WallSparks, true);
        pf.dropspark = CarRigParts.Effect(body.transform, "DropSpark", new Vector3(0, 0.1f, -1.6f), ParticlePreset.DropSparks, true);
        pf.nos = CarRigParts.Effect(body.transform, "Nos", new Vector3(0, 0.55f, -2.3f), ParticlePreset.BoostFlame, false);
        pf.dust = CarRigParts.Effect(body.transform, "Dust", new Vector3(0, 0.1f, -1.4f), ParticlePreset.Dust, true);
        pf.dead = CarRigParts.Effect(body.transform, "Dead", new Vector3(0, 0.6f, 0), ParticlePreset.Explosion, true);
        // The wreck goes on smoking under the game-over screen; the explosion starts it and the revive stops it with the rest.
        var smoulder = CarRigParts.Effect(pf.dead.transform, "Smoulder", Vector3.Zero, ParticlePreset.Smoke, true);
        smoulder.playOnAwake = false;
        smoulder.Stop(false, true);
        // The rest of the crash burst rides on the explosion too, so the crash plays it and the revive stops it: a flash, bits of the
        // car flying, and a fire that burns on with its smoke under the game-over screen.
        CarRigParts.Effect(pf.dead.transform, "Flash", new Vector3(0, 1.4f, 0), ParticlePreset.Flash, true);
        CarRigParts.Effect(pf.dead.transform, "Debris", Vector3.Zero, ParticlePreset.Debris, true);
        var fire = CarRigParts.Effect(pf.dead.transform, "Fire", new Vector3(0, 0.2f, 0), ParticlePreset.Fire, true);
        foreach (var ps in fire.GetComponentsInChildren<ParticleSystem>(true)) ps.playOnAwake = false;
        fire.Stop(true, true);
        // A touch-down plays the dust, and with it this puff.
        CarRigParts.Effect(pf.dust.transform, "LandingPuff", Vector3.Zero, ParticlePreset.DustBurst, true);
        pf.nos.playOnAwake = true;
        pf.warpEffect.playOnAwake = true;

        PlayerBumperBuilder.Attach(body.transform, pf);
        return player;
    }


}
