using Raylib_cs;
using WingSlide.Desktop.Audio;
using WingSlide.Desktop.UI;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Window;

/// <summary>
/// What the window adds around the game's frame: gamepads as keys, the pause when the window loses the focus (the game's own menu
/// does the rest), the fullscreen setting kept with the save, and the synthesized sound. The window loop calls it at four points:
/// before reading its input, before running the frame, after drawing the game, and at the end.
/// </summary>
internal sealed class WindowExtras : IDisposable
{
    private readonly GamepadInput _pads = new();
    private readonly PauseState _pause = new();
    private readonly FullscreenSync _fullscreen = new();
    private readonly RaylibAudio? _audio;
    private readonly SoundDirector? _director;

    public WindowExtras()
    {
        _audio = RaylibAudio.TryOpen(Console.Error);
        if (_audio != null) _director = new SoundDirector(_audio);
        // The saved window mode applies from the first frame.
        _fullscreen.Update(GameSettings.Current);
    }

    /// <summary>Whether a sound device was found.</summary>
    public bool HasAudio => _audio != null;

    /// <summary>Before the window's keys are read: the gamepads' keys, which the key map merges with the keyboard's.</summary>
    public void BeforeInput() => _pads.Poll(KeyMap.AlsoHeld);

    /// <summary>After the input is filled, before the game's frame: the focus pauses the game, the window follows the fullscreen setting.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        if (_pause.FocusLost(Raylib.IsWindowFocused())) PauseMenu.Of(runtime)?.Pause();
        _fullscreen.Update(GameSettings.Current);
    }

    /// <summary>After the game was drawn, inside the window's drawing: this frame's sounds (quiet while the game is paused).</summary>
    public void AfterDraw(Runtime runtime)
    {
        bool paused = PauseMenu.Of(runtime) is { Paused: true };
        if (_director != null) _director.Update(GameSoundState.Read(), paused);
        _audio?.Update(GameSettings.Current.EffectiveVolume);
    }

    public void Dispose()
    {
        _director?.Dispose();
        _audio?.Dispose();
        Array.Clear(KeyMap.AlsoHeld);
    }
}
