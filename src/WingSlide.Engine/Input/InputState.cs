using System.Numerics;

namespace WingSlide.Engine;

/// <summary>Keys the game and the hosts know about.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>The left arrow.</summary>
    Left,
    /// <summary>The right arrow.</summary>
    Right,
    /// <summary>The up arrow.</summary>
    Up,
    /// <summary>The down arrow.</summary>
    Down,
    /// <summary>The letter A.</summary>
    A,
    /// <summary>The letter D.</summary>
    D,
    /// <summary>The letter W.</summary>
    W,
    /// <summary>The letter S.</summary>
    S,
    /// <summary>The letter P.</summary>
    P,
    /// <summary>The letter F.</summary>
    F,
    /// <summary>The letter M.</summary>
    M,
    /// <summary>Return (Enter).</summary>
    Return,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>The digit 1 of the main keyboard.</summary>
    Digit1,
    /// <summary>The digit 2 of the main keyboard.</summary>
    Digit2,
    /// <summary>The digit 3 of the main keyboard.</summary>
    Digit3,
    /// <summary>The digit 4 of the main keyboard.</summary>
    Digit4,
    /// <summary>Function key F1.</summary>
    F1,
    /// <summary>Function key F11.</summary>
    F11,
    /// <summary>The left Alt key.</summary>
    LeftAlt,
    /// <summary>The right Alt key.</summary>
    RightAlt,
    /// <summary>Page Up.</summary>
    PageUp,
    /// <summary>Page Down.</summary>
    PageDown,
    /// <summary>The number of keys (not a key).</summary>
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
    private readonly int[] _presses = new int[(int)Key.Count];
    // Keys that a state-setting SetKey pressed in this frame, so that letting go again in the same frame takes the press back.
    private readonly bool[] _setPressed = new bool[(int)Key.Count];

    /// <summary>Where the primary pointer is, in screen pixels.</summary>
    public Vector2 pointerPosition;
    /// <summary>True while the primary pointer is down.</summary>
    public bool pointerHeld;
    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool pointerPressed;
    /// <summary>True in the frame the primary pointer came up.</summary>
    public bool pointerReleased;
    /// <summary>How many times the primary pointer came up in this frame: more than 1 when a slow frame took several clicks.</summary>
    public int pointerReleases;
    /// <summary>
    /// Pressed and let go in one frame with the pointer down at its end: it was let go and pressed again between two slow frames, so
    /// the release came first and the new press holds on. With the pointer up at the end, the same pair is a tap.
    /// </summary>
    public bool PointerRegrabbed => pointerPressed && pointerReleased && pointerHeld;
    /// <summary>Mouse wheel movement this frame.</summary>
    public float wheel;
    /// <summary>Width of the window's drawing area, in pixels.</summary>
    public int screenWidth = 540;
    /// <summary>Height of the window's drawing area, in pixels.</summary>
    public int screenHeight = 960;

    /// <summary>True while <paramref name="k"/> is held.</summary>
    public bool GetKey(Key k) => _held[(int)k];
    /// <summary>True in the frame <paramref name="k"/> went down.</summary>
    public bool GetKeyDown(Key k) => _down[(int)k];
    /// <summary>True in the frame <paramref name="k"/> came up.</summary>
    public bool GetKeyUp(Key k) => _up[(int)k];
    /// <summary>
    /// How many times <paramref name="k"/> went down in this frame: 0 when it did not, more than 1 when a slow frame took several taps
    /// of it.
    /// </summary>
    public int GetKeyPresses(Key k) => _presses[(int)k];
    /// <summary>
    /// The taps of <paramref name="k"/> that went down and came up again within this frame: its presses, less the one it is still held
    /// by. Such a tap is not seen as held by the frame at all.
    /// </summary>
    public int GetKeyTaps(Key k) => Math.Max(0, _presses[(int)k] - (_held[(int)k] ? 1 : 0));

    /// <summary>Starts a new frame: the went-down and went-up flags and the pointer edges are cleared, holds stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_presses);
        Array.Clear(_setPressed);
        pointerPressed = false;
        pointerReleased = false;
        pointerReleases = 0;
        wheel = 0;
    }

    /// <summary>
    /// Sets a key's held state for this frame, raising its edge flag when it changes. This is the state the frame sees: a key pressed
    /// and let go again by it within one frame is a change of mind, not a tap (<see cref="TapKey"/> makes taps).
    /// </summary>
    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i])
        {
            _down[i] = true;
            _presses[i]++;
            _setPressed[i] = true;
        }
        else if (!held && _held[i])
        {
            if (_setPressed[i])
            {
                _setPressed[i] = false;
                _presses[i]--;
                _down[i] = _presses[i] > 0;
            }
            else _up[i] = true;
        }
        _held[i] = held;
    }

    /// <summary>
    /// Sets a key's held state from the window's events: <paramref name="presses"/> is how many times the key went down since the last
    /// frame, so a press and release between two frames still counts as going down (and up) in this one, and every tap of a slow
    /// frame is counted. A key seen held without a press event (a pad) goes down once.
    /// </summary>
    public void SetKey(Key k, bool held, int presses)
    {
        if (presses < 0) throw new ArgumentOutOfRangeException(nameof(presses), presses, "a count of presses");
        int i = (int)k;
        bool was = _held[i];
        if (presses > 0 || (held && !was)) _down[i] = true;
        if ((!held && was) || (presses > 0 && (was || !held)) || presses > 1) _up[i] = true;
        _presses[i] = Math.Max(presses, held && !was ? 1 : 0);
        _held[i] = held;
    }

    /// <summary>A press and release within the frame (a tap); several in one frame are counted.</summary>
    public void TapKey(Key k)
    {
        _down[(int)k] = true;
        _up[(int)k] = true;
        _presses[(int)k]++;
    }

    /// <summary>Moves the pointer to <paramref name="pos"/> and sets it down or up, raising the pressed and released flags on a change.</summary>
    public void SetPointer(Vector2 pos, bool held)
    {
        pointerPosition = pos;
        if (held && !pointerHeld) pointerPressed = true;
        if (!held && pointerHeld)
        {
            pointerReleased = true;
            pointerReleases++;
        }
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
        if (pointerReleased) pointerReleases = Math.Max(pointerReleases, releases);
    }

    /// <summary>Lets go of every key and of the pointer.</summary>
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

    /// <inheritdoc cref="InputState.GetKey"/>
    public static bool GetKey(Key k) => S.GetKey(k);
    /// <inheritdoc cref="InputState.GetKeyDown"/>
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    /// <inheritdoc cref="InputState.GetKeyUp"/>
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <inheritdoc cref="InputState.GetKeyPresses"/>
    public static int GetKeyPresses(Key k) => S.GetKeyPresses(k);
    /// <inheritdoc cref="InputState.GetKeyTaps"/>
    public static int GetKeyTaps(Key k) => S.GetKeyTaps(k);

    /// <summary>Primary pointer (mouse button 0 or first touch).</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    /// <summary>True in the frame the primary pointer went down; only button 0 exists.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerPressed;
    /// <summary>True in the frame the primary pointer came up; only button 0 exists.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerReleased;
    /// <inheritdoc cref="InputState.PointerRegrabbed"/>
    public static bool GetMouseButtonRegrabbed(int button) => button == 0 && S.PointerRegrabbed;

    /// <summary>Pointer position in pixels, x to the right, y down from the top.</summary>
    public static Vector2 mousePosition => S.pointerPosition;
}

/// <summary>The window size in pixels.</summary>
public static class Screen
{
    /// <summary>Width of the current run's window in pixels (540 without a runtime).</summary>
    public static int width => Runtime.Current?.Input.screenWidth ?? 540;
    /// <summary>Height of the current run's window in pixels (960 without a runtime).</summary>
    public static int height => Runtime.Current?.Input.screenHeight ?? 960;
}
