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
        Assert.True(pieces.Count > 4);
        int near = 0, far = 0;
        foreach (var r in pieces)
        {
            var lod = r.lodMesh;
            Assert.NotNull(lod);
            near += r.mesh!.triangles.Length / 3;
            far += lod!.triangles.Length / 3;
            // Both cover the same stretch: their bounds agree to well under a section's spacing.
            Assert.True(System.Numerics.Vector3.Distance(r.mesh.boundsMin, lod.boundsMin) < 1.5f, r.gameObject.name);
            Assert.True(System.Numerics.Vector3.Distance(r.mesh.boundsMax, lod.boundsMax) < 1.5f, r.gameObject.name);
            Assert.InRange(r.lodDistance, 60f, 400f);
        }
        // The point of the stand-ins: far slide costs a fraction of the near one.
        Assert.True(far * 4 < near, $"{far} far triangles against {near} near");
    }
}
