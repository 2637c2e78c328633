namespace WingSlide.Game;

/// <summary>The object tags by which contacts recognise the cars.</summary>
public static class CarTags
{
    public const string Player = "Player";
    public const string Ai = "Ai";
}
