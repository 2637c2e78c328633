using System.Numerics;

namespace WingSlide.Engine;

/// <summary>Keys the game and the hosts know about.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    A, D, W, S, P, F, M,
    Return, Space, Escape, Tab, Backspace,
    Digit1, Digit2, Digit3, Digit4,
    F1, F11, LeftAlt, RightAlt,
    PageUp, PageDown,
    Count,
}

/// <summary>
/// One snapshot of input per frame, filled by the host (window, script or test) before the frame runs.
/// Pointer positions are screen pixels, x to the right, y downward from the top of the window.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];

    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public float wheel;
    public int screenWidth = 540;
    public int screenHeight = 960;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// <summary>Starts a new frame: the went-down and went-up flags and the pointer edges are cleared, holds stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        pointerPressed = false;
        pointerReleased = false;
        wheel = 0;
    }

    /// <summary>Sets a key's held state for this frame, raising its edge flag when it changes.</summary>
    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>
    /// Sets a key's held state from the window's events: <paramref name="pressedSince"/> says the key went down at least once since
    /// the last frame, so a press and release between two frames still counts as going down (and up) in this one.
    /// </summary>
    public void SetKey(Key k, bool held, bool pressedSince)
    {
        int i = (int)k;
        bool was = _held[i];
        if (pressedSince || (held && !was)) _down[i] = true;
        if ((!held && was) || (pressedSince && (was || !held))) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>A press and release within the frame (a tap).</summary>
    public void TapKey(Key k)
    {
        _down[(int)k] = true;
        _up[(int)k] = true;
    }

    public void SetPointer(Vector2 pos, bool held)
    {
        pointerPosition = pos;
        if (held && !pointerHeld) pointerPressed = true;
        if (!held && pointerHeld) pointerReleased = true;
        pointerHeld = held;
    }

    /// <summary>
    /// Sets the pointer from its state and the button's press and release events since the last frame, so a click that began and
    /// ended between two frames still presses and releases in this one.
    /// </summary>
    public void SetPointer(Vector2 pos, bool held, int presses, int releases)
    {
        bool was = pointerHeld;
        SetPointer(pos, held);
        if (presses > 0 && (!held || was)) pointerPressed = true;
        if (releases > 0 && (held || !was)) pointerReleased = true;
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, false);
        SetPointer(pointerPosition, false);
    }
}

/// <summary>Static access to the current frame's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current?.Input ?? Fallback;
    private static readonly InputState Fallback = new();

    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);

    /// <summary>Primary pointer (mouse button 0 or first touch).</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerReleased;

    /// <summary>Pointer position in pixels, x to the right, y down from the top.</summary>
    public static Vector2 mousePosition => S.pointerPosition;
}

/// <summary>The window size in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current?.Input.screenWidth ?? 540;
    public static int height => Runtime.Current?.Input.screenHeight ?? 960;
}
