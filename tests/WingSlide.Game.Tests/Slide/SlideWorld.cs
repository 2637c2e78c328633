using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>A headless scene for the slide tests, torn down with the slide's class-wide state.</summary>
internal sealed class SlideWorld : IDisposable
{
    public readonly HeadlessHost host = new();

    public SlideWorld(Action build, int seed = 7)
    {
        Rng.Seed(seed);
        TobogganGenerator.TotalPath = new List<Vector3>();
        Movements.Moving = false;
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("slide", _ => build()) });
        host.Runtime.Scenes.LoadSceneNow(0);
    }

    public void Dispose()
    {
        host.Runtime.Shutdown();
        TobogganGenerator.TotalPath = new List<Vector3>();
        Movements.Moving = false;
    }

    /// <summary>A generator on the real pieces, its bottom piece at <paramref name="bottomAt"/>.</summary>
    public static TobogganGenerator RealGenerator(int length, Vector3 bottomAt, GameObject? player = null)
    {
        var kit = SlideModules.CreateKit();
        var bottom = GameObject.Instantiate(kit.bottom.gameObject, bottomAt, Quaternion.Identity);
        var gen = new GameObject("Generator").AddComponent<TobogganGenerator>();
        gen.endPoint = bottom.transform;
        gen.types = kit.Types();
        gen.startModule = kit.start;
        gen.length = length;
        gen.playerTemplate = player ?? TobogganCharacter.CreateTemplate();
        return gen;
    }

    /// <summary>A bare module template: a path holder at the origin whose children are the points, the first being the end link.</summary>
    public static Transform Module(string name, params Vector3[] topToBottom)
    {
        var root = GameObject.CreateTemplate(name);
        var m = root.AddComponent<TobogganModule>();
        var holder = new GameObject("PathHolder", root.transform).transform;
        for (int i = 0; i < topToBottom.Length; i++)
            new GameObject(i == 0 ? "EndLink" : "P" + i, holder).transform.localPosition = topToBottom[i];
        m.pathHolder = holder;
        m.endLink = holder.GetChild(0);
        return root.transform;
    }

    /// <summary>The generated modules, in generation order (the first hangs from the end point).</summary>
    public static List<TobogganModule> Modules(TobogganGenerator gen)
    {
        var list = new List<TobogganModule>();
        var t = gen.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var m = t.GetChild(i).gameObject.GetComponent<TobogganModule>();
            if (m != null) list.Add(m);
        }
        return list;
    }

    /// <summary>A slide-layer slab whose top is y = 0.</summary>
    public static void Floor(float half = 300f)
    {
        var slab = new GameObject("Floor") { layer = Layers.Slide };
        var box = slab.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(2f * half, 1f, 2f * half);
    }

    /// <summary>A bare rider on <paramref name="path"/> (made the shared waypoint list), standing at its first point.</summary>
    public static Movements Rider(List<Vector3> path, float speed, Vector3? at = null)
    {
        TobogganGenerator.TotalPath = path;
        var m = new GameObject("Rider").AddComponent<Movements>();
        m.speed = speed;
        m.posOnPath = path[0];
        m.transform.position = at ?? path[0];
        m.ejectionThresold = 10f;
        return m;
    }
}
