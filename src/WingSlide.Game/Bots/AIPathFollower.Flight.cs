using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

// Flight: the two scripted throws, the hand-over to free fall, the touch-down and the wings.
public sealed partial class AIPathFollower
{
    private static readonly Quaternion WingLFolded = MathX.Euler(0f, -90f, 0f);
    private static readonly Quaternion WingRFolded = MathX.Euler(0f, 90f, 0f);

    /// <summary>How long the body's throw animations take.</summary>
    public const float ThrowSeconds = 1.25f;

    // When the running throw began, and (once it ended) the most of its last frame the fall may take; 0 when no throw has just ended.
    private double _throwStart;
    private float _fallAfterThrow;

    // Cached so that throws and landings do not allocate a delegate each time.
    private Action? _throwComplete, _fireOff, _touchDown, _endLandBoost, _startWingTrails;

    // Made while the level loads rather than at the first throw or landing of the race.
    private void CacheCallbacks()
    {
        _throwComplete = ThrowComplete;
        _fireOff = FireOff;
        _touchDown = TouchDown;
        _endLandBoost = EndLandBoost;
        _startWingTrails = StartWingTrails;
    }

    /// <summary>Throws the bot off the slide to the side it leans to, burning; it falls once the throw completes.</summary>
    public void ExplodeAndFlyOut()
    {
        LevelRoot();
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        dust?.Stop();
        fire.SetObjectActive(true);
        onPath = false;
        isTransition = true;

        float sign = deviation >= 0f ? 1f : -1f;
        var target = carTransform.position
                     + ejectionForce * (2f * sign * transform.right + Vector3.UnitY / 1.35f + carTransform.forward * 6f);
        Throw(target);
        Tween.DelayedCall(3f, _fireOff ??= FireOff);
    }

    /// <summary>A jump pad: the bot is thrown up and forward with its wings open.</summary>
    public void StartFlyRamp()
    {
        LevelRoot();
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        dust?.Stop();
        fire.SetObjectActive(false);
        onPath = false;
        isTransition = true;
        SetWingsOpen(true);

        var target = carTransform.position + ejectionForce * (Vector3.UnitY / 1.35f + carTransform.forward * 4f);
        Throw(target);
    }

    private void Throw(Vector3 target)
    {
        carTransform.TweenPosition(target, ThrowSeconds).OnComplete(_throwComplete ??= ThrowComplete);
        _throwStart = Time.timeAsDouble;
        _fallAfterThrow = 0f;
    }

    /// <summary>Puts the bot back on the slide's centre line at its current distance, with a 1.5 s land boost.</summary>
    public void Land()
    {
        fallSpeed = 0f;
        _fallAfterThrow = 0f;
        landBoost = true;
        var path = Path;
        if (path != null) SamplePose(path, distanceTravelled);
        transform.TweenPosition(evaluatedPosition, 0.05f).SetEase(Ease.Linear);
        transform.TweenRotation(rot1, 0.1f).SetEase(Ease.Linear);

        deviation = 0f;
        SetWingsOpen(false);
        isTransition = true;
        nos.SetObjectActive(true);
        fire.SetObjectActive(false);

        Tween.DelayedCall(0.051f, _touchDown ??= TouchDown);
        Tween.DelayedCall(1.5f, _endLandBoost ??= EndLandBoost);
    }

    /// <summary>Opens or folds the wings; asking for the state already asked for does nothing.</summary>
    public void SetWingsOpen(bool open)
    {
        if (open == wingsAreOpen) return;
        // A half-done wing animation jumps to its end, callbacks included, so the trails end up as that animation meant.
        if (wingL != null) Tween.Complete(wingL.transform, true);
        if (wingR != null) Tween.Complete(wingR.transform, true);
        if (open)
        {
            wingTrailL?.SetActive(true);
            wingTrailR?.SetActive(true);
            wingL?.transform.TweenLocalRotation(Quaternion.Identity, 0.5f);
            wingR?.transform.TweenLocalRotation(Quaternion.Identity, 0.5f).OnComplete(_startWingTrails ??= StartWingTrails);
        }
        else
        {
            wingTrailL?.SetActive(false);
            wingTrailR?.SetActive(false);
            SetEmitting(wingTrailL?.GetComponent<TrailRenderer>(), false);
            SetEmitting(wingTrailR?.GetComponent<TrailRenderer>(), false);
            wingL?.transform.TweenLocalRotation(WingLFolded, 0.5f);
            wingR?.transform.TweenLocalRotation(WingRFolded, 0.5f);
        }
        wingsAreOpen = open;
    }

    // Throws start from a level root: only the heading is kept.
    private void LevelRoot()
    {
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(0f, e.Y, 0f);
    }

    // The body's throw ends: the root takes over its position and free fall begins.
    private void ThrowComplete()
    {
        if (!IsAlive) return;
        // In a long frame the throw ran out before the frame's end: the fall of this frame is the rest of it, plus the one 60 fps frame
        // that the 60 fps game falls in the frame its throw ends.
        _fallAfterThrow = MathF.Max(0f, (float)(Time.timeAsDouble - _throwStart) - ThrowSeconds) + Glide.MaxStep;
        transform.position = carTransform.position;
        carTransform.localPosition = CarRestPosition;
        carTransform.TweenLocalRotation(Quaternion.Identity, 0.75f);
        isTransition = false;
    }

    private void FireOff()
    {
        if (IsAlive) fire.SetObjectActive(false);
    }

    // The landing animation has settled the root: back to driving.
    private void TouchDown()
    {
        if (!IsAlive) return;
        onPath = true;
        isTransition = false;
        SetEmitting(backLight1, true);
        SetEmitting(backLight2, true);
        dropspark?.Play();
    }

    private void EndLandBoost()
    {
        if (!IsAlive) return;
        nos.SetObjectActive(false);
        dropspark?.Stop();
        landBoost = false;
    }

    private void StartWingTrails()
    {
        if (!IsAlive) return;
        SetEmitting(wingTrailL?.GetComponent<TrailRenderer>(), true);
        SetEmitting(wingTrailR?.GetComponent<TrailRenderer>(), true);
    }
}
