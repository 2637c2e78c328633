using System.Numerics;

namespace WingSlide.Engine;

/// <summary>The look of the world: sky, sun, ambient light and fog. Scenes set it when they load.</summary>
public static class RenderSettings
{
    public static Color skyTop = Color.Hex(0x3A7BD5);
    public static Color skyHorizon = Color.Hex(0xBFE3F5);
    public static Color groundColor = Color.Hex(0x6BA368);
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public static Color sunColor = new(1f, 0.96f, 0.88f);
    public static Color ambient = new(0.42f, 0.46f, 0.55f);
    public static Color fogColor = Color.Hex(0xBFE3F5);
    public static float fogStart = 120f;
    public static float fogEnd = 520f;
    /// <summary>Draw soft blob shadows under renderers that cast them.</summary>
    public static bool blobShadows = true;

    public static void Reset()
    {
        skyTop = Color.Hex(0x3A7BD5);
        skyHorizon = Color.Hex(0xBFE3F5);
        groundColor = Color.Hex(0x6BA368);
        sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        sunColor = new(1f, 0.96f, 0.88f);
        ambient = new(0.42f, 0.46f, 0.55f);
        fogColor = Color.Hex(0xBFE3F5);
        fogStart = 120f;
        fogEnd = 520f;
    }
}
