using System.Text;

namespace WingSlide.Desktop.UI;

/// <summary>Greedy word wrapping of a text to a width, keeping the line breaks it already has.</summary>
public static class TextWrap
{
    /// <summary>The text with line breaks added where a line would pass <paramref name="maxWidth"/>; a word longer than the width stays whole.</summary>
    public static string Wrap(string text, Func<string, float> measure, float maxWidth)
    {
        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            var words = paragraphs[p].Split(' ');
            var line = new StringBuilder();
            foreach (var w in words)
            {
                if (line.Length == 0)
                {
                    line.Append(w);
                    continue;
                }
                string candidate = line + " " + w;
                if (measure(candidate) <= maxWidth)
                {
                    line.Append(' ').Append(w);
                }
                else
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(w);
                }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }
}
