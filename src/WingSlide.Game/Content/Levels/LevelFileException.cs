namespace WingSlide.Game;

/// <summary>A level file that cannot be played: the message names the file, the field path and what is wrong with it.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, string field, string problem)
        : base(fileName + ": " + field + ": " + problem)
    {
        this.fileName = fileName;
        this.field = field;
        this.problem = problem;
    }

    /// <summary>The level file, e.g. "level003.json".</summary>
    public string fileName { get; }

    /// <summary>Where in the file, e.g. "course[4].radius"; "(file)" for the file as a whole.</summary>
    public string field { get; }

    /// <summary>What is wrong, e.g. "must be at least 20, got 5".</summary>
    public string problem { get; }
}
