namespace WingSlide.Engine;

/// <summary>Frame time. Game time and unscaled (real) time advance alike; the game never changes the time scale.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame the loop accepts; a stall must not tunnel a car through the slide.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Length of one physics step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Seconds the current frame covers (the step length during a physics step).</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Real seconds the current frame covers.</summary>
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since the run began.</summary>
    public double timeAsDouble { get; internal set; }
    /// <summary>Real seconds since the run began.</summary>
    public double unscaledTimeAsDouble { get; internal set; }
    /// <summary><see cref="timeAsDouble"/> as a float.</summary>
    public float time => (float)timeAsDouble;
    /// <summary><see cref="unscaledTimeAsDouble"/> as a float.</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Physics steps taken since the run began.</summary>
    public long physicsStepCount { get; internal set; }

    internal double physicsAccumulator;

    /// <summary>During a physics step, the steps of this frame still to run, that one included; 0 outside the steps.</summary>
    public int physicsStepsLeft { get; internal set; }
}

/// <summary>Static access to the current loop's <see cref="GameTime"/>.</summary>
public static class Time
{
    private static GameTime T => Runtime.Current?.Time ?? Fallback;
    private static readonly GameTime Fallback = new();

    /// <inheritdoc cref="GameTime.deltaTime"/>
    public static float deltaTime => T.deltaTime;
    /// <inheritdoc cref="GameTime.unscaledDeltaTime"/>
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    /// <inheritdoc cref="GameTime.time"/>
    public static float time => T.time;
    /// <inheritdoc cref="GameTime.unscaledTime"/>
    public static float unscaledTime => T.unscaledTime;
    /// <inheritdoc cref="GameTime.timeAsDouble"/>
    public static double timeAsDouble => T.timeAsDouble;
    /// <inheritdoc cref="GameTime.frameCount"/>
    public static int frameCount => T.frameCount;
    /// <inheritdoc cref="GameTime.FixedDeltaTime"/>
    public static float fixedDeltaTime => GameTime.FixedDeltaTime;
}

/// <summary>The settings of the current run that its host reads (each runtime has its own).</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; 60 without a runtime.</summary>
    public static int targetFrameRate
    {
        get => Runtime.Current?.targetFrameRate ?? 60;
        set
        {
            if (Runtime.Current is { } rt) rt.targetFrameRate = value;
        }
    }

    /// <summary>Raised by the game to ask the host to close; false without a runtime.</summary>
    public static bool quitRequested
    {
        get => Runtime.Current?.quitRequested ?? false;
        set
        {
            if (Runtime.Current is { } rt) rt.quitRequested = value;
        }
    }

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => quitRequested = true;
}
