namespace WingSlide.Engine;

/// <summary>
/// Runs the loop without a window: a fixed Δt of 1/60 s (or the frame times a test chooses), input set by a script or a test between
/// frames.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Length of every headless frame, in seconds.</summary>
    public const float FixedFrame = 1f / 60f;

    /// <summary>The runtime this host drives.</summary>
    public Runtime Runtime { get; }

    /// <summary>Called before every frame with the frame number about to run; fills the input.</summary>
    public Action<InputState>? Script { get; set; }

    /// <summary>Called after every frame (invariant checks, reports).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>
    /// The Δt of each frame by its number (the first frame is 1), in place of the fixed 1/60 s: a steady low frame rate, or a hitch at
    /// a chosen moment. The loop clamps what it returns as it clamps a real frame.
    /// </summary>
    public Func<int, float>? FrameTime { get; set; }

    /// <summary>Drives <paramref name="runtime"/> (a new one if none) and makes it the thread's current runtime.</summary>
    public HeadlessHost(Runtime? runtime = null)
    {
        Runtime = (runtime ?? new Runtime()).MakeCurrent();
    }

    /// <summary>The input the next frame sees.</summary>
    public InputState Input => Runtime.Input;

    /// <summary>Runs one frame; <paramref name="input"/> edits the input of that frame.</summary>
    public void Step(Action<InputState>? input = null)
    {
        Runtime.MakeCurrent();
        Runtime.Input.BeginFrame();
        Script?.Invoke(Runtime.Input);
        input?.Invoke(Runtime.Input);
        Runtime.Frame(FrameTime?.Invoke(Runtime.Time.frameCount + 1) ?? FixedFrame);
        AfterFrame?.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> frames with no input of their own.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs the given number of seconds of 1/60 s frames.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / FixedFrame));

    /// <summary>Runs frames until the predicate holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (predicate()) return true;
            Step();
        }
        return predicate();
    }
}
