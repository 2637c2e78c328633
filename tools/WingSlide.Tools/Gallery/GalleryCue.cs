namespace WingSlide.Desktop.Gallery;

/// <summary>What a moment's script asks for next: run frames, run until something happens, or take the picture.</summary>
public sealed class GalleryCue
{
    public enum Kind
    {
        Frames,
        Until,
        Capture,
    }

    public readonly Kind kind;
    /// <summary>Frames to run (<see cref="Kind.Frames"/>), or the most frames to wait (<see cref="Kind.Until"/>).</summary>
    public readonly int frames;
    public readonly Func<bool>? condition;
    /// <summary>What is waited for, named in the error when it never comes.</summary>
    public readonly string what;

    private GalleryCue(Kind kind, int frames, Func<bool>? condition, string what)
    {
        this.kind = kind;
        this.frames = frames;
        this.condition = condition;
        this.what = what;
    }

    public static readonly GalleryCue Capture = new(Kind.Capture, 0, null, "the picture");

    public static GalleryCue Frames(int n) => new(Kind.Frames, Math.Max(0, n), null, n + " frames");

    public static GalleryCue Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public static GalleryCue Until(Func<bool> condition, int maxFrames, string what) => new(Kind.Until, maxFrames, condition, what);
}

/// <summary>A moment of the gallery could not be reached.</summary>
public sealed class GalleryException : Exception
{
    public GalleryException(string message) : base(message) { }
}
