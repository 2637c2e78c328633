namespace WingSlide.Game.Tests;

/// <summary>
/// The shipped levels a slow whole-level test plays: every level up to <see cref="AllUpTo"/>, and of the levels after it an even spread
/// of at most <see cref="Spread"/>, the last level always among them, so the test time stays bounded however many levels ship.
/// </summary>
public static class LevelSample
{
    public const int AllUpTo = 10;
    public const int Spread = 10;

    public static IReadOnlyList<int> Numbers(int count)
    {
        var list = new List<int>();
        for (int n = 1; n <= Math.Min(count, AllUpTo); n++) list.Add(n);
        int rest = count - AllUpTo;
        for (int k = 1; k <= Math.Min(rest, Spread); k++)
        {
            int n = AllUpTo + (int)MathF.Round(k * rest / (float)Math.Min(rest, Spread));
            if (n > list[^1]) list.Add(n);
        }
        return list;
    }

    public static TheoryData<int> Levels()
    {
        var t = new TheoryData<int>();
        foreach (int n in Numbers(LevelCatalog.Count)) t.Add(n);
        return t;
    }
}
