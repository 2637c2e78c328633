namespace WingSlide.Game;

/// <summary>The game's physics layers.</summary>
public static class Layers
{
    /// <summary>
    /// The slide's surfaces. Every ray that looks for the slide under a car tests this layer alone, and the slide meets no other collider
    /// in the physics step (the cars follow it by those rays, not by contacts).
    /// </summary>
    public const int Slide = 9;

    /// <summary>The mask of <see cref="Slide"/> alone (512), for the rays.</summary>
    public const int SlideMask = 1 << Slide;

    /// <summary>The ground below the slide, which the player's car crashes on (the glide also sweeps its moves against it).</summary>
    public const int Ground = 8;

    /// <summary>The mask of <see cref="Ground"/> alone.</summary>
    public const int GroundMask = 1 << Ground;
}
