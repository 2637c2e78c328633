using Raylib_cs;
using WingSlide.Engine;

namespace WingSlide.Desktop.Window;

/// <summary>Which window keys hold each of the engine's keys.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[][] Keys = Build();

    private static KeyboardKey[][] Build()
    {
        var map = new KeyboardKey[(int)Key.Count][];
        for (int i = 0; i < map.Length; i++) map[i] = Array.Empty<KeyboardKey>();
        void Set(Key k, params KeyboardKey[] keys) => map[(int)k] = keys;
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.A, KeyboardKey.A);
        Set(Key.D, KeyboardKey.D);
        Set(Key.W, KeyboardKey.W);
        Set(Key.S, KeyboardKey.S);
        Set(Key.P, KeyboardKey.P);
        Set(Key.F, KeyboardKey.F);
        Set(Key.M, KeyboardKey.M);
        Set(Key.Return, KeyboardKey.Enter, KeyboardKey.KpEnter);
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Digit1, KeyboardKey.One, KeyboardKey.Kp1);
        Set(Key.Digit2, KeyboardKey.Two, KeyboardKey.Kp2);
        Set(Key.Digit3, KeyboardKey.Three, KeyboardKey.Kp3);
        Set(Key.Digit4, KeyboardKey.Four, KeyboardKey.Kp4);
        Set(Key.F1, KeyboardKey.F1);
        Set(Key.F11, KeyboardKey.F11);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        Set(Key.PageUp, KeyboardKey.PageUp);
        Set(Key.PageDown, KeyboardKey.PageDown);
        return map;
    }

    /// <summary>Keys another device (the gamepads) holds this frame, indexed by <see cref="Key"/>; <see cref="Fill"/> merges them in.</summary>
    public static readonly bool[] AlsoHeld = new bool[(int)Key.Count];

    // How many times each window key went down since the last frame, from Raylib's queue of key presses.
    private static readonly int[] Pressed = new int[512];

    /// <summary>
    /// Copies every engine key from the window: held from the key state, went down from the queue of presses, so a tap whose press
    /// and release both fall between two frames is not lost, and several taps of one key in a slow frame count as several.
    /// </summary>
    public static void Fill(InputState input)
    {
        Array.Clear(Pressed);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key > 0 && key < Pressed.Length) Pressed[key]++;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var alts = Keys[k];
            bool held = AlsoHeld[k];
            int presses = 0;
            for (int i = 0; i < alts.Length; i++)
            {
                held |= Raylib.IsKeyDown(alts[i]);
                presses += Pressed[(int)alts[i]];
            }
            input.SetKey((Key)k, held, presses);
        }
    }

    /// <summary>Whether a window key went down since the last frame (after <see cref="Fill"/>), a tap included.</summary>
    public static bool WentDown(KeyboardKey key) => (int)key > 0 && (int)key < Pressed.Length && Pressed[(int)key] > 0;
}
