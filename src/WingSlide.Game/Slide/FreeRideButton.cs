using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The garage's way into the free ride: a button under the coin counter, and the F key on a keyboard.</summary>
public sealed class FreeRideButton : Component
{
    /// <summary>Adds the button to the garage being built.</summary>
    public static void AddToGarage()
    {
        var canvas = UIKit.Canvas("FreeRideCanvas", 10);
        var b = UIKit.Button("FreeRideButton", canvas.transform, UIKit.TopRight, new Vector2(-190, -205), new Vector2(330, 84),
            Color.Hex(0x2F80ED), ScreenArt.L("Свободный спуск", "Free ride"), FreeRideScene.Enter);
        var label = UIKit.Label(b);
        if (label != null) label.fontSize = 30f;
        canvas.gameObject.AddComponent<FreeRideButton>();
        if (ScreenArt.KeyboardShortcuts) ScreenArt.KeyHint(b.transform, "F");
    }

    public override void Update()
    {
        if (GameManager.instance == null || GameManager.instance.isTouchDevice) return;
        if (Input.GetKeyDown(Key.F)) FreeRideScene.Enter();
    }
}
