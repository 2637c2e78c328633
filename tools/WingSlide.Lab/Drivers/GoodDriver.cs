using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>The game's own autopilot: centre lane, dodges obstacles, takes the pads it meets, turns back to the track in the air, revives.</summary>
public sealed class GoodDriver : LabDriver
{
    public const string Id = "good";

    private readonly Autopilot _autopilot = new();

    public override string Name => Id;

    public override void Drive(InputState input) => _autopilot.Drive(input);
}
