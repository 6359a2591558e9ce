using System.Numerics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// A grid of square nodes on the ground plane, each walkable or blocked. Node (x, z) covers
/// [x, x + 1) × [z, z + 1) node sizes from <see cref="Origin"/> along the world's x and z axes; its
/// position is the centre of that square at the origin's height. Nodes connect to their eight
/// neighbours; a diagonal step needs both nodes beside it walkable, so paths never cut a corner.
/// Every change of walkability bumps <see cref="Version"/>, which agents watch to re-plan.
/// </summary>
public sealed class GridGraph
{
    private readonly bool[] _walkable;
    private readonly int[] _region;
    private int[] _floodStack = [];
    private int _regionVersion = -1;
    private GridPathfinder? _pathfinder;
    private float _scanHeight = 2f;
    private float _scanDiameter = 1f;

    /// <summary>
    /// Creates a graph of <paramref name="width"/> × <paramref name="depth"/> nodes of
    /// <paramref name="nodeSize"/> world units, all walkable, with its corner (lowest x and z) at
    /// <paramref name="origin"/>.
    /// </summary>
    public GridGraph(Vector3 origin, int width, int depth, float nodeSize)
    {
        if (MathX.IsInvalid(origin))
        {
            throw new ArgumentOutOfRangeException(nameof(origin), $"Grid graph: `origin` {origin} holds a non-finite number.");
        }

        if (width <= 0 || depth <= 0 || (long)width * depth > 16_000_000)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Grid graph: `width` × `depth` = {width} × {depth} is not allowed; both must be positive and their product at most 16,000,000 nodes.");
        }

        if (!(nodeSize > 0f) || float.IsPositiveInfinity(nodeSize))
        {
            throw new ArgumentOutOfRangeException(nameof(nodeSize), $"Grid graph: `nodeSize` {nodeSize} is not allowed; it must be a positive number of world units.");
        }

