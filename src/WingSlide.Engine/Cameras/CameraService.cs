using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Places the main camera and decides what it sees, once a frame after every LateUpdate and after the effects have moved:
/// the live <see cref="VirtualCamera"/> (highest priority, ties: enabled last) writes the main camera's pose and field of view;
/// then every enabled <see cref="Renderer"/> gets <see cref="Renderer.isVisible"/> from the main camera's view.
/// </summary>
public sealed class CameraService : RuntimeService
{
    /// <summary>After <see cref="EffectsService"/>, so particle and trail bounds are this frame's.</summary>
    public override int Order => 200;

    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly List<Renderer> _renderers = new();
    private VirtualCamera? _live;
    private int _enableCounter;

    /// <summary>The rig that placed the camera in the last frame.</summary>
    public VirtualCamera? liveCamera => _live;

    /// <summary>Renderers currently tested for visibility (enabled ones on active objects).</summary>
    public int rendererCount => _renderers.Count;

    /// <summary>Renderer <paramref name="i"/> of 0 .. <see cref="rendererCount"/> − 1, in no particular order (a host may draw from this list).</summary>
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
        Runtime.Current?.TryGetService<CameraService>()?.RemoveRenderer(r);
    }

    private void AddRenderer(Renderer r)
    {
        // A copy of a renderer carries the original's slot number; only a slot that points back at r counts.
        int s = r.visibilitySlot;
        if (s >= 0 && s < _renderers.Count && _renderers[s] == r) return;
        r.visibilitySlot = _renderers.Count;
        _renderers.Add(r);
    }

    private void RemoveRenderer(Renderer r)
    {
        int s = r.visibilitySlot;
        if (s < 0 || s >= _renderers.Count || _renderers[s] != r) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[s] = moved;
        moved.visibilitySlot = s;
        _renderers.RemoveAt(last);
        r.visibilitySlot = -1;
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
                cam.fieldOfView = live.lens.fieldOfView;
            }
        }
        UpdateVisibility(cam);
    }

    private void UpdateVisibility(Camera? cam)
    {
        if (cam == null)
        {
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].isVisible = false;
            return;
        }
        var frustum = cam.GetFrustum();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            r.GetWorldBounds(out Vector3 min, out Vector3 max);
            r.isVisible = frustum.Intersects(min, max);
        }
    }

    protected internal override void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Renderer r: RemoveRenderer(r); break;
            case Camera k: _cameras.Remove(k); break;
            case VirtualCamera v: RemoveVirtualCamera(v); break;
        }
    }

    protected internal override void OnShutdown()
    {
        _cameras.Clear();
        _virtualCameras.Clear();
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].visibilitySlot = -1;
        _renderers.Clear();
        _live = null;
    }
}
