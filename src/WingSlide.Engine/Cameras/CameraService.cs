using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Places the main camera and decides what it sees, once a frame after every LateUpdate and after the effects have moved:
/// the live <see cref="VirtualCamera"/> (highest priority, ties: enabled last) writes the main camera's pose and field of view;
/// then every enabled <see cref="Renderer"/> gets <see cref="Renderer.isVisible"/> from the main camera's view. Renderers whose
/// bounds have held for <see cref="RestFrames"/> frames keep them and are filed by place, so the pass asks only those near the view;
/// a change of their transform (or of an ancestor's) or of their mesh brings them back to being measured every frame.
/// </summary>
public sealed class CameraService : RuntimeService
{
    /// <summary>After <see cref="EffectsService"/>, so particle and trail bounds are this frame's.</summary>
    public override int Order => 200;

    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly SlotList<Renderer> _renderers = new(static ref int (Renderer r) => ref r.visibilitySlot);
    // Renderers measured every frame; the rest are at rest in the grid.
    private readonly SlotList<Renderer> _dynamic = new(static ref int (Renderer r) => ref r.dynamicSlot);
    private readonly VisibilityGrid _grid = new();
    private readonly List<Renderer> _candidates = new();
    private readonly List<Renderer> _visible = new();
    private bool _visibleUnsorted;
    private int[] _sortKeys = new int[256];
    private Renderer[] _sortItems = new Renderer[256];
    private int _drawOrderCounter;

    /// <summary>Frames a renderer's bounds must hold before they are kept and it is looked up by place only.</summary>
    public const int RestFrames = 8;
    private VirtualCamera? _live;
    private int _enableCounter;

    /// <summary>The rig that placed the camera in the last frame.</summary>
    public VirtualCamera? liveCamera => _live;

    /// <summary>Renderers currently tested for visibility (enabled ones on active objects).</summary>
    public int rendererCount => _renderers.Count;

    /// <summary>Renderer <paramref name="i"/> of 0 .. <see cref="rendererCount"/> − 1, in no particular order (the window goes
    /// through them to upload meshes ahead of their first draw).</summary>
    public Renderer GetRenderer(int i) => _renderers[i];

    /// <summary>See <see cref="Camera.main"/>.</summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].gameObject.tag == "MainCamera") return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddVirtualCamera(VirtualCamera v)
    {
        v.enableSequence = ++_enableCounter;
        if (!_virtualCameras.Contains(v)) _virtualCameras.Add(v);
    }

    internal void RemoveVirtualCamera(VirtualCamera v)
    {
        _virtualCameras.Remove(v);
        if (_live == v) _live = null;
    }

    internal static void TrackRenderer(Renderer r) => Runtime.Current?.Service<CameraService>().AddRenderer(r);

    internal static void UntrackRenderer(Renderer r)
    {
        r.isVisible = false;
        (r.tracker ?? Runtime.Current?.TryGetService<CameraService>())?.RemoveRenderer(r);
    }

