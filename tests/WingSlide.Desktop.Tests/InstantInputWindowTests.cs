using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

/// <summary>
/// Real input to the real window: a click and a key tap whose press and release are sent back to back (as a touchpad's tap-to-click
/// does) must each page the garage once.
/// </summary>
public class InstantInputWindowTests
{
    [SkippableFact]
    public void An_instant_click_and_an_instant_key_tap_each_page_the_garage()
    {
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not available (apt-get install xvfb)");
        Skip.If(DesktopProcess.FindOnPath("xdotool") == null, "xdotool is not available (apt-get install xdotool)");

        string dir = Path.Combine(Path.GetTempPath(), "wingslide-taps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string probe = Path.Combine(dir, "probe.txt");
            // The next-car arrow of the 540×960 garage sits at (490, 395). The game runs a fixed number of frames, long enough for the
            // taps to land well after the garage is up, and writes the texts of its last frame.
            string script = $"""
                "$0" "$1" --frames 420 --fresh --lang en --save "{dir}/s.save" --ui-probe "{probe}" > "{dir}/log.txt" 2>&1 &
                game=$!
                wid=$(timeout 60 xdotool search --sync --name '^WingSlide( |$)' | head -1)
                sleep 2
                xdotool mousemove --window "$wid" 490 395 mousedown 1 mouseup 1
                sleep 0.5
                xdotool keydown Right keyup Right
                wait $game
                """;
            var r = DesktopProcess.Run(xvfb!, new[]
            {
                "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script, DesktopProcess.Dotnet, DesktopProcess.DllPath,
            });
            string log = File.Exists(Path.Combine(dir, "log.txt")) ? File.ReadAllText(Path.Combine(dir, "log.txt")) : "";
            Assert.True(r.exitCode == 0, r.all + log);
            var texts = File.ReadAllLines(probe).Select(ProbeLine.TextOf).ToList();
            // From the first car, one click and one tap show the third.
            Assert.True(texts.Contains("Betelgeuse"), "the garage shows: " + string.Join(" | ", texts));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
