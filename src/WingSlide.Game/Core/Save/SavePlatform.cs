namespace WingSlide.Game;

/// <summary>The desktop families whose data folders differ. Other Unix systems follow the XDG rules, as Linux does.</summary>
public enum SavePlatform
{
    Linux,
    Windows,
    MacOS,
}
