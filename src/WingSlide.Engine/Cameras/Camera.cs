using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// The eye the window draws from: the object's position and rotation, a vertical field of view and clip planes.
/// A <see cref="VirtualCamera"/>, when one is live, places the main camera every frame; otherwise it stays where scripts put it.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Distance to the near clipping plane, in world units.</summary>
    public float nearClipPlane = 0.3f;
    /// <summary>Distance to the far clipping plane, in world units; nothing beyond it is drawn.</summary>
    public float farClipPlane = 1500f;
    /// <summary>Clear colour behind the scene when no sky is drawn.</summary>
    public Color backgroundColor = Color.Hex(0x20262E);

    /// <summary>The enabled camera on an active object tagged "MainCamera", else the first camera enabled; null when there is none.</summary>
    public static Camera? main => Runtime.Current?.TryGetService<CameraService>()?.mainCamera;

    /// <summary>Width over height of the screen.</summary>
    public static float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;

    /// <inheritdoc/>
    public override void OnEnable() => Runtime.Current?.Service<CameraService>().AddCamera(this);

    /// <inheritdoc/>
    public override void OnDisable() => Runtime.Current?.TryGetService<CameraService>()?.RemoveCamera(this);

    /// <summary>
    /// Screen position in pixels (origin top left, y down) of a world point. <paramref name="inFront"/> is false for points behind
    /// the camera; their screen position is then mirrored and should not be used.
    /// </summary>
    public Vector2 WorldToScreenPoint(Vector3 world, out bool inFront)
    {
        var t = transform;
        var v = Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
        inFront = v.Z > 0f;
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float f = 1f / MathF.Tan(MathX.Clamp(fieldOfView, 0.1f, 179.9f) * 0.5f * MathX.Deg2Rad);
        float ndcX = v.X * f / (aspect * z);
        float ndcY = v.Y * f / z;
        return new Vector2((ndcX + 1f) * 0.5f * Screen.width, (1f - ndcY) * 0.5f * Screen.height);
    }

    /// <summary>True when the world box overlaps the view (between the clip planes, inside the field of view).</summary>
    public bool IsVisible(Vector3 boundsMin, Vector3 boundsMax) => GetFrustum().Intersects(boundsMin, boundsMax);

    internal Frustum GetFrustum()
    {
        var t = transform;
        return new Frustum(t.position, t.rotation, fieldOfView, aspect, nearClipPlane, farClipPlane);
    }
}
