using System.Numerics;

namespace WingSlide.Engine;

/// <summary>A line of text placed in the world (name tags over cars); the window draws it facing the camera when <see cref="billboard"/>.</summary>
public sealed class WorldText : Renderer
{
    /// <summary>The text shown.</summary>
    public string text = "";
    /// <summary>Height of the letters in world units.</summary>
    public float size = 0.6f;
    /// <summary>Colour of the letters.</summary>
    public Color color = Color.White;
    /// <summary>Colour of the outline around the letters.</summary>
    public Color outlineColor = Color.Black;
    /// <summary>Face the camera; otherwise the text lies in the object's local x-y plane.</summary>
    public bool billboard = true;

    /// <summary>Letters are never drawn smaller or larger than these many pixels per world unit of <see cref="size"/>, on a screen
    /// 960 pixels high (in proportion on others): far tags stay readable, near ones do not swamp the view.</summary>
    public const float MinPixelsPerUnit = 32f, MaxPixelsPerUnit = 64f;

    /// <summary>
    /// Height in pixels of letters <paramref name="size"/> world units high at <paramref name="depth"/> along the view, for a lens of
    /// <paramref name="focal"/> pixels on a screen <paramref name="screenHeight"/> pixels high: true to perspective within the limits
    /// of <see cref="MinPixelsPerUnit"/> and <see cref="MaxPixelsPerUnit"/>.
    /// </summary>
    public static float PixelHeight(float size, float depth, float focal, float screenHeight)
    {
        float scale = MathF.Max(screenHeight, 1f) / 960f;
        float px = size * focal / MathF.Max(depth, 1e-3f);
        return Math.Clamp(px, MinPixelsPerUnit * size * scale, MaxPixelsPerUnit * size * scale);
    }

    /// <summary>The lens's focal length in pixels for a vertical field of view of <paramref name="fieldOfView"/> degrees.</summary>
    public static float Focal(float fieldOfView, float screenHeight)
        => screenHeight * 0.5f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * MathF.PI / 180f);

    /// <summary>An empty text that casts no shadow.</summary>
    public WorldText()
    {
        castShadows = false;
        material = new Material("text", Color.White) { unlit = true, transparent = true };
    }

    /// <summary>A box around the text's centre, as wide as the text at about 0.6 of its height per letter, whichever way it faces.</summary>
    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var c = transform.position;
        float half = MathF.Max(size, text.Length * size * 0.6f) * 0.5f;
        var h = new Vector3(half, MathF.Max(half, size * 0.5f), half);
        min = c - h;
        max = c + h;
    }
}
