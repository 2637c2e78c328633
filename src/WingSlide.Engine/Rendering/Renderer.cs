namespace WingSlide.Engine;

/// <summary>Something the window draws. <see cref="isVisible"/> says whether a camera rendered it in the last frame.</summary>
public abstract class Renderer : Component
{
    public Material material = new();
    public bool castShadows = true;

    /// <summary>Set by the camera service each frame: inside the main camera's view.</summary>
    public bool isVisible { get; internal set; }

    // Slot in the camera service's list of enabled renderers; only those are tested for visibility.
    internal int visibilitySlot = -1;

    /// <summary>Joins the main camera's visibility tests. Subclasses that override this call the base.</summary>
    public override void OnEnable() => CameraService.TrackRenderer(this);

    /// <summary>Leaves the visibility tests; a disabled renderer counts as not seen. Subclasses that override this call the base.</summary>
    public override void OnDisable() => CameraService.UntrackRenderer(this);

    /// <summary>World-space bounds used for visibility and shadows.</summary>
    public abstract void GetWorldBounds(out System.Numerics.Vector3 min, out System.Numerics.Vector3 max);
}

/// <summary>Draws a <see cref="Mesh"/> with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    /// <summary>A cheaper stand-in for <see cref="mesh"/> (same place, fewer triangles) that the window draws when every part of the
    /// renderer is farther from the camera than <see cref="lodDistance"/>. Bounds and visibility always come from <see cref="mesh"/>.</summary>
    public Mesh? lodMesh;

    /// <summary>Distance in world units beyond which <see cref="lodMesh"/> is drawn.</summary>
    public float lodDistance = 160f;

    public override void GetWorldBounds(out System.Numerics.Vector3 min, out System.Numerics.Vector3 max)
    {
        if (mesh == null) { min = max = transform.position; return; }
        var m = transform.localToWorldMatrix;
        var a = mesh.boundsMin;
        var b = mesh.boundsMax;
        min = new System.Numerics.Vector3(float.MaxValue);
        max = new System.Numerics.Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new System.Numerics.Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
            var w = System.Numerics.Vector3.Transform(c, m);
            min = System.Numerics.Vector3.Min(min, w);
            max = System.Numerics.Vector3.Max(max, w);
        }
    }
}
