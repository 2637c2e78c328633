using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Measuring aid (the window benchmark's warm race): once the player's car has finished, restarts the level after a short pause,
/// until the level has been raced <see cref="races"/> times, then ends the run. Sits on the game state, which outlives the level's
/// reloads.
/// </summary>
public sealed class RaceRepeat : Component
{
    /// <summary>Races to run in all, the first included.</summary>
    public int races = 1;

    /// <summary>Seconds between the finish and the restart.</summary>
    public float pause = 1.5f;

    private LevelManager? _finished;
    private int _level = -1;
    private float _timer;
    private int _done;

    public override void Update()
    {
        var gm = GetComponent<GameManager>();
        var lm = LevelManager.instance;
        if (gm == null || lm == null || !lm.IsAlive || gm.IsChangingScene || lm == _finished) return;
        var pf = lm.playerPath;
        if (_level < 0) _level = gm.level;
        if (pf == null || !pf.isfinish)
        {
            _timer = 0f;
            return;
        }
        _timer += Time.unscaledDeltaTime;
        if (_timer < pause) return;
        _finished = lm;
        if (++_done < races)
        {
            // The same level again, though a victory has moved the progress on.
            gm.level = _level;
            gm.ReloadCurrentScene();
        }
        else Application.Quit();
    }

    /// <summary>What the game is doing this frame, for a frame log: 'L' loading a level, 'C' the start and countdown, 'R' racing,
    /// 'F' past the player's finish line, 'G' anything else (the garage, the persistent scene alone).</summary>
    public static char Phase()
    {
        var lm = LevelManager.instance;
        var gm = GameManager.instance;
        if (gm != null && gm.IsChangingScene) return 'L';
        if (lm == null || !lm.IsAlive) return 'G';
        if (!lm.IsLoaded) return 'L';
        var pf = lm.playerPath;
        if (pf == null) return 'G';
        if (pf.isfinish) return 'F';
        return pf.isStart ? 'R' : 'C';
    }
}
