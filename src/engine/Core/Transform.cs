using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are cached and
/// recomputed lazily: a change marks only the transform itself, and a descendant, when read, sees that the pose
/// of an ancestor was recomputed since its own was. Moving a crowd's root thus costs the same as moving anything
/// else, instead of a walk over every character's bones.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    // The root of this transform's hierarchy, and on a root the count of changes anywhere below it: a pose
    // confirmed current at its root's present count needs no look up the parent chain, and changes in other
    // hierarchies leave it so. Only the owning world's thread changes a hierarchy, so the count needs no atomics.
    private Transform _root;
    private long _changes;

    private bool _dirty = true;
    private int _version;
    private int _parentVersion = -1;
    private long _confirmedAt = -1;
    private int _recomputing;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _root = this;
    }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent; null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>The direct children in sibling order (a read-only view, not a copy).</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The topmost ancestor; this transform when it is a root.</summary>
    public Transform Root => _root;

    /// <summary>Increases whenever this transform's world pose is recomputed; renderers and physics compare it.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    /// <summary>Position relative to the parent (the world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent; normalized when set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent; (1, 1, 1) by default.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (z, then x, then y), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>Position in world space; setting it adjusts the local position under the parent.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.ToLocalPoint(value);
    }

    /// <summary>Rotation in world space; setting it adjusts the local rotation under the parent.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, in the order and range of <see cref="LocalEulerAngles"/>.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated non-uniform parents introduce.</summary>
    public Vector3 WorldScale => _parent is null ? _localScale : _parent.WorldScale * _localScale;

    /// <summary>The local +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The local +Z axis in world space; setting it turns the transform to face that way, world up kept up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    /// <summary>Local-to-world matrix in the row-vector convention of <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>; the identity when that cannot be inverted (a zero scale).</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Maps a point from local space to world space (scale, rotation and position applied).</summary>
    public Vector3 ToWorldPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    /// <summary>Maps a point from world space to local space.</summary>
    public Vector3 ToLocalPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Rotates a direction into world space (scale is not applied).</summary>
    public Vector3 ToWorldDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Rotates a world direction into local space (scale is not applied).</summary>
    public Vector3 ToLocalDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 ToWorldVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    /// <summary>Sets the world position, then the world rotation.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/>, in world space or along the local axes.</summary>
    public void Translate(Vector3 delta, bool local = false) =>
        Position += local ? ToWorldDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees about the local axes, or about the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool local = true)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (local)
        {
            LocalRotation *= q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/> and up leans towards <paramref name="worldUp"/>; a target at the position leaves the rotation alone.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(d, worldUp);
        }
    }

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept and the local pose adjusted;
    /// without it the local pose is kept. A null parent makes this a root.
    /// </summary>
    /// <exception cref="InvalidOperationException">The new parent is this transform or one of its descendants.</exception>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent \"{SceneObject.Name}\" under itself or one of its descendants.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = WorldScale;

        _parent?.RemoveChild(this);
        _parent = parent;
        parent?._children.Add(this);
        JoinHierarchy(parent?._root ?? this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.ToLocalPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var ps = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>The index among the parent's children, or among the world's roots for a root.</summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    /// <summary>Moves among the parent's children to <paramref name="index"/>, clamped; a root stays where it is.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Moves to the end of the parent's children; a root stays where it is.</summary>
    public void MoveToLast() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves to the start of the parent's children; a root stays where it is.</summary>
    public void MoveToFirst() => SetSiblingIndex(0);

    /// <summary>The direct child at <paramref name="index"/> in sibling order.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="ChildCount"/>.</exception>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a name path such as "Arm/Hand"; null when absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Whether <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        _dirty = true;
        var root = _root;
        Volatile.Write(ref root._changes, root._changes + 1);
    }

    // From the end: a destroyed object's children leave last first, so unloading a big tree stays linear.
    private void RemoveChild(Transform child) => _children.RemoveAt(_children.LastIndexOf(child));

    // Confirmations counted against the old root mean nothing against the new one's count, which never falls below 0.
    private void JoinHierarchy(Transform root)
    {
        _root = root;
        Volatile.Write(ref _confirmedAt, -1);
        foreach (var child in _children)
        {
            child.JoinHierarchy(root);
        }
    }

    // Poses may be read from several threads at once while nothing changes (the renderer gathers in parallel),
    // and they meet in shared ancestors. Only one of them recomputes a pose: two recomputing it together would
    // each raise the version from what they read, so that it could end lower than a child has already seen, and
    // the parent's next recompute would then give a version the child takes for current. The others wait for
    // that one, and the values are published before the stamps by volatile writes, so that a reader that finds
    // the stamps current also sees the values, and they are never written again while it reads them.
    private void Refresh()
    {
        var changes = Volatile.Read(ref _root._changes);
        if (Volatile.Read(ref _confirmedAt) != changes)
        {
            Confirm(changes);
        }
    }

    private void Confirm(long changes)
    {
        // Ancestors first: a pose is stale when it changed itself or when its parent's was recomputed since.
        var parent = _parent;
        parent?.Refresh();
        var spin = default(SpinWait);
        while (IsStale(parent))
        {
            if (Interlocked.CompareExchange(ref _recomputing, 1, 0) == 0)
            {
                // Whoever held it before may have just recomputed this pose.
                if (IsStale(parent))
                {
                    Recompute(parent);
                }

                Volatile.Write(ref _recomputing, 0);
                break;
            }

            spin.SpinOnce();
        }

        Volatile.Write(ref _confirmedAt, changes);
    }

    // The dirty flag is cleared last and the parent's version noted after the values, so a pose found current
    // here has its values written.
    private bool IsStale(Transform? parent) =>
        Volatile.Read(ref _dirty) || (parent is not null && Volatile.Read(ref parent._version) != Volatile.Read(ref _parentVersion));

    // Off the main thread too: the renderer's gather helpers recompute the poses they read, one thread per pose.
    private void Recompute(Transform? parent)
    {
        // Scale, then rotate, then translate, written out: the rotation's rows scaled and the translation row set.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X;
        local.M12 *= _localScale.X;
        local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y;
        local.M22 *= _localScale.Y;
        local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z;
        local.M32 *= _localScale.Z;
        local.M33 *= _localScale.Z;
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        var parentVersion = -1;
        if (parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            parentVersion = Volatile.Read(ref parent._version);
            _localToWorld = local * parent._localToWorld;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        }

        Volatile.Write(ref _version, _version + 1);
        Volatile.Write(ref _parentVersion, parentVersion);
        Volatile.Write(ref _dirty, false);
    }
}
