/*
 * Renders one gallery picture twice in child processes, with the early-flush environment variable
 * at 0 and then at 1, and requires both images to be equal pixel for pixel.
 */
using WingSlide.Desktop.Rendering;
using WingSlide.Desktop.Tests.Support;

namespace WingSlide.Desktop.Tests;

public class RasterFlushTests
{
    [SkippableFact]
    public void Flushing_to_the_rasteriser_mid_frame_leaves_the_picture_as_it_was()
    {
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not available (apt-get install xvfb to run this test)");
        // A race among bots: sky, slide, ground, props, cars, shadows, trails and world texts, at a fixed 1/60 s a frame.
        string dir = Path.Combine(Path.GetTempPath(), "wingslide-flush-" + Guid.NewGuid().ToString("N"));
        try
        {
            var pictures = new List<Png>();
            foreach (var setting in new[] { "0", "1" })
            {
                string into = Path.Combine(dir, setting);
                // The -a option lets xvfb-run pick a free server number, so parallel runs do not
                // clash; -s hands the screen size and 24-bit depth to the server.
                var r = DesktopProcess.Run(xvfb, new[]
                {
                    "-a", "-s", "-screen 0 1280x1024x24", DesktopProcess.Dotnet, DesktopProcess.ToolsDllPath,
                    "--gallery", into, "--gallery-only", "06-racing",
                }, env => env[RasterFlush.EnvironmentVariable] = setting);
                Assert.True(r.exitCode == 0, r.all);
                pictures.Add(Png.Read(Path.Combine(into, "06-racing-among-bots.png")));
            }
            Assert.Equal((pictures[0].width, pictures[0].height), (pictures[1].width, pictures[1].height));
            Assert.True(pictures[0].rgb.AsSpan().SequenceEqual(pictures[1].rgb), "the early flushes changed the picture");
        }
        finally
        {
            // The test only names this folder and leaves its creation to the child, so after a
            // skip or an early failure it may not exist, and deleting it unchecked would hide the
            // real error.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
