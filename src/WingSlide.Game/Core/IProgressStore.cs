namespace WingSlide.Game;

/// <summary>Where the game state keeps its progress between runs (a save file on the desktop; none in tests).</summary>
public interface IProgressStore
{
    void Save(ProgressData data);

    /// <summary>The saved progress, or null when nothing was saved (or it could not be read).</summary>
    ProgressData? Load();

    void Clear();
}
