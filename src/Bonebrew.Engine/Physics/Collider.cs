using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// A shape on an object's layer that queries, triggers and rigid bodies see. It takes part while
/// it is enabled on an active object: it joins its scene's <see cref="PhysicsWorld"/> on enable
/// and leaves on disable or destroy. A trigger reports overlaps through
/// <see cref="ITriggerListener"/> and never pushes anything. The shape follows the object's
/// transform (position, rotation and <see cref="Transform.LossyScale"/>); moves are seen by the
/// next query or step.
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsWorld? _world;
    private WorldShape _shape;
    private Bounds _bounds;
    private int _shapeVersion = -1;
    private bool _shapeStale = true;

    /// <summary>A trigger reports overlaps and is passed through. Default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            _world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space. Default zero.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (MathX.IsInvalid(value))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: {GetType().Name} `{nameof(Center)}` {value} rejected: it holds a non-finite number.");
                return;
            }

            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The object's physics layer, 0 to 31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigidbody this collider moves with (on its object or above it), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world-aligned box around the shape as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return _bounds;
        }
    }

    /// <summary>The bounds from the last refresh, for the broad phase, which refreshes before it reads.</summary>
    internal Bounds CachedBounds => _bounds;

    /// <summary>The world this collider is registered with while it takes part, else null.</summary>
    public PhysicsWorld? World => _world;

    /// <summary>Order among the world's colliders: set on each registration, increasing.</summary>
    internal int Id { get; set; }

    /// <summary>Index in the world's collider list while registered.</summary>
    internal int Slot { get; set; } = -1;

    internal int TriggerSlot { get; set; } = -1;

    /// <summary>Stamp of the last query that looked at this collider, so a query sees it once.</summary>
    internal int QueryStamp { get; set; }

    internal bool IsDirty { get; set; }

    /// <summary>The transform version the broad phase last saw.</summary>
    internal int SyncedVersion { get; set; } = -1;

    /// <summary>Cell range in the broad phase, or a flag for the oversized list.</summary>
    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    internal bool InGrid { get; set; }

    internal bool Oversized { get; set; }

    /// <summary>Next collider sharing this transform's change listener slot.</summary>
    internal Collider? NextOnTransform { get; set; }

    /// <summary>Whether the transform listener slot could not be taken, so moves are found by comparing versions.</summary>
    internal bool Polled { get; set; }

    internal bool IsRegistered => _world != null;

    /// <summary>The shape in world space, refreshed when the transform changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            RefreshShape();
            return ref _shape;
        }
    }

    /// <summary>The closest point of the shape to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ref readonly var s = ref Shape;
        if (s.IsBox)
        {
            return Geometry.ClosestOnBox(s, point);
        }

        var core = Geometry.ClosestOnSegment(point, s.A, s.B);
        var away = point - core;
        var length = away.Length();
        return length <= s.Radius ? point : core + (away * (s.Radius / length));
    }

    void ITransformListener.OnTransformChanged(Transform transform)
    {
        for (var c = this; c != null; c = c.NextOnTransform)
        {
            c.MarkShapeChanged();
        }
    }

    /// <summary>Computes the world shape from the transform and this collider's settings.</summary>
    internal abstract WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    internal void MarkShapeChanged()
    {
        _shapeStale = true;
        _world?.MarkDirty(this);
    }

    internal void RefreshShape()
    {
        var t = Transform;
        if (!_shapeStale && _shapeVersion == t.Version)
        {
            return;
        }

        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var origin = t.Position + MathX.Rotate(rotation, _center * scale);
        _shape = BuildShape(origin, rotation, scale);
        _bounds = _shape.ComputeBounds();
        _shapeVersion = t.Version;
        _shapeStale = false;
    }

    internal void SetWorld(PhysicsWorld? world) => _world = world;

    protected internal override void OnEnable()
    {
        var scene = SceneObject.Scene;
        if (scene == null)
        {
            return;
        }

        AttachedRigidbody = FindBody();
        AttachedRigidbody?.AddCollider(this);
        scene.GetSystem<PhysicsWorld>().Register(this);
    }

    /// <summary>A collider taking part moves to the physics world of its object's new scene.</summary>
    internal override void OnSceneChanged(Scene? previous)
    {
        if (_world == null)
        {
            return;
        }

        var target = SceneObject.Scene?.GetSystem<PhysicsWorld>();
        if (target == _world)
        {
            return;
        }

        _world.Unregister(this);
        target?.Register(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        AttachedRigidbody?.RemoveCollider(this);
        AttachedRigidbody = null;
    }

    /// <summary>Logs a rejected size setting in the usual form and returns the value to keep.</summary>
    private protected float CheckPositive(float value, float fallback, string name)
    {
        if (float.IsNaN(value))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: {GetType().Name} `{name}` NaN rejected: it must be a number above 0; kept {fallback}.");
            return fallback;
        }

        if (!(value > 0f))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: {GetType().Name} `{name}` {value} clamped to {MinimumSize}: it must be above 0.");
            return MinimumSize;
        }

        if (float.IsPositiveInfinity(value))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: {GetType().Name} `{name}` infinity rejected: it must be finite; kept {fallback}.");
            return fallback;
        }

        return value;
    }

    /// <summary>The least size a radius or side is clamped to, in world units.</summary>
    public const float MinimumSize = 0.001f;

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<Rigidbody>();
            if (body is { IsActiveAndEnabled: true })
            {
                return body;
            }
        }

        return null;
    }
}
