using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Keeps the main camera above the slide: after the virtual camera has placed it, a short ray from just above the camera finds the
/// slide surface under it, and a camera that dipped into the chute (a steep drop behind the car, a sweep past the wall) is lifted to
/// <see cref="clearance"/> over it, still looking at what the rig looks at. A slide far above the camera (another stretch of the
/// course) is left alone.
/// </summary>
public sealed class SlideCameraLift : Component
{
    /// <summary>Least height of the camera over the slide surface.</summary>
    public float clearance = 1.2f;

    /// <summary>How far above the camera the slide may be and still count as the camera having dipped into it.</summary>
    public float reach = 4f;

    /// <summary>How much the camera was raised in the last frame (0 when it was clear).</summary>
    public float LastLift { get; internal set; }

    public override void OnEnable() => Runtime.Current?.Service<SlideCameraLiftService>().Add(this);

    public override void OnDisable() => Runtime.Current?.TryGetService<SlideCameraLiftService>()?.Remove(this);
}

/// <summary>Runs the <see cref="SlideCameraLift"/> components right after the camera service has placed the main camera.</summary>
public sealed class SlideCameraLiftService : RuntimeService
{
    public override int Order => 210;

    private readonly List<SlideCameraLift> _lifts = new();

    internal void Add(SlideCameraLift l)
    {
        if (!_lifts.Contains(l)) _lifts.Add(l);
    }

    internal void Remove(SlideCameraLift l) => _lifts.Remove(l);

    protected override void AfterLateUpdate()
    {
        for (int i = 0; i < _lifts.Count; i++) Lift(_lifts[i]);
    }

    protected override void OnComponentRemoved(Component c)
    {
        if (c is SlideCameraLift l) _lifts.Remove(l);
    }

    private void Lift(SlideCameraLift l)
    {
        l.LastLift = 0f;
        if (!l.isActiveAndEnabled) return;
        var t = l.transform;
        var p = t.position;
        var origin = p + MathX.Up * l.reach;
        if (!Physics.Raycast(origin, -MathX.Up, out var hit, l.reach + l.clearance, Layers.SlideMask)) return;
        float lift = hit.point.Y + l.clearance - p.Y;
        if (lift <= 0f) return;
        var raised = new Vector3(p.X, p.Y + lift, p.Z);
        var aim = runtime.TryGetService<CameraService>()?.liveCamera?.lookAt;
        var rot = t.rotation;
        if (aim != null)
        {
            var to = aim.position - raised;
            if (to.LengthSquared() > 1e-6f) rot = MathX.LookRotation(to, MathX.Up);
        }
        t.SetPositionAndRotation(raised, rot);
        l.LastLift = lift;
    }
}
