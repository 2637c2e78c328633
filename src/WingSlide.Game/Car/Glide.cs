using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>How one frame of gliding ended.</summary>
public enum GlideOutcome
{
    /// <summary>Still in the air.</summary>
    Flying,
    /// <summary>The probe found the slide under the root: the car touches down where it stands.</summary>
    OverSlide,
    /// <summary>The move ran into the ground; the root stands at the hit point.</summary>
    OnGround,
    /// <summary>Neither slide nor ground anywhere under the root: the car has gone below everything.</summary>
    BelowEverything,
}

/// <summary>
/// The glide after a take-off, one rule for the player's car and the bots: the root flies forward at the flying speed and sinks along
/// its up vector at a fall speed that grows by 6 every second, and a probe 1 unit straight down looks for the slide. A frame longer than
/// 1/60 s is flown in equal steps of at most 1/60 s, each probed, so a hitch or a slow machine brings the car down where a 60 fps frame
/// rate does instead of carrying it through the slide between two probes; at 60 fps a frame is one step. Where a ground is asked for,
/// every step's move is also swept against it, as a long frame would carry the car's body through it between two physics steps.
/// </summary>
public static class Glide
{
    /// <summary>Growth of the fall speed per second.</summary>
    public const float FallAcceleration = 6f;

    /// <summary>Length of the probe under the root that finds the slide.</summary>
    public const float ProbeLength = 1f;

    /// <summary>Longest step of a glide, in seconds: the frame of the 60 fps game.</summary>
    public const float MaxStep = 1f / 60f;

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>Steps a frame of <paramref name="dt"/> seconds is flown in: 1 up to <see cref="MaxStep"/>, more for longer frames.</summary>
    public static int StepsFor(float dt)
    {
        // Round-off must not turn 1/10 s into seven steps: 6.0000005 steps of 1/60 s are six.
        float n = dt / MaxStep;
        return n <= 1.0001f ? 1 : (int)MathF.Ceiling(n - 1e-4f);
    }

    /// <summary>
    /// Flies <paramref name="root"/> for <paramref name="dt"/> seconds. Each step first raises the fall speed, then moves the root; the
    /// glide stops at the first step after which the slide (layers <paramref name="slideMask"/>, 0 for none) lies within the probe under
    /// the root, or whose move meets the ground (layers <paramref name="groundMask"/>, 0 for none; <paramref name="ground"/> is the hit).
    /// With a ground asked for, a root left with nothing at all under it is reported as below everything, and a root still flying gets
    /// in <paramref name="hit"/> the surface under it; after a move into the ground, <paramref name="hit"/> is that ground.
    /// </summary>
    public static GlideOutcome Fly(Transform root, ref float fallSpeed, float flyingSpeed, float dt, int slideMask, int groundMask,
        out RaycastHit hit)
    {
        hit = default;
        int n = StepsFor(dt);
        float h = n == 1 ? dt : dt / n;
        var forward = root.forward;
        var up = root.up;
        var p = root.position;
        for (int i = 0; i < n; i++)
        {
            fallSpeed += FallAcceleration * h;
            var next = p + (forward * flyingSpeed - up * fallSpeed) * h;
            // The slide first: the 60 fps game probes right after the move and lands before the ground could have been touched.
            if (slideMask != 0 && Physics.Raycast(next, Down, out _, ProbeLength, slideMask))
            {
                root.position = next;
                return GlideOutcome.OverSlide;
            }
            var move = next - p;
            float length = move.Length();
            if (groundMask != 0 && length > 0f && Physics.Raycast(p, move, out hit, length, groundMask))
            {
                root.position = hit.point;
                return GlideOutcome.OnGround;
            }
            p = next;
        }
        root.position = p;
        if (groundMask != 0 && !Physics.Raycast(p, Down, out hit, float.PositiveInfinity, slideMask | groundMask))
            return GlideOutcome.BelowEverything;
        return GlideOutcome.Flying;
    }
}
