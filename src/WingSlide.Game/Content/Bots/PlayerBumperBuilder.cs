using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Puts the back bumper trigger behind the player's car body.</summary>
public static class PlayerBumperBuilder
{
    public static PlayerBumper Attach(Transform carBody, PathFollower pf)
    {
        var go = new GameObject("BackBumper", carBody);
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        // Just behind the player's hit box (which ends 2.05 behind the body), so the car's own box never enters it.
        c.center = new Vector3(0f, 0.6f, -2.4f);
        c.size = new Vector3(2.0f, 1.0f, 0.6f);
        var b = go.AddComponent<PlayerBumper>();
        b.pathFollower = pf;
        b.backBumpSpeedMultiplicator = BotTemplate.BackBumpSpeedMultiplicator;
        b.backBumpDuration = BotTemplate.BackBumpDuration;
        return b;
    }
}
