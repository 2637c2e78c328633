using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Where a <see cref="VirtualCamera"/> sits relative to its follow target, and how it lags behind it.
/// Damping values are the seconds the camera takes to close all but 1 % of a gap (0 = no lag), as in common follow rigs.
/// </summary>
public sealed class FollowStage
{
    /// <summary>Offset from the target in the camera's heading frame (x right, y up, z forward).</summary>
    public Vector3 followOffset = new(0, 7, -10);
    /// <summary>How slowly the heading follows the target's yaw; 0 turns with it at once.</summary>
    public float yawDamping = 1.5f;
    /// <summary>Lag of the tracked point along the heading frame's axes.</summary>
    public float xDamping = 0.3f, yDamping = 0.3f, zDamping = 0.3f;

    internal FollowStage Copy() => (FollowStage)MemberwiseClone();
}

/// <summary>The lens a live <see cref="VirtualCamera"/> gives the main camera.</summary>
public sealed class LensSettings
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Degrees added to <see cref="fieldOfView"/> on the way to the main camera: a short punch on top of the framing
    /// (the owner lets it decay back to 0), kept apart so that the framing's own field of view stays as set.</summary>
    public float fieldOfViewKick;

    internal LensSettings Copy() => (LensSettings)MemberwiseClone();
}

/// <summary>Hand-held shake: up to ±0.25 units and ±1.5° per unit of <see cref="amplitudeGain"/>.</summary>
public sealed class NoiseStage
{
    /// <summary>Shake strength; 0 = none.</summary>
    public float amplitudeGain;
    /// <summary>Speed of the shake; 1 = the base wobble of a few hertz.</summary>
    public float frequencyGain = 1f;

    internal NoiseStage Copy() => (NoiseStage)MemberwiseClone();
}

