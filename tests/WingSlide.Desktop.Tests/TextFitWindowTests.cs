using System.Globalization;
using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

/// <summary>
/// Every text of every gallery moment, laid out at a small, the default and a large window and at a landscape one, in both languages,
/// must stay on the screen and on the panel it sits on.
/// </summary>
public class TextFitWindowTests
{
    private static readonly string[] Sizes = { "360x640", "540x960", "1080x1920", "1920x1080" };

    [SkippableTheory]
    [InlineData("en", "GO!")]
    [InlineData("ru", "ПОГНАЛИ!")]
    public void Every_text_of_every_moment_fits_the_screen_and_its_panel(string language, string goWord)
    {
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not available (apt-get install xvfb)");
        string dir = Path.Combine(Path.GetTempPath(), "wingslide-fit-" + Guid.NewGuid().ToString("N"));
        try
        {
            string probe = Path.Combine(dir, "probe.txt");
            var r = DesktopProcess.Run(xvfb!, new[]
            {
                "-a", "-s", "-screen 0 1280x1024x24", DesktopProcess.Dotnet, DesktopProcess.ToolsDllPath,
                "--gallery", dir, "--lang", language, "--ui-probe", probe, "--probe-sizes", string.Join(',', Sizes),
            });
            Assert.True(r.exitCode == 0, r.all);

            var problems = new List<string>();
            var sections = new HashSet<string>();
            var texts = new HashSet<string>();
            string section = "";
            float w = 0, h = 0;
            foreach (var line in File.ReadLines(probe))
            {
                if (line.StartsWith("# ", StringComparison.Ordinal))
                {
                    section = line[2..];
                    sections.Add(section);
                    var size = section[(section.LastIndexOf(' ') + 1)..].Split('x');
                    (w, h) = (float.Parse(size[0], CultureInfo.InvariantCulture), float.Parse(size[1], CultureInfo.InvariantCulture));
                    continue;
                }
                var f = line.Split('\t');
                texts.Add(f[0]);
                var box = Box(f[1]);
                // A pixel of slack for rounding, two against the panel for the text's outline.
                if (box.x0 < -1 || box.y0 < -1 || box.x1 > w + 1 || box.y1 > h + 1)
                    problems.Add($"{section}: '{f[0]}' ({f[3]}) leaves the screen: {f[1]}");
                if (f[2] != "-")
                {
                    var p = Box(f[2]);
                    if (box.x0 < p.x0 - 2 || box.y0 < p.y0 - 2 || box.x1 > p.x1 + 2 || box.y1 > p.y1 + 2)
                        problems.Add($"{section}: '{f[0]}' ({f[3]}) leaves its panel {f[2]}: {f[1]}");
                }
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            // Every moment was laid out at every size, and the countdown's last word was among the texts.
            Assert.Equal(Directory.GetFiles(dir, "*.png").Length * Sizes.Length, sections.Count);
            Assert.Contains(goWord, texts);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static (float x0, float y0, float x1, float y1) Box(string s)
    {
        var v = s.Split(' ');
        float F(int i) => float.Parse(v[i], CultureInfo.InvariantCulture);
        return (F(0), F(1), F(2), F(3));
    }
}
