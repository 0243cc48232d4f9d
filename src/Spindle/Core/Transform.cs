using System.Numerics;

namespace Spindle;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, plus the ordered children.
/// World values are cached and recomputed lazily after a change anywhere up the chain.
/// Axes: +x right, +y up, +z forward (the track runs along +z).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world matrix without its last column, which is always (0, 0, 0, 1) for a product of scales, rotations
    // and translations: three rows and the translation, 16 bytes less on each of a level's thousand transforms.
    private Vector3 _worldX = Vector3.UnitX;
    private Vector3 _worldY = Vector3.UnitY;
    private Vector3 _worldZ = Vector3.UnitZ;
    private Vector3 _worldTranslation;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    // Shared by every world in the process (worlds may step on different threads), so it only ever counts up.
    private static long s_changeStamp;
    // Most objects never get a child: they share one empty list (never written to) until their first.
    private static readonly List<Transform> NoChildren = new(capacity: 0);
    private List<Transform> _children = NoChildren;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so attaching them later (mid-level) grows nothing.</summary>
    public void ReserveChildren(int count)
    {
        // A first list is made the size asked (growing an empty list would round a small count up to four).
        if (ReferenceEquals(_children, NoChildren)) _children = new List<Transform>(Math.Max(0, count));
        else _children.EnsureCapacity(count);
    }

    /// <summary>
    /// Changes whenever this transform's world values may have changed (its own or a parent's move). Caches keyed on
    /// it, such as a static volume's bounds, stay valid while it stays the same.
    /// </summary>
    public long ChangeStamp { get; private set; } = Interlocked.Increment(ref s_changeStamp);
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as the list itself, for the engine's per-frame walks (no interface calls).</summary>
    internal List<Transform> ChildList => _children;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index),
                $"'{GameObject.Name}' has {_children.Count} children; child {index} does not exist. Check the scene builder.");
        }
        return _children[index];
    }

    public int SiblingIndex => Parent is null ? GameObject.World.RootIndexOf(GameObject) : Parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return new Matrix4x4(
                _worldX.X, _worldX.Y, _worldX.Z, 0,
                _worldY.X, _worldY.Y, _worldY.Z, 0,
                _worldZ.X, _worldZ.Y, _worldZ.Z, 0,
                _worldTranslation.X, _worldTranslation.Y, _worldTranslation.Z, 1);
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldTranslation; }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Scale as seen in the world, ignoring any skew from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves the object by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerAngles.ToQuaternion(eulerDegrees);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the scene root), appended as the last child.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were; without it the
    /// local values stay and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'.");
        }
        if (parent is not null && parent.GameObject.World != GameObject.World)
        {
            throw new InvalidOperationException("Objects of two worlds cannot be parented to each other.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is null) GameObject.World.RemoveRoot(GameObject);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null) GameObject.World.AddRoot(GameObject);
        else parent.OwnChildren().Add(this);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Puts a new object (not a root, no children, no volumes, its world values not worked out yet) under
    /// <paramref name="parent"/> as its last child, keeping its local values: <see cref="SetParent"/> without
    /// keeping the world values, and without working out the world values (three matrix products, and the
    /// parents' too) only to drop them. A level load makes a thousand objects or more.
    /// </summary>
    internal void AttachNew(Transform parent)
    {
        if (parent.GameObject.World != GameObject.World)
        {
            throw new InvalidOperationException("Objects of two worlds cannot be parented to each other.");
        }
        Parent = parent;
        parent.OwnChildren().Add(this);
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.World.MoveRoot(GameObject, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Finds a direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
        }
        return null;
    }

    private List<Transform> OwnChildren() => ReferenceEquals(_children, NoChildren) ? _children = new List<Transform>() : _children;

    internal void DetachForDestroy()
    {
        if (Parent is not null) Parent._children.Remove(this);
        Parent = null;
    }

    /// <summary>Trigger volumes on this object; while any, moves are reported to the physics broad phase.</summary>
    internal int VolumeCount { get; set; }

    /// <summary>Already waiting in the physics world's list of moved transforms.</summary>
    internal bool MoveNoted { get; set; }

    // The object's world values and its children's are stale; a dirty object's children are dirty already.
    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        ChangeStamp = Interlocked.Increment(ref s_changeStamp);
        if (VolumeCount > 0) GameObject.World.Physics.NoteMoved(this);
        foreach (var child in _children) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            StoreWorld(local);
            _worldRotation = _localRotation;
        }
        else
        {
            StoreWorld(local * Parent.WorldMatrix);
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    private void StoreWorld(in Matrix4x4 m)
    {
        _worldX = new Vector3(m.M11, m.M12, m.M13);
        _worldY = new Vector3(m.M21, m.M22, m.M23);
        _worldZ = new Vector3(m.M31, m.M32, m.M33);
        _worldTranslation = new Vector3(m.M41, m.M42, m.M43);
    }
}
