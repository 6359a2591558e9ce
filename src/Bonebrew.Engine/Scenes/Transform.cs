using System.Numerics;

namespace Bonebrew.Engine;

/// <summary>
/// Placement of a <see cref="SceneObject"/> and its place in the hierarchy. Local values are
/// relative to the parent; world values are derived on demand and cached until something above
/// changes. Rotations are quaternions; Euler angles are in degrees.
/// </summary>
/// <remarks>
/// A move costs the same however large the subtree below it: the world cache of a descendant is
/// marked stale only once until it is read again (a stale transform's whole subtree is stale), the
/// <see cref="Version"/> of a descendant is derived on read from change stamps up its parent chain,
/// and change listeners are reached through the branches that hold one.
/// </remarks>
public sealed class Transform
{
    // Change stamps come from one counter for every hierarchy, so that a stamp taken anywhere is
    // newer than every stamp seen before it; a world version is the newest stamp up the chain.
    private static long s_lastStamp;

    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private long _stamp;
    private ITransformListener? _changeListener;

    // Transforms in this subtree (this one included) with a change listener.
    private int _listenersBelow;

    private bool _hasChanged = true;
    private long _hasChangedCleared;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>The children in sibling order (which is also their draw order in a canvas).</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>
    /// Set whenever this transform's world placement changes (also through a parent). Never cleared
    /// by the engine; a reader that wants changes per frame clears it itself.
    /// </summary>
    public bool HasChanged
    {
        get => _hasChanged || WorldStamp() != _hasChangedCleared;
        set
        {
            _hasChanged = value;
            _hasChangedCleared = WorldStamp();
        }
    }

    /// <summary>Changes on every change of the world placement (also through a parent); cheaper to compare than flags.</summary>
    public int Version => unchecked((int)WorldStamp());

    /// <summary>
    /// Told of every change of the world placement, so that a system can track moved objects
    /// without polling all of them (the physics world re-syncs moved colliders this way). One slot.
    /// </summary>
    internal ITransformListener? ChangeListener
    {
        get => _changeListener;
        set
        {
            var change = (value != null ? 1 : 0) - (_changeListener != null ? 1 : 0);
            _changeListener = value;
            if (change != 0)
            {
                for (var t = this; t != null; t = t.Parent)
                {
                    t._listenersBelow += change;
                }
            }
        }
    }

