using System.Numerics;

namespace WingSlide.Engine;

/// <summary>The look of one run's world: sky, sun, ambient light and fog. Scenes set it when they load; the renderer reads it.</summary>
public sealed class RenderLook
{
    /// <summary>Sky colour straight up.</summary>
    public Color skyTop;
    /// <summary>Sky colour at the horizon.</summary>
    public Color skyHorizon;
    /// <summary>Colour of the ground plane far off.</summary>
    public Color groundColor;
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 sunDirection;
    /// <summary>Colour and strength of the sunlight.</summary>
    public Color sunColor;
    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color ambient;
    /// <summary>Colour things fade to with distance.</summary>
    public Color fogColor;
    /// <summary>Distance from the camera where fog begins.</summary>
    public float fogStart;
    /// <summary>Distance from the camera where fog is complete.</summary>
    public float fogEnd;
    /// <summary>Draw soft blob shadows under renderers that cast them.</summary>
    public bool blobShadows = true;

    /// <summary>The default daylight look.</summary>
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