/// <summary>
/// A camera rig the <see cref="CameraService"/> uses to place the main camera. The live rig is the enabled one with the highest
/// <see cref="priority"/> (ties: the one enabled last).
/// <para>Each frame the heading turns toward the follow target's yaw (world up kept), the tracked point moves toward the target
/// with per-axis damping in the heading frame, the camera sits at tracked point + heading × <see cref="FollowStage.followOffset"/>
/// and looks at <see cref="lookAt"/> (or the follow target); then the noise stage shakes it. Without a follow target the rig
/// keeps its own object's position. A rig that becomes live starts snapped to its target.</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    private const float LogResidual = 4.6051702f; // ln(100): damping time closes all but 1 % of the gap

    /// <summary>The target the body stage follows; none leaves the rig where it is.</summary>
    public Transform? follow;
    /// <summary>The target the rig aims at; none keeps its own rotation.</summary>
    public Transform? lookAt;
    /// <summary>Among the enabled rigs, the one with the highest priority drives the camera (the latest enabled wins a tie).</summary>
    public int priority = 10;
    /// <summary>How the rig follows <see cref="follow"/>.</summary>
    public FollowStage body = new();
    /// <summary>The field of view the rig gives the camera.</summary>
    public LensSettings lens = new();
    /// <summary>Camera shake added on top of the placement.</summary>
    public NoiseStage noise = new();

    private bool _hasState;
    private float _heading;
    private Vector3 _tracked;
    private float _noiseTime;
    internal int enableSequence;

    /// <summary>Position of the last computed pose, shake included.</summary>
    public Vector3 currentPosition { get; private set; }

    /// <summary>Rotation of the last computed pose, shake included.</summary>
    public Quaternion currentRotation { get; private set; } = Quaternion.Identity;

    /// <inheritdoc/>
    public override void OnEnable() => Runtime.Current?.Service<CameraService>().AddVirtualCamera(this);

    /// <inheritdoc/>
    public override void OnDisable() => Runtime.Current?.TryGetService<CameraService>()?.RemoveVirtualCamera(this);

    /// <inheritdoc/>
    protected internal override void OnCloned()
    {
        // The stages are objects of their own: a copy must not steer the original's settings.
        body = body.Copy();
        lens = lens.Copy();
        noise = noise.Copy();
        _hasState = false;
    }

    /// <summary>Jumps to the pose the rig is heading for, with no lag (after a teleport of the target).</summary>
    public void SnapToTarget() => Advance(0f, true);

    /// <summary>Forgets the damping state; the next step starts snapped.</summary>
    internal void ResetState() => _hasState = false;

    /// <summary>One frame of the rig with game time <paramref name="dt"/>.</summary>
    internal void Advance(float dt) => Advance(dt, !_hasState);

    private void Advance(float dt, bool snap)
    {
        Vector3 pos;
        Quaternion headingRot = Quaternion.Identity;
        if (follow != null)
        {
            var target = follow.position;
            float targetYaw = YawOf(follow, _heading);
            if (snap)
            {
                _heading = targetYaw;
                _tracked = target;
            }
            else
            {
                _heading = MathX.Wrap360(_heading + Damp(MathX.DeltaAngle(_heading, targetYaw), body.yawDamping, dt));
                var frame = MathX.Euler(0f, _heading, 0f);
                var gap = Vector3.Transform(target - _tracked, Quaternion.Conjugate(frame));
                gap = new Vector3(Damp(gap.X, body.xDamping, dt), Damp(gap.Y, body.yDamping, dt), Damp(gap.Z, body.zDamping, dt));
                _tracked += Vector3.Transform(gap, frame);
            }
            headingRot = MathX.Euler(0f, _heading, 0f);
            pos = _tracked + Vector3.Transform(body.followOffset, headingRot);
        }
        else pos = transform.position;

        Quaternion rot;
        var aim = lookAt ?? follow;
        var toAim = aim != null ? aim.position - pos : Vector3.Zero;
        if (aim != null && toAim.LengthSquared() > 1e-10f) rot = MathX.LookRotation(toAim, MathX.Up);
        else rot = follow != null ? headingRot : transform.rotation;

        _noiseTime += dt * noise.frequencyGain;
        float amp = noise.amplitudeGain;
        if (amp != 0f)
        {
            var shift = new Vector3(Wobble(_noiseTime, 0), Wobble(_noiseTime, 1), Wobble(_noiseTime, 2)) * (0.25f * amp);
            pos += Vector3.Transform(shift, rot);
            rot = Quaternion.Normalize(rot * MathX.Euler(
                Wobble(_noiseTime, 3) * 1.5f * amp, Wobble(_noiseTime, 4) * 1.5f * amp, Wobble(_noiseTime, 5) * 1.5f * amp));
        }

        currentPosition = pos;
        currentRotation = rot;
        _hasState = true;
    }

    /// <summary>The part of <paramref name="gap"/> closed in <paramref name="dt"/>; the same total whatever the frame rate.</summary>
    internal static float Damp(float gap, float damping, float dt)
    {
        if (damping <= 1e-4f) return gap;
        if (dt <= 0f) return 0f;
        return gap * (1f - MathF.Exp(-LogResidual * dt / damping));
    }

    private static float YawOf(Transform t, float fallback)
    {
        var f = t.forward;
        if (f.X * f.X + f.Z * f.Z < 1e-8f) return fallback;
        return MathX.Wrap360(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg);
    }

    // Smooth noise in [-1, 1] per channel: three sines of unrelated frequencies (hertz at frequency gain 1).
    private static float Wobble(float t, int channel)
    {
        float k = 1f + 0.173f * channel;
        float p = 1.91f * channel;
        const float TwoPi = MathF.PI * 2f;
        return 0.5f * MathF.Sin(TwoPi * 2.1f * k * t + p)
             + 0.3f * MathF.Sin(TwoPi * 4.3f * k * t + 2.7f * p + 0.4f)
             + 0.2f * MathF.Sin(TwoPi * 7.9f * k * t + 0.6f * p + 1.3f);
    }
}
