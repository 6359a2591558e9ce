using System.Numerics;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// A scene's navigation: its <see cref="GridGraph"/> and every enabled <see cref="PathAgent"/> in
/// it (get it with <c>scene.GetSystem&lt;NavigationWorld&gt;()</c>). At the start of each fixed
/// step it plans the paths agents asked for (at most <see cref="MaxPathsPerStep"/>, oldest first),
/// then moves every agent: along its path, around its neighbours by reciprocal avoidance, and
/// never into a blocked node. Without a graph, agents walk straight to their destinations.
/// Neighbours come from a hashed grid rebuilt each step; nothing is allocated once the buffers
/// fit the crowd.
/// </summary>
public sealed class NavigationWorld : EngineSystem
{
    // Agents closer than their radii plus this count as touching, for the crowd arrival rules.
    private const float ContactSlack = 0.15f;

    // An agent within this of its path's end can come no closer along that path.
    private const float PathEndTolerance = 0.05f;

    // The turn of the wished direction that breaks a head-on standstill: 60 degrees to the right.
    private const float SideCos = 0.5f;
    private const float SideSin = 0.8660254f;

    private readonly List<PathAgent> _agents = [];
    private readonly AgentGrid _grid = new();
    private readonly OrcaSolver _solver = new();
    private GridGraph? _graph;
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _velocities = new Vector2[64];
    private Vector2[] _preferred = new Vector2[64];
    private Vector2[] _next = new Vector2[64];
    private Vector2[] _destinations = new Vector2[64];
    private bool[] _standing = new bool[64];
    private bool[] _arrived = new bool[64];
    private bool[] _fixed = new bool[64];
    private int[] _neighbours = new int[64 * 10];
    private float[] _neighbourDistSq = new float[64 * 10];
    private int[] _neighbourCount = new int[64];
    private int _stride = 10;
    private int _planCursor;
    private int _maxPathsPerStep = 32;
    private float _neighbourDistance = 5f;
    private int _maxNeighbours = 10;
    private float _timeHorizon = 1f;

    /// <summary>The graph agents plan on, or null to walk straight. Replacing it makes every agent plan again.</summary>
    public GridGraph? Graph
    {
        get => _graph;
        set
        {
            if (_graph == value)
            {
                return;
            }

            _graph = value;
            foreach (var agent in _agents)
            {
                if (agent.HasRequest)
                {
                    agent.PlannedVersion = -1;
                    agent.PathPending = true;
                }
            }
        }
    }

    /// <summary>What <see cref="Scan"/> and <see cref="UpdateGraph"/> ask about obstacles (the physics world's adapter in a game).</summary>
    public IObstacleQuery? ObstacleQuery { get; set; }

    /// <summary>The enabled agents of this scene.</summary>
    public IReadOnlyList<PathAgent> Agents => _agents;

    /// <summary>Paths planned per fixed step at most, so that a crowd asking at once spreads over a few steps. Default 32.</summary>
    public int MaxPathsPerStep
    {
        get => _maxPathsPerStep;
        set => _maxPathsPerStep = Math.Max(1, value);
    }

    /// <summary>How far an agent looks for neighbours to avoid, in world units. Default 5.</summary>
    public float NeighbourDistance
    {
        get => _neighbourDistance;
        set => _neighbourDistance = value > 0.1f && float.IsFinite(value) ? value : _neighbourDistance;
    }

    /// <summary>The nearest neighbours an agent avoids at most. Default 10.</summary>
    public int MaxNeighbours
    {
        get => _maxNeighbours;
        set => _maxNeighbours = Math.Clamp(value, 1, 64);
    }

    /// <summary>How far ahead avoidance looks for collisions, in seconds. Default 1.</summary>
    public float TimeHorizon
    {
        get => _timeHorizon;
        set => _timeHorizon = value > 0.01f && float.IsFinite(value) ? value : _timeHorizon;
    }

    /// <summary>Whether agents avoid each other. Default true.</summary>
    public bool AvoidanceEnabled { get; set; } = true;

    /// <summary>Paths planned since the world was made (for tests and statistics).</summary>
    public int PlanCount { get; private set; }

    /// <summary>Scans <see cref="Graph"/> against <see cref="ObstacleQuery"/> (at level start).</summary>
    public void Scan() => RequireGraph(nameof(Scan)).Scan(RequireQuery(nameof(Scan)));

