using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Keeps the car on the garage's podium clear of the paging arrows at any window shape: the camera's field of view widens until the
/// car, its wings spread, at any turn of the plate, fits between the arrows' inner edges. On wide windows, where there
/// is room to spare, the set's own field of view stays.
/// </summary>
public sealed class PodiumFraming : Component
{
    public Camera? targetCamera;
    public GarageManager? garage;
    /// <summary>One of the paging arrows; the other mirrors it.</summary>
    public UIRect? arrow;
    public float baseFieldOfView = 50f;
    /// <summary>Share of the gap between the arrows the car may fill.</summary>
    public float fill = 0.9f;

    private Car? _measured;
    private float _spread;
    private readonly List<Vector3> _corners = new();

    // Plate turns sampled when a car is measured; the fill's margin covers the turns between them.
    private const int Turns = 72;

    /// <summary>
    /// The widest the measured car is seen from the camera over a whole turn of the plate, wings spread: the largest sideways offset
    /// over depth in the camera's view; 0 before a car is measured.
    /// </summary>
    public float Spread => _spread;

    public override void LateUpdate()
    {
        if (targetCamera == null || garage == null || garage.podium == null) return;
        var car = garage.car;
        if (car != null && car.IsAlive && car != _measured)
        {
            _measured = car;
            _spread = MeasureSpread(car, garage.podium.transform.position, targetCamera.transform);
        }
        // A new car zooms the view to its size over a few tenths of a second rather than jumping.
        float target = FieldOfView();
        if (!_framed) targetCamera.fieldOfView = target;
        else targetCamera.fieldOfView += (target - targetCamera.fieldOfView) * MathX.Clamp01(Time.deltaTime * ZoomRate);
        _framed = _spread > 0f;
    }

    private const float ZoomRate = 9f;
    private bool _framed;

    /// <summary>The vertical field of view that fits the car between the arrows at the current screen shape.</summary>
    public float FieldOfView()
    {
        if (_spread <= 0f || arrow?.canvas == null) return baseFieldOfView;
        float halfCanvas = arrow.canvas.size.X * 0.5f;
        float inner = MathF.Abs(arrow.canvasCenter.X) - MathF.Abs(arrow.rectSize.X * arrow.canvasScale.X) * 0.5f;
        if (halfCanvas <= 0f || inner <= 0f) return baseFieldOfView;
        float share = inner / halfCanvas * fill;
        // Sideways, a point at offset over depth t lands at t / tan(horizontal half view) of the half screen.
        float tanHalfHorizontal = _spread / share;
        float vertical = 2f * MathF.Atan(tanHalfHorizontal / MathF.Max(0.01f, Camera.aspect)) * MathX.Rad2Deg;
        return MathX.Clamp(vertical, baseFieldOfView, 100f);
    }

    private float MeasureSpread(Car car, Vector3 axisPoint, Transform eye)
    {
        // Measured with the wings spread at full size, then put back as the garage left them.
        var wings = new[] { car.wingL, car.wingR };
        var rotations = new Quaternion[2];
        var scales = new Vector3[2];
        for (int i = 0; i < 2; i++)
        {
            if (wings[i] == null) continue;
            rotations[i] = wings[i]!.localRotation;
            scales[i] = wings[i]!.localScale;
            wings[i]!.localRotation = Quaternion.Identity;
            wings[i]!.localScale = Vector3.One;
        }
        _corners.Clear();
        foreach (var mr in car.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mesh = mr.mesh;
            if (mesh == null) continue;
            var m = mr.transform.localToWorldMatrix;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? mesh.boundsMin.X : mesh.boundsMax.X, (k & 2) == 0 ? mesh.boundsMin.Y : mesh.boundsMax.Y,
                    (k & 4) == 0 ? mesh.boundsMin.Z : mesh.boundsMax.Z);
                _corners.Add(Vector3.Transform(corner, m) - axisPoint);
            }
        }
        for (int i = 0; i < 2; i++)
        {
            if (wings[i] == null) continue;
            wings[i]!.localRotation = rotations[i];
            wings[i]!.localScale = scales[i];
        }
        var toEye = Quaternion.Conjugate(eye.rotation);
        var eyePos = eye.position;
        float widest = 0f;
        for (int turn = 0; turn < Turns; turn++)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * (2f * MathF.PI / Turns));
            foreach (var c in _corners)
            {
                var v = Vector3.Transform(axisPoint + Vector3.Transform(c, spin) - eyePos, toEye);
                if (v.Z > 0.01f) widest = MathF.Max(widest, MathF.Abs(v.X) / v.Z);
            }
        }
        return widest;
    }
}
