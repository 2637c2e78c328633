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
}
