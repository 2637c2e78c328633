using System.Numerics;

namespace WingSlide.Engine;

/// <summary>The look of one run's world: sky, sun, ambient light and fog. Scenes set it when they load; the renderer reads it.</summary>
public sealed class RenderLook
{
    public Color skyTop;
    public Color skyHorizon;
    public Color groundColor;
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 sunDirection;
    public Color sunColor;
    public Color ambient;
    public Color fogColor;
    public float fogStart;
    public float fogEnd;
    /// <summary>Draw soft blob shadows under renderers that cast them.</summary>
    public bool blobShadows = true;

    public RenderLook() => Reset();

    /// <summary>Back to the default daylight look (the shadow switch is left as it is).</summary>
    public void Reset()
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
