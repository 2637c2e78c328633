using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Keeps a confetti effect in front of the main camera, so it rains over the screen wherever the camera has gone; the effect runs
/// in its own space, so the pieces move with the view instead of trailing behind a moving camera.
/// </summary>
public sealed class ScreenConfetti : Component
{
    /// <summary>Distance ahead of the camera.</summary>
    public float distance = 9f;
    /// <summary>Height above the view's centre at which the pieces start.</summary>
    public float height = 4.5f;

    public override void OnEnable() => Follow();

    public override void LateUpdate() => Follow();

    private void Follow()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform;
        var rot = c.rotation;
        transform.SetPositionAndRotation(c.position + Vector3.Transform(new Vector3(0f, height, distance), rot), rot);
    }
}
