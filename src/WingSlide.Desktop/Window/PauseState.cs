namespace WingSlide.Desktop.Window;

/// <summary>
/// Whether the window game is paused: P (or the gamepad's start) toggles it, and losing the focus pauses it until the player resumes
/// with P, so nobody comes back to a race that drove on without them. A window that never had the focus (a virtual screen with no
/// window manager) is not counted as having lost it.
/// </summary>
internal sealed class PauseState
{
    private bool _hadFocus;

    public bool paused { get; private set; }

    /// <summary>Updates from this frame's focus and whether the pause key went down.</summary>
    public void Update(bool focused, bool toggle)
    {
        if (focused) _hadFocus = true;
        else if (_hadFocus)
        {
            paused = true;
            return;
        }
        if (toggle) paused = !paused;
    }
}
