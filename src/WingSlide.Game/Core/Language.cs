namespace WingSlide.Game;

/// <summary>The language of every text that has two variants.</summary>
public enum Language
{
    English = 0,
    Russian = 1,
}
