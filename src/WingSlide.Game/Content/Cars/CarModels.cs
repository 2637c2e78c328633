using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds the procedural car models: one object template per car, with body, cabin, four wheels, lights, two folding wings
/// whose first child carries a trail, tail-light anchors and a <see cref="Car"/> at the root wired to them.
/// The car root sits where the body rests on the slide: +z forward, +y up, wheels touching y = 0.
/// </summary>
public static class CarModels
{
    /// <summary>Local rotation of the folded left wing (the right one uses the opposite turn).</summary>
    public static readonly Quaternion WingLFolded = MathX.Euler(0f, -90f, 0f);
    /// <summary>Local rotation of the folded right wing.</summary>
    public static readonly Quaternion WingRFolded = MathX.Euler(0f, 90f, 0f);

    /// <summary>Body and cabin farther than this from the camera are drawn from copies with fewer rings and sides: there the coarser
    /// outline strays less than a pixel from the full one at 540×960. The player's car, a few metres from the camera, never is.</summary>
    public const float FarDistance = 22f;

    /// <summary>Wheels switch farther out: their spokes, left out of the far copy, show a little longer.</summary>
    public const float FarWheelDistance = 32f;

    /// <summary>Share of the sides of the round trim pieces in the far copies.</summary>
    private const float FarDetail = 0.45f;

    /// <summary>Builds the template of car <paramref name="index"/> (its look comes from <see cref="CarLooks"/>), named <paramref name="name"/>.</summary>
    public static GameObject BuildTemplate(int index, string name)
    {
        var b = new CarBuild(CarLooks.Get(index));
        var plan = b.plan;
        var root = GameObject.CreateTemplate(name);
        var car = root.AddComponent<Car>();

        var bodyMat = new Material(name + " paint", Color.White) { gloss = 0.6f };
        var glassMat = new Material(name + " glass", Color.White) { gloss = 0.9f };
        var wheelMat = new Material(name + " wheel", Color.White) { gloss = 0.25f };
        var wingMat = new Material(name + " wing", Color.White) { gloss = 0.5f };
        var headMat = new Material(name + " headlights", Color.White) { emission = Color.Hex(0xFFF1CF), gloss = 0.8f };
        var tailMat = new Material(name + " taillights", Color.White) { emission = b.tail * 0.9f, gloss = 0.8f };

        var body = Part(root, "Body", CarParts.Body(b, name + " body"), bodyMat, true);
        var cabin = Part(root, "Cabin", CarParts.Cabin(b, name + " cabin"), b.OpenCockpit ? bodyMat : glassMat, true);

        var front = CarParts.Wheel(b, plan.wheelRadius, name + " wheel");
        var rear = plan.rearWheelRadius == plan.wheelRadius ? front : CarParts.Wheel(b, plan.rearWheelRadius, name + " rear wheel");
        float zf = b.body.Z(plan.frontAxle), zr = b.body.Z(plan.rearAxle);
        var wheels = new[]
        {
            Wheel(root, "WheelFL", front, new Vector3(-plan.wheelX, plan.wheelRadius, zf), wheelMat),
            Wheel(root, "WheelFR", front, new Vector3(plan.wheelX, plan.wheelRadius, zf), wheelMat),
            Wheel(root, "WheelRL", rear, new Vector3(-plan.wheelX, plan.rearWheelRadius, zr), wheelMat),
            Wheel(root, "WheelRR", rear, new Vector3(plan.wheelX, plan.rearWheelRadius, zr), wheelMat),
        };

        Part(root, "HeadLights", CarParts.HeadLights(b, name + " headlights"), headMat, false);
        Part(root, "TailLights", CarParts.TailLights(b, name + " taillights", out var lightL, out var lightR), tailMat, false);
        var glow = CarParts.Glow(b, name + " glow");
        if (glow != null)
            Part(root, "Glow", glow, new Material(name + " glow", Color.White) { emission = b.tail, unlit = true }, false);

        var wingLeft = CarWings.Build(b, name + " wing L", out var tip);
        var wingRight = CarWings.Mirror(wingLeft, b.mb, name + " wing R");
        float wt = plan.wingT;
        var ws = b.body.At(wt);
        float wy = ws.CenterY;
        float wx = b.body.SurfaceX(wt, wy) * 0.97f;
        car.wingL = WingPivot(root, "WingL", "TrailL", "WingMeshL", new Vector3(-wx, wy, ws.z), WingLFolded, tip, wingLeft, wingMat);
        var tipR = new Vector3(-tip.X, tip.Y, tip.Z);
        car.wingR = WingPivot(root, "WingR", "TrailR", "WingMeshR", new Vector3(wx, wy, ws.z), WingRFolded, tipR, wingRight, wingMat);

        car.lightTrailL = Anchor(root, "LightTrailL", lightL);
        car.lightTrailR = Anchor(root, "LightTrailR", lightR);

        // The far copies last: the builder is shared by every part above.
        b.far = true;
        b.mb.detail = FarDetail;
        Far(body, CarParts.Body(b, name + " body far"));
        Far(cabin, CarParts.Cabin(b, name + " cabin far"));
        var frontFar = CarParts.Wheel(b, plan.wheelRadius, name + " wheel far");
        var rearFar = plan.rearWheelRadius == plan.wheelRadius ? frontFar : CarParts.Wheel(b, plan.rearWheelRadius, name + " rear wheel far");
        for (int i = 0; i < wheels.Length; i++) Far(wheels[i], i < 2 ? frontFar : rearFar, FarWheelDistance);
        b.mb.detail = 1f;
        b.far = false;
        return root;
    }

