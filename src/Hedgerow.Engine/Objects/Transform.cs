using System.Numerics;
using System.Runtime.CompilerServices;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Objects;

/// <summary>Position, rotation and scale of an object, relative to its parent; holds the ordered children.</summary>
public class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    // The children worked out since this transform last moved, chained through themselves so the list allocates
    // nothing: every other child is still marked moved, so a move tells these alone, not every part nobody reads.
    private Transform? _firstClean;
    private Transform? _nextClean;
    private bool _listed;
    // Told of every change of pose, this transform's or a parent's (the physics' broad phase listens here).
    internal IMoveWatcher? moveWatcher;

    // Only a subclass listens to its own pose being set; a plain transform's move skips the virtual call.
    private readonly bool _hearsPoseSet;

    public Transform() => _hearsPoseSet = GetType() != typeof(Transform);

    /// <summary>Raised after the pose of this transform changes (not its parents').</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order; do not modify.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }

    /// <summary>Sets the local rotation as <see cref="localRotation"/> does, but tells nobody when it comes out the same.</summary>
    internal void SetLocalRotationIfChanged(Quaternion value)
    {
        var q = Quaternion.Normalize(value);
        if (q == _localRotation) return;
        _localRotation = q;
        MarkDirty();
    }

    /// <summary>Sets the local position as <see cref="localPosition"/> does, but tells nobody when it is the same.</summary>
    internal void SetLocalPositionIfChanged(Vector3 value)
    {
        if (value == _localPosition) return;
        _localPosition = value;
        MarkDirty();
    }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix from local to world space.</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Moves this transform under a new parent; by default the world pose stays.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor");

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        var engine = Engine.Current;
        var go = gameObject;
        LeaveParentList();
        if (_parent != null)
        {
            _parent.children.Remove(this);
            _parent.LayoutChanged();
        }
        else engine.Scenes.RemoveRoot(go);

        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newParent.LayoutChanged();
        }
        else engine.Scenes.AddRoot(go, go.sceneOfRoot ?? engine.Scenes.SceneForNewObjects);

        if (worldPositionStays)
        {
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            _localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        engine.Objects.UpdateActive(go, newParent == null || newParent.gameObject.activeInHierarchy);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => _parent == null ? gameObject.scene.IndexOfRoot(gameObject) : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent!.LayoutChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var list = t.children;
            for (int i = 0; i < list.Count; i++)
                if (part.SequenceEqual(list[i].gameObject.name)) { next = list[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Makes room for this many children in all, so that parenting up to them allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // This transform's own pose was set: on the path of every move, so kept small enough to inline into the setters.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        if (_hearsPoseSet) PoseSet();
        Version++;
        moveWatcher?.Moved();
        if (!_dirty) BecomeDirty();
    }

    // A descendant that is still dirty was told when it became so and nobody has read it since, and so were its own
    // descendants: telling it again changes nothing.
    private void MarkMovedWithParent()
    {
        if (_dirty) return;
        Version++;
        moveWatcher?.Moved();
        BecomeDirty();
    }

    private void BecomeDirty()
    {
        _dirty = true;
        TellCleanChildren();
    }

    private void TellCleanChildren()
    {
        var child = _firstClean;
        _firstClean = null;
        while (child is not null)
        {
            var next = child._nextClean;
            child._nextClean = null;
            child._listed = false;
            child.MarkMovedWithParent();
            child = next;
        }
    }

    /// <summary>Leaves the parent's list of clean children: one destroyed under a parent that never moves would stay held there.</summary>
    internal void LeaveParentList()
    {
        if (_listed) _parent!.Unlist(this);
    }

    private void List(Transform child)
    {
        child._listed = true;
        child._nextClean = _firstClean;
        _firstClean = child;
    }

    private void Unlist(Transform child)
    {
        child._listed = false;
        if (ReferenceEquals(_firstClean, child)) _firstClean = child._nextClean;
        else
        {
            var t = _firstClean;
            while (t is not null && !ReferenceEquals(t._nextClean, child)) t = t._nextClean;
            if (t is not null) t._nextClean = child._nextClean;
        }
        child._nextClean = null;
    }

    /// <summary>Told when this transform's own pose is set (not when a parent moves).</summary>
    internal virtual void PoseSet() { }

    /// <summary>Told when what a layout reads of this object changed: its children, components, activation or a component's setting.</summary>
    internal virtual void LayoutChanged() { }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (_parent != null)
        {
            if (_parent._dirty) _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
        if (_parent is { } p && !_listed && !IsDestroyed) p.List(this);
    }

    // Scale, then rotation, then translation, built in place: a scale matrix only scales the rotation's rows and a
    // translation only fills the last row, so the two full products are not needed. Adding zero turns a -0 into the
    // +0 the products give, so the bits match theirs.
    internal static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 = m.M11 * scale.X + 0f; m.M12 = m.M12 * scale.X + 0f; m.M13 = m.M13 * scale.X + 0f;
        m.M21 = m.M21 * scale.Y + 0f; m.M22 = m.M22 * scale.Y + 0f; m.M23 = m.M23 * scale.Y + 0f;
        m.M31 = m.M31 * scale.Z + 0f; m.M32 = m.M32 * scale.Z + 0f; m.M33 = m.M33 * scale.Z + 0f;
        m.M41 = translation.X + 0f; m.M42 = translation.Y + 0f; m.M43 = translation.Z + 0f;
        return m;
    }

}

/// <summary>Hears that a transform's pose changed; watchers on one transform chain to the next.</summary>
internal interface IMoveWatcher
{
    void Moved();
}
