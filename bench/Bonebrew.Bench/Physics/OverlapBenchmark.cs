/*
 * Scatters 1,000 colliders of three shapes and measures sphere overlap queries among them. The
 * query centres are drawn in Setup, so Run spends no time on random numbers. The physics world is
 * fetched only after the engine exists, and one tick runs before the first query.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Bench.Physics;

/// <summary>1,000 unit-sized colliders over a 120 × 240 map; one run is 10,000 sphere overlaps of radius 5 into a 40-slot buffer.</summary>
public sealed class OverlapBenchmark : Benchmark
{
    private const int Queries = 10_000;
    private readonly Collider[] _results = new Collider[40];
    private readonly Vector3[] _centers = new Vector3[Queries];
    private Bonebrew.Engine.Engine? _engine;
    private PhysicsWorld? _world;
    private long _found;
    private long _queries;

    public override string Name => "physics/overlap-sphere-1k";

    public override int OperationsPerRun => Queries;

    public override string OperationName => "query";

    public override int WarmupRuns => 5;

    public override int RunsPerSample => 2;

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        var random = new Random(7);
        for (var i = 0; i < 1000; i++)
        {
            // The same remainder picks layer and shape: the 334 boxes go on layer 14, the 333
            // spheres and 333 capsules on layer 9.
            var o = new SceneObject("c" + i) { Layer = i % 3 == 0 ? 14 : 9 }.At(new Vector3(random.NextSingle() * 120f, 0.5f, random.NextSingle() * 240f));
            switch (i % 3)
            {
                case 0:
                    o.AddComponent<BoxCollider>();
                    break;
                case 1:
                    o.AddComponent<SphereCollider>();
                    break;
                default:
                    o.AddComponent<CapsuleCollider>();
                    break;
            }
        }

        for (var i = 0; i < Queries; i++)
        {
            _centers[i] = new Vector3(random.NextSingle() * 120f, 0.5f, random.NextSingle() * 240f);
        }

        _world = Bonebrew.Engine.Physics.Physics.World;
        _engine.Tick(0.02);
    }

    public override void Run()
    {
        var world = _world!;
        for (var i = 0; i < Queries; i++)
        {
            // The mask has bits 9 and 14 set, so it takes in both layers used in Setup; dropping
            // either would leave whole shapes out of the results.
            _found += world.OverlapSphere(_centers[i], 5f, _results, 6656 | (1 << 14));
        }

        _queries += Queries;
    }

    public override void Teardown() => _engine?.Dispose();

    /// <summary>
    /// Both totals keep growing over all runs, so this is the average over everything executed.
    /// Math.Max avoids 0 / 0 when nothing has run.
    /// </summary>
    public override IEnumerable<string> Notes(BenchmarkResult result) => [$"colliders found per query: {(double)_found / Math.Max(1, _queries):0.0}"];
}
