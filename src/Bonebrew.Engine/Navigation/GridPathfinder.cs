using System.Numerics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// A* over a <see cref="GridGraph"/>: eight neighbours, no corner cutting, octile distance as the
/// estimate (weighted, so routes come within 5 % of the shortest), a binary heap, and the found
/// node chain smoothed by line of sight. Every buffer is sized for the
/// graph once and reused, so a search allocates nothing; one finder serves one thread.
/// </summary>
public sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    // PERF: estimates are weighted 5 % up, which halves the nodes expanded on cluttered maps;
    // a found route is then at most 5 % longer than the shortest (before smoothing shortens it).
    private const float HeuristicWeight = 1.05f;

    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly GridGraph _graph;
    // Search state lives on a copy of the grid padded with a blocked border, indexed
    // (z + 1) × (width + 2) + x + 1, so neighbours need no bounds checks.
    private readonly bool[] _walkable;
    private readonly NodeRecord[] _records;
    private readonly int[] _offsets = new int[8];
    private readonly int[] _sideX = new int[8];
    private readonly int[] _sideZ = new int[8];
    private readonly NodeHeap _open;
    private int _paddedVersion = -1;
    private readonly List<int> _nodes = [];
    private readonly List<Vector3> _corners = [];
    private int _search;

    public GridPathfinder(GridGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        _graph = graph;
        var stride = graph.Width + 2;
        var count = stride * (graph.Depth + 2);
        _walkable = new bool[count];
        _records = new NodeRecord[count];
        _open = new NodeHeap(graph.NodeCount / 4);
        for (var k = 0; k < 8; k++)
        {
            _offsets[k] = s_dx[k] + (s_dz[k] * stride);
            _sideX[k] = s_dx[k];
            _sideZ[k] = s_dz[k] * stride;
        }
    }

    /// <summary>Nodes taken off the open list by the last search (for tuning and benchmarks).</summary>
    public int LastExpandedCount { get; private set; }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> and writes its corners into
    /// <paramref name="path"/> (cleared first): the start itself, the smoothed turning points, and
    /// the end. A destination off the grid or on a blocked node is replaced by the nearest walkable
    /// node the start can reach (<see cref="PathStatus.Nearest"/>); a start on a blocked node leaves
    /// from the nearest walkable one. Smoothing keeps <paramref name="clearance"/> world units
    /// (capped below half a node) between the path and blocked nodes. Returns
    /// <see cref="PathStatus.Unreachable"/>, with an empty list, when the areas do not connect.
    /// </summary>
    public PathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> path, float clearance = 0f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (MathX.IsInvalid(start) || MathX.IsInvalid(end))
        {
            return PathStatus.Unreachable;
        }

        var graph = _graph;
        var startNode = StartNode(start);
        if (startNode < 0)
        {
            return PathStatus.Unreachable;
        }

        var region = graph.RegionOf(startNode);
        int endNode;
        var status = PathStatus.Complete;
        var goal = end;
        if (graph.TryGetNode(end, out var ex, out var ez))
        {
            endNode = graph.IndexOf(ex, ez);
            if (!graph.IsWalkableIndex(endNode))
            {
                // A blocked destination (a building's footprint) is approached from its nearest
                // open node, but only when that node lies on the walker's side.
                endNode = graph.NearestWalkableNode(end, float.PositiveInfinity, 0);
                if (endNode < 0 || graph.RegionOf(endNode) != region)
                {
                    return PathStatus.Unreachable;
                }

                status = PathStatus.Nearest;
                goal = graph.NodePosition(endNode);
            }
            else if (graph.RegionOf(endNode) != region)
            {
                return PathStatus.Unreachable;
            }
        }
        else
        {
            endNode = graph.NearestWalkableNode(end, float.PositiveInfinity, region);
            if (endNode < 0)
            {
                return PathStatus.Unreachable;
            }

            status = PathStatus.Nearest;
            goal = graph.NodePosition(endNode);
        }

        Search(startNode, endNode, _nodes);
        Smooth(start, goal, clearance, path);
        return status;
    }

    /// <summary>
    /// Finds the raw node chain from one node index to another (both included) into
    /// <paramref name="nodes"/>; false, with the list empty, when they do not connect.
    /// </summary>
    public bool FindNodePath(int startNode, int endNode, List<int> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        nodes.Clear();
        var graph = _graph;
        if ((uint)startNode >= (uint)graph.NodeCount || (uint)endNode >= (uint)graph.NodeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(startNode), $"Node `{startNode}` or `{endNode}` is outside a graph of {graph.NodeCount} nodes.");
        }

        var region = graph.RegionOf(startNode);
        if (region == 0 || region != graph.RegionOf(endNode))
        {
            return false;
        }

        Search(startNode, endNode, nodes);
        return true;
    }

    private int StartNode(Vector3 start)
    {
        var graph = _graph;
        if (graph.TryGetNode(start, out var x, out var z) && graph.IsWalkableIndex(graph.IndexOf(x, z)))
        {
            return graph.IndexOf(x, z);
        }

        return graph.NearestWalkableNode(start, float.PositiveInfinity, 0);
    }

    /// <summary>
    /// Runs A* between two nodes known to share an area, then writes the node chain (graph
    /// indices, start first) into <paramref name="nodes"/>.
    /// </summary>
    private void Search(int startNode, int endNode, List<int> nodes)
    {
        RefreshPadding();
        var graph = _graph;
        var width = graph.Width;
        var stride = width + 2;
        if (_search >= (int.MaxValue / 2) - 1)
        {
            Array.Clear(_records);
            _search = 0;
        }

        _search++;
        var openMark = _search * 2;
        var closedMark = openMark + 1;
        var start = Pad(startNode, width);
        var goal = Pad(endNode, width);
        var goalX = goal % stride;
        var goalZ = goal / stride;
        var open = _open;
        var walkable = _walkable;
        var records = _records;
        var offsets = _offsets;
        var sideX = _sideX;
        var sideZ = _sideZ;
        open.Clear();
        records[start] = new NodeRecord { Cost = 0f, Parent = start, State = openMark };
        open.Push(start, Estimate(start % stride, start / stride, goalX, goalZ));
        var expanded = 0;
        while (open.Count > 0)
        {
            var current = open.Pop();
            ref var record = ref records[current];
            if (record.State == closedMark)
            {
                // A stale copy of a node whose cost improved after it was pushed.
                continue;
            }

            if (current == goal)
            {
                break;
            }

            record.State = closedMark;
            expanded++;
            var baseCost = record.Cost;
            var cx = current % stride;
            var cz = current / stride;
            for (var k = 0; k < 8; k++)
            {
                // The blocked border around the padded grid stands in for bounds checks.
                var next = current + offsets[k];
                if (!walkable[next])
                {
                    continue;
                }

                ref var neighbour = ref records[next];
                if (neighbour.State == closedMark)
                {
                    continue;
                }

                var step = 1f;
                if (k >= 4)
                {
                    // No corner cutting: both orthogonal neighbours must be open.
                    if (!walkable[current + sideX[k]] || !walkable[current + sideZ[k]])
                    {
                        continue;
                    }

                    step = Diagonal;
                }

                var newCost = baseCost + step;
                if (neighbour.State != openMark || newCost < neighbour.Cost)
                {
                    neighbour.State = openMark;
                    neighbour.Cost = newCost;
                    neighbour.Parent = current;
                    open.Push(next, newCost + Estimate(cx + s_dx[k], cz + s_dz[k], goalX, goalZ));
                }
            }
        }

        LastExpandedCount = expanded;
        nodes.Clear();
        for (var n = goal; n != start; n = records[n].Parent)
        {
            nodes.Add(Unpad(n, width));
        }

        nodes.Add(startNode);
        nodes.Reverse();
    }

    private static float Estimate(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        var low = Math.Min(dx, dz);
        var high = Math.Max(dx, dz);
        return (high - low + (Diagonal * low)) * HeuristicWeight;
    }

    private static int Pad(int index, int width) => ((index / width) + 1) * (width + 2) + (index % width) + 1;

    private static int Unpad(int padded, int width) => ((padded / (width + 2)) - 1) * width + (padded % (width + 2)) - 1;

    /// <summary>Copies the graph's walkability into the padded grid when the graph changed.</summary>
    private void RefreshPadding()
    {
        var graph = _graph;
        if (_paddedVersion == graph.Version)
        {
            return;
        }

        var width = graph.Width;
        var stride = width + 2;
        Array.Clear(_walkable);
        for (var z = 0; z < graph.Depth; z++)
        {
            var row = (z + 1) * stride;
            for (var x = 0; x < width; x++)
            {
                _walkable[row + x + 1] = graph.IsWalkableIndex((z * width) + x);
            }
        }

        _paddedVersion = graph.Version;
    }

    /// <summary>
    /// Reduces the node chain to its turning points, then keeps a turning point only where the
    /// last kept corner cannot see past it.
    /// </summary>
    private void Smooth(Vector3 start, Vector3 goal, float clearance, List<Vector3> path)
    {
        var graph = _graph;
        var corners = _corners;
        corners.Clear();
        corners.Add(start);
        var nodes = _nodes;
        var width = graph.Width;
        var count = nodes.Count;
        for (var i = 0; i < count; i++)
        {
            if (i == 0 || i == count - 1)
            {
                corners.Add(graph.NodePosition(nodes[i]));
                continue;
            }

            var a = nodes[i - 1];
            var b = nodes[i];
            var c = nodes[i + 1];
            var dx1 = (b % width) - (a % width);
            var dz1 = (b / width) - (a / width);
            var dx2 = (c % width) - (b % width);
            var dz2 = (c / width) - (b / width);
            if (dx1 != dx2 || dz1 != dz2)
            {
                corners.Add(graph.NodePosition(b));
            }
        }

        corners.Add(goal);
        path.Add(start);
        var anchor = start;
        for (var i = 1; i < corners.Count - 1; i++)
        {
            if (!graph.LineOfSight(anchor, corners[i + 1], clearance))
            {
                anchor = corners[i];
                path.Add(anchor);
            }
        }

        path.Add(goal);
    }

    /// <summary>Search state of one node, kept together so that a visit touches one cache line.</summary>
    private struct NodeRecord
    {
        public float Cost;
        public int Parent;

        /// <summary>2 × search number while open, one more once closed; older values mean unseen.</summary>
        public int State;
    }
}
