using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Wing meshes in their pivot's space: the root at the origin, the wing reaching out along −x (left; the right wing is the mirror),
/// chord behind the pivot along −z, so that folding by a quarter turn tucks it back into the body.
/// </summary>
internal static class CarWings
{
    private const float Thickness = 0.07f;
    private const float TipShare = 0.72f;

    /// <summary>The left wing; <paramref name="tip"/> is where the trail sits (pivot space).</summary>
    public static Mesh Build(CarBuild b, string name, out Vector3 tip)
    {
        var mb = b.mb.Clear();
        Color root = b.main, tipColor = b.stripe;
        switch (b.look.wings)
        {
            case CarWingKind.Delta:
                Plane(mb, 0f, new[] { V(0f, 0.05f), V(-2.0f, -1.3f), V(-2.0f, -1.45f), V(0f, -1.45f) }, 2.0f, root, tipColor);
                tip = new Vector3(-2.0f, 0f, -1.38f);
                break;
            case CarWingKind.Stubby:
                Plane(mb, 0f, new[] { V(0f, 0.05f), V(-1.0f, -0.05f), V(-1.25f, -0.3f), V(-1.25f, -0.65f), V(-1.05f, -0.85f), V(0f, -0.85f) },
                    1.25f, root, tipColor);
                tip = new Vector3(-1.25f, 0f, -0.48f);
                break;
            case CarWingKind.ForwardSwept:
                Plane(mb, 0f, new[] { V(0f, 0.05f), V(-1.9f, 0.25f), V(-1.9f, -0.15f), V(0f, -1.0f) }, 1.9f, root, tipColor);
                tip = new Vector3(-1.9f, 0f, 0.05f);
                break;
            case CarWingKind.Double:
            {
                var outline = new[] { V(0f, 0.05f), V(-1.6f, -0.55f), V(-1.6f, -0.85f), V(0f, -0.7f) };
                Plane(mb, 0.13f, outline, 1.6f, root, tipColor);
                Plane(mb, -0.13f, outline, 1.6f, root, tipColor);
                // Tip plate joining the two planes, and a strut near the root.
                mb.Box(new Vector3(-1.6f, 0f, -0.7f), new Vector3(0.04f, 0.34f, 0.3f), tipColor);
                mb.Box(new Vector3(-0.7f, 0f, -0.4f), new Vector3(0.04f, 0.26f, 0.18f), CarBuild.Trim);
                tip = new Vector3(-1.6f, 0.13f, -0.7f);
                break;
            }
            case CarWingKind.Butterfly:
                Plane(mb, 0f, new[] { V(0f, 0.05f), V(-1.1f, 0.3f), V(-1.95f, 0.05f), V(-1.8f, -0.35f), V(0f, -0.45f) }, 1.95f, root, tipColor);
                Plane(mb, -0.01f, new[] { V(0f, -0.45f), V(-1.3f, -0.55f), V(-1.45f, -1.0f), V(-0.9f, -1.25f), V(0f, -1.0f) }, 1.45f,
                    b.accent, tipColor);
                tip = new Vector3(-1.95f, 0f, 0.05f);
                break;
            default:
                Plane(mb, 0f, new[] { V(0f, 0.05f), V(-1.9f, -0.75f), V(-1.9f, -1.05f), V(0f, -0.75f) }, 1.9f, root, tipColor);
                tip = new Vector3(-1.9f, 0f, -0.9f);
                break;
        }
        return mb.Build(name);
    }

    /// <summary>The mirror image of a left wing, for the right side.</summary>
    public static Mesh Mirror(Mesh left, MeshBuilder mb, string name)
    {
        mb.Clear();
        mb.Push(Matrix4x4.CreateScale(-1f, 1f, 1f));
        mb.Add(left);
        mb.Pop();
        return mb.Build(name);
    }

    private static Vector2 V(float x, float z) => new(x, z);

    // A flat planform (x, z) at height y, the outer part past TipShare of the span in the tip colour.
    private static void Plane(MeshBuilder mb, float y, Vector2[] outline, float span, Color root, Color tip)
    {
        float cut = -span * TipShare;
        var inner = CarBuild.Clip(outline, 0, cut, true);
        var outer = CarBuild.Clip(outline, 0, cut, false);
        // The outline's second axis becomes world z; the extrusion depth becomes the wing's thickness along y.
        mb.Push(new Vector3(0f, y, 0f), CarBuild.RotX(90f));
        mb.Extrude(inner, Thickness, root);
        if (outer.Count >= 3) mb.Extrude(outer, Thickness, tip);
        mb.Pop();
    }
}
