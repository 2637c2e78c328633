using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class TutorialTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_variant_follows_the_touch_flag(bool touch)
    {
        Tutorial? tutorial = null;
        using var w = new RaceWorld(touch: touch, decorate: r => tutorial = TutorialBuilder.Build(r.hud.tutorialArea));
        Assert.True(w.lm.tutorialCanvas!.activeSelf);
        Assert.Equal(touch, tutorial!.handTutorial!.activeInHierarchy);
        Assert.Equal(!touch, tutorial.keyboardTutorial!.activeInHierarchy);
        // It lives in the start overlay, so it goes when the run starts.
        Assert.True(tutorial.transform.IsChildOf(w.lm.tutorialCanvas.transform));
        Assert.Null(tutorial.GetComponent<Canvas>());
    }

    [Fact]
    public void The_hand_swings_in_a_seamless_loop()
    {
        GameManager.instance = null!; // no game state: the hand variant
        var host = new HeadlessHost();
        Tutorial? tutorial = null;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("t", _ => tutorial = TutorialBuilder.Build(new GameObject("UI").transform)),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Step(); // first frame: the loop is built; it plays from the next
        var hand = tutorial!.handTutorial!.GetComponent<HandTutorial>()!.Hand!;
        var rect = hand.GetComponent<UIRect>()!;
        float Angle() => MathX.Wrap180(MathX.ToEuler(hand.transform.localRotation).Z);
        Assert.Equal(120f, rect.anchoredPosition.X);
        Assert.Equal(35f, Angle(), 2);

        host.Step(30); // 0.5 s
        Assert.Equal(-35f, Angle(), 1);
        host.Step(63); // 1.55 s: tilted back toward +35 and about to slide right
        Assert.Equal(-120f, rect.anchoredPosition.X, 1);
        Assert.InRange(Angle(), 10f, 34f);
        host.Step(6);
        Assert.True(rect.anchoredPosition.X > -119f);

        host.Step(60); // 2.65 s: 0.1 s into the second loop
        Assert.Equal(120f, rect.anchoredPosition.X, 1);
        Assert.InRange(Angle(), 25f, 35f);
        host.Runtime.Shutdown();
    }
}
