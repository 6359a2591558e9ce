/*
 * Measures the physics step alone while 300 trigger capsules move among fixed boxes. Setup keeps
 * the transforms of the capsules; each run shifts them first and then simulates, so every step has
 * to deal with changed positions.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Bench.Physics;

/// <summary>One fixed step with 300 moving trigger colliders (units walking in circles) among 700 static obstacles.</summary>
public sealed class TriggerStepBenchmark : Benchmark
{
    private readonly List<Transform> _movers = [];
    private Bonebrew.Engine.Engine? _engine;
    private PhysicsWorld? _world;
    private float _time;

    public override string Name => "physics/step-300-triggers";

    public override string OperationName => "step";

    public override int WarmupRuns => 1000;

    public override int RunsPerSample => 50;

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        var random = new Random(11);
        for (var i = 0; i < 700; i++)
        {
            new SceneObject("rock" + i) { Layer = 14 }.At(new Vector3(random.NextSingle() * 120f, 0.5f, random.NextSingle() * 240f)).AddComponent<BoxCollider>();
        }

        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("unit" + i) { Layer = 9 }.At(new Vector3(random.NextSingle() * 120f, 0.5f, random.NextSingle() * 240f));
            var c = o.AddComponent<CapsuleCollider>();
            c.IsTrigger = true;
            _movers.Add(o.Transform);
        }

        _world = Bonebrew.Engine.Physics.Physics.World;
    }

    public override void Run()
    {
        _time += 0.02f;
        // Each step is 0.05 long and its direction turns by 0.02 radians, so a unit follows a
        // circle of radius 0.05 / 0.02 = 2.5 and closes it after about 314 runs. All units get the
        // same offset, so they keep their distances to each other and change only those to the
        // boxes.
        var wobble = new Vector3(MathF.Cos(_time) * 0.05f, 0f, MathF.Sin(_time) * 0.05f);
        for (var i = 0; i < _movers.Count; i++)
        {
            _movers[i].Position += wobble;
        }

        _world!.Simulate(0.02f);
    }

    public override void Teardown() => _engine?.Dispose();
}