    /// <summary>
    /// Bumped whenever a child is added, removed or moved among its siblings here or anywhere
    /// below, so that a reader of a whole subtree (a UI canvas) notices new draw orders cheaply.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Reject(value, nameof(LocalPosition)))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
            {
                Log.Error($"`{SceneObject.Name}`: {nameof(LocalRotation)} rejected: it holds a non-finite number.");
                return;
            }

            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Reject(value, nameof(LocalScale)))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _position;
        }

        set
        {
            if (Reject(value, nameof(Position)))
            {
                return;
            }

            if (Parent == null)
            {
                _localPosition = value;
            }
            else
            {
                var p = Parent;
                var relative = MathX.Rotate(Quaternion.Inverse(p.Rotation), value - p.Position);
                var scale = p.LossyScale;
                _localPosition = new Vector3(Divide(relative.X, scale.X), Divide(relative.Y, scale.Y), Divide(relative.Z, scale.Z));
            }

            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }

        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale as the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => MathX.Rotate(Rotation, MathX.Forward);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => MathX.Rotate(Rotation, MathX.Right);

    public Vector3 Up => MathX.Rotate(Rotation, MathX.Up);

    /// <summary>The matrix from this transform's local space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    /// <summary>
    /// Puts this transform under <paramref name="parent"/> (null for the scene root), last among its
    /// siblings. With <paramref name="worldPositionStays"/> the world placement is kept; otherwise the
    /// local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"`{SceneObject.Name}` cannot become a child of `{parent!.SceneObject.Name}`, which lies below it.");
            }
        }

        if (parent != null && parent.SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"`{SceneObject.Name}` cannot become a child of `{parent.SceneObject.Name}`: that object was destroyed.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        var wasActive = SceneObject.ActiveInHierarchy;
        DetachFromParent();
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.BumpHierarchyVersion();
            CountListenersUp(parent, _listenersBelow);
        }

        SceneObject.OnParentChanged(parent?.SceneObject.Scene);

        if (worldPositionStays)
        {
            _localPosition = Vector3.Zero;
            _localRotation = Quaternion.Identity;
            MarkWorldStale();
            if (parent == null)
            {
                _localPosition = position;
                _localRotation = rotation;
                _localScale = scale;
            }
            else
            {
                var parentScale = parent.LossyScale;
                _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
                Rotation = rotation;
                Position = position;
            }
        }

        MarkDirty();
        SceneObject.RefreshActiveInHierarchy(wasActive);
    }

    /// <summary>Index among the siblings (or among the scene's root objects for a root).</summary>
    public int GetSiblingIndex() => Parent != null ? Parent._children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.BumpHierarchyVersion();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform GetChild(int index) => _children[index];

    /// <summary>The first direct child with the name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        UpdateWorld();
        return _position + MathX.Rotate(_rotation, localPoint * _lossyScale);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        UpdateWorld();
        var local = MathX.Rotate(Quaternion.Inverse(_rotation), worldPoint - _position);
        return new Vector3(Divide(local.X, _lossyScale.X), Divide(local.Y, _lossyScale.Y), Divide(local.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 localDirection) => MathX.Rotate(Rotation, localDirection);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => MathX.Rotate(Quaternion.Inverse(Rotation), worldDirection);

    /// <summary>Moves by <paramref name="offset"/> in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Turns by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(_localRotation * MathX.Euler(eulerDegrees));

    /// <summary>Turns by Euler angles in degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Quaternion.Normalize(MathX.Euler(eulerDegrees) * Rotation);

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>, up as close to world up as possible.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1E-12f)
        {
            Rotation = MathX.LookRotation(direction, worldUp);
        }
    }

    /// <summary>Sets world position and rotation in one step.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var p = Parent;
        var localRotation = p == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * rotation);
        if (MathX.IsInvalid(position) || !IsFinite(localRotation))
        {
            // The one-at-a-time setters refuse and report what is wrong.
            Rotation = rotation;
            Position = position;
            return;
        }

        _localRotation = localRotation;
        if (p == null)
        {
            _localPosition = position;
        }
        else
        {
            var relative = MathX.Rotate(Quaternion.Inverse(p.Rotation), position - p.Position);
            var scale = p.LossyScale;
            _localPosition = new Vector3(Divide(relative.X, scale.X), Divide(relative.Y, scale.Y), Divide(relative.Z, scale.Z));
        }

        // PERF: one walk of the subtree for both changes.
        MarkDirty();
    }

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.BumpHierarchyVersion();
            CountListenersUp(Parent, -_listenersBelow);
            Parent = null;
        }
    }

    internal void RemoveDestroyedChild(Transform child)
    {
        if (_children.Remove(child))
        {
            BumpHierarchyVersion();
        }
    }

    private void BumpHierarchyVersion()
    {
        for (var t = this; t != null; t = t.Parent)
        {
            t.HierarchyVersion++;
        }
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private bool Reject(Vector3 value, string what) => ValueChecks.RejectNonFinite(value, SceneObject.Name, what);

    private static void CountListenersUp(Transform? from, int change)
    {
        if (change == 0)
        {
            return;
        }

        for (var t = from; t != null; t = t.Parent)
        {
            t._listenersBelow += change;
        }
    }

    private long WorldStamp()
    {
        var stamp = _stamp;
        for (var p = Parent; p != null; p = p.Parent)
        {
            stamp = Math.Max(stamp, p._stamp);
        }

        return stamp;
    }

    private void MarkDirty()
    {
        // PERF: the new stamp reaches every descendant's version through its parent chain; the
        // world caches below are walked only down to the first already stale one; listeners only
        // along the branches that hold one.
        _stamp = Interlocked.Increment(ref s_lastStamp);
        if (!_worldDirty)
        {
            MarkWorldStale();
        }

        if (_listenersBelow > 0)
        {
            NotifyListeners();
        }
    }

    private void MarkWorldStale()
    {
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!child._worldDirty)
            {
                child.MarkWorldStale();
            }
        }
    }

    private void NotifyListeners()
    {
        _changeListener?.OnTransformChanged(this);
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._listenersBelow > 0)
            {
                child.NotifyListeners();
            }
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        if (Parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var p = Parent;
            p.UpdateWorld();
            _rotation = p._rotation * _localRotation;
            _lossyScale = p._lossyScale * _localScale;
            _position = p._position + MathX.Rotate(p._rotation, p._lossyScale * _localPosition);
        }

        _worldDirty = false;
    }
}
