using System.Numerics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// A* over a <see cref="GridGraph"/>: eight neighbours, no corner cutting, octile distance as the
/// estimate, and the found node chain smoothed by line of sight. Every buffer is sized for the
/// graph once and reused, so a search allocates nothing; one finder serves one thread.
/// </summary>
public sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    // Estimates are scaled up a hair so that among equal-cost routes the one nearer the goal is
    // expanded first; paths stay within 0.1 % of the shortest.
    private const float HeuristicWeight = 1.001f;

    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly GridGraph _graph;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly NodeHeap _open;
    private readonly List<int> _nodes = [];
    private readonly List<Vector3> _corners = [];
    private int _search;

    public GridPathfinder(GridGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        _graph = graph;
        var count = graph.NodeCount;
        _cost = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        _open = new NodeHeap(count);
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

        Search(startNode, endNode);
        _nodes.Clear();
        for (var n = endNode; n != startNode; n = _parent[n])
        {
            _nodes.Add(n);
        }

        _nodes.Add(startNode);
        _nodes.Reverse();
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

        Search(startNode, endNode);
        for (var n = endNode; n != startNode; n = _parent[n])
        {
            nodes.Add(n);
        }

        nodes.Add(startNode);
        nodes.Reverse();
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

    /// <summary>Runs A* between two nodes known to share an area, leaving the parent chain in place.</summary>
    private void Search(int startNode, int endNode)
    {
        var graph = _graph;
        var width = graph.Width;
        var depth = graph.Depth;
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }

        var search = _search;
        var goalX = endNode % width;
        var goalZ = endNode / width;
        var open = _open;
        open.Clear();
        _cost[startNode] = 0f;
        _parent[startNode] = startNode;
        _seen[startNode] = search;
        open.Push(startNode, Estimate(startNode % width, startNode / width, goalX, goalZ));
        var expanded = 0;
        while (open.Count > 0)
        {
            var current = open.Pop();
            if (current == endNode)
            {
                break;
            }

            _closed[current] = search;
            expanded++;
            var cx = current % width;
            var cz = current / width;
            var baseCost = _cost[current];
            for (var k = 0; k < 8; k++)
            {
                var nx = cx + s_dx[k];
                var nz = cz + s_dz[k];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth)
                {
                    continue;
                }

                var next = (nz * width) + nx;
                if (!graph.IsWalkableIndex(next) || _closed[next] == search)
                {
                    continue;
                }

                float step = 1f;
                if (k >= 4)
                {
                    // No corner cutting: both orthogonal neighbours must be open.
                    if (!graph.IsWalkableIndex((cz * width) + nx) || !graph.IsWalkableIndex((nz * width) + cx))
                    {
                        continue;
                    }

                    step = Diagonal;
                }

                var cost = baseCost + step;
                if (_seen[next] != search)
                {
                    _seen[next] = search;
                    _cost[next] = cost;
                    _parent[next] = current;
                    open.Push(next, cost + Estimate(nx, nz, goalX, goalZ));
                }
                else if (cost < _cost[next])
                {
                    _cost[next] = cost;
                    _parent[next] = current;
                    open.Decrease(next, cost + Estimate(nx, nz, goalX, goalZ));
                }
            }
        }

        LastExpandedCount = expanded;
    }

    private static float Estimate(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        var low = Math.Min(dx, dz);
        var high = Math.Max(dx, dz);
        return (high - low + (Diagonal * low)) * HeuristicWeight;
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
}
