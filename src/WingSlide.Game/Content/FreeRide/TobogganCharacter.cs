using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The free ride's character template: a sled with a rider in a scarf, its <see cref="Movements"/> tuned for the slide pieces of
/// <see cref="SlideModules"/>, keyboard and drag steering, and the points a chase camera uses ("CameraPlaceHolder" behind and above,
/// "CameraTarget" just ahead).
/// </summary>
public static class TobogganCharacter
{
    private const float ModelScale = 1.5f;

    private static readonly Lazy<Mesh> Model = new(BuildModel);

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("Toboggan");
        // Steering first, so the mover sees this frame's deviation.
        var control = root.AddComponent<FreeRideControl>();
        var m = root.AddComponent<Movements>();
        m.speed = 14f;
        m.moveHardness = 8f;
        m.rotationHardness = 4f;
        m.tobogganWidth = 6f;
        m.offsetFromGround = 0.25f;
        m.ejectionThresold = 0.92f;
        m.ejectionForce = 2f;
        control.movements = m;
        root.AddComponent<Animator>();

        // The model is drawn at rider scale and shown larger, so the rider reads well in a chute this wide.
        var look = new GameObject("Model", root.transform).AddComponent<MeshRenderer>();
        look.transform.localPosition = new Vector3(0f, 0.09f, 0f);
        look.transform.localScale = new Vector3(ModelScale);
        look.mesh = Model.Value;
        look.material = new Material("toboggan", Color.White) { gloss = 0.35f };

        new GameObject("CameraPlaceHolder", root.transform).transform.localPosition = new Vector3(0f, 4.2f, -8.5f);
        new GameObject("CameraTarget", root.transform).transform.localPosition = new Vector3(0f, 0.9f, 3f);
        return root;
    }

    private static Mesh BuildModel()
    {
        var sled = Color.Hex(0xE63946);
        var runner = Color.Hex(0x8D0801);
        var jacket = Color.Hex(0xF4A261);
        var pants = Color.Hex(0x1D3557);
        var skin = Color.Hex(0xF1C27D);
        var hat = Color.Hex(0x2A9D8F);
        var scarfA = Color.Hex(0xD62828);
        var scarfB = Color.Hex(0xFFFFFF);
        var dark = Color.Hex(0x111111);

        var mb = new MeshBuilder();
        // The board with a curled nose and two rails; its underside sits just under the mover's ground offset.
        mb.RoundedBox(new Vector3(0f, -0.17f, -0.05f), new Vector3(0.95f, 0.1f, 2.0f), 0.04f, sled);
        mb.Cylinder(new Vector3(-0.47f, 0.0f, 0.95f), new Vector3(0.47f, 0.0f, 0.95f), 0.17f, sled, 12);
        for (int s = -1; s <= 1; s += 2)
            mb.Box(new Vector3(s * 0.5f, -0.08f, -0.05f), new Vector3(0.07f, 0.12f, 1.9f), runner);
        // A rope to hold on to.
        mb.Cylinder(new Vector3(-0.45f, 0.05f, 0.6f), new Vector3(0.45f, 0.05f, 0.6f), 0.03f, Color.Hex(0xF7E1B5), 6);

        // Rider sitting with legs forward.
        for (int s = -1; s <= 1; s += 2)
        {
            mb.Cylinder(new Vector3(s * 0.17f, -0.02f, -0.3f), new Vector3(s * 0.17f, 0.02f, 0.55f), 0.12f, pants, 10);
            mb.Ellipsoid(new Vector3(s * 0.17f, 0.05f, 0.66f), new Vector3(0.11f, 0.12f, 0.16f), dark);
        }
        mb.Ellipsoid(new Vector3(0f, 0.42f, -0.38f), new Vector3(0.28f, 0.4f, 0.21f), jacket, 8, 14);
        for (int s = -1; s <= 1; s += 2)
        {
            mb.Cylinder(new Vector3(s * 0.27f, 0.62f, -0.34f), new Vector3(s * 0.36f, 0.16f, 0.42f), 0.075f, jacket, 8);
            mb.Sphere(new Vector3(s * 0.36f, 0.13f, 0.48f), 0.09f, scarfA);
        }
        mb.Sphere(new Vector3(0f, 1.0f, -0.34f), 0.2f, skin, 8, 14);
        for (int s = -1; s <= 1; s += 2) mb.Sphere(new Vector3(s * 0.07f, 1.03f, -0.155f), 0.025f, dark, 4, 6);
        mb.Ellipsoid(new Vector3(0f, 1.11f, -0.35f), new Vector3(0.215f, 0.13f, 0.215f), hat, 6, 12);
        mb.Sphere(new Vector3(0f, 1.27f, -0.37f), 0.07f, scarfB, 4, 8);

        // The scarf: a wrap round the neck and two stripy tails blowing back.
        mb.Cylinder(new Vector3(0f, 0.76f, -0.34f), new Vector3(0f, 0.86f, -0.34f), 0.19f, scarfA, 12);
        for (int k = 0; k < 4; k++)
        {
            var c = k % 2 == 0 ? scarfA : scarfB;
            float z = -0.55f - k * 0.14f;
            mb.Push(new Vector3(0.1f + k * 0.02f, 0.8f + k * 0.015f, z), MathX.Euler(-8f, 6f * k, 4f * k));
            mb.Box(Vector3.Zero, new Vector3(0.14f, 0.035f, 0.15f), c);
            mb.Pop();
        }
        return mb.Build("toboggan rider");
    }
}
