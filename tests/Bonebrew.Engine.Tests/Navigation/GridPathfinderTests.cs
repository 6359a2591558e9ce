/*
 * Checks GridPathfinder, both directly through node indices and through GridGraph.FindPath, which
 * turns world points into a smoothed list of corners and a PathStatus. The tests cover the route
 * itself, the substitutes chosen when an end point is blocked or off the grid, and the absence of
 * allocations once warm. WallWithGap and Show are also used by the agent tests, so a change to
 * that layout affects both sets.
 */
using System.Numerics;
using Bonebrew.Engine.Navigation;

namespace Bonebrew.Engine.Tests.Navigation;

public sealed class GridPathfinderTests
{
    [Fact]
    public void PathGoesAroundAWallThroughItsGapAndIsSmoothed()
    {
        var graph = WallWithGap();
        var start = new Vector3(2.5f, 0f, 2.5f);
        var end = new Vector3(17.5f, 0f, 2.5f);
        var path = new List<Vector3>();

        var status = graph.FindPath(start, end, path);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(start, path[0]);
        Assert.Equal(end, path[^1]);
        var length = 0f;
        var crossedGap = false;
        for (var i = 1; i < path.Count; i++)
        {
            // Smoothing drops intermediate nodes, so each remaining segment has to be proven clear
            // again.
            Assert.True(graph.LineOfSight(path[i - 1], path[i]), $"segment {path[i - 1]} → {path[i]} crosses a blocked node; path {Show(path)}");
            length += Vector3.Distance(path[i - 1], path[i]);
            var a = path[i - 1];
            var b = path[i];
            // The product is zero or negative when the segment's ends lie on opposite sides of the
            // wall's centre line x = 10.5, or on it. Excluding equal X keeps the interpolation
            // below from dividing by zero.
            if ((a.X - 10.5f) * (b.X - 10.5f) <= 0f && a.X != b.X)
            {
                var z = a.Z + ((b.Z - a.Z) * (10.5f - a.X) / (b.X - a.X));
                crossedGap |= z is >= 15f and < 16f;
            }
        }

        Assert.True(crossedGap, $"the path must cross the wall at its gap (z 15 to 16): {Show(path)}");

        // Taut around the gap's corners is 30.15; the unsmoothed eight-way walk is about 33.6.
        Assert.True(length is > 30.1f and < 32f, $"length {length} of {Show(path)}");
        Assert.True(path.Count <= 6, $"smoothing should leave a few corners: {Show(path)}");
    }

    [Fact]
    public void DiagonalStepsNeverCutABlockedCorner()
    {
        var graph = new GridGraph(Vector3.Zero, 3, 3, 1f);
        graph.SetWalkable(1, 0, false);
        var nodes = new List<int>();

        // Stepping straight to (1, 1) would brush the blocked node (1, 0), so the search must go
        // by way of (0, 1).
        Assert.True(graph.Pathfinder.FindNodePath(graph.IndexOf(0, 0), graph.IndexOf(1, 1), nodes));
        Assert.Equal([graph.IndexOf(0, 0), graph.IndexOf(0, 1), graph.IndexOf(1, 1)], nodes);

        // The corner survives smoothing too, since the direct line between the ends is not a line
        // of sight.
        var path = new List<Vector3>();
        graph.FindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 1.5f), path);
        Assert.Equal([new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 1.5f), new Vector3(1.5f, 0f, 1.5f)], path);
    }

    [Fact]
    public void AnEnclosedDestinationIsUnreachableAndLeavesTheListEmpty()
    {
        var graph = new GridGraph(Vector3.Zero, 20, 20, 1f);
        // The four sides form a closed ring around nodes 11 to 13; the corners are set more than
        // once, which changes nothing.
        for (var i = 10; i <= 14; i++)
        {
            graph.SetWalkable(i, 10, false);
            graph.SetWalkable(i, 14, false);
            graph.SetWalkable(10, i, false);
            graph.SetWalkable(14, i, false);
        }

        // The list starts with a point in it, so finding it empty proves that a failed search
        // clears old content.
        var path = new List<Vector3> { Vector3.One };

        var status = graph.FindPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(12.5f, 0f, 12.5f), path);

        Assert.Equal(PathStatus.Unreachable, status);
        Assert.Empty(path);
    }

    /// <summary>
    /// The first two destinations are pulled to the closest edge node. The third lies inside the
    /// blocked square, where the open centre at (4.5, 7.5) is about 2.70 away, against 2.92 for the
    /// next best at (7.5, 10.5).
    /// </summary>
    [Theory]
    [InlineData(25f, 5.2f, 19.5f, 5.5f)]
    [InlineData(-4f, -4f, 0.5f, 0.5f)]
    [InlineData(7.2f, 7.6f, 4.5f, 7.5f)]
    public void ADestinationOffTheGridOrOnABlockedNodeEndsAtTheNearestReachableNode(float ex, float ez, float nx, float nz)
    {
        var graph = new GridGraph(Vector3.Zero, 20, 20, 1f);
        for (var z = 5; z < 10; z++)
        {
            for (var x = 5; x < 10; x++)
            {
                graph.SetWalkable(x, z, false);
            }
        }

        var path = new List<Vector3>();

        var status = graph.FindPath(new Vector3(1.5f, 0f, 15.5f), new Vector3(ex, 0f, ez), path);

        Assert.Equal(PathStatus.Nearest, status);
        Assert.True(Vector3.Distance(path[^1], new Vector3(nx, 0f, nz)) < 1e-4f, $"destination ({ex}, {ez}) should end at ({nx}, {nz}), ended at {path[^1]}");
    }

    [Fact]
    public void AStartOnABlockedNodeLeavesFromTheNearestOpenOne()
    {
        var graph = new GridGraph(Vector3.Zero, 10, 10, 1f);
        graph.SetWalkable(0, 0, false);
        var path = new List<Vector3>();

        var status = graph.FindPath(new Vector3(0.4f, 0f, 0.5f), new Vector3(5.5f, 0f, 0.5f), path);

        // Replacing a blocked start does not lower the status; the path still ends at the exact
        // point asked for.
        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(new Vector3(5.5f, 0f, 0.5f), path[^1]);
    }

    [Fact]
    public void RepeatedQueriesAllocateNothing()
    {
        var graph = WallWithGap();
        var path = new List<Vector3>(64);
        var start = new Vector3(2.5f, 0f, 2.5f);
        var end = new Vector3(17.5f, 0f, 2.5f);
        // Warm-up queries let the search create whatever it keeps for reuse before counting
        // begins; the list's capacity of 64 spares it from growing.
        for (var i = 0; i < 5; i++)
        {
            graph.FindPath(start, end, path);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            graph.FindPath(start, end, path, 0.4f);
            graph.FindPath(end, new Vector3(1.5f, 0f, 18.5f), path);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"100 queries allocated {allocated} bytes");
    }

    /// <summary>A 20 × 20 graph cut by a wall at x = 10 with one gap node at z = 15.</summary>
    internal static GridGraph WallWithGap()
    {
        var graph = new GridGraph(Vector3.Zero, 20, 20, 1f);
        for (var z = 0; z < 20; z++)
        {
            if (z != 15)
            {
                graph.SetWalkable(10, z, false);
            }
        }

        return graph;
    }

    internal static string Show(List<Vector3> path) => string.Join(" → ", path.Select(p => $"({p.X:0.##}, {p.Z:0.##})"));
}
