using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Runs the engine once in a small scene of its own, so that the code behind a level's first frames (binding a mesh and boxes, the
/// contact of a loose box with the ground, triggers, a kinematic body pushing a dynamic one, rays, the camera's pass over the
/// renderers and its sorted list of those in view, particles) has been through its first run in the process before that work comes. Code the build could not compile ahead of time (the physics library's vector
/// paths among it) is compiled at its first call, tens of milliseconds in all: on a worker thread while a level loads, instead of
/// in the frame that wakes the level or in the race's first obstacle hit. The scene is a run of its own on the calling thread
/// (runs live side by side), torn down at the end; nothing of it reaches any other run.
/// </summary>
public static class EngineWarmUp
{
    /// <summary>Frames the scene runs: the box comes down and rests, the pusher goes through the trigger and into the box.</summary>
    public const int Frames = 45;

    /// <summary>Builds the scene, runs it for <see cref="Frames"/> frames of 1/60 s with a few rays each, and shuts it down; returns
    /// the contacts and trigger entries it saw, "touch Ground" on the crate's side and so on (a test's check that the paths ran).</summary>
    public static IReadOnlyList<string> Run()
    {
        var previous = Runtime.Current;
        var rt = new Runtime();
        var log = new List<string>();
        try
        {
            rt.MakeCurrent();
            rt.Scenes.SetDefinitions(new[] { new SceneDefinition("physics warm-up", _ => Build(log)) });
            rt.Scenes.LoadSceneNow(0);
            var cameras = rt.Service<CameraService>();
            for (int f = 0; f < Frames; f++)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                rt.Frame(1f / 60f);
                Physics.Raycast(new Vector3(1f, 5f, 1f), -MathX.Up, out _, 20f);
                Physics.Raycast(new Vector3(-8f, 1f, 0f), MathX.Right, out _, 30f, 1);
                // As the window's renderer asks for them, sorted by drawing order.
                for (int i = 0; i < cameras.visibleCount; i++) _ = cameras.GetVisible(i);
            }
            return log;
        }
        finally
        {
            rt.Shutdown();
            previous?.MakeCurrent();
        }
    }

    private static void Build(List<string> log)
    {
        // A loose box over a patch of ground, as a level's obstacles stand on its slide and ground.
        var crate = Body("Crate", new Vector3(0f, 1.5f, 0f), kinematic: false, log);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        var ball = Body("Ball", new Vector3(3f, 2f, 3f), kinematic: false, log);
        ball.AddComponent<SphereCollider>().radius = 0.5f;

        var ground = new GameObject("Ground");
        var patch = Patch();
        ground.AddComponent<MeshCollider>().mesh = patch;
        ground.AddComponent<MeshRenderer>().mesh = patch;

        // A camera looking at it all, and sparks over it.
        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0f, 6f, -14f);
        eye.transform.rotation = MathX.Euler(20f, 0f, 0f);
        eye.AddComponent<Camera>();
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(0f, 1f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.rateOverTime = 60f;
        ps.Play();

        // A kinematic car-like body that drives through a trigger and into the crate.
        var gate = new GameObject("Gate");
        gate.transform.position = new Vector3(-3f, 1f, 0f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1f, 2f, 4f);
        var pusher = Body("Pusher", new Vector3(-6f, 1f, 0f), kinematic: true, log);
        pusher.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 2f);
        pusher.AddComponent<Drive>();
    }

    private static GameObject Body(string name, Vector3 at, bool kinematic, List<string> log)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        go.AddComponent<Witness>().log = log;
        return go;
    }

    // A 16 × 16 patch of ground in 2 × 2 squares, front faces up.
    private static Mesh Patch()
    {
        const int n = 8;
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) v[z * (n + 1) + x] = new Vector3(x * 2f - n, 0f, z * 2f - n);
        var t = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + n + 1;
                t[k++] = a;
                t[k++] = b;
                t[k++] = b + 1;
                t[k++] = a;
                t[k++] = b + 1;
                t[k++] = a + 1;
            }
        var m = new Mesh { vertices = v, triangles = t };
        m.MarkChanged();
        return m;
    }

    private sealed class Drive : Component
    {
        public override void Update() => transform.position += new Vector3(12f * Time.deltaTime, 0f, 0f);
    }

    private sealed class Witness : Component
    {
        public List<string>? log;

        public override void OnTriggerEnter(Collider other) => log?.Add(name + " trigger " + other.name);

        public override void OnCollisionEnter(Collision collision) => log?.Add(name + " touch " + collision.gameObject.name);
    }
}
