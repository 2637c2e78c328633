namespace WingSlide.Game;

/// <summary>
/// A test aid behind a hidden command-line flag: saves over and over with a rising coin count until the process is killed, so a test
/// can kill it at any moment and check that the file on disk is always one complete save.
/// </summary>
public static class SaveStress
{
    public const string Flag = "--save-stress";

    /// <summary>The line printed once the first save is on the disk.</summary>
    public const string ReadyLine = "WingSlide: save stress running";

    /// <summary>Runs the loop on <paramref name="path"/>, going on from the coins saved there; returns only when saving fails.</summary>
    public static int Run(string path, TextWriter output, TextWriter log)
    {
        using var store = new SaveFileStore(path, readExisting: true, log);
        int coins = store.Load()?.coins ?? 0;
        bool announced = false;
        while (true)
        {
            coins++;
            int before = store.Writes;
            store.Save(new ProgressData(1 + coins % 97, coins, 1 + coins % 5, 1 + coins / 5 % 5, 1, coins % 2, 1, Language.English));
            if (store.Writes == before) return 1;
            if (!announced)
            {
                output.WriteLine(ReadyLine);
                output.Flush();
                announced = true;
            }
        }
    }
}
