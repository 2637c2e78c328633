using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class SlideDetailTests
{
    [Fact]
    public void Every_drawn_piece_of_the_slide_has_a_coarse_stand_in_for_the_same_stretch()
    {
        using var s = new LevelWorldScene(LevelFixtures.Load());
        var pieces = new List<MeshRenderer>();
        foreach (var r in GameObject.Find("/Slide")!.GetComponentsInChildren<MeshRenderer>())
            if (r.gameObject.name.StartsWith("SlideVisual", StringComparison.Ordinal)) pieces.Add(r);
        // Guards the loop below: with no pieces found, its checks would pass without having
        // checked anything.
        Assert.True(pieces.Count > 4);
        int near = 0, far = 0;
        foreach (var r in pieces)
        {
            var lod = r.lodMesh;
            Assert.NotNull(lod);
            near += r.mesh!.triangles.Length / 3;
            // Summed over the pieces because the last assertion wants the total below a quarter of
            // near: 249 against 1000 passes, 250 fails.
            far += lod!.triangles.Length / 3;
            // Both cover the same stretch: their bounds agree to well under a section's spacing.
            Assert.True(System.Numerics.Vector3.Distance(r.mesh.boundsMin, lod.boundsMin) < 1.5f, r.gameObject.name);
            Assert.True(System.Numerics.Vector3.Distance(r.mesh.boundsMax, lod.boundsMax) < 1.5f, r.gameObject.name);
            Assert.InRange(r.lodDistance, 60f, 400f);
        }
        // The point of the stand-ins: far slide costs a fraction of the near one.
        Assert.True(far * 4 < near, $"{far} far triangles against {near} near");
    }

    [Fact]
    public void Every_square_of_props_has_two_far_copies_each_cheaper_than_the_one_before_and_drawn_farther_out()
    {
        using var s = new LevelWorldScene(LevelFixtures.Load());
        int squares = 0, near = 0, far = 0, farther = 0;
        foreach (var r in GameObject.Find("/Scenery")!.GetComponentsInChildren<MeshRenderer>())
        {
            string name = r.gameObject.name;
            if (!name.StartsWith("Props", StringComparison.Ordinal) && !name.StartsWith("Glow", StringComparison.Ordinal)) continue;
            squares++;
            Assert.NotNull(r.lodMesh);
            Assert.NotNull(r.farMesh);
            Assert.True(r.farDistance > r.lodDistance, name);
            // The triangles array holds three indices per triangle, so 300 entries count as 100.
            int a = r.mesh!.triangles.Length / 3, b = r.lodMesh!.triangles.Length / 3, c = r.farMesh!.triangles.Length / 3;
            // Equal counts pass for a single square; the real saving is asked of the totals below.
            Assert.True(c <= b && b <= a, $"{name}: {a}, {b}, {c}");
            near += a;
            far += b;
            farther += c;
        }
        Assert.True(squares > 4);
        // The farthest copies must total under 80% of the middle ones: against 1000 triangles, 799
        // passes and 800 fails.
        Assert.True(farther * 10 < far * 8, $"{farther} against {far} (near {near})");
    }
}
