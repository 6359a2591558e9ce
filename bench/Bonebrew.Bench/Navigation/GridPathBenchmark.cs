/*
 * Measures path searches between fixed pairs of walkable nodes on a randomly blocked grid. Setup
 * blocks the nodes first and picks the query ends afterwards, since RandomWalkable reads the
 * finished grid. Each run repeats the same queries and leaves its totals in fields, from which
 * Notes works out averages.
 */
using System.Globalization;
using System.Numerics;
using Bonebrew.Engine.Navigation;

namespace Bonebrew.Bench.Navigation;

/// <summary>A* with smoothing on a 120 × 240 node grid with 20 % of the nodes blocked at random; 1,000 random queries per run.</summary>
public sealed class GridPathBenchmark : Benchmark
{
    private const int Queries = 1000;

    private readonly Vector3[] _starts = new Vector3[Queries];
    private readonly Vector3[] _ends = new Vector3[Queries];
    /// <summary>
    /// One list receives the path of every query, so its growth is paid for once and not per
    /// search.
    /// </summary>
    private readonly List<Vector3> _path = new(256);
    private GridGraph? _graph;
    private int _found;
    private long _corners;
    private long _expanded;

    public override string Name => "navigation/astar-120x240";

    public override string OperationName => "query";

    public override int OperationsPerRun => Queries;

    public override int WarmupRuns => 3;

    public override int Samples => 11;

    public override int RunsPerSample => 1;

    public override void Setup()
    {
        // The fixed seed gives the same grid and queries each time, which keeps results comparable
        // between runs of the program.
        var random = new Random(20261222);
        _graph = new GridGraph(Vector3.Zero, 120, 240, 1f);
        for (var z = 0; z < 240; z++)
        {
            for (var x = 0; x < 120; x++)
            {
                if (random.NextDouble() < 0.2)
                {
                    _graph.SetWalkable(x, z, false);
                }
            }
        }

        for (var i = 0; i < Queries; i++)
        {
            _starts[i] = RandomWalkable(random);
            _ends[i] = RandomWalkable(random);
        }
    }

    public override void Run()
    {
        var graph = _graph!;
        var found = 0;
        long corners = 0;
        long expanded = 0;
        for (var i = 0; i < Queries; i++)
        {
            // Clearance of a typical unit's radius, as agents plan.
            if (graph.FindPath(_starts[i], _ends[i], _path, 0.5f) != PathStatus.Unreachable)
            {
                found++;
                corners += _path.Count;
                // Has to be read before the next FindPath, as it describes only the latest search.
                expanded += graph.Pathfinder.LastExpandedCount;
            }
        }

        // Overwrites the totals instead of adding to them, so the notes describe a single run of
        // 1,000 queries, not warm-up and samples together.
        _found = found;
        _corners = corners;
        _expanded = expanded;
    }

    public override IEnumerable<string> Notes(BenchmarkResult result)
    {
        // Both averages are taken over the queries that found a path. Math.Max keeps the divisor
        // at 1 or more, so a run without any path prints 0 instead of NaN.
        yield return string.Create(CultureInfo.InvariantCulture, $"  {_found} of {Queries} queries found a path; {(double)_corners / Math.Max(1, _found):0.0} corners per path after smoothing, {(double)_expanded / Math.Max(1, _found):0} nodes expanded per search");
    }

    /// <summary>
    /// Draws nodes until one is free, which makes each walkable node equally likely. With about 80
    /// % of the grid free this takes 1.25 draws on average, but on a fully blocked grid it would
    /// never return.
    /// </summary>
    private Vector3 RandomWalkable(Random random)
    {
        while (true)
        {
            var x = random.Next(120);
            var z = random.Next(240);
            if (_graph!.IsWalkable(x, z))
            {
                return _graph.NodePosition(x, z);
            }
        }
    }
}
