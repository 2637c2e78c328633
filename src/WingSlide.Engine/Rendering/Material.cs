namespace WingSlide.Engine;

/// <summary>Procedural surface patterns the window host can draw without image files.</summary>
public enum SurfacePattern
{
    /// <summary>A plain surface.</summary>
    None,
    /// <summary>Stripes along the mesh's u coordinate (slide lanes).</summary>
    Stripes,
    /// <summary>A checker of two tones (ground, finish line).</summary>
    Checker,
    /// <summary>Soft noise of two tones (grass, sand).</summary>
    Noise,
}

/// <summary>How a surface is shaded: colour, emission, transparency and a procedural pattern.</summary>
public sealed class Material
{
    /// <summary>A name for diagnostics.</summary>
    public string name = "material";
    /// <summary>Base colour of the surface (its alpha counts when <see cref="transparent"/>).</summary>
    public Color color = Color.White;
    /// <summary>Second tone of the pattern.</summary>
    public Color patternColor = Color.Black;
    /// <summary>The procedural pattern drawn over the base colour.</summary>
    public SurfacePattern pattern;
    /// <summary>Pattern repetitions per uv unit.</summary>
    public float patternScale = 1f;
    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color emission = Color.Black;
    /// <summary>Ignore the sun and fog (sky, glows, effects).</summary>
    public bool unlit;
    /// <summary>Blend with what is behind using the colour's alpha.</summary>
    public bool transparent;
    /// <summary>Shininess 0 .. 1 of the specular highlight.</summary>
    public float gloss = 0.3f;

    /// <summary>A plain white material.</summary>
    public Material() { }

    /// <summary>A plain material of <paramref name="color"/>.</summary>
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    /// <summary>A copy to change without touching this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
