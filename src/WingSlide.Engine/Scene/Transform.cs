using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, with the world pose derived on demand.
/// Rotations compose as Hamilton products (the right-most factor acts first), so world = parent.rotation * localRotation.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    // World pose cache, refreshed lazily when a local value of this transform or an ancestor changes.
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject gameObject { get; }

    /// <summary>Bumped whenever the world pose may have changed since it was last read (a local value of this transform or an
    /// ancestor was set); equal stamps mean an unchanged pose.</summary>
    internal int changeStamp;

    // Renderers on this object that keep their bounds while the pose holds (see CameraService); they are told when it changes.
    internal int restingRenderers;

    // Physics objects on this object that hear of its moves (see PhysicsWorld): sleeping rigidbodies wake, static colliders are placed anew.
    internal int physicsWatchers;

    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>The name of <see cref="gameObject"/>.</summary>
    public string name => gameObject.name;

    /// <summary>The parent transform; none at a scene's root.</summary>
    public Transform? parent => _parent;

    /// <summary>Number of direct children.</summary>
    public int childCount => children.Count;

    // Children promised by ReserveChildren and not come yet.
    private int _promisedChildren;

    /// <summary>
    /// Makes room for <paramref name="more"/> children still to come (things that will be put under this one in the middle of a race),
    /// beside the ones promised before, so that parenting them then allocates nothing.
    /// </summary>
    public void ReserveChildren(int more)
    {
        if (more <= 0) return;
        _promisedChildren += more;
        children.EnsureCapacity(children.Count + _promisedChildren);
    }

    /// <summary>Direct child <paramref name="index"/>, in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (this transform at a root).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary><see cref="localRotation"/> as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    /// <summary><see cref="rotation"/> as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>Product of the scales up the hierarchy (no skew is modelled).</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    /// <summary>Local +x in world space.</summary>
    public Vector3 right => Vector3.Transform(MathX.Right, rotation);

    /// <summary>Local +y in world space.</summary>
    public Vector3 up => Vector3.Transform(MathX.Up, rotation);

    /// <summary>Local +z in world space; setting it gives the look rotation along the vector with world up.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(MathX.Forward, rotation);
        set => rotation = MathX.LookRotation(value, MathX.Up);
    }

    /// <summary>Row-vector matrix (v * M) from local to world space.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>Sets the world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (_parent == null)
        {
            _localPosition = pos;
            _localRotation = Quaternion.Normalize(rot);
            MarkDirty();
        }
        else
        {
            position = pos;
            rotation = rot;
        }
    }

    /// <summary>Sets the local position and rotation in one go.</summary>
    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    /// <summary>A point of local space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    /// <summary>A point of world space in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(v.X, _lossyScale.X), Div(v.Y, _lossyScale.Y), Div(v.Z, _lossyScale.Z));
    }

    /// <summary>A local direction in world space (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    /// <summary>A world direction in local space (rotation only, no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Turns by the Euler angles in the local frame (self) or about world axes.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = MathX.Euler(euler);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    /// <summary>Turns by <paramref name="degrees"/> about an axis given in the local frame (self) or in world space.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    /// <summary>Turns local +z toward <paramref name="worldTarget"/>, with world up.</summary>
    public void LookAt(Vector3 worldTarget) => forward = worldTarget - position;

    /// <summary>Moves this transform under <paramref name="newParent"/> (none: to the root), keeping its world pose unless <paramref name="worldPositionStays"/> is false.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.children.Remove(this);
        if (_parent == null) gameObject.DetachFromSceneRoots();
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent._promisedChildren > 0) newParent._promisedChildren--;
            gameObject.AdoptOwnerFrom(newParent.gameObject);
        }
        else gameObject.AttachToSceneRoots();
        MarkDirty();
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            SetPositionAndRotation(wp, wr);
        }
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Position among the parent's children.</summary>
    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.children.IndexOf(this);
        return gameObject.SceneRootIndex();
    }

    /// <summary>Moves this transform to <paramref name="index"/> among the parent's children (kept in range; nothing at a root).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        index = Math.Clamp(index, 0, _parent.children.Count);
        _parent.children.Insert(index, this);
    }

    /// <summary>Moves this transform before its siblings (drawn first).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform after its siblings (drawn last).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by relative path of names ("A/B/C"); null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        changeStamp++;
        if (restingRenderers > 0) CameraService.TransformMoved(this);
        if (physicsWatchers > 0) PhysicsWorld.TransformMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (_dirty) return;
        _dirty = true;
        changeStamp++;
        if (restingRenderers > 0) CameraService.TransformMoved(this);
        if (physicsWatchers > 0) PhysicsWorld.TransformMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
            _localToWorld = local;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
            _localToWorld = local * _parent._localToWorld;
        }
        _dirty = false;
    }

    /// <summary>Hangs a detached copy under a parent without any callbacks (used while copying a tree).</summary>
    internal void AttachChildSilently(Transform newParent)
    {
        _parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <inheritdoc/>
    public override string ToString() => $"Transform({name})";
}
