using System.Numerics;

namespace WingSlide.Engine.Tests;

public enum Motion
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>Writes down the physics callbacks its object receives, naming the other object.</summary>
internal sealed class PhysicsLog : Component
{
    public readonly List<string> log = new();

    public override void OnTriggerEnter(Collider other) => log.Add("trigger+ " + other.name);

    public override void OnTriggerExit(Collider other) => log.Add("trigger- " + other.name);

    public override void OnCollisionEnter(Collision collision) => log.Add("touch+ " + collision.gameObject.name);

    public override void OnCollisionExit(Collision collision) => log.Add("touch- " + collision.gameObject.name);
}

/// <summary>A headless loop with an empty scene and helpers that build physics objects in it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public readonly HeadlessHost host;

    public PhysicsScene()
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("physics", static _ => { }) });
        host.Runtime.Scenes.LoadSceneNow(0);
    }

    /// <summary>Runs frames one physics step long, so each frame is exactly one step.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Runtime.MakeCurrent();
            host.Input.BeginFrame();
            host.Runtime.Frame(Step);
        }
    }

    public PhysicsWorld world => host.Runtime.Service<PhysicsWorld>();

    /// <summary>A box with a recorder; a rigidbody for kinematic and dynamic bodies (dynamic ones without gravity).</summary>
    public static BoxCollider Box(string name, Vector3 position, Motion body = Motion.Static, bool trigger = false, Vector3? size = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<PhysicsLog>();
        if (body != Motion.Static)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = body == Motion.Kinematic;
            rb.useGravity = false;
        }
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        box.size = size ?? Vector3.One;
        return box;
    }

    public static List<string> Log(Component c) => c.GetComponent<PhysicsLog>()!.log;

    /// <summary>A flat 10 x 10 quad at the object's origin, wound so that its front faces up; its two triangles meet along x = z.</summary>
    public static Mesh Quad()
    {
        var m = new Mesh
        {
            vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        m.MarkChanged();
        return m;
    }

    public void Dispose() => host.Runtime.Shutdown();
}
