using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Turns the pointer and the steering keys into the car's deviation on the slide, turns the car in the air, and steers it to its
/// finishing lane after the line. Runs every frame before the mover's step and writes the mover's deviation directly.
/// </summary>
public sealed class Player : Component
{
    public Transform? cameraPlaceHolder;
    public float dragSensitivity = 3f;
    public float dragRotationSensitivity = 150f;
    public float keyControlSpeed = 3f;
    public float keyRotationSpeed = 90f;
    public PathFollower pathFollower = null!;
    public bool permitControl = true;
    public float finishDeviation;
    public bool touched;
    public float touchStartX;
    public float currentX;
    public float lastX;
    public float deltaX;
    public float targetDeviation;
    public float catchUpSpeed;
    public float targetAngleZ;

    public override void Update()
    {
        var pf = pathFollower;
        float dt = Time.deltaTime;
        catchUpSpeed = MathX.Clamp(pf.speed / 3f, 10f, 15f);

        bool pressed = Input.GetMouseButtonDown(0), released = Input.GetMouseButtonUp(0);
        // A re-grab: the release came first and the new hold steers.
        if (Input.GetMouseButtonRegrabbed(0))
        {
            deltaX = 0f;
            released = false;
        }
        if (pressed)
        {
            touchStartX = currentX = lastX = Input.mousePosition.X;
            touched = true;
        }
        if (released)
        {
            deltaX = 0f;
            touched = false;
        }
        _keys.Read(dt);

        if (pf.isStart && !pf.isfinish)
        {
            float drag = 0f;
            if (touched)
            {
                float x = Input.mousePosition.X;
                currentX = x;
                deltaX = x - lastX;
                lastX = x;
                drag = x - touchStartX;
            }
            if (!permitControl) return;

            float screenH = Math.Max(1, Screen.height);
            // A slow frame steers in steps as short as a fast game's frames, so the keys and the drag move the car alike at any
            // frame rate; at 60 fps it is one step.
            for (float at = 0f, next; at < dt; at = next)
            {
                next = _keys.StepEnd(at, dt);
                float h = next - at;
                float keySeconds = _keys.Seconds(at, h);
                if (pf.onPath && (keySeconds != 0f || touched))
                {
                    float target = touched ? drag * dragSensitivity / screenH : targetDeviation + keyControlSpeed * keySeconds;
                    target = MathX.Clamp(target, -0.98f, 0.98f);
                    targetDeviation = target;
                    pf.deviation = MathX.Lerp(pf.deviation, target, catchUpSpeed * h);
                }
                else
                {
                    pf.deviation = MathX.Lerp(pf.deviation, 0f, 0.3f * h);
                    targetDeviation = pf.deviation;
                }
            }

            if (!pf.onPath)
            {
                float keySeconds = _keys.Seconds(0f, dt);
                float angle = touched ? deltaX * dragRotationSensitivity / screenH : keyRotationSpeed * keySeconds;
                transform.rotation = transform.rotation * MathX.AngleAxis(angle, MathX.Up);
                if (!pf.isTransition)
                {
                    // The roll answers the turn of a 60 fps frame (the rate the game is tuned at), so that a slow drag at a low frame
                    // rate, a bigger turn per frame but the same per second, leans the body as little as at 60 fps.
                    float turnPerTunedFrame = dt > 0f ? angle * (TunedFrame / dt) : angle;
                    targetAngleZ = keySeconds != 0f || touched ? MathX.Clamp(-30f * turnPerTunedFrame, -30f, 30f) : 0f;
                    var body = pf.carTransform;
                    var target = MathX.AngleAxis(targetAngleZ, MathX.Forward);
                    if (MathF.Abs(Quaternion.Dot(body.localRotation, target)) > 0.999999f) body.localRotation = target;
                    else body.localRotation = MathX.RotateTowards(body.localRotation, target, 20f * dt);
                }
            }
        }

        if (pf.isfinish)
        {
            targetDeviation = MathX.Lerp(targetDeviation, finishDeviation, 0.5f * dt);
            pf.deviation = targetDeviation;
        }
    }

    /// <summary>Ignores input for 0.35 s of real time (every take-off).</summary>
    public void DisallowControl()
    {
        permitControl = false;
        Tween.DelayedCall(0.35f, _permitControl ??= PermitControl);
    }

    private Action? _permitControl;
    private SteeringKeys _keys;

    // The frame the roll's numbers are given for.
    private const float TunedFrame = 1f / 60f;

    // A tap still running when the car stops taking input (a crash) does not steer it after a revive.
    public override void OnDisable() => _keys.Clear();

    // Made while the level loads rather than at the first take-off of the race.
    public override void Awake() => _permitControl = PermitControl;

    private void PermitControl()
    {
        if (IsAlive) permitControl = true;
    }

    /// <summary>A held drag starts again from where the pointer is (end of a touch-down).</summary>
    public void ResetControlOnLanding()
    {
        if (touched) touchStartX = currentX = lastX = Input.mousePosition.X;
    }
}
