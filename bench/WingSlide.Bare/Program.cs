/*
 * Replays the frames of a capture in a window and prints how long they took. Main parses the
 * options, reads the capture, opens the window, builds a ShaderSet for the baseline and for each
 * comparison, uploads the meshes, then calls Draw for every set in turn and reports the times.
 * Shaders, meshes and the sky live in the window's graphics context, so they are created after
 * InitWindow and released before CloseWindow. A draw's mesh number indexes both the captured
 * meshes and the uploaded ones, and ShaderSet.Pick turns its material into an index of shader,
 * material and uniform locations.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using WingSlide.Desktop.Rendering;

namespace WingSlide.Bare;

/// <summary>
/// Draws frames a window run of the game captured (its meshes, matrices, materials and sky) in a plain Raylib loop with the game's
/// world shader and nothing else: no scene, no culling, no interface, no effects. Its frame rate is what Raylib and the rasteriser
/// give for those triangles, the yardstick for the game's own.
/// </summary>
public static unsafe class Program
{
    private const string Usage =
        """
        WingSlide bare Raylib comparison: dotnet run -c Release --project bench/WingSlide.Bare -- CAPTURE [options]

          CAPTURE        a file the game wrote with WINGSLIDE_CAPTURE=PATH during a window race
          --repeat N     frames drawn of each captured frame (default 60), after a few unmeasured ones
          --msaa 0|1     multisampling (default 0, as the game chooses on a software rasteriser; WINGSLIDE_MSAA also sets it)
          --flat         a one-colour fragment shader instead of the game's (what the lighting, fog and patterns cost)
          --sky-only     only the sky: what clearing and filling the screen costs
          --fragment F   the fragment shader in file F instead (to try a change to the game's shader; compiled once per
                         surface pattern as the game's is when it declares 'uniform int uPattern;', unless --general)
          --vertex F     the vertex shader in file F instead
          --versus V,F   also draw every frame with vertex shader V and fragment shader F ('-' for the game's), frame about
                         frame with the first, and print how their times compare (repeatable)
          --pixel-gloss G  light surfaces per pixel from gloss G up (the game's variants; 0 all, 2 none)
          --versus-gloss G also draw every frame with the game's variants lighting per pixel from gloss G up, as --versus
          --general      one shader for every surface pattern (the game compiles one per pattern, the pattern fixed in it)
        """;

    /// <summary>
    /// Returns 0 after a run or --help, 1 when the capture cannot be read or holds no frame, 2 for
    /// bad arguments and 3 when no window opens.
    /// </summary>
    public static int Main(string[] args)
    {
        string? path = null;
        int repeat = 60;
        // The environment gives the starting value and a --msaa argument, parsed later, overrides
        // it.
        bool msaa = Environment.GetEnvironmentVariable("WINGSLIDE_MSAA") == "1", flat = false, skyOnly = false;
        string? fragment = null, vertex = null;
        var versus = new List<(string? vertex, string? fragment, float gloss)>();
        float pixelLitGloss = WorldShader.PixelLitGloss;
        bool variants = true;
        for (int i = 0; i < args.Length; i++)
        {
            // Options that take a value match only while another argument follows, and args[++i]
            // consumes it. A trailing "--repeat" therefore falls through to the default case and
            // is reported as unknown.
            switch (args[i])
            {
                // At least one measured round is kept, so "--repeat 0" draws as "--repeat 1" and
                // the averages below have samples to work on.
                case "--repeat" when i + 1 < args.Length: repeat = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--msaa" when i + 1 < args.Length: msaa = args[++i] == "1"; break;
                case "--flat": flat = true; break;
                case "--sky-only": skyOnly = true; break;
                case "--general": variants = false; break;
                case "--fragment" when i + 1 < args.Length: fragment = File.ReadAllText(args[++i]); break;
                case "--vertex" when i + 1 < args.Length: vertex = File.ReadAllText(args[++i]); break;
                case "--versus" when i + 1 < args.Length:
                {
                    var pair = args[++i].Split(',');
                    // A null half stands for the game's own shader: "-,new.fs" gives a null vertex
                    // shader and the text of new.fs, while "new.vs" alone gives a null fragment
                    // shader.
                    versus.Add((pair[0] is "" or "-" ? null : File.ReadAllText(pair[0]), pair.Length < 2 || pair[1] is "" or "-" ? null : File.ReadAllText(pair[1]),
                        WorldShader.PixelLitGloss));
                    break;
                }
                case "--pixel-gloss" when i + 1 < args.Length: pixelLitGloss = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--versus-gloss" when i + 1 < args.Length:
                    // Both shaders stay null so that ShaderSet uses the game's variants, where the
                    // gloss threshold has an effect; under --general it has none.
                    versus.Add((null, null, float.Parse(args[++i], CultureInfo.InvariantCulture)));
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    // A second file name ends up here too, since one run takes one capture.
                    if (path != null || args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        Console.Error.WriteLine($"bare: unknown option '{args[i]}'\n{Usage}");
                        return 2;
                    }
                    path = args[i];
                    break;
            }
        }
        if (path == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        FrameCaptureFile file;
        try
        {
            file = FrameCaptureFile.Read(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("bare: " + e.Message);
            return 1;
        }
        // The window size is taken from frame 0 and the report divides by the frame count, so an
        // empty capture has to stop here.
        if (file.frames.Count == 0)
        {
            Console.Error.WriteLine("bare: the capture holds no frame");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the configuration flags while it creates the window, so this has to come
        // before InitWindow.
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(file.frames[0].width, file.frames[0].height, "WingSlide bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare: no display for the window");
            return 3;
        }
        // Zero removes Raylib's frame limiter; with a limit, the waiting would be counted as
        // drawing time.
        Raylib.SetTargetFPS(0);
        // Set 0 is the baseline for the "versus" lines and the source of the final "bare:" line.
        // The flat shader has no pattern to fix, so it is compiled once.
        var sets = new List<ShaderSet> { new(vertex, flat ? FlatFragment : fragment, variants && !flat, pixelLitGloss) };
        foreach (var (v, fr, g) in versus) sets.Add(new ShaderSet(v, fr, variants, g));
        var sky = new SkyFill();
        var meshes = new Mesh[file.meshes.Count];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = Upload(file.meshes[i]);

        long triangles = 0, other = 0;
        foreach (var f in file.frames)
        {
            // Clearing the draws before the count makes the reported mesh triangles 0 as well, in
            // step with what is drawn.
            if (skyOnly) f.draws.Clear();
            // Each captured frame is counted once, whatever the repeat count, because the report
            // divides by the number of captured frames.
            foreach (var d in f.draws) triangles += file.meshes[d.mesh].triangleCount;
            other += f.otherTriangles;
        }

        // With shaders to compare, each captured frame is drawn with every set in turn, frame after frame, so that a busy spell
        // of the machine weighs on all of them alike.
        var timesOf = sets.Select(_ => new List<double>(file.frames.Count * repeat)).ToArray();
        var clock = Stopwatch.StartNew();
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        long last = 0;
        foreach (var f in file.frames)
        {
            // Three extra rounds run before measuring starts: with a repeat of 60, k goes from 0
            // to 62 and the rounds from 3 on are recorded, 60 for each set.
            for (int k = 0; k < repeat + 3; k++)
            {
                for (int c = 0; c < sets.Count; c++)
                {
                    // A sample runs from the end of one Draw to the end of the next, so it
                    // includes the buffer swap in EndDrawing and the small cost of this loop.
                    Draw(f, meshes, sets[c], sky);
                    long now = clock.ElapsedTicks;
                    // The first frames of each captured one are not measured: the switch from the last one is not a game frame.
                    if (k >= 3) timesOf[c].Add((now - last) * 1000.0 / Stopwatch.Frequency);
                    // Moved on in unmeasured rounds too; otherwise the first recorded sample would
                    // also contain the time of the rounds before it.
                    last = now;
                }
            }
        }
        // The processor time covers the unmeasured rounds, so the divisor counts them as well: 2
        // captured frames, a repeat of 60 and one set make 2 x 63 = 126 draws.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / (file.frames.Count * (repeat + 3) * sets.Count);
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        sky.Dispose();
        foreach (var set in sets) set.Dispose();
        Raylib.CloseWindow();

        // Each further set is set against set 0: means of 5 ms and 4 ms print x1.250, so a value
        // above 1 is slower than the baseline.
        for (int c = 1; c < sets.Count; c++)
        {
            double m0 = timesOf[0].Average(), mc = timesOf[c].Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"versus {c}: mean {mc:0.00} ms against {m0:0.00} ms, x{mc / m0:0.000} the time"));
        }
        var times = timesOf[0];
        times.Sort();
        double mean = times.Average();
        // The index is taken from the sorted list: 60 samples give index 57, the 58th shortest
        // time. The Math.Min keeps it within the list.
        double p95 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))];
        // BareBench.Run looks for the line that starts with "bare:" and parses the number between
        // the first "mean " and the next space, so that wording and the invariant culture must
        // stay in step with it.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: {file.frames.Count} captured frames x {repeat}, {triangles / file.frames.Count} mesh triangles a frame "
            + $"(+{other / file.frames.Count} in shadows, particles and the interface, not drawn here), mean {mean:0.00} ms, p95 {p95:0.00} ms, {1000.0 / mean:0.0} fps, {cpuMs:0.00} ms of processor time a frame (all threads)"));
        return 0;
    }

    /// <summary>
    /// Keeps the fragFog input in the expression but multiplies it by zero, so finite fog leaves
    /// the colour unchanged. Alpha is fixed at 1, whatever uColor or the vertex colour carries.
    /// </summary>
    private const string FlatFragment =
        """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 uColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(uColor.rgb * fragColor.rgb + fragFog * 0.0, 1.0); }
        """;

    /// <summary>
    /// Uniform locations belong to one linked program, so every shader needs its own table. A
    /// uniform the program lacks gets -1, and setting that has no effect, which lets Draw feed the
    /// flat shader the same values as the full one.
    /// </summary>
    private sealed class Locations
    {
        public readonly int color, patternColor, pattern, patternScale, emission, unlit, gloss, opaque;
        public readonly int sunDir, sunColor, ambient, fogColor, fog, cameraPos;

        public Locations(Shader s)
        {
            color = Raylib.GetShaderLocation(s, "uColor");
            patternColor = Raylib.GetShaderLocation(s, "uPatternColor");
            pattern = Raylib.GetShaderLocation(s, "uPattern");
            patternScale = Raylib.GetShaderLocation(s, "uPatternScale");
            emission = Raylib.GetShaderLocation(s, "uEmission");
            unlit = Raylib.GetShaderLocation(s, "uUnlit");
            gloss = Raylib.GetShaderLocation(s, "uGloss");
            opaque = Raylib.GetShaderLocation(s, "uOpaque");
            sunDir = Raylib.GetShaderLocation(s, "uSunDir");
            sunColor = Raylib.GetShaderLocation(s, "uSunColor");
            ambient = Raylib.GetShaderLocation(s, "uAmbient");
            fogColor = Raylib.GetShaderLocation(s, "uFogColor");
            fog = Raylib.GetShaderLocation(s, "uFog");
            cameraPos = Raylib.GetShaderLocation(s, "uCameraPos");
        }
    }

    // The sky goes behind the opaque meshes as the game draws it (SkyFill), or first where its shader would not compile.
    // The world shader as the game compiles it (one per surface pattern) or as given.
    private sealed class ShaderSet : IDisposable
    {
        /// <summary>
        /// The three arrays run in parallel: index i names one compiled shader, the material that
        /// carries it and its uniform locations.
        /// </summary>
        public readonly Shader[] shaders;
        public readonly Material[] materials;
        public readonly Locations[] locs;
        private readonly bool _game;
        private readonly float _pixelLitGloss;

        /// <summary>The game's variants (lighting per pixel from <paramref name="pixelLitGloss"/> up) unless a shader is given; a
        /// given fragment shader is compiled once per pattern with <paramref name="variants"/>.</summary>
        public ShaderSet(string? vertex, string? fragment, bool variants, float pixelLitGloss = WorldShader.PixelLitGloss)
        {
            // Giving either shader, or turning variants off, leaves the game's variant scheme, and
            // the gloss threshold then plays no part in Pick.
            _game = variants && vertex == null && fragment == null;
            _pixelLitGloss = pixelLitGloss;
            // Three cases: one shader per game variant, one per pattern for a given shader, or a
            // single one for everything.
            shaders = new Shader[_game ? WorldShader.VariantCount : variants ? WorldShader.PatternCount : 1];
            materials = new Material[shaders.Length];
            locs = new Locations[shaders.Length];
            for (int i = 0; i < shaders.Length; i++)
            {
                string vs = _game ? WorldShader.VertexFor(i) : vertex ?? WorldShader.Vertex;
                string fs = _game ? WorldShader.FragmentFor(i) : fragment ?? WorldShader.Fragment;
                // Shader i gets pattern i fixed in its text, which is what lets Pick use the
                // pattern number as the index.
                if (!_game && variants) fs = WorldShader.FixPattern(fs, i);
                shaders[i] = Raylib.LoadShaderFromMemory(vs, fs);
                materials[i] = Raylib.LoadMaterialDefault();
                materials[i].Shader = shaders[i];
                locs[i] = new Locations(shaders[i]);
            }
        }

        /// <summary>
        /// Chooses the shader index for a material. Outside the game's scheme the pattern is
        /// clamped, so with n shaders a pattern of -1 uses shader 0 and a pattern of n uses shader
        /// n - 1.
        /// </summary>
        public int Pick(CapturedMaterial m)
            => _game ? WorldShader.VariantOf(m.pattern, m.gloss, m.unlit != 0, _pixelLitGloss)
                : shaders.Length > 1 ? Math.Clamp(m.pattern, 0, shaders.Length - 1) : 0;

        public void Dispose()
        {
            for (int i = 0; i < shaders.Length; i++)
            {
                materials[i].Shader = default;
                Raylib.UnloadShader(shaders[i]);
            }
        }
    }

    /// <summary>
    /// Draws one captured frame from clear to buffer swap: sky rectangles, camera, per-frame
    /// uniforms on every shader, then the meshes in captured order.
    /// </summary>
    private static void Draw(CapturedFrame f, Mesh[] meshes, ShaderSet set, SkyFill sky)
    {
        var (materials, shaders, locs) = (set.materials, set.shaders, set.locs);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Unpack(f.clear));
        foreach (var r in f.sky)
        {
            // Add hands the rectangles over for the sky.Draw calls below. Without a ready sky
            // shader they are painted at once, before any mesh, and so end up behind them.
            if (sky.Ready) sky.Add(r.x, r.y, r.width, r.height, Unpack(r.top), Unpack(r.bottom));
            else Raylib.DrawRectangleGradientV(r.x, r.y, r.width, r.height, Unpack(r.top), Unpack(r.bottom));
        }
        var cam = new Camera3D { Position = f.position, Target = f.target, Up = f.up, FovY = f.fovY, Projection = CameraProjection.Perspective };
        // BeginMode3D builds its projection from these planes, so they must be set first.
        Rlgl.SetClipPlanes(f.near, f.far);
        Raylib.BeginMode3D(cam);
        // Uniform values are kept per program, so the sun, fog and camera go to every shader, as
        // any of them may be picked below.
        for (int i = 0; i < shaders.Length; i++)
        {
            var shader = shaders[i];
            var loc = locs[i];
            Raylib.SetShaderValue(shader, loc.sunDir, f.sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.sunColor, f.sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.ambient, f.ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.fogColor, f.fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.fog, f.fog, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, loc.cameraPos, f.cameraPos, ShaderUniformDataType.Vec3);
        }
        // Starting with no material makes the first draw of a frame send its uniforms. After that
        // they are sent again when the material or the shader changes: draws with A, A, B send
        // them for the first and third.
        CapturedMaterial? last = null;
        int lastShader = -1;
        bool blended = false;
        foreach (var d in f.draws)
        {
            if (d.blended != blended)
            {
                // The sky has to be on screen before blended surfaces mix with what lies behind
                // them. The batch is flushed while the old depth mask still holds, so queued
                // geometry is not drawn under the new one.
                sky.Draw(f.width, f.height);
                Rlgl.DrawRenderBatchActive();
                // Blended meshes are still tested against the depth buffer but do not write to it,
                // so they cannot hide what is drawn after them.
                if (d.blended) Rlgl.DisableDepthMask();
                else Rlgl.EnableDepthMask();
                blended = d.blended;
            }
            int which = set.Pick(d.material);
            var shader = shaders[which];
            var loc = locs[which];
            // The shader index is compared too, since a program that was not in use last may still
            // hold another material's values.
            if (last is not { } l || !l.Equals(d.material) || which != lastShader)
            {
                var m = d.material;
                lastShader = which;
                Raylib.SetShaderValue(shader, loc.color, m.color, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, loc.patternColor, m.patternColor, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, loc.pattern, m.pattern, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(shader, loc.patternScale, m.patternScale, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, loc.emission, m.emission, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, loc.unlit, m.unlit, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(shader, loc.gloss, m.gloss, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, loc.opaque, m.opaque, ShaderUniformDataType.Int);
                last = m;
            }
            Raylib.DrawMesh(meshes[d.mesh], materials[which], d.matrix);
        }
        // A frame may end on blended draws. With the mask left off, the next frame's clear would
        // not reset the depth buffer.
        if (blended)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        // A frame without blended draws never reaches the call in the loop, so its sky is drawn
        // here.
        sky.Draw(f.width, f.height);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Copies a captured mesh into native buffers and sends it to the graphics card. The buffers
    /// come from Raylib's allocator because UnloadMesh frees them with it. Four vertices take 48
    /// bytes each for positions and normals, 32 for texture coordinates and 16 for colours; an
    /// array shorter than the vertex count needs makes AsSpan throw.
    /// </summary>
    private static Mesh Upload(CapturedMesh c)
    {
        int n = c.vertexCount;
        var m = new Mesh { VertexCount = n, TriangleCount = c.triangleCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        c.vertices.AsSpan(0, n * 3).CopyTo(new Span<float>(m.Vertices, n * 3));
        c.normals.AsSpan(0, n * 3).CopyTo(new Span<float>(m.Normals, n * 3));
        c.texCoords.AsSpan(0, n * 2).CopyTo(new Span<float>(m.TexCoords, n * 2));
        c.colors.AsSpan(0, n * 4).CopyTo(new Span<byte>(m.Colors, n * 4));
        // Without indices the pointer stays null, and Raylib draws the vertices in order, three to
        // a triangle.
        if (c.indices.Length > 0)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(c.indices.Length * sizeof(ushort)));
            c.indices.CopyTo(new Span<ushort>(m.Indices, c.indices.Length));
        }
        // Passed by reference because the upload writes the buffer handles into the mesh; false
        // asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest: 0x80402010 gives red 16, green 32,
    /// blue 64, alpha 128.
    /// </summary>
    private static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}
