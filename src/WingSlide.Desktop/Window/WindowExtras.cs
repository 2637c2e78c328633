using Raylib_cs;
using WingSlide.Desktop.Audio;
using WingSlide.Desktop.UI;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Window;

/// <summary>
/// What the window adds around the game's frame: gamepads as keys, the pause (P, start, or losing the focus) with its overlay, the
/// fullscreen setting kept with the save, and the synthesized sound. The window loop calls it at four points: before reading its
/// input, before running the frame, after drawing the game, and at the end.
/// </summary>
internal sealed class WindowExtras : IDisposable
{
    private readonly GamepadInput _pads = new();
    private readonly PauseState _pause = new();
    private readonly PauseOverlay _overlay;
    private readonly FullscreenSync _fullscreen = new();
    private readonly RaylibAudio? _audio;
    private readonly SoundDirector? _director;

    public WindowExtras(FontSet fonts)
    {
        _overlay = new PauseOverlay(fonts);
        _audio = RaylibAudio.TryOpen(Console.Error);
        if (_audio != null) _director = new SoundDirector(_audio);
        // The saved window mode applies from the first frame.
        _fullscreen.Update(GameSettings.Current);
    }

    public bool paused => _pause.paused;

    /// <summary>Before the window's keys are read: the gamepads' keys, which the key map merges with the keyboard's.</summary>
    public void BeforeInput() => _pads.Poll(KeyMap.AlsoHeld);

    /// <summary>After the input is filled: false while paused (the game's time then stands still).</summary>
    public bool ShouldRunFrame(InputState input)
    {
        _pause.Update(Raylib.IsWindowFocused(), input.GetKeyDown(Key.P));
        _fullscreen.Update(GameSettings.Current);
        if (_pause.paused)
        {
            // No frame runs to write what the settings asked for while paused.
            var gm = GameManager.instance;
            if (gm != null && gm.IsAlive && gm.shouldSaveDataToStorage)
            {
                gm.shouldSaveDataToStorage = false;
                gm.SaveDataToStorage();
            }
        }
        return !_pause.paused;
    }

    /// <summary>After the game was drawn, inside the window's drawing: the pause overlay, then this frame's sounds.</summary>
    public void AfterDraw(int width, int height)
    {
        var gm = GameManager.instance;
        bool russian = gm == null || !gm.IsAlive || gm.language != Language.English;
        if (_pause.paused) _overlay.Draw(width, height, russian);
        if (_director != null) _director.Update(GameSoundState.Read(), _pause.paused);
        _audio?.Update(GameSettings.Current.EffectiveVolume);
    }

    public void Dispose()
    {
        _director?.Dispose();
        _audio?.Dispose();
        Array.Clear(KeyMap.AlsoHeld);
    }
}
