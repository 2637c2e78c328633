using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Gallery;

/// <summary>
/// One moment of the gallery being played: a fresh game runtime stepped at a fixed 1/60 s, its input written from the keys the
/// moment's script holds and taps (or by the autopilot), and the script's own nudges before every frame. It needs no window, so the
/// moments can be checked headless; the window runner draws the frame at which the script asks for the picture.
/// </summary>
public sealed class GallerySession : IDisposable
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _written = new();
    private readonly List<Key> _taps = new();
    private readonly IEnumerator<GalleryCue> _script;
    private Autopilot? _autopilot;
    private bool _done;

    public readonly GalleryShot shot;
    public readonly Runtime runtime;
    public readonly HeadlessHost host;

    /// <summary>Size of the screen the game lays its interface out for.</summary>
    public readonly int width, height;

    /// <summary>Called before every frame, after the input is written: the script's direct nudges.</summary>
    public Action? everyFrame;

    /// <summary>Frames run so far.</summary>
    public int frame { get; private set; }

    public GallerySession(GalleryShot shot, DesktopOptions options)
    {
        this.shot = shot;
        width = options.width;
        height = options.height;
        shot.setup?.Invoke(options.game);
        runtime = GameStarter.Create(options);
        host = new HeadlessHost(runtime) { Script = FillInput };
        _script = shot.script(this).GetEnumerator();
    }

    /// <summary>Lets the autopilot steer (and press start and revive), on top of the script's keys.</summary>
    public bool autopilot
    {
        get => _autopilot != null;
        set => _autopilot = value ? _autopilot ?? new Autopilot() : null;
    }

    public LevelManager? level => LevelManager.instance;
    public PathFollower? car => LevelManager.instance?.playerPath;
    public GarageManager? garage => GarageManager.instance;
    public GameManager? game => GameManager.instance;

    public void Hold(Key k) => _held.Add(k);

    public void Release(Key k) => _held.Remove(k);

    /// <summary>A press and release in the next frame.</summary>
    public void Tap(Key k) => _taps.Add(k);

    /// <summary>
    /// Runs the script up to its picture: true when the frame to capture has just run, false when the script ended without one.
    /// Throws <see cref="GalleryException"/> when something it waits for does not come in time.
    /// </summary>
    public bool Advance()
    {
        if (_done) return false;
        runtime.MakeCurrent();
        while (_script.MoveNext())
        {
            var cue = _script.Current;
            switch (cue.kind)
            {
                case GalleryCue.Kind.Capture:
                    return true;
                case GalleryCue.Kind.Frames:
                    for (int i = 0; i < cue.frames; i++) Step();
                    break;
                case GalleryCue.Kind.Until:
                    int waited = 0;
                    while (!cue.condition!())
                    {
                        if (waited++ >= cue.frames)
                            throw new GalleryException(shot.name + ": waited " + cue.frames + " frames for " + cue.what + " (frame " + frame + ")");
                        Step();
                    }
                    break;
            }
        }
        _done = true;
        return false;
    }

    private void Step()
    {
        host.Step();
        frame++;
    }

    private void FillInput(InputState input)
    {
        input.screenWidth = width;
        input.screenHeight = height;
        // Only the keys the script holds or held are written, so the autopilot's own holds carry over between frames untouched.
        foreach (var k in _written)
            if (!_held.Contains(k)) input.SetKey(k, false);
        _written.Clear();
        foreach (var k in _held)
        {
            input.SetKey(k, true);
            _written.Add(k);
        }
        for (int i = 0; i < _taps.Count; i++) input.TapKey(_taps[i]);
        _taps.Clear();
        _autopilot?.Drive(input);
        everyFrame?.Invoke();
    }

    public void Dispose()
    {
        _script.Dispose();
        runtime.Shutdown();
    }
}