    /// <summary>Re-scans the graph inside the given bounds (see <see cref="GridGraph.UpdateGraph"/>); agents re-plan on the new version.</summary>
    public int UpdateGraph(Vector3 boundsMin, Vector3 boundsMax) =>
        RequireGraph(nameof(UpdateGraph)).UpdateGraph(boundsMin, boundsMax, RequireQuery(nameof(UpdateGraph)));

    /// <summary>Re-scans the graph inside a collider's world bounds (a fallen tower's, taken before its collider goes).</summary>
    public int UpdateGraph(Bounds bounds) => UpdateGraph(bounds.Min, bounds.Max);

    /// <summary>The walkable node nearest a point within <paramref name="maxDistance"/> world units; without a graph, the point itself.</summary>
    public bool TryGetNearestWalkable(Vector3 point, float maxDistance, out Vector3 position)
    {
        if (_graph == null)
        {
            position = point;
            return true;
        }

        return _graph.TryGetNearestWalkable(point, maxDistance, out position);
    }

    public override void FixedStepBegin() => Step(Time.FixedDeltaTime);

    public override void Shutdown()
    {
        foreach (var agent in _agents)
        {
            agent.WorldIndex = -1;
        }

        _agents.Clear();
    }

    internal void Register(PathAgent agent)
    {
        if (agent.WorldIndex >= 0)
        {
            return;
        }

        agent.WorldIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(PathAgent agent)
    {
        var index = agent.WorldIndex;
        if (index < 0 || index >= _agents.Count || _agents[index] != agent)
        {
            return;
        }

        var last = _agents.Count - 1;
        if (index != last)
        {
            _agents[index] = _agents[last];
            _agents[index].WorldIndex = index;
        }

        _agents.RemoveAt(last);
        agent.WorldIndex = -1;
    }

    /// <summary>Plans what was asked, then moves every agent by <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
        var count = _agents.Count;
        if (count == 0 || !(deltaTime > 0f))
        {
            return;
        }

        EnsureCapacity(count);
        for (var i = 0; i < count; i++)
        {
            var agent = _agents[i];
            var position = agent.Transform.Position;
            _positions[i] = new Vector2(position.X, position.Z);
            _velocities[i] = new Vector2(agent.Velocity.X, agent.Velocity.Z);
            _destinations[i] = new Vector2(agent.Destination.X, agent.Destination.Z);
            _standing[i] = !agent.IsMoving;
            _arrived[i] = agent.HasRequest && agent.ReachedEndOfPath;
            _fixed[i] = agent.IsStopped || !(agent.MaxSpeed > 0f);
        }

        Plan(count);
        _grid.Build(_positions, count, _neighbourDistance);
        for (var i = 0; i < count; i++)
        {
            FindNeighbours(i);
            _preferred[i] = Steer(i, deltaTime);
        }

        for (var i = 0; i < count; i++)
        {
            _next[i] = _fixed[i] ? Vector2.Zero : AvoidanceEnabled ? Avoid(i, deltaTime) : _preferred[i];
        }

        for (var i = 0; i < count; i++)
        {
            Move(i, deltaTime);
        }
    }

    private void Plan(int count)
    {
        var budget = _maxPathsPerStep;
        var version = _graph?.Version ?? 0;
        var n = 0;
        for (; n < count && budget > 0; n++)
        {
            var agent = _agents[(_planCursor + n) % count];
            if (!agent.HasRequest || (!agent.PathPending && agent.PlannedVersion == version))
            {
                continue;
            }

            PlanFor(agent, version);
            budget--;
        }

        _planCursor = (_planCursor + n) % count;
    }

    private void PlanFor(PathAgent agent, int version)
    {
        // A re-plan for a changed graph keeps the arrival; only a new request starts it over.
        var newRequest = agent.PathPending;
        var path = agent.PathBuffer;
        var position = agent.Transform.Position;
        PathStatus status;
        if (_graph == null)
        {
            path.Clear();
            path.Add(position);
            path.Add(agent.Destination);
            status = PathStatus.Complete;
        }
        else
        {
            status = _graph.FindPath(position, agent.Destination, path, agent.Radius);
        }

        PlanCount++;
        agent.LastPathStatus = status;
        agent.HasPath = status != PathStatus.Unreachable;
        agent.PathPending = false;
        agent.PlannedDestination = agent.Destination;
        agent.PlannedVersion = version;
        agent.Waypoint = Math.Min(1, Math.Max(0, path.Count - 1));
        if (newRequest || !agent.HasPath)
        {
            agent.ReachedEndOfPath = false;
        }
    }

