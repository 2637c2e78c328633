using System.Numerics;
using WingSlide.Desktop.Rendering;
using WingSlide.Engine;

namespace WingSlide.Desktop.Tests;

public class MeshCacheTests
{
    private static Mesh Triangle(string name)
    {
        var m = new Mesh { name = name, vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 1, 2 } };
        m.MarkChanged();
        return m;
    }

    [Fact]
    public void What_is_still_prepared_stays_up_and_what_nothing_asks_for_goes()
    {
        var uploads = new List<string>();
        int unloads = 0;
        var cache = new MeshCache((m, g) => { uploads.Add(m.name); g.count = 1; }, g => { if (g.count > 0) unloads++; g.count = 0; })
        {
            keepFrames = 100,
        };
        // Out of view all race long, passed over by the renderer's round of its scene's meshes; and the copy of a scene now gone.
        var aside = Triangle("aside");
        var gone = Triangle("gone");
        Assert.True(cache.Prepare(aside));
        Assert.True(cache.TryGet(gone, out _));
        for (int frame = 0; frame < 1000; frame++)
        {
            if (frame % 40 == 0) Assert.True(cache.Prepare(aside));
            cache.EndFrame();
        }
        Assert.Equal(new[] { "aside", "gone" }, uploads);
        Assert.True(cache.IsUploaded(aside));
        Assert.False(cache.IsUploaded(gone));
        Assert.Equal(1, unloads);

        // A changed mesh goes up again.
        aside.MarkChanged();
        Assert.True(cache.Prepare(aside));
        Assert.Equal(3, uploads.Count);
    }
}
