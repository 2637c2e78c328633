/*
 * Builds a small canvas with UIKit inside a scene, then feeds pointer states to a HeadlessHost
 * frame by frame and counts the button's clicks. The layout is checked first, since the taps are
 * aimed from the button's computed rectangle.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class UIKitTests
{
    [Fact]
    public void A_kit_button_is_clicked_by_a_tap_on_it_and_not_beside_it_and_by_every_release_of_a_press_on_it()
    {
        var host = new HeadlessHost();
        int clicks = 0;
        UIButton? button = null;
        UIImage? back = null;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("ui", _ =>
            {
                var canvas = UIKit.Canvas("Canvas", 5);
                back = UIKit.FullScreen("Back", canvas.transform, UIKit.Palette.Overlay);
                var panel = UIKit.Panel("Card", canvas.transform, UIKit.Center, new Vector2(0, 200), new Vector2(800, 600));
                button = UIKit.Button("Ok", panel.transform, UIKit.Bottom, new Vector2(0, 120), new Vector2(400, 160),
                    UIKit.Palette.Good, "OK", () => clicks++);
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Step();

        Assert.Equal("OK", UIKit.Label(button!)!.text);
        Assert.True(button!.GetComponent<UIImage>()!.shadow);
        var canvasSize = back!.GetComponent<UIRect>()!.canvas!.size;
        Assert.Equal(canvasSize, back.GetComponent<UIRect>()!.rectSize);

        var rect = button.GetComponent<UIRect>()!;
        // Card centre at y = +200, its bottom edge 300 below that, the button 120 above the edge.
        Assert.Equal(new Vector2(0, 200 - 300 + 120), rect.canvasCenter);

        // Canvas units times the scale give screen units. The button reaches 80 above its centre,
        // so this tap lands 120 over its top edge but still on the card.
        Tap(host, rect.ScreenCenter() + new Vector2(0, 200 * rect.canvas!.scale));
        Assert.Equal(0, clicks);
        Tap(host, rect.ScreenCenter());
        Assert.Equal(1, clicks);
        // Let go and pressed again between two frames: that release clicks, and so does the release of the new press.
        host.Step(i => i.SetPointer(rect.ScreenCenter(), true));
        // The pointer is down in this frame and the one before, so only the two counts tell of the
        // release and new press in between.
        host.Step(i => i.SetPointer(rect.ScreenCenter(), true, 1, 1));
        Assert.Equal(2, clicks);
        host.Step(i => i.SetPointer(rect.ScreenCenter(), false));
        Assert.Equal(3, clicks);
        host.Runtime.Shutdown();
    }

    /// <summary>
    /// Press and release go into separate frames, so the press is already registered when the
    /// release arrives.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Step(i => i.SetPointer(at, true));
        host.Step(i => i.SetPointer(at, false));
    }
}
