using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// A kinematic capsule that walks on flat ground and slides along walls and obstacles instead of
/// stopping or passing through them. It moves in the fixed step: turn towards the look direction,
/// push out of anything it overlaps, probe for ground, update the velocity (on the ground towards
/// the input times <see cref="MaxStableMoveSpeed"/>; in the air with air control, gravity and
/// drag), then collide and slide with capsule casts. Between steps the transform is interpolated
/// from the last step to the current one when <see cref="Interpolate"/> is on, so the object can be
/// up to one step behind <see cref="Position"/>; <see cref="SetPosition"/> jumps without it. The
/// capsule is the <see cref="CapsuleCollider"/> on the same object (one is added if missing).
/// Writing the transform from outside is taken as a teleport at the next step.
/// </summary>
public sealed class CharacterMotor : Component
{
    private const int MaxMoveIterations = 4;
    private const int MaxDepenetrationPasses = 3;

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _overlaps = new Collider[16];
    private CapsuleCollider? _capsule;
    private float _maxStableMoveSpeed = 10f;
    private float _stableMovementSharpness = 15f;
    private float _orientationSharpness = 10f;
    private float _maxAirMoveSpeed = 15f;
    private float _airAccelerationSpeed = 15f;
    private float _drag = 0.1f;
    private Vector3 _gravity = new(0f, -30f, 0f);
    private Vector3 _moveInput;
    private Vector3 _lookDirection;
    private Vector3 _addedVelocity;
    private Vector3 _position;
    private Vector3 _previousPosition;
    private Quaternion _rotation = Quaternion.Identity;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _written;
    private bool _placed;

    /// <summary>Ground speed at full input, in units per second. Default 10.</summary>
    public float MaxStableMoveSpeed
    {
        get => _maxStableMoveSpeed;
        set => _maxStableMoveSpeed = NonNegative(value, _maxStableMoveSpeed, nameof(MaxStableMoveSpeed));
    }

    /// <summary>How fast ground velocity approaches its target, per second (the factor per step is 1 - e^(-sharpness × dt)). Default 15.</summary>
    public float StableMovementSharpness
    {
        get => _stableMovementSharpness;
        set => _stableMovementSharpness = NonNegative(value, _stableMovementSharpness, nameof(StableMovementSharpness));
    }

    /// <summary>How fast the character turns to its look direction, per second (0 = never turns). Default 10.</summary>
    public float OrientationSharpness
    {
        get => _orientationSharpness;
        set => _orientationSharpness = NonNegative(value, _orientationSharpness, nameof(OrientationSharpness));
    }

    /// <summary>Air control speed limit, in units per second. Default 15.</summary>
    public float MaxAirMoveSpeed
    {
        get => _maxAirMoveSpeed;
        set => _maxAirMoveSpeed = NonNegative(value, _maxAirMoveSpeed, nameof(MaxAirMoveSpeed));
    }

    /// <summary>Air control acceleration, in units per second squared. Default 15.</summary>
    public float AirAccelerationSpeed
    {
        get => _airAccelerationSpeed;
        set => _airAccelerationSpeed = NonNegative(value, _airAccelerationSpeed, nameof(AirAccelerationSpeed));
    }

