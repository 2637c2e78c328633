using System.Numerics;
using Raylib_cs;
using WingSlide.Desktop.Window;
using WingSlide.Engine;
using EColor = WingSlide.Engine.Color;
using EMaterial = WingSlide.Engine.Material;
using EngineMesh = WingSlide.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// Draws the 3D world through <see cref="Camera.main"/>: the sky, every active mesh renderer (opaque first, then transparent ones far to
/// near), blob shadows, particles, trails and world texts. Without a camera only the sky is drawn (the UI goes on top).
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly RasterFlush _flush;
    private readonly SkyFill _sky = new();
    private readonly List<Renderer> _renderers = new(256);
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;
    private OpaqueItem[] _opaque = new OpaqueItem[256];
    private int _opaqueCount;
    private Frustum _frustum;
    // One world shader per surface pattern and way of lighting (see WorldShader), or the general one in every slot where a variant
    // fails.
    private readonly WorldProgram[] _programs = new WorldProgram[WorldShader.VariantCount];
    private WorldProgram _program;
    private readonly float _pixelLitGloss = WorldShader.PixelLitGlossFor(GlInfo.IsSoftware(GlInfo.Renderer()));
    private Camera3D _view;
    private Vector3 _eye;
    private Quaternion _viewRotation = Quaternion.Identity;

    /// <summary>Mesh renderers drawn in the last frame (for the frame statistics).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame (particles and trails not counted).</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>When set, every drawn triangle is counted by what it belongs to.</summary>
    public DrawStats? Stats { get; set; }

    /// <summary>When set, the frames it asks for are recorded mesh by mesh.</summary>
    public FrameCapture? Capture { get; set; }

    public SceneRenderer()
    {
        _flush = RasterFlush.ForCurrentContext();
        bool all = true;
        for (int i = 0; i < _programs.Length && all; i++)
        {
            _programs[i] = new WorldProgram(WorldShader.VertexFor(i), WorldShader.FragmentFor(i));
            all = _programs[i].Compiled;
        }
        if (!all)
        {
            Console.Error.WriteLine("WingSlide: a variant of the world shader did not compile on this OpenGL; every surface is drawn with the general one.");
            foreach (var p in _programs) p?.Dispose();
            var general = new WorldProgram(WorldShader.Vertex, WorldShader.Fragment);
            if (!general.Compiled)
                Console.Error.WriteLine("WingSlide: the world shader did not compile on this OpenGL; the world is drawn without lighting.");
            Array.Fill(_programs, general);
        }
        _program = _programs[0];
    }

    /// <summary>Draws the world of <paramref name="runtime"/> into the current frame buffer of the given size; with
    /// <paramref name="covered"/> (something opaque hides it all) only the meshes' uploads go on.</summary>
    public void Draw(Runtime runtime, int width, int height, bool covered = false)
    {
        var cam = covered ? null : runtime.TryGetService<CameraService>()?.mainCamera;
        DrawnMeshes = 0;
        DrawnTriangles = 0;
        DrawSky(cam, width, height, Capture);
        _flush.Now();
        SpikeLog.Mark("sky");
        if (cam != null && cam.isActiveAndEnabled)
        {
            CollectRenderers(runtime);
            SpikeLog.Mark("collect");
            SetView(cam);
            _worldPerPixel = 2f * MathF.Tan(MathX.Clamp(cam.fieldOfView, 1f, 170f) * 0.5f * MathX.Deg2Rad) / Math.Max(1, height);
            _frustum = new Frustum(_eye, _viewRotation, MathX.Clamp(cam.fieldOfView, 1f, 170f), width / (float)Math.Max(1, height),
                cam.nearClipPlane, cam.farClipPlane);
            Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            Capture?.View(_view, cam.nearClipPlane, cam.farClipPlane);
            Raylib.BeginMode3D(_view);
            SetFrameUniforms();
            SpikeLog.Mark("view");
            WarmPrograms();
            SpikeLog.Mark("warm");
            DrawOpaque();
            _sky.Draw(width, height);
            _flush.Now();
            SpikeLog.Mark("opaque");
            DrawShadows(runtime);
            SpikeLog.Mark("shadows");
            DrawTransparent();
            SpikeLog.Mark("transparent");
            DrawEffects();
            _flush.Now();
            Raylib.EndMode3D();
            SpikeLog.Mark("effects");
            DrawWorldTexts(cam, width, height);
            SpikeLog.Mark("texts");
        }
        else if (covered)
        {
            WarmBehindCover();
            SpikeLog.Mark("warm");
        }
        _framesDrawn++;
        PrepareMeshes(runtime);
        SpikeLog.Mark("prepare");
        Preload();
        SpikeLog.Mark("preload");
        UploadedTriangles = _meshes.uploadedThisFrame;
        _meshes.EndFrame();
    }

    /// <summary>Triangles sent to the graphics card in the last frame.</summary>
    public int UploadedTriangles { get; private set; }

    /// <summary>Triangles sent to the graphics card per frame at most (0: no limit). A picture taken in one frame wants everything.</summary>
    internal int UploadTrianglesPerFrame
    {
        get => _meshes.uploadTrianglesPerFrame;
        set => _meshes.uploadTrianglesPerFrame = value;
    }

    /// <summary>Meshes to send to the graphics card ahead of their first draw, as the frame's upload budget allows: those of a
    /// level still being built, so that its first frames on screen find them there. Null: none.</summary>
    public Func<IReadOnlyList<EngineMesh?>?>? preloadSource;

    private IReadOnlyList<EngineMesh?>? _preloadList;
    private int _preloadCursor;

    private void Preload()
    {
        var list = preloadSource?.Invoke();
        if (list == null) return;
        if (!ReferenceEquals(list, _preloadList) || _preloadCursor > list.Count)
        {
            _preloadList = list;
            _preloadCursor = 0;
        }
        while (_preloadCursor < list.Count)
        {
            if (_meshes.uploadTrianglesPerFrame > 0 && _meshes.uploadedThisFrame >= _meshes.uploadTrianglesPerFrame) return;
            var m = list[_preloadCursor];
            if (m != null && !_meshes.Prepare(m)) return;
            _preloadCursor++;
        }
    }

    private int _prepareCursor;
    private const int PrepareLooksPerFrame = 48;

    // What is left of the frame's upload budget goes to meshes of renderers not drawn yet (out of view, or the level that has
    // just woken), a few each frame, so that turning the camera or starting the race does not wait for them.
    private void PrepareMeshes(Runtime runtime)
    {
        var cams = runtime.TryGetService<CameraService>();
        if (cams == null || cams.rendererCount == 0) return;
        int n = cams.rendererCount;
        if (_prepareCursor >= n) _prepareCursor = 0;
        // A few renderers a frame: once everything is up this costs a handful of look-ups.
        for (int k = 0; k < Math.Min(n, PrepareLooksPerFrame); k++)
        {
            if (_meshes.uploadTrianglesPerFrame > 0 && _meshes.uploadedThisFrame >= _meshes.uploadTrianglesPerFrame) return;
            var r = cams.GetRenderer(_prepareCursor);
            _prepareCursor = _prepareCursor + 1 < n ? _prepareCursor + 1 : 0;
            if (r is not MeshRenderer mr || mr.mesh == null) continue;
            if (!_meshes.Prepare(mr.mesh)) return;
            if (mr.lodMesh != null && !_meshes.Prepare(mr.lodMesh)) return;
            if (mr.farMesh != null && !_meshes.Prepare(mr.farMesh)) return;
        }
    }

    private void SetView(Camera cam)
    {
        var t = cam.transform;
        var pos = t.position;
        var rot = t.rotation;
        var fwd = Vector3.Transform(MathX.Forward, rot);
        var up = Vector3.Transform(MathX.Up, rot);
        _eye = pos;
        _viewRotation = rot;
        _view = new Camera3D
        {
            Position = GlSpace.Mirror(pos),
            Target = GlSpace.Mirror(pos + fwd),
            Up = GlSpace.Mirror(up),
            FovY = MathX.Clamp(cam.fieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
    }

    // What the camera service found in view this frame: only those can be drawn, and walking every object of a long level
    // each frame would cost in proportion to all of it.
    private void CollectRenderers(Runtime runtime)
    {
        _renderers.Clear();
        var cams = runtime.TryGetService<CameraService>();
        if (cams == null) return;
        int n = cams.visibleCount;
        for (int i = 0; i < n; i++) _renderers.Add(cams.GetVisible(i));
    }

    // Variants warmed so far (see WarmPrograms); the speck exists once the first is.
    private int _warmedPrograms;
    private bool _speckMade;
    private Raylib_cs.Mesh _speck;

    // A software rasteriser compiles a shader for the pipeline the first time something is drawn with it, which can take a frame's
    // worth of time: the ground's or the finish line's pattern would do it in the middle of a race. One draw of a speck with every
    // variant gets that out of the way; the speck is scaled to nothing. Frames under the loading overlay warm one variant each, so the
    // first frame that shows the world finds them ready; that frame warms whatever is left.
    private unsafe void WarmPrograms(int most = int.MaxValue)
    {
        if (_warmedPrograms >= _programs.Length) return;
        if (!_speckMade)
        {
            var m = new Raylib_cs.Mesh { VertexCount = 3, TriangleCount = 1 };
            m.Vertices = (float*)Raylib.MemAlloc(9 * sizeof(float));
            m.Normals = (float*)Raylib.MemAlloc(9 * sizeof(float));
            m.TexCoords = (float*)Raylib.MemAlloc(6 * sizeof(float));
            m.Colors = (byte*)Raylib.MemAlloc(12);
            for (int i = 0; i < 9; i++) m.Vertices[i] = m.Normals[i] = i % 4 == 0 ? 1f : 0f;
            for (int i = 0; i < 12; i++) m.Colors[i] = 255;
            Raylib.UploadMesh(ref m, false);
            _speck = m;
            _speckMade = true;
        }
        var nothing = Matrix4x4.CreateScale(0f);
        for (; _warmedPrograms < _programs.Length && most > 0; _warmedPrograms++)
        {
            int i = _warmedPrograms;
            if (i > 0 && ReferenceEquals(_programs[i], _programs[0])) continue;
            Raylib.DrawMesh(_speck, _programs[i].material, nothing);
            most--;
        }
    }

    /// <summary>True once every shader variant and drawing state has been through its first draw (see <see cref="WarmPrograms"/>).</summary>
    public bool ProgramsWarm => _warmedPrograms >= _programs.Length && _warmedStates >= StatesToWarm;

    private int _framesDrawn;
    // The states the blob shadows, particles and trails are drawn in (the default shader, the depth mask off, blended normally and
    // additively), and the sky's own shader: each compiles a pipeline of its own the first time too.
    private const int StatesToWarm = 3;
    private int _warmedStates;

    // Under the loading overlay: one variant, or one of the effects' states, in the 3D state the world is drawn in, with nothing of it
    // on screen. The window's first frame has first draws of its own (the sky, the interface) and is left out.
    private void WarmBehindCover()
    {
        if (ProgramsWarm || _framesDrawn == 0) return;
        Raylib.BeginMode3D(new Camera3D
        {
            Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective,
        });
        if (_warmedPrograms < _programs.Length) WarmPrograms(1);
        else if (_warmedStates < 2) WarmState(_warmedStates++ == 1);
        else
        {
            // One pixel of sky on the far plane, under the overlay.
            _warmedStates++;
            if (_sky.Ready)
            {
                _sky.Add(0, 0, 1, 1, new RColor(0, 0, 0, 255), new RColor(0, 0, 0, 255));
                _sky.Draw(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            }
        }
        Raylib.EndMode3D();
    }

    // One triangle of no area in the effects' state: the draw sets the pipeline up, nothing is filled.
    private static void WarmState(bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin(GlTriangles);
        Rlgl.Color4ub(255, 255, 255, 0);
        for (int i = 0; i < 3; i++) Rlgl.Vertex3f(0f, 0f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (additive) Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms()
    {
        var sunDir = Vector3.Normalize(GlSpace.Mirror(RenderSettings.sunDirection));
        var fog = new Vector2(RenderSettings.fogStart, RenderSettings.fogEnd);
        for (int i = 0; i < _programs.Length; i++)
            if (i == 0 || !ReferenceEquals(_programs[i], _programs[0]))
                _programs[i].SetFrame(sunDir, RenderSettings.sunColor.Rgb(), RenderSettings.ambient.Rgb(), RenderSettings.fogColor.Rgb(), fog, GlSpace.Mirror(_eye));
        Capture?.FrameUniforms(Vector3.Normalize(GlSpace.Mirror(RenderSettings.sunDirection)), RenderSettings.sunColor.Rgb(),
            RenderSettings.ambient.Rgb(), RenderSettings.fogColor.Rgb(), fog, GlSpace.Mirror(_eye));
    }

    private void SetMaterial(EMaterial m, bool opaque)
    {
        var c = m.color.ToVector4();
        if (opaque) c.W = 1f;
        _program = _programs[WorldShader.VariantOf((int)m.pattern, MathX.Clamp01(m.gloss), m.unlit, _pixelLitGloss)];
        _program.SetMaterial(c, m, opaque);
        if (Capture?.Current != null)
            Capture.material = new CapturedMaterial
            {
                color = c, patternColor = m.patternColor.ToVector4(), pattern = (int)m.pattern, patternScale = m.patternScale,
                emission = m.emission.Rgb(), unlit = m.unlit ? 1 : 0, gloss = MathX.Clamp01(m.gloss), opaque = opaque ? 1 : 0,
            };
    }

    private static bool Drawable(Renderer r, out MeshRenderer mr)
    {
        mr = (r as MeshRenderer)!;
        return mr != null && mr.enabled && mr.mesh != null && mr.isVisible && !mr.gameObject.isDestroyed;
    }

    // Opaque parts are drawn in scene order (those of a later render queue after the rest): on a CPU rasteriser sorting them near
    // to far cost more in state changes than the depth test saved, and a renderer's parts drawn one after another share their material.
    private void DrawOpaque()
    {
        _transparentCount = 0;
        _opaqueCount = 0;
        bool fog = RenderSettings.fogEnd > RenderSettings.fogStart;
        float fogEndSq = RenderSettings.fogEnd * RenderSettings.fogEnd;
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (!Drawable(_renderers[i], out var mr)) continue;
            var mat = mr.material;
            if (mat.transparent)
            {
                AddTransparent(mr);
                continue;
            }
            if (!_meshes.TryGet(PickMesh(mr), out var gpu)) continue;
            var world = mr.transform.localToWorldMatrix;
            // Lit surfaces wholly beyond the end of the fog would come out in the fog colour alone: they are not drawn.
            bool fogged = fog && !mat.unlit;
            Matrix4x4 gl = default;
            bool glMade = false;
            for (int p = 0; p < gpu.count; p++)
            {
                Frustum.Transform(gpu.min[p], gpu.max[p], world, out var wmin, out var wmax);
                if (gpu.count > 1 && !_frustum.Intersects(wmin, wmax)) continue;
                float d = Vector3.DistanceSquared(Vector3.Clamp(_eye, wmin, wmax), _eye);
                if (fogged && d > fogEndSq) continue;
                if (!glMade)
                {
                    gl = GlSpace.ModelMatrix(world);
                    glMade = true;
                }
                AddOpaque(new OpaqueItem(mr, gpu.parts[p], gl, d));
            }
        }
        EMaterial? last = null;
        bool later = false;
        for (int i = 0; i < _opaqueCount; i++)
        {
            if (_opaque[i].renderer.renderQueue > 0) later = true;
            else DrawOpaqueItem(i, ref last);
        }
        if (later)
            for (int i = 0; i < _opaqueCount; i++)
                if (_opaque[i].renderer.renderQueue > 0) DrawOpaqueItem(i, ref last);
        Array.Clear(_opaque, 0, _opaqueCount);
        _opaqueCount = 0;
    }

    private void DrawOpaqueItem(int i, ref EMaterial? last)
    {
        ref readonly var it = ref _opaque[i];
        var mat = it.renderer.material;
        if (!ReferenceEquals(mat, last)) SetMaterial(mat, true);
        last = mat;
        Raylib.DrawMesh(it.part, _program.material, it.matrix);
        Capture?.Draw(it.part, it.matrix, false);
        DrawnMeshes++;
        DrawnTriangles += it.part.TriangleCount;
        Stats?.Add(it.renderer, it.part.TriangleCount, MathF.Sqrt(it.distanceSq));
        _flush.Drew(it.part.TriangleCount);
    }

    private EngineMesh PickMesh(MeshRenderer mr)
    {
        if (mr.lodMesh == null) return mr.mesh!;
        mr.GetVisibilityBounds(out var min, out var max);
        return PickMesh(mr, _eye, min, max);
    }

    /// <summary>The renderer's stand-in when all of it is beyond its level-of-detail distance from <paramref name="eye"/> (its second
    /// one beyond the far distance), else its mesh.</summary>
    internal static EngineMesh PickMesh(MeshRenderer mr, Vector3 eye)
    {
        mr.GetWorldBounds(out var min, out var max);
        return PickMesh(mr, eye, min, max);
    }

    /// <summary>Once the stand-in is drawn, the renderer must come this share nearer than its distance to get its mesh back: a car
    /// keeping pace at the switching distance would otherwise change every frame or two.</summary>
    internal const float LodHysteresis = 0.08f;

    private static EngineMesh PickMesh(MeshRenderer mr, Vector3 eye, Vector3 min, Vector3 max)
    {
        var lod = mr.lodMesh;
        if (lod == null) return mr.mesh!;
        float away = Vector3.DistanceSquared(Vector3.Clamp(eye, min, max), eye);
        if (mr.farMesh != null)
        {
            float f = mr.farDistance;
            if (mr.farDrawn) f *= 1f - LodHysteresis;
            mr.farDrawn = away > f * f;
            if (mr.farDrawn)
            {
                mr.lodDrawn = true;
                return mr.farMesh;
            }
        }
        float d = mr.lodDistance;
        if (mr.lodDrawn) d *= 1f - LodHysteresis;
        mr.lodDrawn = away > d * d;
        return mr.lodDrawn ? lod : mr.mesh!;
    }

    private void AddOpaque(in OpaqueItem item)
    {
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        _opaque[_opaqueCount++] = item;
    }

    private readonly struct OpaqueItem
    {
        public readonly MeshRenderer renderer;
        public readonly Raylib_cs.Mesh part;
        public readonly Matrix4x4 matrix;
        /// <summary>From the eye to the part's nearest point, squared (for the frame statistics).</summary>
        public readonly float distanceSq;

        public OpaqueItem(MeshRenderer r, Raylib_cs.Mesh part, in Matrix4x4 matrix, float distanceSq)
        {
            renderer = r;
            this.part = part;
            this.matrix = matrix;
            this.distanceSq = distanceSq;
        }
    }

    private void AddTransparent(MeshRenderer mr)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        mr.GetVisibilityBounds(out var min, out var max);
        _transparent[_transparentCount++] = new TransparentItem(mr, Vector3.DistanceSquared((min + max) * 0.5f, _eye));
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparent, 0, _transparentCount, FarFirst.Instance);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            var mr = _transparent[i].renderer;
            if (!_meshes.TryGet(mr.mesh!, out var gpu)) continue;
            SetMaterial(mr.material, false);
            var gl = GlSpace.ModelMatrix(mr.transform.localToWorldMatrix);
            for (int p = 0; p < gpu.count; p++)
            {
                Raylib.DrawMesh(gpu.parts[p], _program.material, gl);
                Capture?.Draw(gpu.parts[p], gl, true);
            }
            DrawnMeshes++;
            DrawnTriangles += gpu.triangles;
            Stats?.Add(mr, gpu.triangles, MathF.Sqrt(_transparent[i].distanceSq));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, _transparentCount);
        _transparentCount = 0;
    }

    private readonly struct TransparentItem
    {
        public readonly MeshRenderer renderer;
        public readonly float distanceSq;

        public TransparentItem(MeshRenderer r, float d)
        {
            renderer = r;
            distanceSq = d;
        }
    }

    private sealed class FarFirst : IComparer<TransparentItem>
    {
        public static readonly FarFirst Instance = new();

        public int Compare(TransparentItem a, TransparentItem b) => b.distanceSq.CompareTo(a.distanceSq);
    }

    // ---- sky ------------------------------------------------------------------------------------------

    // With a camera the bands wait for the opaque surfaces (see SkyFill); without one they fill the screen now.
    private void DrawSky(Camera? cam, int w, int h, FrameCapture? capture)
    {
        var top = RenderSettings.skyTop;
        var horizon = RenderSettings.skyHorizon;
        Raylib.ClearBackground(horizon.ToRl());
        capture?.Clear(horizon.ToRl());
        if (cam == null || !cam.isActiveAndEnabled)
        {
            Raylib.DrawRectangleGradientV(0, 0, w, h, top.ToRl(), horizon.ToRl());
            capture?.Sky(0, 0, w, h, top.ToRl(), horizon.ToRl());
            return;
        }
        // Where the horizon crosses the screen, from the camera's pitch (roll is small in this game and ignored).
        var fwd = cam.transform.forward;
        float pitch = MathF.Asin(MathX.Clamp(fwd.Y, -1f, 1f));
        float tanHalf = MathF.Tan(MathX.Clamp(cam.fieldOfView, 1f, 170f) * 0.5f * MathX.Deg2Rad);
        float focal = h * 0.5f / tanHalf;
        float horizonY = h * 0.5f + MathF.Tan(MathX.Clamp(pitch, -1.5f, 1.5f)) * focal;

        // Colour at a screen row from its elevation angle above (sky) or below (ground) the horizon.
        float topAngle = MathF.Atan2(horizonY, focal) * MathX.Rad2Deg;
        float bottomAngle = MathF.Atan2(h - horizonY, focal) * MathX.Rad2Deg;
        var ground = RenderSettings.groundColor;
        var fog = RenderSettings.fogColor;
        int hy = (int)MathF.Round(horizonY);
        if (hy > 0)
        {
            var skyAtTop = EColor.Lerp(horizon, top, topAngle / 55f);
            int y0 = 0, y1 = Math.Min(hy, h);
            // Keep the gradient's scale when the horizon is below the screen: clip rather than squash.
            var skyAtBottom = (hy <= h ? horizon : EColor.Lerp(horizon, top, MathF.Atan2(horizonY - h, focal) * MathX.Rad2Deg / 55f)).ToRl();
            Band(0, y0, w, y1 - y0, skyAtTop.ToRl(), skyAtBottom);
            capture?.Sky(0, y0, w, y1 - y0, skyAtTop.ToRl(), skyAtBottom);
        }
        if (hy < h)
        {
            int y0 = Math.Max(hy, 0);
            var groundNear = EColor.Lerp(fog, ground, bottomAngle / 25f);
            var groundFar = hy >= 0 ? fog : EColor.Lerp(fog, ground, MathF.Atan2(-horizonY, focal) * MathX.Rad2Deg / 25f);
            Band(0, y0, w, h - y0, groundFar.ToRl(), groundNear.ToRl());
            capture?.Sky(0, y0, w, h - y0, groundFar.ToRl(), groundNear.ToRl());
        }
    }

    private void Band(int x, int y, int w, int h, RColor top, RColor bottom)
    {
        if (_sky.Ready) _sky.Add(x, y, w, h, top, bottom);
        else Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _sky.Dispose();
        foreach (var p in _programs.Distinct()) p.Dispose();
        if (_speckMade) Raylib.UnloadMesh(_speck);
    }
}
