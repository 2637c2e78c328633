using Raylib_cs;
using WingSlide.Game;

namespace WingSlide.Desktop.Window;

internal enum FullscreenAction
{
    None,
    /// <summary>The window changed by itself (F11, Alt+Enter): the setting takes the window's mode.</summary>
    Adopt,
    /// <summary>The setting changed (the settings panel, a saved choice): the window follows it.</summary>
    Toggle,
}

/// <summary>Keeps the window's fullscreen mode and the saved setting alike, whichever of the two changed.</summary>
internal sealed class FullscreenSync
{
    private bool _lastActual;

    public FullscreenSync() => _lastActual = IsFullscreen;

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>What to do, given the window's mode now and last frame and the mode the settings want.</summary>
    public static FullscreenAction Decide(bool actual, bool lastActual, bool wanted)
    {
        if (actual != lastActual) return wanted == actual ? FullscreenAction.None : FullscreenAction.Adopt;
        return wanted != actual ? FullscreenAction.Toggle : FullscreenAction.None;
    }

    /// <summary>Once a frame.</summary>
    public void Update(GameSettings settings)
    {
        bool actual = IsFullscreen;
        switch (Decide(actual, _lastActual, settings.fullscreen))
        {
            case FullscreenAction.Adopt:
                settings.fullscreen = actual;
                GameSettings.SaveSoon();
                break;
            case FullscreenAction.Toggle:
                Raylib.ToggleBorderlessWindowed();
                actual = IsFullscreen;
                // A window that cannot change its mode would be toggled every frame; take what it is.
                if (actual != settings.fullscreen) settings.fullscreen = actual;
                break;
        }
        _lastActual = actual;
    }
}
