using System.Numerics;

namespace Quillorb.Engine.Objects;

/// <summary>
/// Position, z rotation and scale of an object, relative to its parent. The world pose is cached and
/// recomputed when this transform or an ancestor changes. Angles are in degrees; only the z angle turns
/// the object in the plane, x and y angles are kept as data. World z adds up along the parent chain.
/// </summary>
public class Transform : Component
{
    [Authored] private Vector3 _localPosition;
    [Authored] private Vector3 _localEuler;
    [Authored] private Vector3 _localScale = Vector3.One;

    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    private bool _dirty = true;
    // Counts the times the world pose went from computed to stale, so a reader that saw it computed can tell
    // later, without recomputing it, that nothing has moved since.
    private int _poseVersion;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private float _worldAngle;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in sibling order (a live view; copy it before destroying children).</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Grows the list of children now to hold <paramref name="count"/>, so parenting up to that many allocates nothing.</summary>
    public void KeepRoomForChildren(int count) => _children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkDirty(); }
    }

    /// <summary>Local z angle in degrees.</summary>
    public float LocalRotation
    {
        get => _localEuler.Z;
        set { _localEuler.Z = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>World position; z is the sum of local z along the parent chain.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_world.Translation, _worldZ);
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            _parent.Refresh();
            Matrix3x2.Invert(_parent._world, out var inverse);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            LocalPosition = new Vector3(local, value.Z - _parent._worldZ);
        }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position2D => new(Position.X, Position.Y);

    /// <summary>World z angle in degrees.</summary>
    public float Rotation
    {
        get
        {
            Refresh();
            return _worldAngle;
        }
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>World Euler angles: x and y are the local ones, z the world angle.</summary>
    public Vector3 EulerAngles
    {
        get => new(_localEuler.X, _localEuler.Y, Rotation);
        set { _localEuler.X = value.X; _localEuler.Y = value.Y; Rotation = value.Z; }
    }

    /// <summary>Product of the scales along the parent chain (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>The local-to-world matrix of the plane.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>Turns a local point into a world point.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return new Vector3(Vector2.Transform(new Vector2(local.X, local.Y), _world), _worldZ + local.Z);
    }

    /// <summary>Turns a world point into a local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Matrix3x2.Invert(_world, out var inverse);
        return new Vector3(Vector2.Transform(new Vector2(world.X, world.Y), inverse), world.Z - _worldZ);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose is.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        GameObject.ReparentTo(parent, worldPositionStays);
    }

    /// <summary>Puts this transform last among its siblings (drawn on top in screen UI).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Puts this transform first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Index among the siblings.</summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.SceneRootIndex();

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null)
        {
            GameObject.SetSceneRootIndex(index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnHierarchyOrderChanged();
    }

    /// <summary>Finds a direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
                return child;
        }
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Called when sibling order changes; screen UI uses it to redo its draw order.</summary>
    internal virtual void OnHierarchyOrderChanged() { }

    /// <summary>
    /// Counts changes to the shape of any object tree: a parent set or cleared, a component added or destroyed,
    /// a canvas's order changed. What is worked out from the shape (which canvases are roots) is kept until it moves.
    /// </summary>
    internal static int ShapeVersion => Volatile.Read(ref s_shapeVersion);

    private static int s_shapeVersion;

    internal static void NoteShapeChange() => Interlocked.Increment(ref s_shapeVersion);

    internal void Attach(Transform? parent, int index = -1)
    {
        NoteShapeChange();
        _parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count)
                parent._children.Add(this);
            else
                parent._children.Insert(index, this);
        }
        MarkDirty();
    }

    internal void Detach()
    {
        NoteShapeChange();
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// The pose's version while it is computed: it stays the same until this transform or an ancestor changes.
    /// Null while a change waits to be computed.
    /// </summary>
    internal int? ComputedPoseVersion => _dirty ? null : _poseVersion;

    /// <summary>Marks this pose and every descendant's as needing a recompute.</summary>
    protected void MarkDirty()
    {
        // A stale pose's descendants are stale too (reading one computes its ancestors first).
        if (_dirty)
            return;
        _dirty = true;
        _poseVersion++;
        foreach (var child in _children)
            child.MarkDirty();
    }

    /// <summary>The local matrix of the plane: scale, then z rotation, then translation.</summary>
    protected virtual Matrix3x2 ComputeLocalMatrix()
    {
        var radians = _localEuler.Z * (MathF.PI / 180f);
        return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
            * Matrix3x2.CreateRotation(radians)
            * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        var local = ComputeLocalMatrix();
        if (_parent is null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldAngle = _localEuler.Z;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z;
            _worldAngle = _parent._worldAngle + _localEuler.Z;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }

    /// <summary>Forces a recompute on the next read (used by subclasses whose layout inputs changed).</summary>
    protected void Invalidate()
    {
        _dirty = false;
        MarkDirty();
    }
}
