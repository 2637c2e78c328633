using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The garage's 3D showroom: a dark glossy floor with a pool of light, a curved backdrop fading from a blue glow to night, neon strips,
/// the podium with its lit rim and the turning plate the car stands on, and the camera looking down at it from the front left.
/// </summary>
public static class GarageSet
{
    /// <summary>Where the camera looks: a little below the car, so the car sits above the screen's centre, clear of the panels.</summary>
    public static readonly Vector3 LookAt = new(0f, -0.15f, 0f);
    public static readonly Vector3 CameraPosition = new(-7.1f, 4.6f, 10.2f);

    /// <summary>Height of the plate's top: the car's wheels stand here.</summary>
    public const float PlateTop = 0.42f;

    private const float BackdropRadius = 17f;
    private const float BackdropHeight = 13f;

    /// <summary>The set's own vertical field of view; narrow windows widen it (<see cref="PodiumFraming"/>).</summary>
    public const float FieldOfView = 50f;

    /// <summary>Builds the set in the active scene and returns the turning plate and the camera.</summary>
    public static Podium Build(out Camera camera)
    {
        RenderSettings.Reset();
        RenderSettings.skyTop = Color.Hex(0x1C2C4C);
        RenderSettings.skyHorizon = Color.Hex(0x4A6A9C);
        RenderSettings.groundColor = Color.Hex(0x2A3346);
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, -0.55f));
        RenderSettings.sunColor = new Color(1f, 0.97f, 0.92f);
        RenderSettings.ambient = new Color(0.62f, 0.66f, 0.76f);
        RenderSettings.fogColor = Color.Hex(0x1F2D48);
        RenderSettings.fogStart = 60f;
        RenderSettings.fogEnd = 160f;

        var set = new GameObject("Showroom");
        set.AddComponent<GarageLighting>();
        var st = set.transform;

        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, -0.2f, 0), Vector3.Zero, 40f, Color.Hex(0x4A5670), 48);
        Solid(st, "Floor", mb.Build("garage floor"), new Material("garage floor", Color.White) { gloss = 0.85f }, false);

        // Pools of light on the floor: a wide warm one from the ceiling lamps and a bright one round the podium.
        mb.Clear();
        mb.Cylinder(new Vector3(0, 0.004f, 0), new Vector3(0, 0.006f, 0), 14f, Color.White, 48);
        Solid(st, "FloorLight", mb.Build("garage floor light"),
            new Material("garage floor light", Color.Hex(0xFFE9C8, 0.12f)) { unlit = true, transparent = true }, false);
        mb.Clear();
        mb.Cylinder(new Vector3(0, 0.007f, 0), new Vector3(0, 0.01f, 0), 7.5f, Color.White, 48);
        Solid(st, "LightPool", mb.Build("garage light pool"),
            new Material("garage light pool", Color.Hex(0x6FC8F5, 0.22f)) { unlit = true, transparent = true }, false);

        var backdrop = new GameObject("Backdrop", st);
        var br = backdrop.AddComponent<MeshRenderer>();
        br.mesh = Backdrop();
        br.material = new Material("garage backdrop", Color.White) { unlit = true };
        br.castShadows = false;

        NeonStrips(st);
        Props(st);

        // The podium: a dark base with a glowing rim; the plate on top turns.
        mb.Clear();
        mb.Cylinder(Vector3.Zero, new Vector3(0, 0.3f, 0), 3.6f, Color.Hex(0x1B2130), 40);
        mb.Cylinder(new Vector3(0, 0.3f, 0), new Vector3(0, 0.36f, 0), 3.45f, Color.Hex(0x2C3446), 40);
        Solid(st, "PodiumBase", mb.Build("podium base"), new Material("podium base", Color.White) { gloss = 0.7f }, true);

        mb.Clear();
        mb.Cylinder(new Vector3(0, 0.24f, 0), new Vector3(0, 0.29f, 0), 3.66f, Color.White, 40);
        Solid(st, "PodiumRim", mb.Build("podium rim"),
            new Material("podium rim", Color.Hex(0x4FB8F0)) { emission = Color.Hex(0x4FB8F0), unlit = true }, false);

        var plate = new GameObject("Podium", st);
        plate.transform.localPosition = new Vector3(0, PlateTop, 0);
        var podium = plate.AddComponent<Podium>();
        mb.Clear();
        mb.Cylinder(new Vector3(0, -0.06f, 0), Vector3.Zero, 3.2f, Color.Hex(0x3A4358), 40);
        // Spokes, so the turning reads even with the car hiding most of the plate.
        for (int i = 0; i < 8; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4f);
            mb.Push(Vector3.Zero, rot);
            mb.Box(new Vector3(0, 0.004f, 2.45f), new Vector3(0.14f, 0.012f, 1.3f), Color.Hex(0x56627C));
            mb.Pop();
        }
        Solid(plate.transform, "Plate", mb.Build("podium plate"), new Material("podium plate", Color.White) { gloss = 0.55f }, false);
        // The garage has no physics to cast blob shadows with: the car's shadow turns with the plate it stands on.
        Solid(plate.transform, "CarShadow", ContactShadow(1.6f, 2.9f),
            new Material("car shadow", Color.Black) { unlit = true, transparent = true }, false);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = cam.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.backgroundColor = Color.Hex(0x1F2D48);
        cam.transform.position = CameraPosition;
        cam.transform.forward = LookAt - CameraPosition;
        return podium;
    }

    /// <summary>A soft dark ellipse just above the plate: solid to 55 % of its radii, fading to nothing at the rim.</summary>
    public static Mesh ContactShadow(float halfWidth, float halfLength)
    {
        const int segments = 32;
        const float core = 0.55f, lift = 0.02f;
        var verts = new Vector3[1 + 2 * segments];
        var cols = new Color[verts.Length];
        verts[0] = new Vector3(0f, lift, 0f);
        cols[0] = Color.Black.WithAlpha(0.9f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a) * halfWidth, 0f, MathF.Cos(a) * halfLength);
            verts[1 + i] = d * core + new Vector3(0f, lift, 0f);
            cols[1 + i] = Color.Black.WithAlpha(0.8f);
            verts[1 + segments + i] = d + new Vector3(0f, lift, 0f);
            cols[1 + segments + i] = Color.Black.WithAlpha(0f);
        }
        var tris = new int[segments * 9];
        int k = 0;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            int a = 1 + i, b = 1 + j, c = 1 + segments + i, e = 1 + segments + j;
            // Clockwise seen from above: the faces look up.
            tris[k++] = 0; tris[k++] = a; tris[k++] = b;
            tris[k++] = a; tris[k++] = c; tris[k++] = e;
            tris[k++] = a; tris[k++] = e; tris[k++] = b;
        }
        var mesh = new Mesh { name = "car shadow", vertices = verts, colors = cols, triangles = tris };
        mesh.MarkChanged();
        return mesh;
    }

    private static void Solid(Transform parent, string name, Mesh mesh, Material mat, bool shadows)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        r.castShadows = shadows;
    }

    /// <summary>
    /// A curved wall behind the podium (seen from the camera), with a cove into the floor, coloured from a blue glow at its foot to
    /// night at its top; its faces turn toward the centre.
    /// </summary>
    private static Mesh Backdrop()
    {
        const int columns = 40;
        float[] heights = { 0f, 0.35f, 1.1f, 2.4f, 4.5f, 7.5f, BackdropHeight };
        var colors = new[]
        {
            Color.Hex(0x6C8DC2), Color.Hex(0x6386BC), Color.Hex(0x587BB2), Color.Hex(0x4C6CA2),
            Color.Hex(0x3E5A8C), Color.Hex(0x2F4672), Color.Hex(0x223456),
        };
        int rows = heights.Length;
        // Centred opposite the camera, wrapping 230 degrees around the podium.
        float facing = MathF.Atan2(-CameraPosition.X, -CameraPosition.Z);
        float span = 230f * MathX.Deg2Rad;

        var verts = new Vector3[(columns + 1) * rows];
        var cols = new Color[verts.Length];
        for (int c = 0; c <= columns; c++)
        {
            float a = facing - span * 0.5f + span * c / columns;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (int r = 0; r < rows; r++)
            {
                // The cove: the lowest rows bend in toward the floor.
                float inset = r == 0 ? 1.6f : r == 1 ? 0.7f : r == 2 ? 0.2f : 0f;
                verts[c * rows + r] = dir * (BackdropRadius - inset) + new Vector3(0f, heights[r], 0f);
                cols[c * rows + r] = colors[r];
            }
        }

        var tris = new int[columns * (rows - 1) * 6];
        int k = 0;
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows - 1; r++)
            {
                int a = c * rows + r, b = a + 1, d = a + rows, e = d + 1;
                // Wind each quad so its front looks toward the middle of the room.
                var inward = -(verts[a] with { Y = 0f });
                bool flip = Vector3.Dot(Vector3.Cross(verts[b] - verts[a], verts[d] - verts[a]), inward) < 0f;
                if (!flip)
                {
                    tris[k++] = a; tris[k++] = b; tris[k++] = d;
                    tris[k++] = b; tris[k++] = e; tris[k++] = d;
                }
                else
                {
                    tris[k++] = a; tris[k++] = d; tris[k++] = b;
                    tris[k++] = b; tris[k++] = d; tris[k++] = e;
                }
            }
        }
        var mesh = new Mesh { name = "garage backdrop", vertices = verts, colors = cols, triangles = tris };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// What a workshop keeps along its wall: stacks of tyres, a red tool cabinet, crates and a few cones, left and right of the
    /// camera's view of the wall so the podium stays clear.
    /// </summary>
    private static void Props(Transform parent)
    {
        float facing = MathF.Atan2(-CameraPosition.X, -CameraPosition.Z);
        var mb = new MeshBuilder();
        var tyre = Color.Hex(0x1E2127);
        var rimGrey = Color.Hex(0x9AA3B5);
        // Two stacks of tyres.
        foreach (float deg in new[] { -40f, 38f })
        {
            var at = Around(facing, deg, BackdropRadius - 2.6f);
            int count = deg < 0 ? 4 : 3;
            for (int i = 0; i < count; i++)
            {
                var c = at + new Vector3(0f, 0.22f + i * 0.44f, 0f);
                mb.Cylinder(c - new Vector3(0, 0.2f, 0), c + new Vector3(0, 0.2f, 0), 0.75f, tyre, 20);
                mb.Cylinder(c - new Vector3(0, 0.21f, 0), c + new Vector3(0, 0.21f, 0), 0.36f, rimGrey, 14);
            }
        }
        // A tool cabinet with drawers.
        {
            var at = Around(facing, -30f, BackdropRadius - 2.2f);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing + -30f * MathX.Deg2Rad);
            mb.Push(at, rot);
            mb.Box(new Vector3(0, 0.75f, 0), new Vector3(2.2f, 1.5f, 0.9f), Color.Hex(0xD6453A));
            for (int d = 0; d < 4; d++)
                mb.Box(new Vector3(0, 0.3f + d * 0.33f, -0.46f), new Vector3(1.9f, 0.05f, 0.04f), Color.Hex(0x2A2E36));
            mb.Box(new Vector3(0, 1.53f, 0), new Vector3(2.3f, 0.06f, 1f), Color.Hex(0x3A3F4A));
            mb.Pop();
        }
        // Wooden crates and cones.
        {
            var at = Around(facing, 26f, BackdropRadius - 2.4f);
            mb.Box(at + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), Color.Hex(0xB98A52));
            mb.Box(at + new Vector3(0.9f, 0.45f, 0.8f), new Vector3(0.9f, 0.9f, 0.9f), Color.Hex(0xA77A45));
        }
        foreach (float deg in new[] { -16f, -10f, 14f })
        {
            var at = Around(facing, deg, BackdropRadius - 3.2f);
            mb.Box(at + new Vector3(0, 0.03f, 0), new Vector3(0.7f, 0.06f, 0.7f), Color.Hex(0xFF7A1A));
            mb.Cone(at + new Vector3(0, 0.06f, 0), at + new Vector3(0, 0.95f, 0), 0.28f, Color.Hex(0xFF7A1A), 12);
        }
        Solid(parent, "WorkshopProps", mb.Build("garage props"), new Material("garage props", Color.White) { gloss = 0.3f }, false);
    }

    private static Vector3 Around(float facing, float degrees, float radius)
    {
        float a = facing + degrees * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
    }

    /// <summary>Upright neon tubes on the backdrop and a warm strip along its foot.</summary>
    private static void NeonStrips(Transform parent)
    {
        float facing = MathF.Atan2(-CameraPosition.X, -CameraPosition.Z);
        var mb = new MeshBuilder();
        for (int i = -3; i <= 3; i++)
        {
            float a = facing + i * 24f * MathX.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var foot = dir * (BackdropRadius - 0.35f);
            float h = i == 0 ? 7.5f : 5.5f - MathF.Abs(i) * 0.5f;
            mb.Cylinder(foot + new Vector3(0, 1.6f, 0), foot + new Vector3(0, 1.6f + h, 0), 0.09f, Color.White, 8);
        }
        Solid(parent, "NeonBlue", mb.Build("neon blue"),
            new Material("neon blue", Color.Hex(0x6FD3FF)) { emission = Color.Hex(0x6FD3FF), unlit = true }, false);

        mb.Clear();
        for (int i = -2; i <= 2; i++)
        {
            float a = facing + (i * 24f + 12f) * MathX.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var foot = dir * (BackdropRadius - 0.4f);
            mb.Cylinder(foot + new Vector3(0, 2.2f, 0), foot + new Vector3(0, 4.2f, 0), 0.07f, Color.White, 8);
        }
        Solid(parent, "NeonGold", mb.Build("neon gold"),
            new Material("neon gold", Color.Hex(0xFFC531)) { emission = Color.Hex(0xFFB020), unlit = true }, false);
    }
}
