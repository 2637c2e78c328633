using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Steers a slide character the way the player steers the car: a pointer drag sets the target deviation relative to where the
/// hold began (a third of the screen height spans the full range), the steering keys move it at a steady rate, and with neither
/// the character drifts back to the centre line. Leaves the deviation alone while a push runs, in the air and after the end.
/// </summary>
public sealed class FreeRideControl : Component
{
    public Movements? movements;
    public float dragSensitivity = 3f;
    public float keyControlSpeed = 3f;
    /// <summary>How fast the deviation closes on its target, per second.</summary>
    public float catchUpSpeed = 12f;
    /// <summary>How fast the deviation relaxes to the centre line without input, per second.</summary>
    public float relaxSpeed = 0.3f;
    /// <summary>Largest target deviation: past the usual ejection threshold, so steering hard over throws the rider off.</summary>
    public float maxDeviation = 0.98f;
    public bool touched;
    public float touchStartX;
    public float targetDeviation;

    public override void Awake() => movements ??= GetComponent<Movements>();

    public override void Update()
    {
        var m = movements;
        if (m == null) return;
        float dt = Time.deltaTime;

        bool pressed = Input.GetMouseButtonDown(0), released = Input.GetMouseButtonUp(0);
        // A re-grab: the release came first.
        if (Input.GetMouseButtonRegrabbed(0))
        {
            touched = false;
            released = false;
        }
        if (pressed && !OverButton())
        {
            touchStartX = Input.mousePosition.X;
            touched = true;
        }
        if (released) touched = false;
        _keys.Read(dt);

        if (!m.enabled || !m.onPath || !m.deviationModifAuthorization)
        {
            targetDeviation = m.deviation;
            return;
        }
        // In steps as short as a fast game's frames, so a slow frame steers as the frames of a fast one would.
        float screenH = Math.Max(1, Screen.height);
        for (float at = 0f, next; at < dt; at = next)
        {
            next = _keys.StepEnd(at, dt);
            float h = next - at;
            float keySeconds = _keys.Seconds(at, h);
            if (keySeconds != 0f || touched)
            {
                float target = touched
                    ? (Input.mousePosition.X - touchStartX) * dragSensitivity / screenH
                    : targetDeviation + keyControlSpeed * keySeconds;
                targetDeviation = MathX.Clamp(target, -maxDeviation, maxDeviation);
                m.deviation = MathX.Lerp(m.deviation, targetDeviation, catchUpSpeed * h);
            }
            else
            {
                m.deviation = MathX.Lerp(m.deviation, 0f, relaxSpeed * h);
                targetDeviation = m.deviation;
            }
        }
    }

    private SteeringKeys _keys;

    // A press on the back button is a click, not the start of a drag.
    private static bool OverButton()
        => Runtime.Current?.TryGetService<UIService>()?.ButtonAt(Input.mousePosition) != null;
}
