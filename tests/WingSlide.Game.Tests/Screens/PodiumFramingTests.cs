/*
 * Checks that no car on the garage podium reaches under the previous and next arrows at several
 * screen shapes. The test walks the whole car list through the garage's own next button, waits for
 * the model and the zoom, then turns the podium a full circle. At each angle ScreenSpan gives the
 * car's horizontal extent in pixels, which must lie strictly between the arrows' inner edges.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class PodiumFramingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(360, 800)]   // taller than the reference shape: the tightest
    [InlineData(1080, 1920)]
    [InlineData(768, 1024)]
    [InlineData(1920, 1080)]
    public void Every_car_on_the_podium_stays_clear_of_the_arrows_at_any_turn_with_its_wings_spread(int width, int height)
    {
        using var w = new GarageWorld(language: "en");
        CarModels.Register(w.run.rt.Resources, w.gm.carNames);
        w.host.Script = i => (i.screenWidth, i.screenHeight) = (width, height);
        var camera = Camera.main!;
        var prev = w.garage.selectCarCanvas!.transform.Find("PrevButton")!.gameObject.GetComponent<UIRect>()!;
        var next = w.garage.selectCarCanvas.transform.Find("NextButton")!.gameObject.GetComponent<UIRect>()!;
        for (int index = 0; index < w.gm.carNames.Count; index++)
        {
            // Start one before the wanted car, at -1 for the first, so that the press itself lands
            // on index and loads the model as in play.
            w.garage.carIndex = index - 1;
            w.garage.OnNextCarPressed();
            w.WaitForModel();
            w.host.Step(45); // the zoom settles
            // The inner edge is the centre plus half the width; rectSize is in canvas units, so
            // the canvas scale turns it into pixels.
            float left = prev.ScreenCenter().X + prev.rectSize.X * prev.canvas!.scale * 0.5f;
            float right = next.ScreenCenter().X - next.rectSize.X * next.canvas!.scale * 0.5f;
            var car = w.garage.car!;
            foreach (var wing in new[] { car.wingL, car.wingR })
            {
                // Wings at their unrotated pose and full size make the car widest, whatever pose
                // the garage left them in.
                wing.localRotation = Quaternion.Identity;
                wing.localScale = Vector3.One;
            }
            for (int angle = 0; angle < 360; angle += 15)
            {
                w.garage.podium!.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathX.Deg2Rad);
                var (minX, maxX) = ScreenSpan(car, camera);
                Assert.True(minX > left && maxX < right,
                    $"{w.gm.carNames[index]} at {angle}° spans {minX:0}..{maxX:0} px, the arrows leave {left:0}..{right:0} ({width}x{height})");
            }
        }
    }

    private static (float, float) ScreenSpan(Car car, Camera camera)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var mr in car.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mesh = mr.mesh;
            if (mesh == null) continue;
            var m = mr.transform.localToWorldMatrix;
            for (int k = 0; k < 8; k++)
            {
                // The three bits of k pick min or max per axis: k = 5 (binary 101) is max X, min
                // Y, max Z. The box encloses the mesh, so its span is never narrower than the
                // car's.
                var corner = new Vector3((k & 1) == 0 ? mesh.boundsMin.X : mesh.boundsMax.X, (k & 2) == 0 ? mesh.boundsMin.Y : mesh.boundsMax.Y,
                    (k & 4) == 0 ? mesh.boundsMin.Z : mesh.boundsMax.Z);
                var p = camera.WorldToScreenPoint(Vector3.Transform(corner, m), out _);
                min = MathF.Min(min, p.X);
                max = MathF.Max(max, p.X);
            }
        }
        return (min, max);
    }
}
