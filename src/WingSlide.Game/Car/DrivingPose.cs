namespace WingSlide.Game;

/// <summary>How a car sits on the slide while it drives, the player's and the bots' alike: the further up the wall, the slower it goes and
/// the more it rolls and lifts.</summary>
public static class DrivingPose
{
    /// <summary>At deviation d a car covers only 1 − |d| / this of its speed (a sixth less right against the wall).</summary>
    public const float SpeedLossDivisor = 6f;

    /// <summary>Roll in degrees at deviation d: this × d × |d|.</summary>
    public const float Roll = 45f;

    /// <summary>Height of the body above the surface at deviation d: this × |d|.</summary>
    public const float Lift = 0.4f;
}
