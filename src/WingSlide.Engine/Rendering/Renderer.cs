using System.Numerics;

namespace WingSlide.Engine;

/// <summary>Something the window draws. <see cref="isVisible"/> says whether a camera rendered it in the last frame.</summary>
public abstract class Renderer : Component
{
    /// <summary>How the surface is shaded.</summary>
    public Material material = new();
    /// <summary>Draw a blob shadow under it (when the look has <see cref="RenderLook.blobShadows"/>).</summary>
    public bool castShadows = true;

    /// <summary>Set by the camera service each frame: inside the main camera's view.</summary>
    public bool isVisible { get; internal set; }

    // Slot in the camera service's list of enabled renderers; only those are tested for visibility.
    internal int visibilitySlot = -1;

    // Visibility bookkeeping of the camera service. Bounds are this frame's for a renderer tested one by one, or kept from when it
    // came to rest for one in the service's grid of still renderers.
    internal CameraService? tracker;
    internal int dynamicSlot = -1;
    internal bool gridded;
    internal int stillFrames;
    internal int seenStamp = -1;
    internal int queryStamp;
    internal int drawOrder;
    internal Vector3 cachedMin, cachedMax;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal bool inLargeList;

    /// <summary>The world bounds the camera service tested in the last visibility pass (this frame's, for what the host draws).</summary>
    public void GetVisibilityBounds(out Vector3 min, out Vector3 max)
    {
        min = cachedMin;
        max = cachedMax;
    }

    /// <summary>True when the bounds follow from the transform and from inputs that <see cref="BoundsInputsUnchanged"/> can check,
    /// so a renderer at rest may keep them; false for effects whose bounds move by themselves.</summary>
    internal virtual bool BoundsFollowTransform => false;

    /// <summary>Whether the inputs of the bounds other than the transform are those remembered by <see cref="RememberBoundsInputs"/>.</summary>
    internal virtual bool BoundsInputsUnchanged() => true;

    internal virtual void RememberBoundsInputs() { }

    internal void ResetTracking()
    {
        visibilitySlot = -1;
        tracker = null;
        dynamicSlot = -1;
        gridded = false;
        stillFrames = 0;
        seenStamp = -1;
        queryStamp = 0;
        drawOrder = 0;
        inLargeList = false;
        isVisible = false;
    }

    // Every renderer that exists is counted while its level builds, so that the lists of enabled ones have room for it when it is
    // first shown in the middle of a race (a hidden car model, an effect).
    internal override void OnJoin() => Runtime.Current?.Service<CameraService>().Expect();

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
    private Mesh? _mesh;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;

    /// <summary>The mesh drawn; none draws nothing.</summary>
    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            // A renderer at rest keeps its bounds; a new mesh must be measured again.
            if (gridded) tracker?.Unrest(this);
        }
    }

    /// <summary>A cheaper stand-in for <see cref="mesh"/> (same place, fewer triangles) that the window draws when every part of the
    /// renderer is farther from the camera than <see cref="lodDistance"/>. Bounds and visibility always come from <see cref="mesh"/>.</summary>
    public Mesh? lodMesh;

    /// <summary>Distance in world units beyond which <see cref="lodMesh"/> is drawn.</summary>
    public float lodDistance = 160f;

    /// <summary>Kept by the window: whether it drew <see cref="lodMesh"/> (or <see cref="farMesh"/>) last time (the way back to
    /// <see cref="mesh"/> starts a little nearer than <see cref="lodDistance"/>, so nothing flickers at the edge).</summary>
    public bool lodDrawn;

    /// <summary>A second stand-in, cheaper than <see cref="lodMesh"/>, drawn when every part of the renderer is farther than
    /// <see cref="farDistance"/> (only with a <see cref="lodMesh"/>, and beyond its distance).</summary>
    public Mesh? farMesh;

    /// <summary>Distance in world units beyond which <see cref="farMesh"/> is drawn.</summary>
    public float farDistance = 400f;

    /// <summary>Kept by the window: whether it drew <see cref="farMesh"/> last time (same margin as <see cref="lodDrawn"/>).</summary>
    public bool farDrawn;

    internal override bool BoundsFollowTransform => true;

    internal override bool BoundsInputsUnchanged() => ReferenceEquals(_boundsMesh, _mesh) && (_mesh == null || _mesh.version == _boundsMeshVersion);

    internal override void RememberBoundsInputs()
    {
        _boundsMesh = _mesh;
        _boundsMeshVersion = _mesh?.version ?? 0;
    }

    /// <inheritdoc/>
    public override void GetWorldBounds(out System.Numerics.Vector3 min, out System.Numerics.Vector3 max)
    {
        var mesh = _mesh;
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
