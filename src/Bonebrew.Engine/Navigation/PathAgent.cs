using System.Numerics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// Walks its object over its scene's <see cref="NavigationWorld"/>: plans a path to
/// <see cref="Destination"/>, follows it in the fixed step on the ground plane (the height of the
/// object is left alone), steps around other agents, and turns to face where it goes.
/// <para>
/// Requests and stopping, the rule callers rely on:
/// </para>
/// <list type="bullet">
/// <item>Assigning <see cref="Destination"/> always makes the agent walk: it clears
/// <see cref="IsStopped"/> and, when the agent was stopped, teleported or had no request, plans
/// anew, even when the point equals the previous one. While a request is live, a point within
/// <see cref="RepathThreshold"/> of the planned one only moves the end of the current path, so a
/// chaser refreshing its target every frame does not re-plan every frame.</item>
/// <item><see cref="Stop"/> ends the request: the path and the velocity are cleared and the agent
/// stands until a destination is assigned again. It keeps the last <see cref="Destination"/> only
/// for reading. A unit stopped by a stun or a target and then given the same destination walks on.</item>
/// <item>Setting <see cref="IsStopped"/> to true holds the agent where it is but keeps the request
/// and the path; setting it back to false resumes them.</item>
/// </list>
/// <para>
/// Arrival: <see cref="ReachedEndOfPath"/> turns true within <see cref="EndReachedDistance"/> of
/// the destination, at the end of a path that could only come near it, or, when others stand in
/// the way: within <see cref="EndReachedDistance"/> + <see cref="Radius"/> of it with a standing
/// agent in contact nearer to it, within that plus the other's radius when a standing agent in
/// contact covers it, or in contact
/// with an agent that already arrived at the same point (so a crowd sent to one point all arrive).
/// An agent pushed well off the spot where it arrived walks back.
/// </para>
/// </summary>
public sealed class PathAgent : Component
{
    /// <summary>The smallest radius accepted, in world units.</summary>
    public const float MinimumRadius = 0.01f;

    private readonly List<Vector3> _path = [];
    private float _maxSpeed = 3.5f;
    private float _radius = 0.5f;
    private float _endReachedDistance = 0.2f;
    private float _repathThreshold = 0.25f;
    private float _rotationSpeed = 720f;
    private Vector3 _destination;
    private bool _loggedSpeed;
    private bool _loggedRadius;

