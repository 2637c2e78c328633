namespace WingSlide.Game;

/// <summary>
/// Code that is slow the first time it runs in a process (a library loading its native half, tables built on first use) is run once
/// while the first level loads, behind the loading overlay, so that the race's own first uses of it (the save at the finish line) cost
/// what they cost every time after.
/// </summary>
public static class FirstUse
{
    private static int _warmed;

    /// <summary>Runs the slow first uses, once per process.</summary>
    public static void Warm()
    {
        if (Interlocked.Exchange(ref _warmed, 1) != 0) return;
        // The save's checksum loads the system's crypto library; the bytes are thrown away.
        SaveFormat.Encode(new ProgressData(1, 0, 1, 1, 1, 0, 0, Language.English), new GameSettings());
    }
}
