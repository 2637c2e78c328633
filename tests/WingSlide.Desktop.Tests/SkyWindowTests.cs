using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

/// <summary>The sky is drawn behind the world after its opaque surfaces: it must still show its gradient wherever nothing stands,
/// and never paint over what was drawn.</summary>
public class SkyWindowTests
{
    [SkippableFact]
    public void The_sky_gradient_fills_the_open_screen_and_stays_behind_the_world()
    {
        string tag = Guid.NewGuid().ToString("N");
        string shot = Path.Combine(Path.GetTempPath(), $"wingslide-sky-{tag}.png");
        string save = Path.Combine(Path.GetTempPath(), $"wingslide-sky-{tag}.save");
        try
        {
            var r = DesktopProcess.RunWindowedWith(DesktopProcess.ToolsDllPath, "--render-demo", "--frames", "20", "--screenshot", shot, "--fresh", "--save", save);
            Skip.If(r == null, "neither xvfb-run nor a DISPLAY is available (apt-get install xvfb to run this test)");
            Assert.True(r.Value.exitCode == 0, r.Value.all);
            var png = Png.Read(shot);
            Assert.Equal((540, 960), (png.width, png.height));
            (int r, int g, int b) At(int x, int y)
            {
                int c = png.rgb[y * png.width + x];
                return (c >> 16 & 255, c >> 8 & 255, c & 255);
            }

            // Open sky at the left edge, above the demo's panel: deeper blue at the top than lower down (the screen is cleared to
            // the horizon's colour, so without the gradient both would be that).
            var top = At(5, 3);
            var lower = At(5, 140);
            Assert.True(top.b - top.r > lower.b - lower.r + 10, $"top {top}, lower {lower}");
            // The red box in the lower left is still red.
            var box = At(40, 570);
            Assert.True(box.r > 2 * box.g && box.r > 2 * box.b, $"box {box}");
        }
        finally
        {
            File.Delete(shot);
            File.Delete(save);
        }
    }
}