    /// <summary>Where the agent should go, in world units; assigning it always starts walking (see the type's rule).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (MathX.IsInvalid(value))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: path agent `{nameof(Destination)}` {value} rejected: it holds a non-finite number.");
                return;
            }

            _destination = value;
            IsStopped = false;
            if (HasRequest && PlannedVersion >= 0 && Planar(value - PlannedDestination).LengthSquared() <= _repathThreshold * _repathThreshold)
            {
                FollowMovedEnd(value);
                return;
            }

            HasRequest = true;
            PathPending = true;
            ReachedEndOfPath = false;
            ArrivedDistance = 0f;
        }
    }

    /// <summary>Distance from the destination at which the agent counts as arrived, in world units. Default 0.2; negative values become 0.</summary>
    public float EndReachedDistance
    {
        get => _endReachedDistance;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
            {
                Log.Warning($"`{SceneObjectOrNull?.Name}`: path agent `{nameof(EndReachedDistance)}` {value} clamped to 0: it must be a finite distance of 0 or more world units.");
                value = 0f;
            }

            _endReachedDistance = value;
        }
    }

    /// <summary>
    /// Top speed in world units per second. Default 3.5. A negative or non-finite speed is clamped to
    /// 0 (logged once per agent); 0 makes the agent stand.
    /// </summary>
    public float MaxSpeed
    {
        get => _maxSpeed;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
            {
                if (!_loggedSpeed)
                {
                    _loggedSpeed = true;
                    Log.Warning($"`{SceneObjectOrNull?.Name}`: path agent `{nameof(MaxSpeed)}` {value} clamped to 0: it must be a finite speed of 0 or more world units per second.");
                }

                value = 0f;
            }

            _maxSpeed = value;
        }
    }

    /// <summary>Body radius used by avoidance and path clearance, in world units. Default 0.5; zero, negative or non-finite values become <see cref="MinimumRadius"/> (logged once per agent).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= MinimumRadius) || float.IsPositiveInfinity(value))
            {
                if (!_loggedRadius)
                {
                    _loggedRadius = true;
                    Log.Warning($"`{SceneObjectOrNull?.Name}`: path agent `{nameof(Radius)}` {value} clamped to {MinimumRadius}: it must be a finite distance of at least {MinimumRadius} world units.");
                }

                value = MinimumRadius;
            }

            _radius = value;
        }
    }

    /// <summary>How far the destination may move from the point a path was planned to before it is planned again, in world units. Default 0.25.</summary>
    public float RepathThreshold
    {
        get => _repathThreshold;
        set => _repathThreshold = value >= 0f && float.IsFinite(value) ? value : _repathThreshold;
    }

    /// <summary>Whether the agent turns its object to face its motion. Default true.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Turning speed when facing the motion, in degrees per second. Default 720.</summary>
    public float RotationSpeed
    {
        get => _rotationSpeed;
        set => _rotationSpeed = value > 0f ? value : _rotationSpeed;
    }

    /// <summary>Velocity of the last fixed step on the ground plane, in world units per second (y is 0).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>True while the agent holds a path (also once it reached its end).</summary>
    public bool HasPath { get; internal set; }

    /// <summary>True from a destination request until its path is planned (at the next fixed step, or later when many agents ask at once).</summary>
    public bool PathPending { get; internal set; }

    /// <summary>True once the agent arrived (see the type's rule); false again on a new request.</summary>
    public bool ReachedEndOfPath { get; internal set; }

    /// <summary>True after <see cref="Stop"/> or while held; the agent does not move. Assigning <see cref="Destination"/> clears it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>What the last planning found: <see cref="PathStatus.Unreachable"/> leaves the agent standing without a path.</summary>
    public PathStatus LastPathStatus { get; internal set; }

    /// <summary>True while the agent walks: it has a path, has not arrived, and is not stopped.</summary>
    public bool IsMoving => HasPath && !ReachedEndOfPath && !IsStopped;

    /// <summary>The corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>The navigation world this agent walks in while enabled.</summary>
    public NavigationWorld? World { get; private set; }

    internal List<Vector3> PathBuffer => _path;

    internal bool HasRequest { get; set; }

    internal Vector3 PlannedDestination { get; set; }

    /// <summary>Graph version the path was planned on; -1 before any planning and after a stop.</summary>
    internal int PlannedVersion { get; set; } = -1;

    internal int Waypoint { get; set; }

    /// <summary>How far from the destination the agent was when it arrived, for the hold tolerance.</summary>
    internal float ArrivedDistance { get; set; }

    internal int WorldIndex { get; set; } = -1;

    /// <summary>Ends the request: clears the path and velocity; the agent stands until given a destination.</summary>
    public void Stop()
    {
        HasRequest = false;
        PathPending = false;
        HasPath = false;
        ReachedEndOfPath = false;
        IsStopped = true;
        PlannedVersion = -1;
        Velocity = Vector3.Zero;
        _path.Clear();
    }

    /// <summary>
    /// Moves the object to <paramref name="position"/> at once. With <paramref name="clearPath"/>
    /// (the default) the request ends as with <see cref="Stop"/>; otherwise the agent plans again
    /// from there toward its destination.
    /// </summary>
    public void Teleport(Vector3 position, bool clearPath = true)
    {
        if (MathX.IsInvalid(position))
        {
            Log.Error($"`{SceneObjectOrNull?.Name}`: path agent teleport to {position} rejected: it holds a non-finite number.");
            return;
        }

        Transform.Position = position;
        Velocity = Vector3.Zero;
        if (clearPath)
        {
            Stop();
        }
        else if (HasRequest)
        {
            PathPending = true;
            PlannedVersion = -1;
            HasPath = false;
            _path.Clear();
        }
    }

    protected internal override void OnEnable()
    {
        World = SceneObject.Scene?.GetSystem<NavigationWorld>();
        World?.Register(this);
    }

    /// <summary>An agent taking part moves to the navigation world of its object's new scene, and plans again there.</summary>
    internal override void OnSceneChanged(Scene? previous)
    {
        if (World == null)
        {
            return;
        }

        var target = SceneObject.Scene?.GetSystem<NavigationWorld>();
        if (target == World)
        {
            return;
        }

        World.Unregister(this);
        World = target;
        World?.Register(this);
        if (HasRequest)
        {
            // The path was planned on the old scene's graph: plan again, as after a teleport.
            PathPending = true;
            PlannedVersion = -1;
            HasPath = false;
            _path.Clear();
        }
    }

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
        World = null;
        Velocity = Vector3.Zero;
    }

    internal static Vector3 Planar(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The destination moved a little: end the current path at the new point when it can stand there.</summary>
    private void FollowMovedEnd(Vector3 value)
    {
        if (!HasPath || _path.Count == 0)
        {
            return;
        }

        var graph = World?.Graph;
        if (LastPathStatus == PathStatus.Complete && (graph == null || graph.IsWalkable(value)))
        {
            _path[^1] = value;
        }

        // A chased point that slipped out of reach is walked after at once, not after the push tolerance.
        if (ReachedEndOfPath && Planar(value - Transform.Position).Length() > MathF.Max(_endReachedDistance, ArrivedDistance))
        {
            ReachedEndOfPath = false;
            Waypoint = _path.Count - 1;
        }
    }
}
