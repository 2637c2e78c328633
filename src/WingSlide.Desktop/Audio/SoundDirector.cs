using WingSlide.Engine;

namespace WingSlide.Desktop.Audio;

/// <summary>Where the sound director's decisions go: the Raylib mixer, or a recorder in tests.</summary>
internal interface ISoundSink
{
    void Play(SoundCue cue);

    /// <summary>The engine hum: <paramref name="level"/> 0 .. 1 (0 silent), pitch from <paramref name="speed01"/>.</summary>
    void SetEngine(float level, float speed01);

    void SetMusic(bool playing);
}

/// <summary>
/// Turns changes of the game's state into sounds, so the game itself never calls audio: wings opening, landing, boost, bumps, the
/// crash, the countdown beeps, coins counted up, button clicks, and the engine hum following the car's speed. Each frame it compares
/// the new <see cref="GameSoundState"/> with the last one; a new level starts the comparison afresh so loading one plays nothing.
/// </summary>
internal sealed class SoundDirector : IDisposable
{
    public const float EngineLevel = 0.55f;

    /// <summary>A drop of speed this steep in one frame is a knock (an obstacle), not braking.</summary>
    public const float KnockRatio = 0.7f;
    public const float KnockMinDrop = 5f;

    private readonly ISoundSink _sink;
    private readonly Action<UIButton> _onClicked;
    private GameSoundState _last;
    private bool _started;
    private int _clicks;

    private readonly UIService? _ui;

    /// <param name="sink">Where the sounds go.</param>
    /// <param name="ui">The interface whose clicks it plays; that of the current runtime unless given.</param>
    public SoundDirector(ISoundSink sink, UIService? ui = null)
    {
        _sink = sink;
        _onClicked = OnClicked;
        _ui = ui ?? Runtime.Current?.Service<UIService>();
        if (_ui != null) _ui.Clicked += _onClicked;
    }

    public void Dispose()
    {
        if (_ui != null) _ui.Clicked -= _onClicked;
    }

    /// <summary>Plays what changed since the last call. While <paramref name="paused"/> the hum and the music rest.</summary>
    public void Update(in GameSoundState now, bool paused)
    {
        if (_clicks > 0)
        {
            // Several clicks in one frame sound as one.
            _clicks = 0;
            _sink.Play(SoundCue.Click);
        }
        _sink.SetMusic(!paused);
        _sink.SetEngine(!paused && now.hasCar && now.running ? EngineLevel : 0f, now.Speed01);

        if (_started)
        {
            bool sameLevel = ReferenceEquals(now.level, _last.level);
            if (sameLevel && now.hasCar && _last.hasCar) CarChanges(now, _last);
            if (now.countdownShown && now.countdownText is { Length: > 0 } text
                && (!_last.countdownShown || !sameLevel || !string.Equals(text, _last.countdownText, StringComparison.Ordinal)))
                _sink.Play(IsDigit(text) ? SoundCue.BeepLow : SoundCue.BeepHigh);
            if (ReferenceEquals(now.coinsOwner, _last.coinsOwner) && !ReferenceEquals(now.coinsText, _last.coinsText)
                && TryParseCount(now.coinsText, out int coins) && TryParseCount(_last.coinsText, out int before) && coins > before)
                _sink.Play(SoundCue.Coin);
        }
        _last = now;
        _started = true;
    }

    private void CarChanges(in GameSoundState now, in GameSoundState last)
    {
        if (!last.crashed && now.crashed)
        {
            _sink.Play(SoundCue.Crash);
            return;
        }
        if (last.onPath && !now.onPath && !now.crashed) _sink.Play(SoundCue.Whoosh);
        if (!last.onPath && now.onPath) _sink.Play(SoundCue.Thud);
        if (!last.boostFlame && now.boostFlame) _sink.Play(SoundCue.Boost);
        bool pushed = last.steerFree && !now.steerFree && now.onPath;
        bool knocked = last.running && now.running && last.onPath && now.onPath && !now.finished
            && now.speed < last.speed * KnockRatio && last.speed - now.speed > KnockMinDrop;
        if (pushed || knocked) _sink.Play(SoundCue.Bump);
    }

    private void OnClicked(UIButton b)
    {
        if (b.clickSound) _clicks++;
    }

    private static bool IsDigit(string s) => s.Length == 1 && s[0] >= '0' && s[0] <= '9';

    /// <summary>The number a counter shows ("1 250", "1250"); false for text with no digits.</summary>
    public static bool TryParseCount(string? s, out int value)
    {
        value = 0;
        if (s == null) return false;
        bool any = false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= '0' && c <= '9')
            {
                any = true;
                if (value > (int.MaxValue - 9) / 10) return false;
                value = value * 10 + (c - '0');
            }
        }
        if (any && s.Length > 0 && s[0] == '-') value = -value;
        return any;
    }
}
