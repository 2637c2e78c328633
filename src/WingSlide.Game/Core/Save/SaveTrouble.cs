namespace WingSlide.Game;

/// <summary>What kept the save file of this run from being used, for the notice the player sees.</summary>
public enum SaveTrouble
{
    None,
    /// <summary>The file could not be used: it was renamed aside (<see cref="SaveFileStore.setAsidePath"/>) and the game started fresh.</summary>
    SetAside,
    /// <summary>The file could not be read, or not renamed aside: it is left as it is and nothing is saved in this run.</summary>
    LeftAsItIs,
    /// <summary>The save path is a folder, a device or a pipe: nothing is read or saved in this run.</summary>
    NotAFile,
}
