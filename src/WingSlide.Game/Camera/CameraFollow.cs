using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>A generic chase camera: glides toward a placeholder point and turns to look at a target.</summary>
public sealed class CameraFollow : Component
{
    public float moveHardness = 1f;
    public float lookHardness = 1f;
    public Transform? placeHolder;
    public Transform? target;

    // After the movers, whichever was created first: the camera sees its target where this frame left it.
    public override int LateUpdateOrder => LateOrder.Cameras;

    public override void LateUpdate()
    {
        if (target == null || target.gameObject.isDestroyed) return;
        float dt = Time.deltaTime;
        if (placeHolder != null) transform.position = MathX.Lerp(transform.position, placeHolder.position, moveHardness * dt);
        var look = MathX.LookRotation(target.position - transform.position, MathX.Up);
        transform.rotation = MathX.Slerp(transform.rotation, look, lookHardness * dt);
    }
}
