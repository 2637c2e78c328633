using WingSlide.Engine;

namespace WingSlide.Lab;

/// <summary>Presses start and then touches nothing: what the course gives away for free.</summary>
public sealed class HandsOffDriver : LabDriver
{
    public const string Id = "hands-off";

    public override string Name => Id;

    public override bool Revives => false;

    public override void Drive(InputState input) => PressStart(input);
}
