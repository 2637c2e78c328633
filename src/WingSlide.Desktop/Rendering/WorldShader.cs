namespace WingSlide.Desktop.Rendering;

/// <summary>GLSL 330 sources of the one world shader: sun, ambient, a little specular on glossy surfaces, linear fog (per vertex:
/// fog starts far beyond any triangle big enough to show it), procedural patterns.</summary>
internal static class WorldShader
{
    /// <summary>Surface patterns the fragment shader knows (see <see cref="WingSlide.Engine.SurfacePattern"/>): one variant each.</summary>
    public const int PatternCount = 4;

    /// <summary>The fragment shader with its pattern fixed when it is compiled: a CPU rasteriser then runs only that pattern's code (the
    /// ground's noise is the dearest part of the shader, and most surfaces have no pattern at all). Same picture as the general one.</summary>
    public static string FragmentFor(int pattern)
        => Fragment.Replace("uniform int uPattern;", "const int uPattern = " + pattern.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", StringComparison.Ordinal);

    public const string Vertex =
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
        out float fragFog;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragFog = clamp((length(uCameraPos - fragPosition) - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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

        // Light past 0.8 is eased toward 1 instead of clipped: white paint and snow in full sun keep their shading.
        vec3 shoulder(vec3 c)
        {
            vec3 k = max(c - 0.8, 0.0);
            return min(c, 0.8) + k / (1.0 + k * 5.0);
        }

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
                if (uGloss > 0.12)
                {
                    vec3 toEye = normalize(uCameraPos - fragPosition);
                    vec3 h = normalize(toSun + toEye);
                    float specular = pow(max(dot(n, h), 0.0), mix(8.0, 72.0, uGloss)) * uGloss * 0.45 * step(0.0, dot(n, toSun));
                    color += uSunColor * specular;
                }
            }
            color = shoulder(color + uEmission);
            if (uUnlit == 0)
            {
                color = mix(color, uFogColor, fragFog);
            }
            finalColor = vec4(color, uOpaque == 1 ? 1.0 : base.a);
        }
        """;
}
