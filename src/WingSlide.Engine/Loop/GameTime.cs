namespace WingSlide.Engine;

/// <summary>Frame time. Game time and unscaled (real) time advance alike; the game never changes the time scale.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame the loop accepts; a stall must not tunnel a car through the slide.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    public const float FixedDeltaTime = 0.02f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    public long physicsStepCount { get; internal set; }

    internal double physicsAccumulator;
}

/// <summary>Static access to the current loop's <see cref="GameTime"/>.</summary>
public static class Time
{
    private static GameTime T => Runtime.Current?.Time ?? Fallback;
    private static readonly GameTime Fallback = new();

    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => T.time;
    public static float unscaledTime => T.unscaledTime;
    public static double timeAsDouble => T.timeAsDouble;
    public static int frameCount => T.frameCount;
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

    public static void Quit() => quitRequested = true;
}
