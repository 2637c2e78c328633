using Raylib_cs;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// The sky's gradient bands, drawn after the world's opaque surfaces at the far end of the depth range, so that only the pixels
/// nothing covers are shaded. Drawn first, through Raylib's textured 2D shader, the full-screen bands cost a CPU rasteriser about as
/// much as the whole ground; most of them end up hidden. The colours come out as the 2D gradient gives them.
/// </summary>
internal sealed class SkyFill : IDisposable
{
    private const int GlQuads = 0x0007;

    /// <summary>Positions come in as screen fractions in [−1, 1] (y up) and go out on the far plane: the depth test keeps
    /// whatever the world drew there.</summary>
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly Band[] _bands = new Band[4];
    private int _count;

    private struct Band
    {
        public int x, y, width, height;
        public Color top, bottom;
    }

    public SkyFill()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
    }

    /// <summary>False when the driver refused the shader: the bands are then drawn first, the plain way.</summary>
    public bool Ready => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Bands queued for this frame.</summary>
    public int Count => _count;

    /// <summary>Queues a vertical gradient rectangle, in pixels from the top left.</summary>
    public void Add(int x, int y, int width, int height, Color top, Color bottom)
    {
        if (_count == _bands.Length || width <= 0 || height <= 0) return;
        _bands[_count++] = new Band { x = x, y = y, width = width, height = height, top = top, bottom = bottom };
    }

    /// <summary>Draws the queued bands behind what is on the screen of the given size and empties the queue. Call with the depth
    /// test on (inside the 3D pass) after the opaque surfaces.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        if (_count == 0) return;
        float sx = 2f / Math.Max(1, screenWidth), sy = 2f / Math.Max(1, screenHeight);
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(GlQuads);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var b = ref _bands[i];
            float x0 = b.x * sx - 1f, x1 = (b.x + b.width) * sx - 1f;
            float y0 = 1f - b.y * sy, y1 = 1f - (b.y + b.height) * sy;
            Rlgl.Color4ub(b.top.R, b.top.G, b.top.B, b.top.A);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.Color4ub(b.bottom.R, b.bottom.G, b.bottom.B, b.bottom.A);
            Rlgl.Vertex2f(x0, y1);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.Color4ub(b.top.R, b.top.G, b.top.B, b.top.A);
            Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _count = 0;
    }

    /// <summary>Forgets the queued bands (a frame that drew no world).</summary>
    public void Clear() => _count = 0;

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(_shader);
    }
}
