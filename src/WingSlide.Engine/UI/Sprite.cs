namespace WingSlide.Engine;

/// <summary>Shapes the window host draws procedurally for images (no image files).</summary>
public enum SpriteShape
{
    Rect,
    Rounded,
    Circle,
    Ring,
    Coin,
    Heart,
    BrokenHeart,
    Lock,
    Hand,
    ArrowDown,
    ArrowLeft,
    ArrowRight,
    Star,
    Spinner,
    Gear,
    Play,
    Trophy,
    Key,
    Check,
    Bolt,
    Wing,
    Gauge,
    Confetti,
}

/// <summary>A picture for an image element: a procedural shape with a tint.</summary>
public sealed class Sprite
{
    public SpriteShape shape;
    public Color tint = Color.White;
    /// <summary>Corner radius for rounded rectangles, in reference pixels.</summary>
    public float cornerRadius = 24f;

    public Sprite() { }

    public Sprite(SpriteShape shape, Color? tint = null, float cornerRadius = 24f)
    {
        this.shape = shape;
        this.tint = tint ?? Color.White;
        this.cornerRadius = cornerRadius;
    }
}
