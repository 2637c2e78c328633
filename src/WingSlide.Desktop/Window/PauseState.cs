namespace WingSlide.Desktop.Window;

/// <summary>
/// Watches the window's focus for the pause: losing it pauses the game (the game's own menu then waits for the player), so nobody
/// comes back to a race that drove on without them. A window that never had the focus (a virtual screen with no window manager) is not
/// counted as having lost it.
/// </summary>
internal sealed class PauseState
{
    private bool _hadFocus;

    /// <summary>True while the window is without the focus it once had: the game should be paused.</summary>
    public bool FocusLost(bool focused)
    {
        if (focused)
        {
            _hadFocus = true;
            return false;
        }
        return _hadFocus;
    }
}
