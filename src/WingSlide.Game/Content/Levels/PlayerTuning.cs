namespace WingSlide.Game;

/// <summary>Tuning a level file gives the player's car: the ejection threshold and force, and where on the track it starts.</summary>
public readonly record struct PlayerTuning(float ejectionThresold, float ejectionForce, float startDistance);
