using Raylib_cs;
using WingSlide.Engine;

namespace WingSlide.Desktop.Window;

/// <summary>One gamepad's controls that the game uses, read once a frame.</summary>
internal struct PadReading
{
    public float leftX;
    public bool dpadLeft, dpadRight;
    public bool south, east;
    public bool leftShoulder, rightShoulder;
    public bool start;
}

/// <summary>
/// Gamepads as keys: the left stick or the d-pad steers like the arrow keys, the south button is Return, the east button Escape, the
/// shoulder buttons page the garage (Left, Right) and start is P (pause). Pads 0 .. 3 are polled every frame, so one plugged in
/// mid-game works at once. The stick has a little hysteresis so a stick resting near the threshold does not flicker.
/// </summary>
internal sealed class GamepadInput
{
    public const int MaxPads = 4;
    public const float PressAt = 0.5f;
    public const float ReleaseAt = 0.3f;

    private readonly int[] _stick = new int[MaxPads];

    /// <summary>Writes the keys the pads hold into <paramref name="held"/> (indexed by <see cref="Key"/>, cleared first).</summary>
    public void Poll(bool[] held)
    {
        Array.Clear(held);
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                _stick[pad] = 0;
                continue;
            }
            var r = new PadReading
            {
                leftX = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                dpadLeft = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
                dpadRight = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
                south = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
                east = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
                leftShoulder = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1),
                rightShoulder = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1),
                start = Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
            };
            Apply(r, ref _stick[pad], held);
        }
    }

    /// <summary>Adds one pad's reading to <paramref name="held"/>; <paramref name="stick"/> is that pad's latched stick direction.</summary>
    public static void Apply(in PadReading r, ref int stick, bool[] held)
    {
        stick = StickDirection(r.leftX, stick);
        held[(int)Key.Left] |= r.dpadLeft || r.leftShoulder || stick < 0;
        held[(int)Key.Right] |= r.dpadRight || r.rightShoulder || stick > 0;
        held[(int)Key.Return] |= r.south;
        held[(int)Key.Escape] |= r.east;
        held[(int)Key.P] |= r.start;
    }

    /// <summary>-1, 0 or 1: the stick's direction, pressed past <see cref="PressAt"/> and let go inside <see cref="ReleaseAt"/>.</summary>
    public static int StickDirection(float x, int previous)
    {
        if (float.IsNaN(x)) return 0;
        if (x <= -PressAt) return -1;
        if (x >= PressAt) return 1;
        if (previous < 0 && x < -ReleaseAt) return -1;
        if (previous > 0 && x > ReleaseAt) return 1;
        return 0;
    }
}
