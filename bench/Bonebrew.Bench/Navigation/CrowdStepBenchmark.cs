/*
 * Sets up a walkable grid with a band of rocks and two facing blocks of agents, then measures
 * navigation steps as the blocks cross. The lists of agents, homes and targets share one index,
 * and Run relies on that when it sends an arrived agent back. Setup runs one full engine tick,
 * after which Run steps only the navigation world, so other engine work is not measured.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Navigation;

namespace Bonebrew.Bench.Navigation;

/// <summary>
/// 300 agents with avoidance on a 120 × 240 map with rocks: two armies of 150 walk through each
/// other to the far side and back, re-planning on every turn. One operation is one fixed step.
/// </summary>
public sealed class CrowdStepBenchmark : Benchmark
{
    private const float Step = 0.02f;

    private readonly List<PathAgent> _agents = [];
    private readonly List<Vector3> _homes = [];
    private readonly List<Vector3> _targets = [];
    private Bonebrew.Engine.Engine? _engine;
    private NavigationWorld? _world;

    public override string Name => "navigation/crowd-300-agents";

    public override string OperationName => "step";

    public override int WarmupRuns => 300;

    public override int Samples => 20;

    public override int RunsPerSample => 50;

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        _world = _engine.Scenes.ActiveScene.GetSystem<NavigationWorld>();
        var graph = new GridGraph(Vector3.Zero, 120, 240, 1f);
        var random = new Random(7);
        // Each rock is 3 × 3 nodes, and rocks may overlap. The ranges keep them within x 5 to 113
        // and z 95 to 146, between the two starting blocks, so no agent starts or ends on one.
        for (var rock = 0; rock < 40; rock++)
        {
            var rx = random.Next(5, 112);
            var rz = random.Next(95, 145);
            for (var z = rz; z < rz + 3; z++)
            {
                for (var x = rx; x < rx + 3; x++)
                {
                    graph.SetWalkable(x, z, false);
                }
            }
        }

        _world.Graph = graph;
        for (var i = 0; i < 300; i++)
        {
            var south = i < 150;
            // Gives the place within an army: 25 columns 2.4 apart, and k / 25 as a whole-number
            // row from 0 to 5. The target is the home of the agent with the same k in the other
            // army. For i = 30, k is 30, so x = 42, z = 62.4 and the target z is 177.6, which is
            // also where agent 180 starts.
            var k = i % 150;
            var x = 30f + (k % 25 * 2.4f);
            var z = south ? 60f + (k / 25 * 2.4f) : 180f - (k / 25 * 2.4f);
            var home = new Vector3(x, 0f, z);
            var target = new Vector3(x, 0f, south ? 180f - (k / 25 * 2.4f) : 60f + (k / 25 * 2.4f));
            var obj = new SceneObject("agent " + i);
            obj.Transform.Position = home;
            var agent = obj.AddComponent<PathAgent>();
            agent.Radius = 0.65f;
            // Five speeds from 3.5 to 4.3 spread the agents out, so a row does not move as one.
            agent.MaxSpeed = 3.5f + (k % 5 * 0.2f);
            agent.EndReachedDistance = 0.5f;
            agent.Destination = target;
            _agents.Add(agent);
            _homes.Add(home);
            _targets.Add(target);
        }

        _engine.Tick(Step);
    }

    public override void Run()
    {
        var agents = _agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (agent.ReachedEndOfPath)
            {
                // Turn back: swap the ends so the armies keep crossing.
                (_homes[i], _targets[i]) = (_targets[i], _homes[i]);
                // After the swap _targets[i] holds the former home, and setting it as the
                // destination puts the cost of planning the way back inside the measured run.
                agent.Destination = _targets[i];
            }
        }

        _world!.Step(Step);
    }

    public override void Teardown()
    {
        _engine?.Dispose();
        Log.WriteToStandardError = true;
    }
}
