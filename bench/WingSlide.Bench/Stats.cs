/*
 * Reduces a race's frame times to single figures, giving 0 for an empty sample so that a race
 * without racing frames still reports.
 */
namespace WingSlide.Bench;

/// <summary>Mean and percentiles of a sample.</summary>
internal static class Stats
{
    public static double Mean(IReadOnlyList<double> xs)
    {
        if (xs.Count == 0) return 0;
        double s = 0;
        for (int i = 0; i < xs.Count; i++) s += xs[i];
        return s / xs.Count;
    }

    /// <summary>The nearest-rank percentile (p in 0..100) of an unsorted sample.</summary>
    public static double Percentile(IReadOnlyList<double> xs, double p)
    {
        if (xs.Count == 0) return 0;
        // Sorting a copy keeps the caller's list in order.
        var sorted = new double[xs.Count];
        for (int i = 0; i < xs.Count; i++) sorted[i] = xs[i];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        // With 10 values, p = 95 gives rank 10, index 9; p = 0 gives rank 0, clamped to index 0.
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static double Max(IReadOnlyList<double> xs)
    {
        // Also the result for an empty sample.
        double m = 0;
        for (int i = 0; i < xs.Count; i++) m = Math.Max(m, xs[i]);
        return m;
    }
}
