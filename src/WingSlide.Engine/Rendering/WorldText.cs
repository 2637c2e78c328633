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
