using Raylib_cs;
using WingSlide.Desktop.Window;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// Hands drawn work to a CPU rasteriser early. Mesa's llvmpipe runs the vertex stage and sorts triangles into screen tiles on the
/// calling thread, and starts its raster threads only at a flush (at the latest, the buffer swap): left alone, the threads sit idle
/// while the frame is built and the main thread then waits while they fill it. A flush at the end of each stage of the frame (sky,
/// opaque meshes, shadows and effects) and every <see cref="Triangles"/> triangles inside a stage lets the two overlap. Measured on
/// the level with the most triangles (540×960, four raster threads, the settings taking turns frame by frame in one run so that the
/// machine's busy spells weigh on all alike): racing frames of 12.0–12.8 ms flushing only between stages, 10.6–11.5 every 3,000
/// triangles, 10.2–11.1 every 8,000, 10.3–11.1 every 12,000 and 11.3–11.4 every 20,000; level 1 went from 9.8 to 8.3 ms. Off (does
/// nothing) on a GPU.
/// </summary>
internal sealed unsafe class RasterFlush
{
    /// <summary>Triangles drawn between flushes inside a stage by default (see the class notes).</summary>
    public const int Triangles = 8000;

    /// <summary>Set to a number, this environment variable sets the triangles between flushes inside a stage (0: flush only
    /// between the stages of the frame); for measuring.</summary>
    public const string TrianglesVariable = "WINGSLIDE_FLUSH_TRIANGLES";

    private readonly delegate* unmanaged<void> _glFlush;
    private readonly int _threshold = Triangles == 0 ? int.MaxValue : Triangles;
    private int _pending;

    public RasterFlush(bool enabled)
    {
        if (enabled) _glFlush = (delegate* unmanaged<void>)GlInfo.Export("glFlush");
        if (int.TryParse(Environment.GetEnvironmentVariable(TrianglesVariable), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 0)
            _threshold = n == 0 ? int.MaxValue : n;
    }

    /// <summary>Set to 0 or 1, this environment variable turns the early flushes off or on whatever the driver.</summary>
    public const string EnvironmentVariable = "WINGSLIDE_FLUSH";

    /// <summary>For the context in use: on where the driver is a CPU rasteriser (or as <see cref="EnvironmentVariable"/> says).</summary>
    public static RasterFlush ForCurrentContext()
    {
        string? setting = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return new(setting == "1" || (setting != "0" && GlInfo.IsSoftware(GlInfo.Renderer())));
    }

    public bool Enabled => _glFlush != null;

    /// <summary>After a mesh drawn straight to GL (not through Raylib's batch): flushes once enough triangles wait.</summary>
    public void Drew(int triangles)
    {
        if (_glFlush == null) return;
        _pending += triangles;
        if (_pending >= _threshold) Flush();
    }

    /// <summary>Sends Raylib's batched shapes and flushes: at the end of a stage of the frame.</summary>
    public void Now()
    {
        if (_glFlush == null) return;
        Rlgl.DrawRenderBatchActive();
        Flush();
    }

    private void Flush()
    {
        _glFlush();
        _pending = 0;
    }
}
