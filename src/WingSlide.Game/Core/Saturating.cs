namespace WingSlide.Game;

/// <summary>
/// Whole-number sums and products that stop at the ends of the int range instead of wrapping: a long-played save can hold a coin
/// balance or a level number near the top, and one more win must not turn it negative.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    public static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
