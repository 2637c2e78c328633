namespace WingSlide.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the world shader: sun, ambient, a little specular on glossy surfaces, linear fog (per vertex: fog starts far
/// beyond any triangle big enough to show it), procedural patterns. It comes in variants, one per surface pattern (the pattern
/// fixed when it is compiled) and way of lighting. The cars' paint and glass are lit per pixel, their highlights small and sharp;
/// everything else (the slide, the ground, props, supports, obstacles) per vertex, and a surface without a pattern is then shaded
/// at its corners alone (Gouraud). On a CPU rasteriser every input a fragment shader reads is interpolated for each pixel it
/// fills, so this fills the level with the most surfaces about a seventh faster (measured with bench/WingSlide.Bare); the shade of
/// a flat face is the same either way, and the slide's broad highlight, spread over its many rings, looks the same.
/// </summary>
internal static class WorldShader
{
    /// <summary>Surface patterns the fragment shader knows (see <see cref="WingSlide.Engine.SurfacePattern"/>).</summary>
    public const int PatternCount = 4;

    /// <summary>Variants: <see cref="PatternCount"/> lit per vertex, then as many lit per pixel.</summary>
    public const int VariantCount = PatternCount * 2;

    /// <summary>From this gloss up a lit surface is lit per pixel on a CPU rasteriser (the cars' paint, glass and lights, the garage's
    /// floor). A graphics card fills pixels at no cost worth saving, and lights every surface per pixel.</summary>
    public const float PixelLitGloss = 0.6f;

    /// <summary>Set to "pixel" or "vertex", this environment variable lights every surface per pixel, or as on a CPU rasteriser,
    /// whatever the driver.</summary>
    public const string LightingVariable = "WINGSLIDE_LIGHTING";

    /// <summary>The gloss from which surfaces are lit per pixel, for the context in use (or as <see cref="LightingVariable"/> says).</summary>
    public static float PixelLitGlossFor(bool softwareRasteriser)
        => Environment.GetEnvironmentVariable(LightingVariable) switch
        {
            "pixel" => 0f,
            "vertex" => PixelLitGloss,
            _ => softwareRasteriser ? PixelLitGloss : 0f,
        };

    /// <summary>The variant a surface is drawn with.</summary>
    public static int VariantOf(int pattern, float gloss, bool unlit, float pixelLitGloss = PixelLitGloss)
        => Math.Clamp(pattern, 0, PatternCount - 1) + (!unlit && gloss >= pixelLitGloss ? PatternCount : 0);

    public static bool PixelLit(int variant) => variant >= PatternCount;

    public static string VertexFor(int variant) => PixelLit(variant) ? Vertex : variant == 0 ? PlainVertex : VertexLitVertex;

    /// <summary>The fragment shader of a variant, its pattern fixed when it is compiled: a CPU rasteriser then runs only that
    /// pattern's code (the ground's noise is the dearest part of the shader, and most surfaces have no pattern at all).</summary>
    public static string FragmentFor(int variant)
        => PixelLit(variant) ? FixPattern(Fragment, variant - PatternCount) : variant == 0 ? PlainFragment : FixPattern(VertexLitFragment, variant);

    /// <summary><paramref name="fragment"/> with its pattern uniform made the constant <paramref name="pattern"/>.</summary>
    public static string FixPattern(string fragment, int pattern)
        => fragment.Replace("uniform int uPattern;", "const int uPattern = " + pattern.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", StringComparison.Ordinal);

    // What every vertex stage reads, and the fog at a point of the world.
    private const string VertexInputs =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 uCameraPos;
        uniform vec2 uFog;

        float fogAt(vec3 position)
        {
            return clamp((length(uCameraPos - position) - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
        }
        """;

    // The sun's highlight on a glossy surface, for a unit normal and unit directions to the sun and to the eye.
    private const string Highlight =
        """
        float highlight(vec3 n, vec3 toSun, vec3 toEye, float gloss)
        {
            vec3 h = normalize(toSun + toEye);
            return pow(max(dot(n, h), 0.0), mix(8.0, 72.0, gloss)) * gloss * 0.45 * step(0.0, dot(n, toSun));
        }
        """;

    public const string Vertex =
        VertexInputs + "\n" +
        """
        out float fragFog;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragFog = fogAt(fragPosition);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The corner's light and highlight, for the variants lit per vertex.
    private const string CornerLight =
        VertexInputs + "\n" + Highlight + "\n" +
        """
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform float uGloss;
        uniform int uUnlit;

        // Sun and ambient (1 when unlit) and the sun's highlight on glossy surfaces.
        void cornerLight(vec3 position, out vec3 light, out vec3 specular)
        {
            light = vec3(1.0);
            specular = vec3(0.0);
            if (uUnlit != 0) return;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toSun = -uSunDir;
            light = uAmbient + uSunColor * max(dot(n, toSun), 0.0);
            if (uGloss > 0.12) specular = uSunColor * highlight(n, toSun, normalize(uCameraPos - position), uGloss);
        }
        """;

    /// <summary>The vertex stage of the patterned variants lit per vertex: the shade and the highlight at each corner.</summary>
    public const string VertexLitVertex =
        CornerLight + "\n" +
        """
        out float fragFog;
        out vec2 fragTexCoord;
        out vec4 fragShade;
        out vec3 fragSpecular;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragFog = fogAt(position);
            fragTexCoord = vertexTexCoord;
            vec3 light, specular;
            cornerLight(position, light, specular);
            fragShade = vec4(vertexColor.rgb * light, vertexColor.a);
            fragSpecular = specular;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The vertex stage of a plain surface lit per vertex: its whole colour, fog included, at each corner.</summary>
    public const string PlainVertex =
        CornerLight + "\n" + Shoulder + "\n" +
        """
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec3 uFogColor;
        uniform int uOpaque;
        out vec4 fragFinal;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 light, specular;
            cornerLight(position, light, specular);
            vec3 color = shoulder(uColor.rgb * vertexColor.rgb * light + specular + uEmission);
            if (uUnlit == 0) color = mix(color, uFogColor, fogAt(position));
            fragFinal = vec4(color, uOpaque == 1 ? 1.0 : uColor.a * vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment =
        """
        #version 330
        in vec4 fragFinal;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragFinal;
        }
        """;

    // Light past 0.8 is eased toward 1 instead of clipped: white paint and snow in full sun keep their shading.
    private const string Shoulder =
        """
        vec3 shoulder(vec3 c)
        {
            vec3 k = max(c - 0.8, 0.0);
            return min(c, 0.8) + k / (1.0 + k * 5.0);
        }
        """;

    private const string Patterns =
        """
        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            float a = hash(i);
            float b = hash(i + vec2(1.0, 0.0));
            float c = hash(i + vec2(0.0, 1.0));
            float d = hash(i + vec2(1.0, 1.0));
            return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
        }

        // Anti-aliased square wave in [-1, 1]: the sign of the half period, softened over one pixel.
        float square(float x)
        {
            float w = max(fwidth(x), 1e-4);
            float t = abs(fract(x) - 0.5) - 0.25;
            return clamp(t / w, -1.0, 1.0);
        }

        float patternMix(vec2 uv)
        {
            vec2 p = uv * uPatternScale;
            if (uPattern == 1) return 0.5 - 0.5 * square(p.x);
            if (uPattern == 2) return 0.5 - 0.5 * square(p.x) * square(p.y);
            if (uPattern == 3)
            {
                float n = valueNoise(p * 4.0) * 0.65 + valueNoise(p * 11.0) * 0.35;
                return smoothstep(0.3, 0.75, n);
            }
            return 0.0;
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragFog;
        uniform vec4 uColor;
        uniform vec4 uPatternColor;
        uniform int uPattern;
        uniform float uPatternScale;
        uniform vec3 uEmission;
        uniform int uUnlit;
        uniform float uGloss;
        uniform int uOpaque;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        uniform vec3 uCameraPos;
        out vec4 finalColor;
        """
        + "\n" + Patterns + "\n" + Shoulder + "\n" + Highlight + "\n" +
        """
        void main()
        {
            vec4 base = mix(uColor, uPatternColor, patternMix(fragTexCoord)) * fragColor;
            vec3 color = base.rgb;
            if (uUnlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 toSun = -uSunDir;
                float diffuse = max(dot(n, toSun), 0.0);
                color = base.rgb * (uAmbient + uSunColor * diffuse);
                if (uGloss > 0.12) color += uSunColor * highlight(n, toSun, normalize(uCameraPos - fragPosition), uGloss);
            }
            color = shoulder(color + uEmission);
            if (uUnlit == 0)
            {
                color = mix(color, uFogColor, fragFog);
            }
            finalColor = vec4(color, uOpaque == 1 ? 1.0 : base.a);
        }
        """;

    /// <summary>The fragment stage of the variants lit per vertex (the same colour as <see cref="Fragment"/> where the light is the
    /// same across a triangle).</summary>
    public const string VertexLitFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragShade;
        in vec3 fragSpecular;
        in float fragFog;
        uniform vec4 uColor;
        uniform vec4 uPatternColor;
        uniform int uPattern;
        uniform float uPatternScale;
        uniform vec3 uEmission;
        uniform int uUnlit;
        uniform int uOpaque;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        """
        + "\n" + Patterns + "\n" + Shoulder + "\n" +
        """
        void main()
        {
            vec4 paint = mix(uColor, uPatternColor, patternMix(fragTexCoord));
            vec3 color = shoulder(paint.rgb * fragShade.rgb + fragSpecular + uEmission);
            if (uUnlit == 0)
            {
                color = mix(color, uFogColor, fragFog);
            }
            finalColor = vec4(color, uOpaque == 1 ? 1.0 : paint.a * fragShade.a);
        }
        """;
}
