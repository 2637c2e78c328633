/*
 * Builds one fixed test scene in code, so the renderer can be looked at without loading the game.
 * Create makes a runtime and registers Build as its single scene; Build sets fog and camera, then
 * places ground, boxes, effects and a name tag, and ends with BuildCanvas for the interface. Box
 * and Element are the shared helpers for world and canvas objects, while Cube and Plane fill
 * meshes by hand with the same outward winding. After that, motion comes from components such as
 * Spin and Orbit, which read the engine's static Time.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Demo;

/// <summary>
/// A small hand-built scene for checking the renderer without the game (--render-demo): lit boxes of every material feature on a
/// checker ground, a fire, a trail, a name tag, and a canvas with a Russian title, a button and every sprite shape.
/// </summary>
public static class RenderDemo
{
    /// <summary>
    /// Returns a runtime with the demo scene loaded, ready for the caller to step and draw.
    /// MakeCurrent comes first because Build goes through static state such as RenderSettings and
    /// creates objects without naming a runtime. Index 0 is the one definition registered here.
    /// </summary>
    public static Runtime Create()
    {
        var rt = new Runtime().MakeCurrent();
        rt.Scenes.SetDefinitions(new[] { new SceneDefinition("render-demo", Build) });
        rt.Scenes.LoadSceneNow(0);
        return rt;
    }

    private static void Build(Scene scene)
    {
        // Reset has to precede the fog values, or it would undo them. The boxes stand roughly 14
        // to 22 units from the camera, nearer than the fog start of 40, so fog tints the distant
        // ground and leaves the materials clear.
        RenderSettings.Reset();
        RenderSettings.fogStart = 40f;
        RenderSettings.fogEnd = 140f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        cam.transform.position = new Vector3(0f, 5f, -14f);
        // Aims at the point (0, 2.6, 2) by subtracting the position, so the position must be set
        // first. The result is (0, -2.4, 16), a view tilted about 8.5 degrees down.
        cam.transform.forward = new Vector3(0f, 2.6f, 2f) - cam.transform.position;

        var ground = new GameObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        // With 40 repeats over 200 units, one UV unit covers 5 world units.
        gr.mesh = Plane(200f, 40f);
        gr.castShadows = false;
        // A floor for the shadow rays.
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(200f, 0.2f, 200f);
        // The box is 0.2 thick, so lowering its centre by 0.1 puts its top at y = 0, level with
        // the visible plane.
        floor.center = new Vector3(0f, -0.1f, 0f);
        gr.material = new Material("ground", Color.Hex(0x6BA368))
        {
            pattern = SurfacePattern.Checker, patternColor = Color.Hex(0x5A8F58), patternScale = 1f, gloss = 0.05f,
        };

        // One mesh is shared by all the boxes; a change to its vertices would show in each of
        // them.
        var cube = Cube();
        Box(cube, "Red", new Vector3(-4f, 1f, 2f), 0f, new Material("red", Color.Hex(0xE84A3C)) { gloss = 0.8f });
        Box(cube, "Stripes", new Vector3(0f, 1f, 3f), 30f, new Material("stripes", Color.Hex(0x2F80ED))
        {
            pattern = SurfacePattern.Stripes, patternColor = Color.White, patternScale = 4f,
        });
        Box(cube, "Glow", new Vector3(4f, 1f, 2f), -20f, new Material("glow", Color.Hex(0xF2C94C)) { emission = Color.Hex(0x553300) });
        Box(cube, "Noise", new Vector3(-2f, 1f, 8f), 10f, new Material("noise", Color.Hex(0x9B6B43))
        {
            pattern = SurfacePattern.Noise, patternColor = Color.Hex(0x5C3A21), patternScale = 1f,
        });
        // The colour's alpha of 0.45 goes together with the transparent flag. At y = 1.2 this box
        // floats 0.2 above the ground.
        Box(cube, "Glass", new Vector3(2.2f, 1.2f, 0f), 45f, new Material("glass", Color.Hex(0x56CCF2, 0.45f)) { transparent = true });
        var spinner = Box(cube, "Spinner", new Vector3(-1.8f, 3.6f, 4.5f), 0f, new Material("white", Color.White) { gloss = 0.5f });
        spinner.AddComponent<Spin>();

        var fire = new GameObject("Fire");
        fire.transform.position = new Vector3(5.5f, 0.2f, 7f);
        EffectPresets.Add(fire, ParticlePreset.Fire);

        var comet = new GameObject("Comet");
        comet.AddComponent<Orbit>();
        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 1.2f;
        trail.startWidth = 0.5f;
        trail.startColor = Color.Hex(0x7FD8FF);
        trail.endColor = Color.Hex(0x2F80ED, 0f);

        var tag = new GameObject("Tag");
        // Same x and z as the red box, whose top is at y = 2, so the tag hangs 0.8 above it.
        tag.transform.position = new Vector3(-4f, 2.8f, 2f);
        var wt = tag.AddComponent<WorldText>();
        wt.text = "Игрок";
        wt.size = 0.7f;

        BuildCanvas();
    }

    /// <summary>
    /// Places a cube of edge 2, so a centre at y = 1 rests it on the ground. The yaw is in degrees
    /// about the vertical axis. The object is returned so the caller can add components, as the
    /// spinner does.
    /// </summary>
    private static GameObject Box(Mesh mesh, string name, Vector3 pos, float yaw, Material m)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        go.transform.localScale = new Vector3(2f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = m;
        return go;
    }

    /// <summary>A unit cube filled by hand: four corners per face, wound so that cross(b − a, c − a) points out of the face.</summary>
    public static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var tris = new List<int>();
        // Normal, and two face axes u, v with cross(u, v) = normal.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        };
        foreach (var (n, u, v) in faces)
        {
            // Index of this face's first corner, read before the four are added: 0 for the first
            // face, 4 for the second, whose triangles become 4, 5, 6 and 4, 6, 7. Corners are not
            // shared between faces, because each face needs its own normal and UVs; that makes 24
            // vertices.
            int b = verts.Count;
            var c = n * 0.5f;
            verts.Add(c - u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f + v * 0.5f);
            verts.Add(c - u * 0.5f + v * 0.5f);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uvs.Add(new Vector2(0, 0));
            uvs.Add(new Vector2(1, 0));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(0, 1));
            // The top is a touch lighter: vertex colours multiply the material colour.
            var col = n.Y > 0.5f ? Color.White : new Color(0.92f, 0.92f, 0.92f);
            for (int i = 0; i < 4; i++) colors.Add(col);
            // Both triangles follow the corner order u, then v, so each cross product equals the
            // face normal. Swapping two indices would turn that triangle to face inwards.
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh
        {
            name = "demo-cube", vertices = verts.ToArray(), normals = normals.ToArray(), uv = uvs.ToArray(), colors = colors.ToArray(),
            triangles = tris.ToArray(),
        };
        // Called once all the arrays are in place, so the mesh is marked with its full contents.
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// A flat square centred on the origin at y = 0. Size is the full edge length, and UVs run from
    /// 0 to uvRepeat along both edges, in the same order as the corners.
    /// </summary>
    private static Mesh Plane(float size, float uvRepeat)
    {
        float h = size * 0.5f;
        var mesh = new Mesh
        {
            name = "demo-ground",
            // Normal +y with u = +z and v = +x, so cross(u, v) points up.
            vertices = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            uv = new[] { new Vector2(0, 0), new Vector2(0, uvRepeat), new Vector2(uvRepeat, uvRepeat), new Vector2(uvRepeat, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Lays out the canvas from top to bottom. Most elements anchor to the top centre (0.5, 1) with
    /// negative y offsets going down; the button anchors to the bottom centre and goes up.
    /// </summary>
    private static void BuildCanvas()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        var title = Element(canvasGo, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1000f, 150f));
        var t = title.AddComponent<UIText>();
        t.text = "Проверка";
        t.fontSize = 110f;
        t.outlineWidth = 5f;

        var subtitle = Element(canvasGo, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(1000f, 80f));
        var st = subtitle.AddComponent<UIText>();
        st.text = "Рендер: Latin, Кириллица, № «» … — ×";
        st.fontSize = 44f;
        st.bold = false;
        st.color = Color.Hex(0xFFF4C2);

        var shapes = Enum.GetValues<SpriteShape>();
        Color[] palette =
        {
            Color.Hex(0xFF6B6B), Color.Hex(0xFFD93D), Color.Hex(0x6BCB77), Color.Hex(0x4D96FF), Color.Hex(0xC77DFF), Color.Hex(0xFF9F45),
        };
        const int columns = 6;
        for (int i = 0; i < shapes.Length; i++)
        {
            // Fills the grid row by row: shape 7 lands in row 1, column 1.
            int row = i / columns, col = i % columns;
            // Subtracting 2.5 from the column centres the six columns, giving x from -412.5 to
            // 412.5. Rows start at -390 and step by 165, so a fifth row would sit at -1050 and run
            // into the progress bar at -1060; the grid has room for 24 shapes.
            var go = Element(canvasGo, shapes[i].ToString(), new Vector2(0.5f, 1f),
                new Vector2((col - (columns - 1) * 0.5f) * 165f, -390f - row * 165f), new Vector2(130f, 130f));
            var img = go.AddComponent<UIImage>();
            img.sprite = new Sprite(shapes[i], shapes[i] == SpriteShape.Coin ? Color.Hex(0xFFC83D) : palette[i % palette.Length], 28f);
            img.shadow = true;
            if (shapes[i] == SpriteShape.Rect) img.outlineWidth = 4f;
            if (shapes[i] == SpriteShape.Circle)
            {
                img.fill = ImageFill.Radial;
                img.fillAmount = 0.65f;
            }
            if (shapes[i] == SpriteShape.Hand) go.transform.localRotation = MathX.Euler(0f, 0f, 20f);
        }

        var bar = Element(canvasGo, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -1060f), new Vector2(800f, 40f));
        bar.AddComponent<UIImage>().sprite = new Sprite(SpriteShape.Rounded, Color.Black.WithAlpha(0.35f), 20f);
        // A child of the dark track with the same size and centre, so the horizontal fill of 0.62
        // covers 496 of its 800 units and leaves the rest of the track visible.
        var fill = Element(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 40f));
        var fi = fill.AddComponent<UIImage>();
        fi.sprite = new Sprite(SpriteShape.Rounded, Color.Hex(0x6BCB77), 20f);
        fi.fill = ImageFill.Horizontal;
        fi.fillAmount = 0.62f;

        var button = Element(canvasGo, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(560f, 170f));
        var bi = button.AddComponent<UIImage>();
        bi.sprite = new Sprite(SpriteShape.Rounded, Color.Hex(0xFF9F1C), 48f);
        bi.shadow = true;
        button.AddComponent<UIButton>();
        // Parented to the button so that it moves with it, and smaller by 20 units on the left and
        // right and 10 at top and bottom.
        var label = Element(button, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 150f));
        var lt = label.AddComponent<UIText>();
        lt.text = "Играть";
        lt.fontSize = 80f;
    }

    /// <summary>
    /// Creates a canvas object under the parent. The anchor is a fraction of the parent's area,
    /// with (0.5, 0.5) the middle and y = 1 the top, and pos is the offset from that point.
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<UIRect>();
        r.anchor = anchor;
        r.size = size;
        r.anchoredPosition = pos;
        return go;
    }

    /// <summary>Turns the object so that motion shows in a run of frames.</summary>
    public sealed class Spin : Component
    {
        /// <summary>
        /// Scaling by deltaTime gives 90 degrees a second at any frame rate, a full turn in 4
        /// seconds.
        /// </summary>
        public override void Update() => transform.Rotate(new Vector3(0f, 90f * Time.deltaTime, 0f), true);
    }

    /// <summary>Circles above the ground so that its trail draws an arc.</summary>
    public sealed class Orbit : Component
    {
        public override void Update()
        {
            // The position comes from absolute time, not from the last position, so no error
            // builds up. At 1.6 radians a second a lap takes about 3.9 seconds.
            float a = Time.time * 1.6f;
            // An ellipse around (0, 4.5, 6), with x within 5 and z from 3 to 9. The doubled angle
            // makes the height rise and fall twice a lap, between 3.9 and 5.1.
            transform.position = new Vector3(MathF.Cos(a) * 5f, 4.5f + MathF.Sin(a * 2f) * 0.6f, 6f + MathF.Sin(a) * 3f);
        }
    }
}
