using Raylib_cs;
using WingSlide.Desktop.Window;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// Hands drawn work to a CPU rasteriser early. Mesa's llvmpipe runs the vertex stage and sorts triangles into screen tiles on the
/// calling thread, and starts its raster threads only at a flush (at the latest, the buffer swap): left alone, the threads sit idle
/// while the frame is built and the main thread then waits while they fill it. Flushing every few thousand triangles lets the two
/// overlap. Off (does nothing) on a GPU.
/// </summary>
internal sealed unsafe class RasterFlush
{
    /// <summary>Triangles drawn between flushes: fewer flush too often for the threads to gain, more leave them idle longer.</summary>
    public const int Triangles = 4000;

    private readonly delegate* unmanaged<void> _glFlush;
    private int _pending;

    public RasterFlush(bool enabled)
    {
        if (enabled) _glFlush = (delegate* unmanaged<void>)GlInfo.Export("glFlush");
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
        if (_pending >= Triangles) Flush();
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