    /// <summary>The agent's wished velocity this step, after settling whether it arrived.</summary>
    private Vector2 Steer(int i, float deltaTime)
    {
        var agent = _agents[i];
        if (!agent.HasRequest || !agent.HasPath || agent.IsStopped || !(agent.MaxSpeed > 0f))
        {
            return Vector2.Zero;
        }

        var path = agent.PathBuffer;
        var position = _positions[i];
        var destination = _destinations[i];
        var toDestination = (destination - position).Length();
        var last = path.Count - 1;
        if (agent.ReachedEndOfPath)
        {
            var hold = MathF.Max(agent.EndReachedDistance, agent.ArrivedDistance) + 0.1f + (0.25f * agent.Radius);
            if (toDestination <= hold)
            {
                return Vector2.Zero;
            }

            // Pushed off the spot: walk back along the end of the path, or plan again if it is out of sight.
            agent.ReachedEndOfPath = false;
            agent.Waypoint = last;
            if (_graph != null && !_graph.LineOfSight(agent.Transform.Position, path[last]))
            {
                agent.PathPending = true;
                return Vector2.Zero;
            }
        }

        if (toDestination <= agent.EndReachedDistance + 1e-3f)
        {
            Arrive(agent, toDestination);
            return Vector2.Zero;
        }

        var end = new Vector2(path[last].X, path[last].Z);
        var toEnd = (end - position).Length();
        var goalDistance = agent.LastPathStatus == PathStatus.Nearest ? toEnd : toDestination;
        var goal = agent.LastPathStatus == PathStatus.Nearest ? end : destination;
        if (CrowdArrival(i, agent, goal, goalDistance))
        {
            Arrive(agent, toDestination);
            return Vector2.Zero;
        }

        var waypoint = agent.Waypoint;
        var advance = MathF.Max(0.1f, MathF.Min(agent.Radius, _graph != null ? _graph.NodeSize * 0.5f : agent.Radius));
        while (waypoint < last && (new Vector2(path[waypoint].X, path[waypoint].Z) - position).LengthSquared() <= advance * advance)
        {
            waypoint++;
        }

        agent.Waypoint = waypoint;
        var target = new Vector2(path[waypoint].X, path[waypoint].Z);
        var toTarget = target - position;
        var distance = toTarget.Length();
        if (waypoint == last && distance <= PathEndTolerance)
        {
            // As near as this path comes; the destination itself lies beyond reach.
            Arrive(agent, toDestination);
            return Vector2.Zero;
        }

        // On the last leg, never ask for more than closes the gap this step.
        var speed = waypoint == last ? MathF.Min(agent.MaxSpeed, distance / deltaTime) : agent.MaxSpeed;
        return toTarget / distance * speed;
    }

    private static void Arrive(PathAgent agent, float distance)
    {
        agent.ReachedEndOfPath = true;
        agent.ArrivedDistance = distance;
    }