    /// <summary>Air drag per second: each step divides the velocity by (1 + drag × dt). Default 0.1.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value, _drag, nameof(Drag));
    }

    /// <summary>Gravity while in the air, in units per second squared. Default (0, -30, 0).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!Rejected(value, nameof(Gravity)))
            {
                _gravity = value;
            }
        }
    }

    /// <summary>Layers the capsule collides with. Default every layer.</summary>
    public int CollidableLayers { get; set; } = ~0;

    /// <summary>Colliders the motor passes through.</summary>
    public List<Collider> IgnoredColliders { get; } = [];

    /// <summary>Steepest ground it stands on, in degrees; steeper surfaces are walls. Default 60.</summary>
    public float MaxStableSlopeAngle { get; set; } = 60f;

    /// <summary>Gap kept between the capsule and what it touches, in world units. Default 0.01.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Whether the transform is smoothed between fixed steps. Default true.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>The velocity in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Whether the capsule stood on stable ground after the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The simulated position (where the last step left it), which the transform may lag behind.</summary>
    public Vector3 Position => _placed ? _position : Transform.Position;

    /// <summary>The simulated rotation.</summary>
    public Quaternion Rotation => _placed ? _rotation : Transform.Rotation;

    /// <summary>The movement input on the ground plane, length at most 1.</summary>
    public Vector3 MoveInput => _moveInput;

    /// <summary>The direction the character turns towards (unit length on the ground plane), or zero.</summary>
    public Vector3 LookDirection => _lookDirection;

    /// <summary>The capsule this motor moves.</summary>
    public CapsuleCollider Capsule => _capsule ?? throw new InvalidOperationException($"The motor on `{SceneObject.Name}` has not woken yet; add it to an active object.");

    /// <summary>Sets the wanted movement: a world direction whose length (clamped to 1) is the share of full speed. Its vertical part is dropped.</summary>
    public void SetMovementInput(Vector3 worldDirection)
    {
        if (Rejected(worldDirection, nameof(SetMovementInput)))
        {
            return;
        }

        _moveInput = MathX.ClampMagnitude(new Vector3(worldDirection.X, 0f, worldDirection.Z), 1f);
    }

    /// <summary>Sets the direction to turn towards; zero keeps the current facing.</summary>
    public void SetLookDirection(Vector3 worldDirection)
    {
        if (Rejected(worldDirection, nameof(SetLookDirection)))
        {
            return;
        }

        _lookDirection = MathX.NormalizedOrZero(new Vector3(worldDirection.X, 0f, worldDirection.Z));
    }

    /// <summary>Adds a velocity once, at the next step (a knock-back).</summary>
    public void AddVelocity(Vector3 velocity)
    {
        if (!Rejected(velocity, nameof(AddVelocity)))
        {
            _addedVelocity += velocity;
        }
    }

    /// <summary>Places the character at once, with no interpolation from where it was; velocity is kept.</summary>
    public void SetPosition(Vector3 position)
    {
        if (Rejected(position, nameof(SetPosition)))
        {
            return;
        }

        _position = position;
        _previousPosition = position;
        Write(position, _rotation);
    }

    /// <summary>Turns the character at once, with no interpolation.</summary>
    public void SetRotation(Quaternion rotation)
    {
        _rotation = Quaternion.Normalize(rotation);
        _previousRotation = _rotation;
        Write(_position, _rotation);
    }

    protected internal override void Awake()
    {
        _capsule = GetComponent<CapsuleCollider>();
        if (_capsule == null)
        {
            _capsule = SceneObject.AddComponent<CapsuleCollider>();
            _capsule.Center = new Vector3(0f, 1f, 0f);
        }
    }

    protected internal override void OnEnable()
    {
        _position = _previousPosition = Transform.Position;
        _rotation = _previousRotation = Transform.Rotation;
        _written = _position;
        _placed = true;
    }

    protected internal override void FixedUpdate()
    {
        var world = SceneObject.Scene?.GetSystem<PhysicsWorld>();
        if (world == null || _capsule == null)
        {
            return;
        }

        if (Transform.Position != _written)
        {
            // Someone moved the object: take it as a teleport.
            _position = _previousPosition = Transform.Position;
        }

        var dt = Engine.Clock.FixedDeltaTime;
        _previousPosition = _position;
        _previousRotation = _rotation;
        Write(_position, _rotation);

        UpdateRotation(dt);
        var position = Depenetrate(world, _position, IsGrounded);
        var grounded = ProbeGround(world, ref position);
        var velocity = UpdateVelocity(Velocity, grounded, dt);
        position = Move(world, position, ref velocity, ref grounded, dt);
        position = Depenetrate(world, position, grounded);
        if (world.Settings.GroundPlane)
        {
            var bottom = Bottom(position);
            if (bottom < 0f)
            {
                position.Y -= bottom;
                grounded = true;
                velocity.Y = MathF.Max(velocity.Y, 0f);
            }
        }

        Velocity = velocity;
        IsGrounded = grounded;
        _position = position;
        Write(_position, _rotation);
    }

    protected internal override void Update()
    {
        if (!Interpolate || _position == _previousPosition && _rotation == _previousRotation)
        {
            return;
        }

        var step = Engine.Clock.FixedDeltaTime;
        var alpha = step > 0f ? Math.Clamp((float)(Engine.Clock.FixedAccumulator / step), 0f, 1f) : 1f;
        Write(Vector3.Lerp(_previousPosition, _position, alpha), Quaternion.Slerp(_previousRotation, _rotation, alpha));
    }

    private float NonNegative(float value, float fallback, string name) =>
        ValueChecks.NonNegative(value, fallback, SceneObjectOrNull?.Name ?? nameof(CharacterMotor), name, nameof(CharacterMotor));

    private bool Rejected(Vector3 value, string what) =>
        ValueChecks.RejectNonFinite(value, SceneObjectOrNull?.Name ?? nameof(CharacterMotor), what, nameof(CharacterMotor));

    private void Write(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        _written = Transform.Position;
    }

    private void UpdateRotation(float dt)
    {
        if (_lookDirection == Vector3.Zero || !(_orientationSharpness > 0f))
        {
            return;
        }

        var target = MathX.LookRotation(_lookDirection);
        _rotation = Quaternion.Normalize(Quaternion.Slerp(_rotation, target, 1f - MathF.Exp(-_orientationSharpness * dt)));
    }

    private Vector3 UpdateVelocity(Vector3 velocity, bool grounded, float dt)
    {
        if (grounded)
        {
            // Flat ground: keep the speed, drop the vertical part, then ease towards the target.
            var speed = velocity.Length();
            var planar = MathX.NormalizedOrZero(new Vector3(velocity.X, 0f, velocity.Z)) * speed;
            var target = _moveInput * _maxStableMoveSpeed;
            velocity = Vector3.Lerp(planar, target, 1f - MathF.Exp(-_stableMovementSharpness * dt));
        }
        else
        {
            if (_moveInput != Vector3.Zero)
            {
                var planar = new Vector3(velocity.X, 0f, velocity.Z);
                var pushed = planar + (_moveInput * (_airAccelerationSpeed * dt));

                // Air control may steer at any speed but only adds speed up to the limit.
                var limit = MathF.Max(planar.Length(), _maxAirMoveSpeed);
                pushed = MathX.ClampMagnitude(pushed, limit);
                velocity = new Vector3(pushed.X, velocity.Y, pushed.Z);
            }

            velocity += _gravity * dt;
            velocity /= 1f + (_drag * dt);
        }

        velocity += _addedVelocity;
        _addedVelocity = Vector3.Zero;
        return velocity;
    }

    private Vector3 Move(PhysicsWorld world, Vector3 position, ref Vector3 velocity, ref bool grounded, float dt)
    {
        var remaining = velocity * dt;
        var stable = MathF.Cos(MaxStableSlopeAngle * MathX.Deg2Rad);
        for (var i = 0; i < MaxMoveIterations; i++)
        {
            var length = remaining.Length();
            if (length < 1e-6f)
            {
                break;
            }

            var direction = remaining / length;
            if (!Sweep(world, position, direction, length + SkinWidth, out var hit))
            {
                position += remaining;
                break;
            }

            var travel = MathF.Max(hit.Distance - SkinWidth, 0f);
            position += direction * travel;
            remaining -= direction * travel;
            var normal = hit.Normal;
            if (normal.Y >= stable)
            {
                grounded = true;
            }
            else if (grounded || normal.Y > 0f)
            {
                // A wall: slide along it on the ground plane rather than climbing it.
                normal = MathX.NormalizedOrZero(new Vector3(normal.X, 0f, normal.Z));
            }

            remaining -= normal * MathF.Min(Vector3.Dot(remaining, normal), 0f);
            velocity -= normal * MathF.Min(Vector3.Dot(velocity, normal), 0f);
        }

        return position;
    }

    private bool ProbeGround(PhysicsWorld world, ref Vector3 position)
    {
        const float probe = 0.05f;
        if (Velocity.Y > 0.01f)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        if (world.Settings.GroundPlane)
        {
            best = Bottom(position);
        }

        var stable = MathF.Cos(MaxStableSlopeAngle * MathX.Deg2Rad);
        if (Sweep(world, position, MathX.Down, probe + SkinWidth, out var hit) && hit.Normal.Y >= stable)
        {
            best = MathF.Min(best, MathF.Max(hit.Distance - SkinWidth, 0f));
        }

        if (best > probe)
        {
            return false;
        }

        // Snap onto the ground so that walking never hops.
        position.Y -= MathF.Max(best, 0f);
        return true;
    }

    private Vector3 Depenetrate(PhysicsWorld world, Vector3 position, bool grounded)
    {
        var stable = MathF.Cos(MaxStableSlopeAngle * MathX.Deg2Rad);
        for (var pass = 0; pass < MaxDepenetrationPasses; pass++)
        {
            Segment(position, out var a, out var b, out var radius);
            var count = world.OverlapCapsule(a, b, radius, _overlaps, CollidableLayers, QueryTriggers.Ignore);
            var moved = false;
            var capsule = WorldShape.Capsule(a, b, radius);
            for (var i = 0; i < count; i++)
            {
                var other = _overlaps[i];
                _overlaps[i] = null!;
                if (other == _capsule || IgnoredColliders.Contains(other) || other.AttachedRigidbody is { IsKinematic: false })
                {
                    continue;
                }

                if (Geometry.Penetration(capsule, other.Shape, out var direction, out var depth) && depth > 1e-5f)
                {
                    if (grounded && direction.Y < stable)
                    {
                        direction = MathX.NormalizedOrZero(new Vector3(direction.X, 0f, direction.Z));
                    }

                    position += direction * (depth + (SkinWidth * 0.5f));
                    capsule = capsule.Translated(direction * (depth + (SkinWidth * 0.5f)));
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        return position;
    }

    private bool Sweep(PhysicsWorld world, Vector3 position, Vector3 direction, float distance, out RaycastHit hit)
    {
        Segment(position, out var a, out var b, out var radius);
        var count = world.CapsuleCastAll(a, b, radius, direction, _hits, distance, CollidableLayers, QueryTriggers.Ignore);
        for (var i = 0; i < count; i++)
        {
            var c = _hits[i].Collider!;
            if (c != _capsule && !IgnoredColliders.Contains(c) && c.AttachedRigidbody is not { IsKinematic: false })
            {
                hit = _hits[i];
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>The capsule's segment and radius with the object at <paramref name="position"/>.</summary>
    private void Segment(Vector3 position, out Vector3 a, out Vector3 b, out float radius)
    {
        ref readonly var shape = ref _capsule!.Shape;
        var offset = position - Transform.Position;
        a = shape.A + offset;
        b = shape.B + offset;
        radius = shape.Radius;
    }

    private float Bottom(Vector3 position)
    {
        Segment(position, out var a, out var b, out var radius);
        return MathF.Min(a.Y, b.Y) - radius;
    }
}