    /// <summary>A transform holding renderers at rest moved: they are measured again each frame until they rest again.</summary>
    internal static void TransformMoved(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Renderer { gridded: true } r) r.tracker?.Unrest(r);
    }

    // Renderers that exist, enabled or not: every list of some of them has room for them all, so that showing hidden ones or setting
    // resting ones moving in the middle of a race never grows a list.
    private int _known;

    internal void Expect()
    {
        int n = ++_known;
        _renderers.EnsureCapacity(n);
        _dynamic.EnsureCapacity(n);
        _visible.EnsureCapacity(n);
        _candidates.EnsureCapacity(n);
        _grid.Reserve(n);
        if (_sortKeys.Length < n)
        {
            _sortKeys = new int[Math.Max(n, _sortKeys.Length * 2)];
            _sortItems = new Renderer[_sortKeys.Length];
        }
    }

    private void AddRenderer(Renderer r)
    {
        // A copy of a renderer carries the original's slot number; only a slot that points back at r counts.
        if (!_renderers.Add(r)) return;
        r.tracker = this;
        if (r.drawOrder == 0) r.drawOrder = ++_drawOrderCounter;
        r.stillFrames = 0;
        r.seenStamp = -1;
        AddDynamic(r);
    }

    private void RemoveRenderer(Renderer r)
    {
        if (!_renderers.Remove(r)) return;
        if (r.gridded) Ungrid(r);
        else RemoveDynamic(r);
        r.tracker = null;
    }

    private void AddDynamic(Renderer r) => _dynamic.Add(r);

    private void RemoveDynamic(Renderer r) => _dynamic.Remove(r);

    private void Ungrid(Renderer r)
    {
        _grid.Remove(r);
        r.gridded = false;
        r.transform.restingRenderers--;
    }

    /// <summary>A renderer at rest changed: back to being measured every frame.</summary>
    internal void Unrest(Renderer r)
    {
        if (!r.gridded) return;
        Ungrid(r);
        r.stillFrames = 0;
        r.seenStamp = -1;
        AddDynamic(r);
    }

    /// <summary>Renderers at rest (bounds kept, looked up by place) and renderers measured every frame.</summary>
    public int restingCount => _grid.count;

    /// <summary>Renderers inside the main camera's view after the last pass, in the order they were first enabled (a host draws
    /// from this list; nothing outside it is visible).</summary>
    public int visibleCount => _visible.Count;

    /// <summary>Visible renderer <paramref name="i"/> of 0 .. <see cref="visibleCount"/> − 1.</summary>
    public Renderer GetVisible(int i)
    {
        if (_visibleUnsorted) SortVisible();
        return _visible[i];
    }

    /// <summary>The enabled rig with the highest priority; among equals the one enabled last.</summary>
    public VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _virtualCameras.Count; i++)
        {
            var v = _virtualCameras[i];
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.enableSequence > best.enableSequence))
                best = v;
        }
        return best;
    }

    /// <inheritdoc/>
    protected internal override void AfterLateUpdate()
    {
        var cam = mainCamera;
        var live = PickLive();
        if (live != _live)
        {
            live?.ResetState();
            _live = live;
        }
        if (live != null)
        {
            live.Advance(runtime.Time.deltaTime);
            if (cam != null)
            {
                cam.transform.SetPositionAndRotation(live.currentPosition, live.currentRotation);
                cam.fieldOfView = live.lens.fieldOfView + live.lens.fieldOfViewKick;
            }
        }
        UpdateVisibility(cam);
    }

    private void UpdateVisibility(Camera? cam)
    {
        _grid.KeepSpares();
        for (int i = 0; i < _visible.Count; i++) _visible[i].isVisible = false;
        _visible.Clear();
        _visibleUnsorted = false;
        if (cam == null) return;
        var frustum = cam.GetFrustum();

        // Renderers that moved lately, and effects: measured one by one. One that keeps still long enough is filed at rest.
        for (int i = _dynamic.Count - 1; i >= 0; i--)
        {
            var r = _dynamic[i];
            r.GetWorldBounds(out r.cachedMin, out r.cachedMax);
            if (frustum.Intersects(r.cachedMin, r.cachedMax))
            {
                r.isVisible = true;
                _visible.Add(r);
            }
            if (!r.BoundsFollowTransform) continue;
            int stamp = r.transform.changeStamp;
            if (stamp == r.seenStamp && r.BoundsInputsUnchanged())
            {
                if (++r.stillFrames < RestFrames) continue;
                RemoveDynamic(r);
                r.gridded = true;
                r.transform.restingRenderers++;
                _grid.Add(r);
            }
            else
            {
                r.seenStamp = stamp;
                r.stillFrames = 0;
                r.RememberBoundsInputs();
            }
        }

        // Renderers at rest: only those filed where the view's box reaches.
        if (_grid.count > 0)
        {
            frustum.GetBox(out var boxMin, out var boxMax);
            _candidates.Clear();
            _grid.Query(boxMin, boxMax, _candidates);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var r = _candidates[i];
                if (!r.BoundsInputsUnchanged())
                {
                    // Its mesh changed in place: measure it again from now on.
                    Unrest(r);
                    r.GetWorldBounds(out r.cachedMin, out r.cachedMax);
                }
                if (!frustum.Intersects(r.cachedMin, r.cachedMax)) continue;
                r.isVisible = true;
                _visible.Add(r);
            }
            _candidates.Clear();
        }
        _visibleUnsorted = _visible.Count > 1;
    }

    private void SortVisible()
    {
        _visibleUnsorted = false;
        int n = _visible.Count;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new int[Math.Max(n, _sortKeys.Length * 2)];
            _sortItems = new Renderer[_sortKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _sortKeys[i] = _visible[i].drawOrder;
            _sortItems[i] = _visible[i];
        }
        Array.Sort(_sortKeys, _sortItems, 0, n);
        for (int i = 0; i < n; i++) _visible[i] = _sortItems[i];
        Array.Clear(_sortItems, 0, n);
    }

    /// <inheritdoc/>
    protected internal override void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Renderer r:
                RemoveRenderer(r);
                _known--;
                break;
            case Camera k: _cameras.Remove(k); break;
            case VirtualCamera v: RemoveVirtualCamera(v); break;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnShutdown()
    {
        _cameras.Clear();
        _virtualCameras.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.gridded) r.transform.restingRenderers--;
            r.ResetTracking();
        }
        _renderers.Clear();
        _dynamic.Clear();
        _grid.Clear();
        _visible.Clear();
        _live = null;
    }
}
