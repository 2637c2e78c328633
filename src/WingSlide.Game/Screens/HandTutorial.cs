using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Swings the hand left and right across the screen in an endless loop, showing the drag steering.</summary>
public sealed class HandTutorial : Component
{
    /// <summary>The hand picture; its rotation and anchored x are animated.</summary>
    public UIImage? Hand;

    /// <summary>Length of one swing, left and back.</summary>
    public const float LoopLength = 2.55f;

    public override void Start()
    {
        if (Hand == null) return;
        var t = Hand.transform;
        var rect = Hand.GetComponent<UIRect>()!;
        // Each loop restarts from the pose the sequence first saw, so the motion repeats the same way.
        // The hand is the target: the loop dies with it.
        Tween.Sequence()
            .Insert(0f, t.TweenLocalRotation(MathX.Euler(0f, 0f, -35f), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(0.2f, rect.TweenAnchorX(-120f, 1f).SetEase(Ease.InSine))
            .Insert(1.2f, t.TweenLocalRotation(MathX.Euler(0f, 0f, 35f), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(1.55f, rect.TweenAnchorX(120f, 1f).SetEase(Ease.InSine))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(t);
    }
}
