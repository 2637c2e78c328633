/*
 * Checks the two tools for measuring drawing. DrawStats sorts renderers into categories by their
 * place in the object tree and averages triangles over the counted frames. FrameCaptureFile writes
 * meshes and drawn frames to a binary file and must read back the same values. The first test
 * builds its scene objects after creating a HeadlessHost and shuts the host's runtime down at the
 * end.
 */
using System.Numerics;
using WingSlide.Desktop.Rendering;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Tests;

public class DrawMeasureTests
{
    [Fact]
    public void Triangles_are_counted_by_what_they_hang_under_and_only_in_racing_frames()
    {
        var host = new HeadlessHost();
        // Builds a chain of new objects from a path split at slashes and puts the renderer on the
        // last one. Each call makes its own root, so the several Scenery paths do not share a
        // parent.
        MeshRenderer Under(string path)
        {
            Transform? parent = null;
            GameObject go = null!;
            foreach (var name in path.Split('/'))
            {
                go = new GameObject(name, parent);
                parent = go.transform;
            }
            return go.AddComponent<MeshRenderer>();
        }
        // The Car component sits on Model, the wheel's parent, and not on the wheel or on the
        // root.
        var car = new GameObject("Bot");
        new GameObject("Model", car.transform).AddComponent<Car>();
        var wheel = new GameObject("WheelFL", car.transform.GetChild(0)).AddComponent<MeshRenderer>();
        // The root's name alone does not settle the category: objects under Scenery split into
        // Props, Clouds and Horizon. What matches no category falls to Other. The terrain entry
        // must stay second, because cases[1] is used for the counts below.
        var cases = new (MeshRenderer r, DrawCategory kind)[]
        {
            (wheel, DrawCategory.Cars),
            (Under("Ground/Terrain000"), DrawCategory.Terrain),
            (Under("Slide/SlideVisual03"), DrawCategory.Slide),
            (Under("Scenery/Props04_00"), DrawCategory.Props),
            (Under("Scenery/Glow04_00"), DrawCategory.Props),
            (Under("Scenery/Clouds00"), DrawCategory.Clouds),
            (Under("Scenery/Horizon00"), DrawCategory.Horizon),
            (Under("Hazards/Obstacle3/Mesh"), DrawCategory.Hazards),
            (Under("Finish/Arch"), DrawCategory.Other),
        };
        foreach (var (r, kind) in cases) Assert.Equal(kind, DrawStats.Classify(r));

        // Two counted frames: cars draw 300 and 100, a mean of 200. Terrain draws 1000 and the UI
        // 50 in the first frame only, and the empty second frame still divides them, giving 500
        // and 25.
        var stats = new DrawStats();
        stats.Add(wheel, 300);
        stats.Add(cases[1].r, 1000);
        stats.Add(DrawCategory.UI, 50);
        stats.EndFrame(counted: true);
        stats.Add(wheel, 100);
        stats.EndFrame(counted: true);
        // The countdown and the loading frames do not count.
        stats.Add(wheel, 99999);
        // An uncounted frame must drop its triangles as well as leave the frame count at 2;
        // otherwise the 99999 would leak into the means.
        stats.EndFrame(counted: false);
        Assert.Equal(2, stats.frames);
        Assert.Equal(200, stats.Mean(DrawCategory.Cars));
        Assert.Equal(500, stats.Mean(DrawCategory.Terrain));
        Assert.Equal(25, stats.Mean(DrawCategory.UI));
        // 725 is the sum of the three means, 200 + 500 + 25. 1350 is the total of the heavier
        // frame, 300 + 1000 + 50.
        Assert.Contains("total 725 1350\n", stats.Format());
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_capture_reads_back_as_written_and_anything_else_is_refused()
    {
        var file = new FrameCaptureFile();
        // The array lengths follow from the three vertices: three floats each for position and
        // normal, two for texture coordinates and four colour bytes. The one triangle takes three
        // indices.
        file.meshes.Add(new CapturedMesh
        {
            vertexCount = 3, triangleCount = 1, vertices = new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }, normals = new float[9],
            texCoords = new float[6], colors = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, indices = new ushort[] { 0, 2, 1 },
        });
        var frame = new CapturedFrame { width = 540, height = 960, position = new Vector3(1, 2, 3), fovY = 52f, near = 0.3f, far = 1400f, fog = new Vector2(120, 800), clear = 0xFF112233, otherTriangles = 77 };
        frame.sky.Add(new CapturedRect { x = 0, y = 10, width = 540, height = 400, top = 1, bottom = 2 });
        var material = new CapturedMaterial { color = new Vector4(1, 0.5f, 0.25f, 1), pattern = 3, patternScale = 0.025f, gloss = 0.6f, opaque = 1 };
        frame.draws.Add(new CapturedDraw { mesh = 0, matrix = Matrix4x4.CreateTranslation(4, 5, 6), material = material, blended = true });
        file.frames.Add(frame);
        // The random part of the name keeps test runs that overlap from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"wingslide-capture-test-{Guid.NewGuid():N}.bin");
        try
        {
            file.Write(path);
            var back = FrameCaptureFile.Read(path);
            var m = Assert.Single(back.meshes);
            Assert.Equal(file.meshes[0].vertices, m.vertices);
            Assert.Equal(file.meshes[0].colors, m.colors);
            Assert.Equal(file.meshes[0].indices, m.indices);
            var f = Assert.Single(back.frames);
            Assert.Equal((540, 960, 0xFF112233u, 77, 1400f), (f.width, f.height, f.clear, f.otherTriangles, f.far));
            Assert.Equal(frame.fog, f.fog);
            // What is read back is built anew from the file, so this and the checks below compare
            // by value.
            Assert.Equal(frame.sky[0], Assert.Single(f.sky));
            var d = Assert.Single(f.draws);
            Assert.Equal(frame.draws[0].matrix, d.matrix);
            Assert.True(material.Equals(d.material) && d.blended);

            // Eight arbitrary bytes must be refused with InvalidDataException, not read as an
            // empty or garbled capture.
            File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
            Assert.Throws<InvalidDataException>(() => FrameCaptureFile.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
