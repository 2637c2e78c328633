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

    /// <summary>Copies the held state of every engine key from the window.</summary>
    public static void Fill(InputState input)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var alts = Keys[k];
            bool held = AlsoHeld[k];
            for (int i = 0; i < alts.Length && !held; i++) held = Raylib.IsKeyDown(alts[i]);
            input.SetKey((Key)k, held);
        }
    }
}