        Origin = origin;
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
        _walkable = new bool[width * depth];
        _region = new int[width * depth];
        Array.Fill(_walkable, true);
    }

    /// <summary>The corner of the grid with the lowest x and z, in world units; nodes lie at its height.</summary>
    public Vector3 Origin { get; }

    /// <summary>Number of nodes along the world's x axis.</summary>
    public int Width { get; }

    /// <summary>Number of nodes along the world's z axis.</summary>
    public int Depth { get; }

    /// <summary>Side of one node, in world units.</summary>
    public float NodeSize { get; }

    public int NodeCount => _walkable.Length;

    /// <summary>Bumped whenever a node's walkability changes (and by every <see cref="Scan"/>).</summary>
    public int Version { get; private set; }

    /// <summary>Layers whose solid colliders block nodes when scanning. Default: every layer.</summary>
    public int ObstacleLayerMask { get; set; } = ~0;

    /// <summary>Height of the box tested above each node when scanning, in world units. Default 2.</summary>
    public float ScanHeight
    {
        get => _scanHeight;
        set
        {
            if (!(value > 0f) || float.IsPositiveInfinity(value))
            {
                Log.Error($"Grid graph: `{nameof(ScanHeight)}` {value} rejected: it must be a positive number of world units.");
                return;
            }

            _scanHeight = value;
        }
    }

    /// <summary>
    /// Side of the box tested for each node when scanning, as a fraction of <see cref="NodeSize"/>.
    /// Default 1 (the whole node); smaller values let walkways pass closer to obstacles.
    /// </summary>
    public float ScanDiameter
    {
        get => _scanDiameter;
        set
        {
            if (!(value > 0f) || value > 4f)
            {
                Log.Error($"Grid graph: `{nameof(ScanDiameter)}` {value} rejected: it must lie in (0, 4] node sizes.");
                return;
            }

            _scanDiameter = value;
        }
    }

    /// <summary>The shared path finder of this graph (its buffers are reused by every query).</summary>
    public GridPathfinder Pathfinder => _pathfinder ??= new GridPathfinder(this);

    /// <summary>Index of node (x, z) in node arrays: z × <see cref="Width"/> + x.</summary>
    public int IndexOf(int x, int z) => (z * Width) + x;

    /// <summary>True when (x, z) names a node of the grid.</summary>
    public bool IsInside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>True when the point lies over the grid (its height is ignored).</summary>
    public bool Contains(Vector3 point)
    {
        var gx = (point.X - Origin.X) / NodeSize;
        var gz = (point.Z - Origin.Z) / NodeSize;
        return gx >= 0f && gz >= 0f && gx < Width && gz < Depth;
    }

    /// <summary>The node under a point; false (and the nearest edge node) when the point lies outside.</summary>
    public bool TryGetNode(Vector3 point, out int x, out int z)
    {
        var gx = (point.X - Origin.X) / NodeSize;
        var gz = (point.Z - Origin.Z) / NodeSize;
        x = ClampCell(gx, Width);
        z = ClampCell(gz, Depth);
        return gx >= 0f && gz >= 0f && gx < Width && gz < Depth;
    }

    /// <summary>The centre of node (x, z) at the origin's height.</summary>
    public Vector3 NodePosition(int x, int z) =>
        new(Origin.X + ((x + 0.5f) * NodeSize), Origin.Y, Origin.Z + ((z + 0.5f) * NodeSize));

    /// <summary>The centre of the node with index <paramref name="index"/>.</summary>
    public Vector3 NodePosition(int index) => NodePosition(index % Width, index / Width);

    /// <summary>Walkability of node (x, z); false outside the grid.</summary>
    public bool IsWalkable(int x, int z) => IsInside(x, z) && _walkable[IndexOf(x, z)];

    /// <summary>Walkability of the node under a point; false outside the grid.</summary>
    public bool IsWalkable(Vector3 point) => TryGetNode(point, out var x, out var z) && _walkable[IndexOf(x, z)];

    /// <summary>Sets one node's walkability by hand; bumps <see cref="Version"/> when it changes.</summary>
    public void SetWalkable(int x, int z, bool walkable)
    {
        if (!IsInside(x, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Grid graph: node ({x}, {z}) is outside the {Width} × {Depth} grid.");
        }

        var index = IndexOf(x, z);
        if (_walkable[index] != walkable)
        {
            _walkable[index] = walkable;
            Version++;
        }
    }

    /// <summary>Marks every node blocked that a solid collider on <see cref="ObstacleLayerMask"/> overlaps, and every other node walkable.</summary>
    public void Scan(IObstacleQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                _walkable[IndexOf(x, z)] = !IsNodeBlocked(query, x, z);
            }
        }

        Version++;
    }

    /// <summary>
    /// Re-scans the nodes whose squares overlap the box from <paramref name="boundsMin"/> to
    /// <paramref name="boundsMax"/> on the ground plane (a fallen tower's footprint, say), and
    /// returns how many changed. <see cref="Version"/> is bumped only when one did.
    /// </summary>
    public int UpdateGraph(Vector3 boundsMin, Vector3 boundsMax, IObstacleQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (MathX.IsInvalid(boundsMin) || MathX.IsInvalid(boundsMax))
        {
            Log.Error($"Grid graph: update bounds {boundsMin} to {boundsMax} rejected: they hold a non-finite number.");
            return 0;
        }

        var min = Vector3.Min(boundsMin, boundsMax);
        var max = Vector3.Max(boundsMin, boundsMax);
        var x0 = (int)MathF.Floor((min.X - Origin.X) / NodeSize);
        var z0 = (int)MathF.Floor((min.Z - Origin.Z) / NodeSize);
        var x1 = (int)MathF.Floor((max.X - Origin.X) / NodeSize);
        var z1 = (int)MathF.Floor((max.Z - Origin.Z) / NodeSize);
        if (x1 < 0 || z1 < 0 || x0 >= Width || z0 >= Depth)
        {
            return 0;
        }

        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1);
        z1 = Math.Min(z1, Depth - 1);
        var changed = 0;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = IndexOf(x, z);
                var walkable = !IsNodeBlocked(query, x, z);
                if (_walkable[index] != walkable)
                {
                    _walkable[index] = walkable;
                    changed++;
                }
            }
        }

        if (changed > 0)
        {
            Version++;
        }

        return changed;
    }

    /// <summary>
    /// The walkable node nearest to <paramref name="point"/> on the ground plane, no farther than
    /// <paramref name="maxDistance"/> world units; false when there is none that close.
    /// </summary>
    public bool TryGetNearestWalkable(Vector3 point, float maxDistance, out Vector3 nodePosition)
    {
        var index = NearestWalkableNode(point, maxDistance, 0);
        nodePosition = index >= 0 ? NodePosition(index) : default;
        return index >= 0;
    }

    /// <summary>The walkable node nearest to <paramref name="point"/>, at any distance; false when no node is walkable.</summary>
    public bool TryGetNearestWalkable(Vector3 point, out Vector3 nodePosition) =>
        TryGetNearestWalkable(point, float.PositiveInfinity, out nodePosition);

    /// <summary>True when a walker can go from the node under <paramref name="a"/> to the node under <paramref name="b"/> (both walkable).</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        if (!TryGetNode(a, out var ax, out var az) || !TryGetNode(b, out var bx, out var bz))
        {
            return false;
        }

        var ra = RegionOf(IndexOf(ax, az));
        return ra != 0 && ra == RegionOf(IndexOf(bx, bz));
    }

    /// <summary>
    /// True when the straight segment from <paramref name="a"/> to <paramref name="b"/> crosses only
    /// walkable nodes (through a corner only when both nodes beside it are walkable).
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => LineOfSight(a, b, 0f);

    /// <summary>
    /// Like <see cref="LineOfSight(Vector3, Vector3)"/> for a walker of half-width
    /// <paramref name="clearance"/> world units (capped below half a node).
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b, float clearance)
    {
        var ax = (a.X - Origin.X) / NodeSize;
        var az = (a.Z - Origin.Z) / NodeSize;
        var bx = (b.X - Origin.X) / NodeSize;
        var bz = (b.Z - Origin.Z) / NodeSize;
        if (!SegmentClear(ax, az, bx, bz))
        {
            return false;
        }

        var c = clearance > 0f ? MathF.Min(clearance / NodeSize, 0.45f) : 0f;
        if (c <= 0f)
        {
            return true;
        }

        var dx = bx - ax;
        var dz = bz - az;
        var length = MathF.Sqrt((dx * dx) + (dz * dz));
        if (length < 1e-6f)
        {
            return true;
        }

        var ox = -dz / length * c;
        var oz = dx / length * c;
        return SegmentClear(ax + ox, az + oz, bx + ox, bz + oz) && SegmentClear(ax - ox, az - oz, bx - ox, bz - oz);
    }

    /// <summary>Finds a smoothed path with the shared <see cref="Pathfinder"/>; see <see cref="GridPathfinder.FindPath"/>.</summary>
    public PathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> path, float clearance = 0f) =>
        Pathfinder.FindPath(start, end, path, clearance);

    internal bool IsWalkableIndex(int index) => _walkable[index];

    /// <summary>Connected area of a node: 0 for a blocked node, equal numbers for nodes a walker can travel between.</summary>
    internal int RegionOf(int index)
    {
        if (_regionVersion != Version)
        {
            FloodRegions();
        }

        return _region[index];
    }

    /// <summary>
    /// Index of the walkable node nearest to a point within <paramref name="maxDistance"/>, limited to
    /// <paramref name="region"/> unless it is 0; -1 when there is none. Searches square rings outward
    /// and stops once no farther ring can hold a closer node.
    /// </summary>
    internal int NearestWalkableNode(Vector3 point, float maxDistance, int region)
    {
        if (!(maxDistance >= 0f) || MathX.IsInvalid(point))
        {
            return -1;
        }

        TryGetNode(point, out var cx, out var cz);
        var gx = (point.X - Origin.X) / NodeSize;
        var gz = (point.Z - Origin.Z) / NodeSize;
        var limit = maxDistance / NodeSize;
        var best = -1;
        var bestSq = float.PositiveInfinity;
        var maxRing = Math.Max(Width, Depth);
        for (var r = 0; r <= maxRing; r++)
        {
            // Every node in ring r lies at least r − ½ nodes from any point of the centre node,
            // and a point off the grid is farther still from all of them.
            var ringMin = MathF.Max(0f, r - 0.5f);
            if ((ringMin * ringMin) > bestSq || ringMin > limit)
            {
                break;
            }

            for (var z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth)
                {
                    continue;
                }

                var edgeRow = z == cz - r || z == cz + r;
                var step = edgeRow ? 1 : 2 * r;
                for (var x = cx - r; x <= cx + r; x += Math.Max(step, 1))
                {
                    if ((uint)x >= (uint)Width)
                    {
                        continue;
                    }

                    var index = IndexOf(x, z);
                    if (!_walkable[index] || (region != 0 && RegionOf(index) != region))
                    {
                        continue;
                    }

                    var ddx = x + 0.5f - gx;
                    var ddz = z + 0.5f - gz;
                    var dSq = (ddx * ddx) + (ddz * ddz);
                    if (dSq < bestSq && dSq <= limit * limit)
                    {
                        bestSq = dSq;
                        best = index;
                    }
                }
            }
        }

        return best;
    }

    private static int ClampCell(float g, int count)
    {
        if (!(g >= 0f))
        {
            return 0;
        }

        return g >= count ? count - 1 : (int)g;
    }

    private bool IsNodeBlocked(IObstacleQuery query, int x, int z)
    {
        var half = NodeSize * 0.5f * _scanDiameter;
        var center = NodePosition(x, z) + new Vector3(0f, _scanHeight * 0.5f, 0f);
        return query.IsBlocked(center, new Vector3(half, _scanHeight * 0.5f, half), ObstacleLayerMask);
    }

    /// <summary>Walks the cells a segment crosses (grid units), failing on a blocked one or a cut corner.</summary>
    private bool SegmentClear(float ax, float az, float bx, float bz)
    {
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z))
        {
            return false;
        }

        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var deltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = stepX > 0 ? (x + 1 - ax) * deltaX : stepX < 0 ? (ax - x) * deltaX : float.PositiveInfinity;
        var nextZ = stepZ > 0 ? (z + 1 - az) * deltaZ : stepZ < 0 ? (az - z) * deltaZ : float.PositiveInfinity;
        var remaining = Math.Abs(endX - x) + Math.Abs(endZ - z);
        while (remaining > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                // Through a corner: both nodes beside it must be open, as for a diagonal step.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                remaining -= 2;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
                remaining--;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
                remaining--;
            }

            if (!IsWalkable(x, z))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Numbers the connected areas. With corner cutting forbidden, 8-way moves connect exactly the 4-way neighbours.</summary>
    private void FloodRegions()
    {
        if (_floodStack.Length < _walkable.Length)
        {
            _floodStack = new int[_walkable.Length];
        }

        Array.Clear(_region);
        var next = 0;
        for (var start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _region[start] != 0)
            {
                continue;
            }

            next++;
            var top = 0;
            _floodStack[top++] = start;
            _region[start] = next;
            while (top > 0)
            {
                var index = _floodStack[--top];
                var x = index % Width;
                var z = index / Width;
                if (x > 0)
                {
                    Push(index - 1, next, ref top);
                }

                if (x < Width - 1)
                {
                    Push(index + 1, next, ref top);
                }

                if (z > 0)
                {
                    Push(index - Width, next, ref top);
                }

                if (z < Depth - 1)
                {
                    Push(index + Width, next, ref top);
                }
            }
        }

        _regionVersion = Version;
    }

    private void Push(int index, int region, ref int top)
    {
        if (_walkable[index] && _region[index] == 0)
        {
            _region[index] = region;
            _floodStack[top++] = index;
        }
    }
}
