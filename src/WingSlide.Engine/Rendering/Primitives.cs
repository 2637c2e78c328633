using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Shared unit meshes for effects and decorations, built once on first use. They are shared: scale them with the transform,
/// never edit them.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> s_cube = new(BuildCube);
    private static readonly Lazy<Mesh> s_sphere = new(BuildSphere);
    private static readonly Lazy<Mesh> s_cylinder = new(BuildCylinder);
    private static readonly Lazy<Mesh> s_quad = new(BuildQuad);
    private static readonly Lazy<Mesh> s_plane = new(BuildPlane);

    /// <summary>A 1 × 1 × 1 box centred on the origin.</summary>
    public static Mesh Cube => s_cube.Value;

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere => s_sphere.Value;

    /// <summary>A capped cylinder of diameter 1 and height 1 along y, centred on the origin.</summary>
    public static Mesh Cylinder => s_cylinder.Value;

    /// <summary>A 1 × 1 quad in the XY plane facing −z (toward a camera looking along +z), uv 0..1.</summary>
    public static Mesh Quad => s_quad.Value;

    /// <summary>A 1 × 1 horizontal square facing up, uv 0..1.</summary>
    public static Mesh Plane => s_plane.Value;

    private static Mesh BuildCube() => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("Cube");

    private static Mesh BuildSphere() => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, Color.White, 12, 18).Build("Sphere");

    private static Mesh BuildCylinder()
        => new MeshBuilder().Cylinder(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, Color.White, 20).Build("Cylinder");

    private static Mesh BuildQuad()
    {
        // Clockwise seen from −z: from there +x is to the right.
        var m = new MeshBuilder()
            .Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), Color.White)
            .Build("Quad");
        m.uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
        return m;
    }

    private static Mesh BuildPlane() => new MeshBuilder().Plane(Vector3.Zero, Vector2.One, Color.White).Build("Plane");
}
