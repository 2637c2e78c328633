using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds the pre-race hint: a hand swinging across a drag track (touch) or the steering key caps (keyboard). Given a place inside the
/// start overlay it fills that place; given a plain parent it brings its own canvas with a place like the overlay's.
/// </summary>
public static class TutorialBuilder
{
    public const int SortingOrder = 12;

    /// <summary>The hint's place when it brings its own canvas: the middle of the screen, above a start button.</summary>
    public static readonly Vector2 AreaSize = new(1000, 700);

    public static Tutorial Build(Transform parent)
    {
        Transform area;
        if (parent.gameObject.GetComponentInParent<Canvas>() != null) area = UIKit.Stretch("TutorialHint", parent).transform;
        else
        {
            var canvas = UIKit.Canvas("TutorialCanvas", SortingOrder, parent);
            area = UIKit.Rect("TutorialHint", canvas.transform, UIKit.Center, new Vector2(0, -60), AreaSize).transform;
        }
        var tutorial = area.gameObject.AddComponent<Tutorial>();
        tutorial.handTutorial = HandVariant(area);
        tutorial.keyboardTutorial = KeyboardVariant(area);
        return tutorial;
    }

    // Both variants sit in the upper part of the place, above the car waiting at the start.
    private static GameObject HandVariant(Transform area)
    {
        var group = UIKit.Stretch("HandTutorial", area);
        var t = group.transform;
        var hand = group.gameObject.AddComponent<HandTutorial>();

        Caption(t, new Vector2(0, 280), "Двигайте пальцем влево и вправо", "Drag left and right to steer");

        // The track the finger follows, with arrowheads at both ends.
        var track = UIKit.Image("Track", t, UIKit.Center, new Vector2(0, 165), new Vector2(420, 24), Color.White.WithAlpha(0.6f));
        track.sprite.cornerRadius = 12f;
        track.outlineWidth = 2f;
        ScreenArt.Icon("Left", t, UIKit.Center, new Vector2(-252, 165), 66f, SpriteShape.ArrowLeft, Color.White.WithAlpha(0.85f)).shadow = true;
        ScreenArt.Icon("Right", t, UIKit.Center, new Vector2(252, 165), 66f, SpriteShape.ArrowRight, Color.White.WithAlpha(0.85f)).shadow = true;

        // The loop ends at +35° and x = 120, so starting there makes it seamless.
        var img = ScreenArt.Icon("Hand", t, UIKit.Center, new Vector2(120, 70), 210f, SpriteShape.Hand, Color.Hex(0xFFE0C2));
        img.shadow = true;
        img.outlineWidth = 4f;
        img.outlineColor = Color.Hex(0x5A3A22, 0.7f);
        img.transform.localRotation = MathX.Euler(0f, 0f, 35f);
        hand.Hand = img;
        return group.gameObject;
    }

    private static GameObject KeyboardVariant(Transform area)
    {
        var group = UIKit.Stretch("KeyboardTutorial", area);
        var t = group.transform;
        Caption(t, new Vector2(0, 280), "Управляйте стрелками", "Steer with the arrow keys");
        const float y = 145f, s = 130f;
        ScreenArt.KeyCap("KeyLeft", t, UIKit.Center, new Vector2(-300, y), s, "", SpriteShape.ArrowLeft);
        ScreenArt.KeyCap("KeyRight", t, UIKit.Center, new Vector2(-155, y), s, "", SpriteShape.ArrowRight);
        ScreenArt.Text("Or", t, UIKit.Center, new Vector2(0, y), new Vector2(140, 90), "или", "or", 46f);
        ScreenArt.KeyCap("KeyA", t, UIKit.Center, new Vector2(155, y), s, "A");
        ScreenArt.KeyCap("KeyD", t, UIKit.Center, new Vector2(300, y), s, "D");
        return group.gameObject;
    }

    private static void Caption(Transform parent, Vector2 pos, string ru, string en)
    {
        var pill = UIKit.Image("CaptionBack", parent, UIKit.Center, pos, new Vector2(860, 100), ScreenArt.Badge);
        pill.sprite.cornerRadius = 50f;
        ScreenArt.Text("Caption", pill.transform, UIKit.Center, Vector2.Zero, new Vector2(840, 90), ru, en, 46f);
    }
}
