namespace WingSlide.Game;

/// <summary>What the car's own effects need from whichever mover drives it, the player's or a bot's.</summary>
public interface ICarMover
{
    /// <summary>True while the car drives on the slide; false in the air.</summary>
    bool OnSlide { get; }
}
