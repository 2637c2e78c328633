namespace WingSlide.Game;

/// <summary>The player's choices kept in the save file beside the progress: language, sound and the window mode.</summary>
public sealed class GameSettings
{
    /// <summary>How much one press of the volume buttons changes the volume.</summary>
    public const float VolumeStep = 0.1f;

    public const float DefaultVolume = 0.8f;

    /// <summary>The chosen language; null until the player (or a save) picked one, which leaves the game's own choice.</summary>
    public Language? language;

    /// <summary>Master volume, 0 .. 1.</summary>
    public float volume = DefaultVolume;

    public bool muted;

    public bool fullscreen;

    // The settings of runs without a save file (headless runs, tests): they still work, only for the run.
    private static readonly GameSettings Unsaved = new();

    /// <summary>The settings of this run: those of the save file store when the game has one, else settings kept in memory.</summary>
    public static GameSettings Current => GameContext.Current?.store is SaveFileStore s ? s.settings : Unsaved;

    /// <summary>
    /// Has the settings written: with the progress at the end of this frame when the game runs, else at once (no game state to wait for).
    /// </summary>
    public static void SaveSoon()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.IsAlive) gm.shouldSaveDataToStorage = true;
        else if (GameContext.Current?.store is SaveFileStore s) s.SaveSettings();
    }

    /// <summary>The volume the mixer should use: 0 when muted.</summary>
    public float EffectiveVolume => muted ? 0f : volume;

    /// <summary>Changes the volume by <paramref name="steps"/> steps, kept in 0 .. 1 and on the step grid (no 0.30000001 drift).</summary>
    public void StepVolume(int steps)
    {
        float v = MathF.Round(volume / VolumeStep) + steps;
        volume = Math.Clamp(v * VolumeStep, 0f, 1f);
    }

    /// <summary>Pulls values a hand-edited file may hold back into their range.</summary>
    public void Sanitize()
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultVolume;
        if (language is Language l && l != Language.English && l != Language.Russian) language = null;
    }

    public GameSettings Clone() => (GameSettings)MemberwiseClone();
}
