/*
 * Pins down the conversion between the engine's space and the mirrored space used for GL drawing.
 * One test checks that mirroring a point and then applying the model matrix lands where
 * transforming it in the engine and then mirroring does. The other checks that the triangle corner
 * order makes up for the mirror, which would otherwise turn faces inside out.
 */
using System.Numerics;
using WingSlide.Desktop.Rendering;
using WingSlide.Engine;

namespace WingSlide.Desktop.Tests;

public class GlSpaceTests
{
    /// <summary>
    /// Local poses from identity to uneven scales combined with turns about several axes, where a
    /// wrong multiplication order or sign shows up.
    /// </summary>
    public static IEnumerable<object[]> Poses()
    {
        yield return new object[] { Vector3.Zero, Vector3.Zero, Vector3.One };
        yield return new object[] { new Vector3(3, -2, 7), new Vector3(0, 90, 0), Vector3.One };
        yield return new object[] { new Vector3(-5, 1, 2), new Vector3(30, -45, 17.5f), new Vector3(2, 1, 0.5f) };
        yield return new object[] { new Vector3(0, 4, -9), new Vector3(-80, 200, 5), new Vector3(1, 3, 1) };
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_model_matrix_maps_mirrored_vertices_to_mirrored_world_points(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var parent = GameObject.CreateTemplate("parent");
        // The moved and turned parent makes the matrix under test a product of two transforms.
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.rotation = MathX.Euler(0, 25, 0);
        var go = GameObject.CreateTemplate("child");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = MathX.Euler(euler);
        go.transform.localScale = scale;
        var model = GlSpace.ModelMatrix(go.transform.localToWorldMatrix);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -1.2f, 2.5f) })
        {
            var expected = GlSpace.Mirror(go.transform.TransformPoint(local));
            var actual = GlSpace.ApplyRaylib(model, GlSpace.Mirror(local));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: expected {expected}, got {actual}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-0.3f, 0.5f, -0.8f)]
    public void Engine_front_faces_stay_front_faces_in_gl(float nx, float ny, float nz)
    {
        // A triangle whose front (cross(b − a, c − a)) faces n in the engine.
        var n = Vector3.Normalize(new Vector3(nx, ny, nz));
        // The helper axis must not be parallel to n, or the cross product is zero and cannot be
        // normalized. For n = (0, 1, 0) X is used instead of Y. For n = (0, 0, 1), u is (-1, 0, 0)
        // and v is (0, -1, 0), whose cross is n again.
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(n, u);
        Vector3[] engine = { Vector3.Zero, u, v };
        Assert.True(Vector3.Dot(Vector3.Cross(engine[1] - engine[0], engine[2] - engine[0]), n) > 0f);

        // In GL, counter-clockwise seen from the front means the right-handed cross points to the (mirrored) front.
        var gl = new Vector3[3];
        // A mirror reverses the winding, so the corners are taken in TriangleCorner's order; in
        // the engine's order the cross product below would point backwards.
        for (int k = 0; k < 3; k++) gl[k] = GlSpace.Mirror(engine[GlSpace.TriangleCorner(k)]);
        var glCross = Vector3.Cross(gl[1] - gl[0], gl[2] - gl[0]);
        Assert.True(Vector3.Dot(glCross, GlSpace.Mirror(n)) > 0f);
    }
}
