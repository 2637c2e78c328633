namespace WingSlide.Game;

/// <summary>What sits at a path.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Folder,
    /// <summary>A device, a pipe or a socket: nothing a save can be read from or written to.</summary>
    Special,
}
