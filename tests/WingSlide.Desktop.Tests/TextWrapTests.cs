/*
 * Checks where TextWrap.Wrap breaks lines, using a measure of one unit per character so that
 * widths are plain letter counts.
 */
using WingSlide.Desktop.UI;

namespace WingSlide.Desktop.Tests;

public class TextWrapTests
{
    // One unit per character keeps the expected breaks easy to read.
    private static float Len(string s) => s.Length;

    /// <summary>
    /// At width 9, "one two" (7) fits, but "three four" (10) does not, hence three lines. Existing
    /// breaks stay, and a word wider than the limit is left whole.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("Собери все монеты", 11, "Собери все\nмонеты")]
    [InlineData("keep\nbreaks here", 20, "keep\nbreaks here")]
    [InlineData("averyveryverylongword x", 5, "averyveryverylongword\nx")]
    public void Wraps_at_spaces_within_the_width(string text, float width, string expected)
        => Assert.Equal(expected, TextWrap.Wrap(text, Len, width));
}
