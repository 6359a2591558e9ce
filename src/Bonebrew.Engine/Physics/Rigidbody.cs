using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// Moves its object by physics in the fixed step: gravity, forces, drag, and contacts with solid
/// colliders and the ground plane (bounce, friction). It uses the colliders on its object and
/// below it. A kinematic body is moved only by <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/> (or by setting the transform) and pushes dynamic bodies without
/// being pushed. A dynamic body that stays slow while touching something falls asleep and wakes
/// on any force, velocity change, move, or when what it rests on goes away.
/// Rotation is kept simple: spin comes from torque and angular velocity and is damped by drag and
/// by contact friction; contacts do not make a body tip over.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Speed below which a touching body counts as resting, in units per second.</summary>
    public const float SleepSpeed = 0.08f;

    /// <summary>How long a body must rest before it sleeps, in seconds.</summary>
    public const float SleepDelay = 0.5f;

    private static readonly List<Collider> s_found = [];

    private readonly List<Collider> _colliders = [];
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _bounciness;
    private float _friction = 0.6f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private PhysicsWorld? _world;

    /// <summary>Mass in kilograms. Default 1; must be above 0 (smaller values are clamped with a logged error).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = CheckPositive(value, _mass, nameof(Mass));
    }

    /// <summary>Linear drag per second (0 = none). Default 0.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckNonNegative(value, _drag, nameof(Drag));
    }

    /// <summary>Angular drag per second. Default 0.05.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckNonNegative(value, _angularDrag, nameof(AngularDrag));
    }

    /// <summary>Share of the impact speed kept in a bounce, 0 to 1. Default 0 (no bounce).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(CheckNonNegative(value, _bounciness, nameof(Bounciness)), 0f, 1f);
    }

    /// <summary>Friction coefficient against what the body touches. Default 0.6.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = CheckNonNegative(value, _friction, nameof(Friction));
    }

    /// <summary>Whether gravity pulls the body. Default true.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body ignores forces and contacts and moves only where it is told. Default false.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            WakeUp();
        }
    }

    /// <summary>Velocity in units per second. For a kinematic body, the speed of its last move.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (Reject(value, nameof(Velocity)))
            {
                return;
            }

            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Spin in degrees per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (Reject(value, nameof(AngularVelocity)))
            {
                return;
            }

            _angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Whether the body sleeps (it does not move until woken).</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingVelocityChange { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PendingSpinChange { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector3 MoveTarget { get; set; }

    internal bool HasRotationTarget { get; set; }

    internal Quaternion RotationTarget { get; set; }

    internal float RestTime { get; set; }

    internal int SleepVersion { get; set; }

    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;

    /// <summary>Adds a force; see <see cref="ForceMode"/> for how the vector is read. Default <see cref="ForceMode.Force"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Reject(force, nameof(AddForce)) || _isKinematic || force == Vector3.Zero)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingForce += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / _mass;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }

        WakeUp();
    }

    /// <summary>Adds a torque (degrees per second squared per unit of mass for forces); the body is treated as a unit sphere of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Reject(torque, nameof(AddTorque)) || _isKinematic || torque == Vector3.Zero)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque / _mass;
                break;
            case ForceMode.Acceleration:
                PendingTorque += torque;
                break;
            case ForceMode.Impulse:
                PendingSpinChange += torque / _mass;
                break;
            default:
                PendingSpinChange += torque;
                break;
        }

        WakeUp();
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next fixed step (for kinematic bodies; a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (Reject(position, nameof(MovePosition)))
        {
            return;
        }

        MoveTarget = position;
        HasMoveTarget = true;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-6f)
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: Rigidbody `{nameof(MoveRotation)}` {rotation} rejected: it is not a rotation.");
            return;
        }

        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
        WakeUp();
    }

    /// <summary>Stops the body and lets it sleep until something wakes it.</summary>
    public void Sleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        IsSleeping = true;
        SleepVersion = SceneObjectOrNull?.Transform.Version ?? 0;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0f;
    }

    internal void SetMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal void AddCollider(Collider c)
    {
        if (!_colliders.Contains(c))
        {
            _colliders.Add(c);
        }
    }

    internal void RemoveCollider(Collider c) => _colliders.Remove(c);

    internal bool BoundsIntersect(Bounds area)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].CachedBounds.Expanded(0.05f).Intersects(area))
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnEnable()
    {
        _world = SceneObject.Scene?.GetSystem<PhysicsWorld>();
        _world?.AddBody(this);

        // Colliders enabled before this body belong to it from now on.
        // PERF: one shared scratch list; the walk below runs no outside code, so it cannot nest.
        var found = s_found;
        SceneObject.GetComponentsInChildren(found);
        for (var i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.IsActiveAndEnabled && c.AttachedRigidbody == null)
            {
                c.AttachedRigidbody = this;
                AddCollider(c);
            }
        }

        found.Clear();

        WakeUp();
    }

    /// <summary>A body taking part moves to the physics world of its object's new scene.</summary>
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

        _world.RemoveBody(this);
        _world = target;
        _world?.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveBody(this);
        _world = null;
        foreach (var c in _colliders)
        {
            c.AttachedRigidbody = null;
        }

        _colliders.Clear();
    }

    private float CheckPositive(float value, float fallback, string name)
    {
        if (!(value > 0f) || float.IsPositiveInfinity(value))
        {
            var kept = float.IsNaN(value) || float.IsPositiveInfinity(value) ? fallback : 0.001f;
            Log.Error($"`{SceneObjectOrNull?.Name}`: Rigidbody `{name}` {value} rejected: it must be a finite number above 0; using {kept}.");
            return kept;
        }

        return value;
    }

    private float CheckNonNegative(float value, float fallback, string name) =>
        ValueChecks.NonNegative(value, fallback, SceneObjectOrNull?.Name ?? nameof(Rigidbody), name, nameof(Rigidbody));

    private bool Reject(Vector3 value, string what) =>
        ValueChecks.RejectNonFinite(value, SceneObjectOrNull?.Name ?? nameof(Rigidbody), what, nameof(Rigidbody));
}
