namespace WingSlide.Engine;

/// <summary>Shapes the window host draws procedurally for images (no image files).</summary>
public enum SpriteShape
{
    /// <summary>A rectangle.</summary>
    Rect,
    /// <summary>A rectangle with rounded corners (<see cref="Sprite.cornerRadius"/>).</summary>
    Rounded,
    /// <summary>A filled circle.</summary>
    Circle,
    /// <summary>A ring.</summary>
    Ring,
    /// <summary>A coin.</summary>
    Coin,
    /// <summary>A heart.</summary>
    Heart,
    /// <summary>A heart broken in two.</summary>
    BrokenHeart,
    /// <summary>A padlock.</summary>
    Lock,
    /// <summary>A pointing hand.</summary>
    Hand,
    /// <summary>An arrow pointing down.</summary>
    ArrowDown,
    /// <summary>An arrow pointing left.</summary>
    ArrowLeft,
    /// <summary>An arrow pointing right.</summary>
    ArrowRight,
    /// <summary>A five-pointed star.</summary>
    Star,
    /// <summary>A loading spinner.</summary>
    Spinner,
    /// <summary>A gear wheel.</summary>
    Gear,
    /// <summary>A play triangle.</summary>
    Play,
    /// <summary>A trophy cup.</summary>
    Trophy,
    /// <summary>A key.</summary>
    Key,
    /// <summary>A check mark.</summary>
    Check,
    /// <summary>A lightning bolt.</summary>
    Bolt,
    /// <summary>A wing.</summary>
    Wing,
    /// <summary>A speed gauge.</summary>
    Gauge,
    /// <summary>Confetti pieces.</summary>
    Confetti,
}

/// <summary>A picture for an image element: a procedural shape with a tint.</summary>
public sealed class Sprite
{
    /// <summary>The shape drawn.</summary>
    public SpriteShape shape;
    /// <summary>Colour multiplied into the shape.</summary>
    public Color tint = Color.White;
    /// <summary>Corner radius for rounded rectangles, in reference pixels.</summary>
    public float cornerRadius = 24f;

    /// <summary>A white rectangle.</summary>
    public Sprite() { }

    /// <summary>A <paramref name="shape"/> in <paramref name="tint"/> (white by default).</summary>
    public Sprite(SpriteShape shape, Color? tint = null, float cornerRadius = 24f)
    {
        this.shape = shape;
        this.tint = tint ?? Color.White;
        this.cornerRadius = cornerRadius;
    }
}
