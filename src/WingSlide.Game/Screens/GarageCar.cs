using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Marks a car model placed on the garage podium.</summary>
public sealed class GarageCar : Component
{
}
