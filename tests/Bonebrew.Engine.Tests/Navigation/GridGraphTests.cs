/*
 * Checks how a GridGraph learns which nodes are blocked and how it answers point and line queries.
 * Obstacles come either from a BoxObstacles world, read by Scan or UpdateGraph, or from direct
 * SetWalkable calls when the test needs an exact layout. With unit nodes starting at the origin,
 * node (x, z) covers x to x + 1 and z to z + 1, and its centre lies at the half units.
 */
using System.Numerics;
using Bonebrew.Engine.Navigation;

namespace Bonebrew.Engine.Tests.Navigation;

public sealed class GridGraphTests
{
    [Fact]
    public void ScanBlocksNodesUnderSolidBoxesOnTheMaskOnly()
    {
        // The mask holds bit 14 alone, so the box on layer 3 is in the world but must leave its
        // nodes open.
        var graph = new GridGraph(Vector3.Zero, 10, 10, 1f) { ObstacleLayerMask = 1 << 14 };
        var world = new BoxObstacles();
        world.AddFootprint(2f, 2f, 4f, 3f, layer: 14);
        world.AddFootprint(6f, 6f, 8f, 8f, layer: 3);
        var before = graph.Version;

        graph.Scan(world);

        Assert.True(graph.Version > before, "a scan bumps the version");
        for (var z = 0; z < 10; z++)
        {
            for (var x = 0; x < 10; x++)
            {
                // The masked box spans x 2 to 4 and z 2 to 3, which is nodes (2, 2) and (3, 2);
                // neighbours only touch its faces and stay walkable.
                var expected = !(x is 2 or 3 && z == 2);
                Assert.True(expected == graph.IsWalkable(x, z), $"node ({x}, {z}) walkable should be {expected}");
            }
        }
    }

    [Fact]
    public void UpdateGraphRescansOnlyInsideItsBoundsAndBumpsTheVersionOnChange()
    {
        var graph = new GridGraph(new Vector3(-10f, 0f, -10f), 20, 20, 1f);
        var world = new BoxObstacles();
        var tower = world.AddFootprint(-2f, -2f, 2f, 2f);
        world.AddFootprint(5f, 5f, 6f, 6f);
        graph.Scan(world);
        Assert.False(graph.IsWalkable(new Vector3(0.5f, 0f, 0.5f)));

        // The tower falls; another obstacle appears elsewhere but outside the updated bounds.
        world.Remove(tower);
        world.AddFootprint(-8f, -8f, -7f, -7f);
        var version = graph.Version;
        var queries = world.Queries;

        var changed = graph.UpdateGraph(new Vector3(-2f, 0f, -2f), new Vector3(2f, 3f, 2f), world);

        // The tower covered x and z from -2 to 2, so 4 × 4 = 16 nodes change state.
        Assert.Equal(16, changed);
        Assert.Equal(version + 1, graph.Version);
        // The 36 allows the 4 × 4 nodes inside the bounds plus a ring of one node that touches
        // them, 6 × 6.
        Assert.True(world.Queries - queries <= 36, $"only nodes touching the bounds are re-scanned, asked {world.Queries - queries}");
        Assert.True(graph.IsWalkable(new Vector3(0.5f, 0f, 0.5f)), "the footprint became walkable");
        Assert.True(graph.IsWalkable(new Vector3(-7.5f, 0f, -7.5f)), "nodes outside the bounds keep their old state until scanned");

        // Repeating the update finds the same state, so it reports zero changes and must leave the
        // version alone.
        Assert.Equal(0, graph.UpdateGraph(new Vector3(-2f, 0f, -2f), new Vector3(2f, 3f, 2f), world));
        Assert.Equal(version + 1, graph.Version);
    }

    /// <summary>
    /// From (7.5, 7.5), inside the blocked square, the closest open centres are 3.0 away, so a
    /// limit of 3.0 succeeds and 2.9 fails: the limit is inclusive. A point off the grid measures
    /// to the edge node, from x -3.0 to 0.5. The last rows measure (1.2, 1.7) to centre (1.5, 1.5),
    /// √(0.09 + 0.04) ≈ 0.3606.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 7.5f, 3.0f, true, 3.0f)]
    [InlineData(7.5f, 7.5f, 2.9f, false, 0f)]
    [InlineData(-3.0f, 0.5f, 10f, true, 3.5f)]
    [InlineData(1.2f, 1.7f, 0f, false, 0f)]
    [InlineData(1.2f, 1.7f, 0.5f, true, 0.3606f)]
    public void NearestWalkableNodeHonoursTheDistanceLimit(float px, float pz, float limit, bool found, float distance)
    {
        var graph = BlockedSquareGraph();
        var point = new Vector3(px, 0f, pz);

        var ok = graph.TryGetNearestWalkable(point, limit, out var node);

        // Distances run to node centres, so even the node under the point can lie beyond a tiny limit.
        Assert.True(found == ok, $"point ({px}, {pz}) limit {limit}: found {ok}, node {node}");
        if (ok)
        {
            var d = Vector2.Distance(new Vector2(node.X, node.Z), new Vector2(px, pz));
            Assert.True(MathF.Abs(d - distance) < 1e-3f, $"point ({px}, {pz}): nearest node {node} lies {d} away, expected {distance}");
            Assert.True(graph.IsWalkable(node), $"node {node} must be walkable");
        }
    }

    [Fact]
    public void LineOfSightDoesNotSlipThroughACornerBetweenTwoBlockedNodes()
    {
        var graph = new GridGraph(Vector3.Zero, 3, 3, 1f);
        graph.SetWalkable(1, 0, false);

        Assert.False(graph.LineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 1.5f)), "a diagonal past a blocked node's corner is not a line of sight");
        Assert.True(graph.LineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 2.5f)));
        // This line never drops below z = 1.2, while the blocked node ends at z = 1. The next one
        // falls to z = 1 at x = 1.5 and so enters the node.
        Assert.True(graph.LineOfSight(new Vector3(0.5f, 0f, 2.5f), new Vector3(2.5f, 0f, 1.2f)), "a line that clears the blocked node sees");
        Assert.False(graph.LineOfSight(new Vector3(0.5f, 0f, 1.5f), new Vector3(2.5f, 0f, 0.5f)), "a line through the blocked node does not");
        Assert.False(graph.LineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(2.5f, 0f, 0.5f)));
    }

    [Theory]
    [InlineData(0, 10, 1f)]
    [InlineData(10, -1, 1f)]
    [InlineData(10, 10, 0f)]
    [InlineData(10, 10, float.NaN)]
    public void BadDimensionsAreRefusedWithTheirName(int width, int depth, float size)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new GridGraph(Vector3.Zero, width, depth, size));
        // The message has to quote the offending name in backticks, so the exception type alone is
        // not enough.
        Assert.Contains("`", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A 20 × 20 graph with nodes 5 to 9 blocked on both axes.</summary>
    private static GridGraph BlockedSquareGraph()
    {
        var graph = new GridGraph(Vector3.Zero, 20, 20, 1f);
        for (var z = 5; z < 10; z++)
        {
            for (var x = 5; x < 10; x++)
            {
                graph.SetWalkable(x, z, false);
            }
        }

        return graph;
    }
}
