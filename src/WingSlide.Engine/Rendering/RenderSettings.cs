using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// The look of the current run's world (<see cref="Runtime.Look"/>): sky, sun, ambient light and fog. Scenes set it when they load.
/// Without a runtime a look of the calling thread stands in.
/// </summary>
public static class RenderSettings
{
    [ThreadStatic] private static RenderLook? _noRuntime;

    private static RenderLook L => Runtime.Current?.Look ?? (_noRuntime ??= new RenderLook());

    /// <inheritdoc cref="RenderLook.skyTop"/>
    public static Color skyTop { get => L.skyTop; set => L.skyTop = value; }
    /// <inheritdoc cref="RenderLook.skyHorizon"/>
    public static Color skyHorizon { get => L.skyHorizon; set => L.skyHorizon = value; }
    /// <inheritdoc cref="RenderLook.groundColor"/>
    public static Color groundColor { get => L.groundColor; set => L.groundColor = value; }
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 sunDirection { get => L.sunDirection; set => L.sunDirection = value; }
    /// <inheritdoc cref="RenderLook.sunColor"/>
    public static Color sunColor { get => L.sunColor; set => L.sunColor = value; }
    /// <inheritdoc cref="RenderLook.ambient"/>
    public static Color ambient { get => L.ambient; set => L.ambient = value; }
    /// <inheritdoc cref="RenderLook.fogColor"/>
    public static Color fogColor { get => L.fogColor; set => L.fogColor = value; }
    /// <inheritdoc cref="RenderLook.fogStart"/>
    public static float fogStart { get => L.fogStart; set => L.fogStart = value; }
    /// <inheritdoc cref="RenderLook.fogEnd"/>
    public static float fogEnd { get => L.fogEnd; set => L.fogEnd = value; }
    /// <summary>Draw soft blob shadows under renderers that cast them.</summary>
    public static bool blobShadows { get => L.blobShadows; set => L.blobShadows = value; }

    /// <summary>Back to the default daylight look.</summary>
    public static void Reset() => L.Reset();
}
