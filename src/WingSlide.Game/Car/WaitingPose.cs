namespace WingSlide.Game;

/// <summary>
/// How a car stands on its start slot before the run, the player's and the bots' alike: turned and rolled by its deviation, leaning
/// harder and lifted a little when it waits high on the wall.
/// </summary>
public static class WaitingPose
{
    /// <summary>Beyond this deviation the car waits on the wall.</summary>
    public const float WallDeviation = 0.48f;

    /// <summary>Roll per unit of deviation on the wall, in degrees.</summary>
    public const float WallRoll = 35f;

    /// <summary>Height of the body above the surface on the wall.</summary>
    public const float WallLift = 0.18f;

    /// <summary>Roll per unit of deviation on the floor, in degrees.</summary>
    public const float FloorRoll = 10f;

    /// <summary>Height of the body above the surface on the floor.</summary>
    public const float FloorLift = 0.035f;

    /// <summary>Yaw per unit of deviation, turning the nose toward the middle, in degrees.</summary>
    public const float Yaw = 10f;
}
