namespace WingSlide.Desktop.Tests.Support;

/// <summary>One line of the --ui-probe file: the text, then tab-separated boxes.</summary>
internal static class ProbeLine
{
    public static string TextOf(string line)
    {
        int tab = line.IndexOf('\t');
        return tab < 0 ? line : line[..tab];
    }
}