    /// <summary>
    /// Others stand where this agent is going: it arrives when a standing agent it touches is nearer
    /// the goal and the goal lies within its arrival distance plus its radius, when a standing agent
    /// it touches covers the goal, or when it touches an agent that already arrived at the same
    /// destination.
    /// </summary>
    private bool CrowdArrival(int i, PathAgent agent, Vector2 goal, float goalDistance)
    {
        var reach = agent.EndReachedDistance + agent.Radius;
        var count = _neighbourCount[i];
        var baseIndex = i * _stride;
        for (var k = 0; k < count; k++)
        {
            var j = _neighbours[baseIndex + k];
            if (!_standing[j])
            {
                continue;
            }

            var other = _agents[j];
            var contact = agent.Radius + other.Radius + ContactSlack;
            if (_neighbourDistSq[baseIndex + k] > contact * contact)
            {
                continue;
            }

            var fromOther = (goal - _positions[j]).Length();
            if (goalDistance <= reach && fromOther < goalDistance)
            {
                return true;
            }

            // The goal lies under the other agent itself, and this one stands as near as their
            // bodies allow: no way around can bring it nearer.
            if (fromOther <= other.Radius + ContactSlack && goalDistance <= reach + other.Radius)
            {
                return true;
            }

            var same = MathF.Max(agent.Radius, other.Radius);
            if (_arrived[j] && (_destinations[j] - _destinations[i]).LengthSquared() <= same * same)
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 Avoid(int i, float deltaTime)
    {
        var agent = _agents[i];
        var count = _neighbourCount[i];
        if (count == 0)
        {
            return ClampSpeed(_preferred[i], agent.MaxSpeed);
        }

        var solver = _solver;
        solver.Begin();
        var baseIndex = i * _stride;
        var position = _positions[i];
        var velocity = _velocities[i];
        for (var k = 0; k < count; k++)
        {
            var j = _neighbours[baseIndex + k];
            var other = _agents[j];

            // An agent that will not move aside leaves all of the avoiding to this one.
            var share = _fixed[j] ? 1f : 0.5f;
            solver.AddNeighbour(position, velocity, agent.Radius, _positions[j], _fixed[j] ? Vector2.Zero : _velocities[j], other.Radius, _timeHorizon, deltaTime, share);
        }

        var preferred = _preferred[i];
        var result = solver.Solve(preferred, agent.MaxSpeed);
        var wishSq = preferred.LengthSquared();
        if (wishSq > 0.01f && result.LengthSquared() < 0.0625f * wishSq)
        {
            // Head-on against someone who will not give way, the constraints cancel the wish
            // exactly; wishing to pass on the right breaks the tie the same way every time.
            result = solver.Solve(new Vector2((preferred.X * SideCos) + (preferred.Y * SideSin), (-preferred.X * SideSin) + (preferred.Y * SideCos)), agent.MaxSpeed);
        }

        return result;
    }

    private static Vector2 ClampSpeed(Vector2 v, float max) =>
        v.LengthSquared() > max * max ? Vector2.Normalize(v) * max : v;

    private void Move(int i, float deltaTime)
    {
        var agent = _agents[i];
        var v = _next[i];
        if (v.LengthSquared() < 1e-10f)
        {
            agent.Velocity = Vector3.Zero;
            return;
        }

        var transform = agent.Transform;
        var from = transform.Position;
        var to = new Vector3(from.X + (v.X * deltaTime), from.Y, from.Z + (v.Y * deltaTime));
        var graph = _graph;
        if (graph != null && graph.IsWalkable(from) && !graph.IsWalkable(to))
        {
            // Slide along the blocked node's side rather than stop dead; an agent already standing
            // on a blocked node may walk anywhere, so it can leave.
            var alongX = new Vector3(to.X, from.Y, from.Z);
            var alongZ = new Vector3(from.X, from.Y, to.Z);
            var xOpen = graph.IsWalkable(alongX);
            var zOpen = graph.IsWalkable(alongZ);
            to = xOpen && (!zOpen || MathF.Abs(v.X) >= MathF.Abs(v.Y)) ? alongX : zOpen ? alongZ : from;
        }

        var moved = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        agent.Velocity = moved / deltaTime;
        var move = moved.LengthSquared() > 0f;
        var turn = false;
        var rotation = Quaternion.Identity;
        if (agent.UpdateRotation && agent.IsMoving)
        {
            var speedSq = agent.Velocity.LengthSquared();
            var threshold = MathF.Max(0.05f, 0.1f * agent.MaxSpeed);
            if (speedSq > threshold * threshold)
            {
                var look = MathX.LookRotation(agent.Velocity / MathF.Sqrt(speedSq));
                rotation = MathX.RotateTowards(transform.Rotation, look, agent.RotationSpeed * deltaTime);
                turn = true;
            }
        }

        // PERF: a step that moves and turns re-marks the agent's body once, not twice.
        if (move && turn)
        {
            transform.SetPositionAndRotation(to, rotation);
        }
        else if (move)
        {
            transform.Position = to;
        }
        else if (turn)
        {
            transform.Rotation = rotation;
        }
    }

    /// <summary>Up to <see cref="MaxNeighbours"/> nearest agents within <see cref="NeighbourDistance"/>, nearest first.</summary>
    private static readonly int[] s_ringX = [-1, 0, 1, -1, 1, -1, 0, 1];
    private static readonly int[] s_ringZ = [-1, -1, -1, 0, 0, 1, 1, 1];

    private void FindNeighbours(int i)
    {
        var position = _positions[i];
        var rangeSq = _neighbourDistance * _neighbourDistance;
        var cx = _grid.CellOf(position.X);
        var cz = _grid.CellOf(position.Y);
        var baseIndex = i * _stride;
        var found = 0;
        var max = _maxNeighbours;

        // PERF: the agent's own cell first, then the eight around it, each skipped when no agent
        // in it can be nearer than the nearest found so far (in a packed crowd the own cell
        // already fills the list, and the others are mostly skipped). Distinct cells may fold
        // into one bucket: a bucket is walked once, at the smallest gap of its cells.
        Span<int> buckets = stackalloc int[9];
        Span<float> gaps = stackalloc float[9];
        var bucketCount = 0;
        var cell = _neighbourDistance;
        var inX = Math.Clamp(position.X - (cx * cell), 0f, cell);
        var inZ = Math.Clamp(position.Y - (cz * cell), 0f, cell);
        for (var c = 0; c < 9; c++)
        {
            // c = 0 is the own cell; 1..8 walk the ring.
            var dx = c == 0 ? 0 : s_ringX[c - 1];
            var dz = c == 0 ? 0 : s_ringZ[c - 1];
            var gapX = dx < 0 ? inX : dx > 0 ? cell - inX : 0f;
            var gapZ = dz < 0 ? inZ : dz > 0 ? cell - inZ : 0f;

            // A hair less than the true gap, so that rounding can never hide a neighbour.
            gapX = MathF.Max(gapX - 1e-3f, 0f);
            gapZ = MathF.Max(gapZ - 1e-3f, 0f);
            var gapSq = (gapX * gapX) + (gapZ * gapZ);
            var bucket = AgentGrid.Bucket(cx + dx, cz + dz);
            var known = buckets[..bucketCount].IndexOf(bucket);
            if (known >= 0)
            {
                gaps[known] = MathF.Min(gaps[known], gapSq);
                continue;
            }

            buckets[bucketCount] = bucket;
            gaps[bucketCount++] = gapSq;
        }

        var items = _grid.Items;
        var sortedPositions = _grid.SortedPositions;
        for (var c = 0; c < bucketCount; c++)
        {
            if (found == max ? gaps[c] >= _neighbourDistSq[baseIndex + max - 1] : gaps[c] > rangeSq)
            {
                continue;
            }

            _grid.Range(buckets[c], out var begin, out var end);
            for (var k = begin; k < end; k++)
            {
                // PERF: distance first; the agent's index is read only for a candidate that is near enough.
                var dSq = (sortedPositions[k] - position).LengthSquared();
                if (dSq > rangeSq || (found == max && dSq >= _neighbourDistSq[baseIndex + max - 1]))
                {
                    continue;
                }

                var j = items[k];
                if (j == i)
                {
                    continue;
                }

                // Insertion into the short sorted list.
                var slot = found < max ? found++ : max - 1;
                while (slot > 0 && _neighbourDistSq[baseIndex + slot - 1] > dSq)
                {
                    _neighbours[baseIndex + slot] = _neighbours[baseIndex + slot - 1];
                    _neighbourDistSq[baseIndex + slot] = _neighbourDistSq[baseIndex + slot - 1];
                    slot--;
                }

                _neighbours[baseIndex + slot] = j;
                _neighbourDistSq[baseIndex + slot] = dSq;
            }
        }

        _neighbourCount[i] = found;
    }

    private void EnsureCapacity(int count)
    {
        if (_stride != _maxNeighbours || _neighbours.Length < count * _stride)
        {
            _stride = _maxNeighbours;
            var size = Math.Max(count, _positions.Length);
            _neighbours = new int[size * _stride];
            _neighbourDistSq = new float[size * _stride];
        }

        if (_positions.Length >= count)
        {
            return;
        }

        // PERF: arrays grow to the largest crowd seen and are reused every step.
        var capacity = Math.Max(count, _positions.Length * 2);
        _positions = new Vector2[capacity];
        _velocities = new Vector2[capacity];
        _preferred = new Vector2[capacity];
        _next = new Vector2[capacity];
        _destinations = new Vector2[capacity];
        _standing = new bool[capacity];
        _arrived = new bool[capacity];
        _fixed = new bool[capacity];
        _neighbourCount = new int[capacity];
        _neighbours = new int[capacity * _stride];
        _neighbourDistSq = new float[capacity * _stride];
    }

    private GridGraph RequireGraph(string operation) =>
        _graph ?? throw new InvalidOperationException($"Navigation world: `{operation}` needs a graph; set `{nameof(Graph)}` first.");

    private IObstacleQuery RequireQuery(string operation) =>
        ObstacleQuery ?? throw new InvalidOperationException($"Navigation world: `{operation}` needs an obstacle query; set `{nameof(ObstacleQuery)}` first.");
}
