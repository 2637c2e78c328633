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
            // The next-car arrow of the 540×960 garage sits at (490, 395). The taps go once the garage is up (the ready file), then the
            // game is quit through its own question (Escape, Return) and leaves the texts of its last frame; the frame cap is a backstop.
            string ready = Path.Combine(dir, "ready");
            string script = $"""
                "$0" "$1" --frames 3600 --fresh --lang en --save "{dir}/s.save" --ui-probe "{probe}" --ready-file "{ready}" > "{dir}/log.txt" 2>&1 &
                game=$!
                wid=$(timeout 60 xdotool search --sync --name '^WingSlide( |$)' | head -1)
                for i in $(seq 600); do [ -f "{ready}" ] && break; sleep 0.1; done
                sleep 0.3
                xdotool mousemove --window "$wid" 490 395 mousedown 1 mouseup 1
                sleep 0.5
                xdotool keydown Right keyup Right
                sleep 0.5
                xdotool keydown Escape keyup Escape
                sleep 0.5
                xdotool keydown Return keyup Return
                wait $game
                """;
            var r = DesktopProcess.Run(xvfb!, new[]
            {
                "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script, DesktopProcess.Dotnet, DesktopProcess.DllPath,
            });
            string log = File.Exists(Path.Combine(dir, "log.txt")) ? File.ReadAllText(Path.Combine(dir, "log.txt")) : "";
            Assert.True(r.exitCode == 0, r.all + log);
            var texts = File.ReadAllLines(probe).Select(ProbeLine.TextOf).ToList();
            // From the first car, one click and one tap show the third; the question before quitting was up.
            Assert.True(texts.Contains("Betelgeuse"), "the garage shows: " + string.Join(" | ", texts));
            Assert.Contains("Quit the game?", texts);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
