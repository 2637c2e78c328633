using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The steering keys of a frame as time held, so that the same presses steer alike at any frame rate. A side held at the frame's end
/// holds it the whole frame. A tap that went down and came up between two frames is never seen held (at 10 fps most quick taps are
/// not): it holds its side for <see cref="QuickTap"/> from the frame it came in, over the next frames if this one is shorter.
/// The two keys of a side count as one, as they do held.
/// </summary>
public struct SteeringKeys
{
    /// <summary>How long a tap that no frame saw held holds its side, in seconds: what a quick tap of a finger lasts.</summary>
    public const float QuickTap = 0.05f;

    /// <summary>
    /// Longest step of a steering catch-up, in seconds: a slow frame closes on its target in several steps, as the frames of a fast
    /// game would. A frame at 60 fps, with some jitter, is one step.
    /// </summary>
    public const float LongestStep = 1f / 50f;

    /// <summary>The right side (Right arrow or D) is held at the end of this frame.</summary>
    public bool rightHeld;
    /// <summary>The left side (Left arrow or A) is held at the end of this frame.</summary>
    public bool leftHeld;
    /// <summary>Seconds from this frame's start that taps hold the right side.</summary>
    public float rightTap;
    /// <summary>Seconds from this frame's start that taps hold the left side.</summary>
    public float leftTap;

    private float _rightPending, _leftPending;

    /// <summary>The key direction: −1, 0 or +1 from the held keys (both sides held give 0).</summary>
    public readonly int Direction => (rightHeld ? 1 : 0) - (leftHeld ? 1 : 0);

    /// <summary>Whether a key holds either side at some time of this frame.</summary>
    public readonly bool Any => rightHeld || leftHeld || rightTap > 0f || leftTap > 0f;

    /// <summary>Reads this frame's keys; <paramref name="dt"/> is the frame's length.</summary>
    public void Read(float dt)
    {
        rightHeld = Input.GetKey(Key.Right) || Input.GetKey(Key.D);
        leftHeld = Input.GetKey(Key.Left) || Input.GetKey(Key.A);
        rightTap = Take(ref _rightPending, rightHeld, Math.Max(Input.GetKeyTaps(Key.Right), Input.GetKeyTaps(Key.D)), dt);
        leftTap = Take(ref _leftPending, leftHeld, Math.Max(Input.GetKeyTaps(Key.Left), Input.GetKeyTaps(Key.A)), dt);
    }

    private static float Take(ref float pending, bool held, int taps, float dt)
    {
        // A held key steers by itself; a tap still running into it ends there.
        if (held)
        {
            pending = 0f;
            return 0f;
        }
        pending += taps * QuickTap;
        float now = MathF.Min(pending, dt);
        pending -= now;
        return now;
    }

    /// <summary>Forgets the taps still to run (the car stops taking input).</summary>
    public void Clear()
    {
        _rightPending = _leftPending = 0f;
        rightTap = leftTap = 0f;
    }

    /// <summary>
    /// Seconds the keys steer right (negative: left) within <paramref name="length"/> seconds of the frame from
    /// <paramref name="from"/>. Over a whole frame with no taps this is <see cref="Direction"/> × Δt.
    /// </summary>
    public readonly float Seconds(float from, float length)
    {
        float right = rightHeld ? length : Overlap(from, length, rightTap);
        float left = leftHeld ? length : Overlap(from, length, leftTap);
        return right - left;
    }

    private static float Overlap(float from, float length, float heldUntil) => Math.Clamp(heldUntil - from, 0f, length);

    /// <summary>
    /// Where the catch-up step of a frame of <paramref name="dt"/> seconds that begins at <paramref name="from"/> ends: at most
    /// <see cref="LongestStep"/> later, and where a tap lets go of its side, so that the keys hold a step all through or not at all.
    /// A 60 fps frame without taps is one step, ending at <paramref name="dt"/>.
    /// </summary>
    public readonly float StepEnd(float from, float dt)
    {
        float end = dt;
        if (rightTap > from && rightTap < end) end = rightTap;
        if (leftTap > from && leftTap < end) end = leftTap;
        float span = end - from;
        int steps = (int)MathF.Ceiling(span / LongestStep - 1e-3f);
        return steps <= 1 ? end : from + span / steps;
    }
}
