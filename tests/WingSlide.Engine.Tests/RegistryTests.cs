using System.Numerics;

namespace WingSlide.Engine.Tests;

/// <summary>
/// The per-run registries of renderers, particle systems, trails and colliders: what is enabled is counted once, a copy of a registered
/// component registers on its own (it carries the original's slot number), and removals out of the middle keep the rest registered.
/// </summary>
public class RegistryTests
{
    private static GameObject Thing(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().mesh = Primitives.Cube;
        go.AddComponent<ParticleSystem>();
        go.AddComponent<TrailRenderer>();
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static (int renderers, int systems, int trails, int colliders) Counts(Runtime rt)
    {
        var effects = rt.Service<EffectsService>();
        // Particle systems and trails are renderers too: three a thing.
        return (rt.Service<CameraService>().rendererCount, effects.systemCount, effects.trailCount, rt.Service<PhysicsWorld>().colliderCount);
    }

    [Fact]
    public void Copies_register_on_their_own_and_removals_from_the_middle_keep_the_rest()
    {
        var host = LiveScene.Start();
        var rt = host.Runtime;
        var things = new List<GameObject>();
        for (int i = 0; i < 4; i++) things.Add(Thing("thing" + i));
        var copy = GameObject.Instantiate(things[1]);
        copy.transform.position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal((15, 5, 5, 5), Counts(rt));

        // Out of the middle and the copy's original: the last ones move into the holes and must stay findable.
        things[1].SetActive(false);
        GameObject.Destroy(things[0]);
        host.Step();
        Assert.Equal((9, 3, 3, 3), Counts(rt));

        copy.SetActive(false);
        things[3].SetActive(false);
        host.Step();
        Assert.Equal((3, 1, 1, 1), Counts(rt));

        // Enabling twice counts once.
        things[1].SetActive(true);
        things[1].SetActive(true);
        host.Step();
        Assert.Equal((6, 2, 2, 2), Counts(rt));
        rt.Shutdown();
    }
}