    private static void Far(MeshRenderer r, Mesh far, float distance = FarDistance)
    {
        r.lodMesh = far;
        r.lodDistance = distance;
    }

    /// <summary>Registers "Cars/" + name for every car name; each template is built on its first load.</summary>
    public static void Register(ResourceStore store, IReadOnlyList<string> carNames)
    {
        for (int i = 0; i < carNames.Count; i++)
        {
            int index = i;
            string name = carNames[i];
            store.Register("Cars/" + name, () => BuildTemplate(index, name));
        }
    }

    /// <summary>Gives every renderer of <paramref name="root"/> and its descendants (inactive ones too) the material.</summary>
    public static void ApplyBrokenMaterial(GameObject root, Material burnt)
    {
        var list = new List<Renderer>();
        root.GetComponentsInChildren(list, true);
        for (int i = 0; i < list.Count; i++) list[i].material = burnt;
    }

    /// <summary>The charred look of a wrecked car: dark grey-brown, dull, mottled.</summary>
    public static Material CreateBurntMaterial() => new("burnt car", Color.Hex(0x3A332D))
    {
        patternColor = Color.Hex(0x1C1917),
        pattern = SurfacePattern.Noise,
        patternScale = 3f,
        gloss = 0.08f,
    };

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material mat, bool shadows)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        r.castShadows = shadows;
        return r;
    }

    private static MeshRenderer Wheel(GameObject root, string name, Mesh mesh, Vector3 at, Material mat)
    {
        var r = Part(root, name, mesh, mat, true);
        r.transform.localPosition = at;
        return r;
    }

    private static Transform WingPivot(GameObject root, string name, string trailName, string meshName, Vector3 at, Quaternion folded,
        Vector3 tip, Mesh mesh, Material mat)
    {
        var pivot = new GameObject(name, root.transform);
        pivot.transform.localPosition = at;
        pivot.transform.localRotation = folded;

        // The trail must stay the pivot's first child: the movers take it from there.
        var trailGo = new GameObject(trailName, pivot.transform);
        trailGo.transform.localPosition = tip;
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.emitting = false;
        trail.time = 0.6f;
        trail.startWidth = 0.25f;
        trail.endWidth = 0f;
        trail.startColor = Color.Hex(0xEAF4FF, 0.9f);
        trail.endColor = Color.Hex(0x7FBFFF, 0f);
        trail.castShadows = false;

        Part(pivot, meshName, mesh, mat, true);
        return pivot.transform;
    }

    private static Transform Anchor(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = at;
        return go.transform;
    }
}
