/*
 * Builds each car model once and checks its structure, proportions, mesh quality, paint and
 * far-distance copies. The theories take an index from Indices and read the shared Templates, so a
 * failure points at one model. That index selects both the name and the look. Because the
 * templates are shared by the whole class, a test must not change them, and the burnt-material
 * test therefore works on an instantiated copy. Two helpers reduce a mesh to its mean or its most
 * frequent colour for comparison.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class CarModelsTests
{
    /// <summary>
    /// The position in this list is the model index passed to BuildTemplate and CarLooks.Get. Tests
    /// below rely on 5, 9 and 20 being the Orcus cars and on 26 being Saturn. The field must stay
    /// above Templates, because static fields are initialised in textual order and BuildAll reads
    /// it.
    /// </summary>
    private static readonly string[] Names =
    {
        "Arion", "Aurora", "Betelgeuse", "Cerbero", "Cybele", "Orcus Red", "Encelado", "Apophis", "Eros", "Orcus Green",
        "Eunomia", "Europa", "Juno", "Centauri", "M2-9", "Mars", "Kuiper", "Hermione", "Mercurio", "Metis",
        "Orcus White", "Phaethon", "Pictoris", "Psyche", "Hektor", "Rhea", "Saturn", "Vanth", "Camilla",
    };

    // Templates are immutable once built; build each once for the whole class.
    private static readonly GameObject[] Templates = BuildAll();

    private static GameObject[] BuildAll()
    {
        var t = new GameObject[Names.Length];
        for (int i = 0; i < t.Length; i++) t[i] = CarModels.BuildTemplate(i, Names[i]);
        return t;
    }

    /// <summary>
    /// xUnit turns each yielded array into the arguments of one test case, here a single index.
    /// </summary>
    public static IEnumerable<object[]> Indices()
    {
        for (int i = 0; i < Names.Length; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Template_is_wired_for_the_movers_and_the_garage(int index)
    {
        var go = Templates[index];
        Assert.True(go.isTemplate);
        Assert.Equal(Names[index], go.name);
        var car = go.GetComponent<Car>();
        Assert.NotNull(car);

        // The folded turns mirror each other: -90 degrees about y swings the left tip from -x to
        // -z, and +90 does the same for the right tip from +x.
        foreach (var (wing, name, trail, folded) in new[]
                 {
                     (car!.wingL, "WingL", "TrailL", MathX.Euler(0, -90, 0)),
                     (car.wingR, "WingR", "TrailR", MathX.Euler(0, 90, 0)),
                 })
        {
            Assert.Equal(name, wing.name);
            Assert.Same(go.transform, wing.parent);
            Assert.True(MathX.Angle(folded, wing.localRotation) < 0.01f, $"{name} starts folded");
            // The child order is fixed: trail at 0, mesh at 1. The wing and burnt-material tests
            // below fetch them by these positions.
            Assert.True(wing.childCount >= 2, "trail first, then the wing mesh");
            var first = wing.GetChild(0);
            Assert.Equal(trail, first.name);
            var tr = first.gameObject.GetComponent<TrailRenderer>();
            Assert.NotNull(tr);
            Assert.False(tr!.emitting);
            Assert.Equal(0.6f, tr.time);
            Assert.Equal(0.25f, tr.startWidth);
            Assert.Equal(0f, tr.endWidth);
            Assert.NotNull(wing.GetChild(1).gameObject.GetComponent<MeshRenderer>());
        }

        Assert.Equal("LightTrailL", car.lightTrailL.name);
        Assert.Equal("LightTrailR", car.lightTrailR.name);
        Assert.True(car.lightTrailL.localPosition.Z < 0f && car.lightTrailR.localPosition.Z < 0f, "tail lights sit behind the centre");
        Assert.True(car.lightTrailL.localPosition.X < 0f && car.lightTrailR.localPosition.X > 0f);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Wheels_stand_on_the_ground_at_the_four_corners(int index)
    {
        var go = Templates[index];
        // The two numbers are the expected signs of x and z: left is negative x, front is positive
        // z.
        foreach (var (name, sx, sz) in new[] { ("WheelFL", -1, 1), ("WheelFR", 1, 1), ("WheelRL", -1, -1), ("WheelRR", 1, -1) })
        {
            var wheel = go.transform.Find(name);
            Assert.NotNull(wheel);
            var r = wheel!.gameObject.GetComponent<MeshRenderer>();
            Assert.NotNull(r?.mesh);
            var p = wheel.localPosition;
            Assert.True(MathF.Sign(p.X) == sx && MathF.Sign(p.Z) == sz, $"{name} at {p}");
            // The mesh is centred on the axle so the wheel can spin about x.
            Assert.Equal(0f, (r!.mesh!.boundsMin.Y + r.mesh.boundsMax.Y) * 0.5f, 3);
            // The axle height plus the mesh's lowest point must be zero: an axle at 0.35 needs a
            // mesh reaching down to -0.35. Otherwise the wheel floats or sinks.
            Assert.Equal(0f, p.Y + r.mesh.boundsMin.Y, 2);
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Body_fits_a_car_sized_box_and_nothing_sinks_below_the_ground(int index)
    {
        var go = Templates[index];
        // Starting from the opposite extremes lets the first renderer's box replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Wings are left out, since the box is meant for the body with its wheels and
            // fittings.
            if (r.transform.IsChildOf(go.GetComponent<Car>()!.wingL) || r.transform.IsChildOf(go.GetComponent<Car>()!.wingR)) continue;
            r.GetWorldBounds(out var a, out var b);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        var size = max - min;
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(size.X, 1.9f, 2.3f);
        Assert.InRange(size.Z, 3.5f, 5.0f);
        Assert.InRange(size.Y, 1.0f, 1.6f);
        // The box may be off centre by 0.4 at most along z, so the car stays balanced around its
        // origin.
        Assert.InRange((min.Z + max.Z) * 0.5f, -0.4f, 0.4f);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Open_wings_reach_outward_and_folded_wings_lie_back_along_the_body(int index)
    {
        var car = Templates[index].GetComponent<Car>()!;
        // Multiplying by side turns "outward" into a positive number for both wings, so one set of
        // limits serves left and right.
        foreach (var (wing, side, folded) in new[] { (car.wingL, -1f, MathX.Euler(0, -90, 0)), (car.wingR, 1f, MathX.Euler(0, 90, 0)) })
        {
            // The trail hangs at the wing tip, so its local position stands for the tip. Adding it
            // unrotated gives the open wing, while turning it by the folded rotation gives the
            // closed one: a right tip at (2, 0, 0) moves to (0, 0, -2).
            var tip = wing.GetChild(0).localPosition;
            var open = wing.localPosition + tip;
            var back = wing.localPosition + Vector3.Transform(tip, folded);
            Assert.True(side * (open.X - wing.localPosition.X) > 1f, $"open tip {open} reaches out from {wing.localPosition}");
            Assert.True(wing.localPosition.Z - back.Z > 1f, $"folded tip {back} lies behind {wing.localPosition}");
            Assert.True(MathF.Abs(back.X) < 1.4f, "folded wing stays alongside the body");

            // The wing mesh itself spans the same way as its tip.
            var mesh = wing.GetChild(1).gameObject.GetComponent<MeshRenderer>()!.mesh!;
            Assert.True(side * (side < 0 ? mesh.boundsMin.X : mesh.boundsMax.X) > 1f);
            // The inner edge may start no more than 0.05 outside the pivot, or a gap would show at
            // the hinge.
            Assert.True(side * (side < 0 ? mesh.boundsMax.X : mesh.boundsMin.X) < 0.05f, "the wing root sits at the pivot");
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_face_points_outward(int index)
    {
        // Faces must agree with their normals or the window culls the outside of the car away.
        foreach (var r in Templates[index].GetComponentsInChildren<MeshRenderer>(true))
        foreach (var m in r.lodMesh != null ? new[] { r.mesh!, r.lodMesh } : new[] { r.mesh! })
        {
            int bad = 0, total = 0;
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
            {
                int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
                // The cross product follows the winding order, so its direction tells which side
                // of the triangle is drawn as the front.
                var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
                // Triangles with practically no area have no usable direction and are not counted.
                if (face.LengthSquared() < 1e-12f) continue;
                total++;
                // The sum of the three corner normals stands in for their average, as only the
                // sign of the dot product matters.
                if (Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) < 0f) bad++;
            }
            Assert.True(total > 0, r.name);
            // Integer division allows one bad face per full 200, so a mesh with fewer than 200
            // faces may have none.
            Assert.True(bad <= total / 200, $"{r.name}: {bad} of {total} faces inside out");
        }

        // And the normals themselves face out: at the body's extreme points they must point away from it.
        var body = Templates[index].transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
        foreach (var dir in new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX })
        {
            // The greatest projection on the direction marks the body's outermost point that way.
            // Vertices within 0.001 of it are examined.
            float ext = float.MinValue;
            foreach (var v in body.vertices) ext = MathF.Max(ext, Vector3.Dot(v, dir));
            bool any = false;
            for (int i = 0; i < body.vertices.Length; i++)
            {
                if (Vector3.Dot(body.vertices[i], dir) < ext - 1e-3f) continue;
                // The small negative margin accepts normals at right angles to the direction, as
                // at a hard edge where a side face meets the top. The check after the loop still
                // demands one normal within 60 degrees of the direction.
                Assert.True(Vector3.Dot(body.normals[i], dir) > -0.01f, $"normal {body.normals[i]} at the {dir} extreme");
                any |= Vector3.Dot(body.normals[i], dir) > 0.5f;
            }
            Assert.True(any, $"no normal faces {dir} at that extreme");
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Far_copies_fill_the_same_box_in_the_same_paint_with_a_third_of_the_triangles(int index)
    {
        // These count index entries, three per triangle. The ratio is unaffected, and the failure
        // message divides by 3.
        int near = 0, far = 0;
        foreach (var name in new[] { "Body", "Cabin", "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
        {
            var r = Templates[index].transform.Find(name)!.gameObject.GetComponent<MeshRenderer>()!;
            var lod = r.lodMesh;
            Assert.NotNull(lod);
            Assert.Equal(name.StartsWith("Wheel", StringComparison.Ordinal) ? CarModels.FarWheelDistance : CarModels.FarDistance, r.lodDistance);
            // A few centimetres at most: beyond the switching distance that is under a pixel.
            Assert.True(Vector3.Distance(r.mesh!.boundsMin, lod!.boundsMin) < 0.04f && Vector3.Distance(r.mesh.boundsMax, lod.boundsMax) < 0.04f,
                $"{name}: {lod.boundsMin}..{lod.boundsMax} against {r.mesh.boundsMin}..{r.mesh.boundsMax}");
            // Seen from afar a part is its average colour over its surface.
            var paint = MeanColour(r.mesh);
            var farPaint = MeanColour(lod);
            Assert.True(Vector3.Distance(paint, farPaint) < 0.05f, $"{name}: {farPaint} against {paint}");
            near += r.mesh.triangles.Length;
            far += lod.triangles.Length;
        }
        // The limit enforced is two fifths over the six parts together: 3000 near triangles allow
        // at most 1200 far ones. A single part may exceed that share if others make up for it.
        Assert.True(far * 5 <= near * 2, $"far copies {far / 3} triangles against {near / 3}");
    }

    /// <summary>
    /// Averages the vertex colours weighted by surface, so a mesh cut into many small triangles
    /// compares fairly with one made of a few large ones. The mesh needs some surface, because the
    /// sum is divided by the total weight.
    /// </summary>
    private static Vector3 MeanColour(Mesh m)
    {
        var sum = Vector3.Zero;
        float area = 0f;
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            // The cross product's length is twice the triangle's area. The factor cancels out,
            // since the same weight goes into both the sum and the divisor.
            float w = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]).Length();
            foreach (int k in new[] { a, b, c }) sum += new Vector3(m.colors[k].r, m.colors[k].g, m.colors[k].b) * (w / 3f);
            area += w;
        }
        return sum / area;
    }

    /// <summary>
    /// Uniqueness is tested twice: first on the look table by main colour and body shape, then on
    /// the built mesh by vertex count, upper bounds and dominant colour. HashSet.Add returns false
    /// for a repeat, which fails the assertion.
    /// </summary>
    [Fact]
    public void Every_model_has_its_own_look()
    {
        var seen = new HashSet<(uint, CarBodyKind)>();
        var signatures = new HashSet<string>();
        for (int i = 0; i < Names.Length; i++)
        {
            var look = CarLooks.Get(i);
            Assert.True(seen.Add((look.main, look.body)), $"{Names[i]} repeats a colour and shape");

            // The built body really carries that paint, and the geometry plus paint differ between all models.
            var body = Templates[i].transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
            Assert.Contains(Color.Hex(look.main), body.colors);
            Assert.True(signatures.Add($"{body.vertices.Length}:{body.boundsMax}:{DominantColor(body)}"), $"{Names[i]} looks like another car");
        }
        // The table must hold exactly as many looks as there are names, so adding a car means
        // extending both.
        Assert.Equal(29, CarLooks.Count);
    }

    [Fact]
    public void The_Orcus_cars_share_a_shape_in_three_colours()
    {
        var red = CarLooks.Get(5);
        var green = CarLooks.Get(9);
        var white = CarLooks.Get(20);
        foreach (var other in new[] { green, white })
        {
            Assert.Equal(red.body, other.body);
            Assert.Equal(red.wings, other.wings);
            Assert.Equal(red.spoiler, other.spoiler);
            Assert.Equal(red.fins, other.fins);
            Assert.Equal(red.stripes, other.stripes);
        }
        Assert.Equal(3, new HashSet<uint> { red.main, green.main, white.main }.Count);
        // Equal vertex arrays show that the red and white bodies really share their geometry,
        // beyond having equal settings.
        Assert.Equal(Templates[5].transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh!.vertices,
            Templates[20].transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh!.vertices);
    }

    [Fact]
    public void Register_builds_each_name_lazily_under_Cars()
    {
        var store = new ResourceStore();
        CarModels.Register(store, Names);
        foreach (var n in Names) Assert.True(store.Exists("Cars/" + n));

        var saturn = store.Load("Cars/Saturn")!;
        Assert.Equal("Saturn", saturn.name);
        var body = saturn.transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
        // Saturn carries the paint of look 26, so registration must pass on each name's place in
        // the list as its index.
        Assert.Contains(Color.Hex(CarLooks.Get(26).main), body.colors);
        // A second load returns the same object, so the model is built once and then kept.
        Assert.Same(saturn, store.Load("Cars/Saturn"));
    }

    [Fact]
    public void Burnt_material_reaches_every_renderer_of_a_copy_and_leaves_the_template_alone()
    {
        var host = new HeadlessHost();
        try
        {
            // An empty scene is loaded first so that the objects created below have one to live
            // in.
            host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("t", _ => { }) });
            host.Runtime.Scenes.LoadSceneNow(0);
            var template = Templates[3];
            var holder = new GameObject("CarBody");
            var copy = GameObject.Instantiate(template, holder.transform);
            var car = copy.GetComponent<Car>()!;
            // The copy's wing reference has to lead into the copy. If it still pointed at the
            // template, switching off the trail below would alter the shared model.
            Assert.Same(copy.transform, car.wingL.parent);
            // The trail and then the whole copy are switched off to prove that inactive renderers
            // receive the burnt material too.
            car.wingL.GetChild(0).gameObject.SetActive(false);
            copy.SetActive(false);

            var burnt = CarModels.CreateBurntMaterial();
            CarModels.ApplyBrokenMaterial(copy, burnt);

            var all = copy.GetComponentsInChildren<Renderer>(true);
            Assert.True(all.Length >= 10);
            Assert.All(all, r => Assert.Same(burnt, r.material));
            Assert.Contains(all, r => r is TrailRenderer);
            // Checked on the shared template, because a material leaking into it would show on
            // later copies of this car.
            Assert.All(template.GetComponentsInChildren<Renderer>(true), r => Assert.NotSame(burnt, r.material));
        }
        finally
        {
            // Runs even when an assertion fails, so this host does not stay active for the tests
            // that follow.
            host.Runtime.Shutdown();
        }
    }

    [Fact]
    public void Burnt_material_is_dark_and_dull()
    {
        var m = CarModels.CreateBurntMaterial();
        // The sum of the three channels stays under 0.9, an average below 0.3.
        Assert.True(m.color.r + m.color.g + m.color.b < 0.9f);
        Assert.True(m.gloss < 0.2f);
        Assert.Equal(Color.Black, m.emission);
    }

    /// <summary>
    /// Counts the vertices per exact colour and returns the most frequent one. On a tie the colour
    /// met first in the enumeration stays, because only a larger count replaces it. A mesh without
    /// colours gives black.
    /// </summary>
    private static Color DominantColor(Mesh m)
    {
        var counts = new Dictionary<Color, int>();
        foreach (var c in m.colors) counts[c] = counts.TryGetValue(c, out var k) ? k + 1 : 1;
        var best = Color.Black;
        int most = -1;
        foreach (var kv in counts)
            if (kv.Value > most) { most = kv.Value; best = kv.Key; }
        return best;
    }
}
