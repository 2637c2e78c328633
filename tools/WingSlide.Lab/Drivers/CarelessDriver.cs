using WingSlide.Engine;

namespace WingSlide.Lab;

/// <summary>
/// Steers at random: holds Left or Right for 0.3 to 1.5 s, lets go for a short pause, and again; revives after every crash. Seeded,
/// so the same seed steers the same way.
/// </summary>
public sealed class CarelessDriver : LabDriver
{
    public const string Id = "careless";

    private const float MinHold = 0.3f, MaxHold = 1.5f;
    private const float MinPause = 0.1f, MaxPause = 0.6f;

    private readonly Random _rng;
    private int _framesLeft;
    private int _dir;

    public CarelessDriver(int seed) => _rng = new Random(unchecked(seed * 7919 + 13));

    public override string Name => Id;

    public override void Drive(InputState input)
    {
        if (PressStart(input) || PressRevive(input))
        {
            Release(input);
            return;
        }
        if (--_framesLeft <= 0)
        {
            if (_dir != 0)
            {
                _dir = 0;
                _framesLeft = Frames(MinPause, MaxPause);
            }
            else
            {
                _dir = _rng.Next(2) == 0 ? -1 : 1;
                _framesLeft = Frames(MinHold, MaxHold);
            }
        }
        Hold(input, _dir);
    }

    private int Frames(float min, float max) => Math.Max(1, (int)MathF.Round((min + (float)_rng.NextDouble() * (max - min)) * 60f));
}
