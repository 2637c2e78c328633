namespace WingSlide.Game;

/// <summary>Which side of a bot a <see cref="Bumper"/> covers.</summary>
public enum BumperType
{
    LeftBumper = 0,
    RightBumper = 1,
    BackBumper = 2,
}
