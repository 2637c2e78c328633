using WingSlide.Desktop.Rendering;
using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

/// <summary>On a CPU rasteriser most surfaces are lit at their corners instead of per pixel: every variant must compile, and the
/// picture must come out as the per-pixel one wherever the light is the same across a face.</summary>
public class LightingWindowTests
{
    [SkippableFact]
    public void Lighting_at_the_corners_compiles_and_draws_the_per_pixel_picture()
    {
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not available (apt-get install xvfb to run this test)");
        string dir = Path.Combine(Path.GetTempPath(), "wingslide-lighting-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The demo's boxes: flat faces of every pattern, glossy and matt, emissive, transparent, on a checker ground.
            var pictures = new List<Png>();
            foreach (var lighting in new[] { "pixel", "vertex" })
            {
                string shot = Path.Combine(dir, lighting + ".png");
                var r = DesktopProcess.Run(xvfb, new[]
                {
                    "-a", "-s", "-screen 0 1280x1024x24", DesktopProcess.Dotnet, DesktopProcess.ToolsDllPath,
                    "--render-demo", "--frames", "20", "--screenshot", shot, "--fresh", "--save", Path.Combine(dir, "demo.save"),
                }, env => env[WorldShader.LightingVariable] = lighting);
                Assert.True(r.exitCode == 0, r.all);
                Assert.DoesNotContain("did not compile", r.all);
                pictures.Add(Png.Read(shot));
            }
            var (a, b) = (pictures[0], pictures[1]);
            Assert.Equal((a.width, a.height), (b.width, b.height));
            int close = 0;
            for (int i = 0; i < a.rgb.Length; i++)
            {
                int most = 0;
                for (int shift = 0; shift < 24; shift += 8)
                    most = Math.Max(most, Math.Abs((a.rgb[i] >> shift & 255) - (b.rgb[i] >> shift & 255)));
                if (most <= 2) close++;
            }
            // What may differ is where a highlight falls inside a face (about 2 % of this picture).
            double share = close / (double)a.rgb.Length;
            Assert.True(share > 0.96, $"only {share:P1} of the pixels are lit alike");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
