using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Bench.Strategy;

/// <summary>
/// A full player army of 40 fighters plus 110 others of both teams on the roster: one
/// reorganisation (a unit was created or died) followed by every fighter asking for its point, as
/// a frame of defending units does. Neither may allocate once the area's buffers have grown.
/// </summary>
public sealed class FormationBenchmark : Benchmark
{
    private readonly List<IFormationUnit> _roster = [];
    private Bonebrew.Engine.Engine? _engine;
    private UnitArea? _area;
    private float _sink;

    public override string Name => "strategy/formation-reorganise-150";

    public override string OperationName => "reorganise+points";

    public override int WarmupRuns => 500;

    public override int RunsPerSample => 100;

    public override void Setup()
    {
        _engine = new Bonebrew.Engine.Engine();
        var grid = new UnitGridData();
        for (var i = 0; i < 40; i++)
        {
            grid.oneDimensionalGrid.Add((UnitGridData.Priorities)(1 + (Math.Abs((i % 5) - 2))));
        }

        grid.placements.Add(new UnitGridData.GridPlacement { unitId = "shieldsman", order = 0 });
        grid.placements.Add(new UnitGridData.GridPlacement { unitId = "pikeman", order = 0 });
        grid.placements.Add(new UnitGridData.GridPlacement { unitId = "archer", order = 4 });
        var host = new SceneObject("Area");
        host.Transform.Position = new Vector3(30, 0, 36);
        _area = host.AddComponent<UnitArea>();
        _area.gridData = grid;
        string[] kinds = ["pikeman", "archer", "shieldsman", "berserker"];
        for (var i = 0; i < 150; i++)
        {
            _roster.Add(new Member(kinds[i % kinds.Length], i < 50 ? 0 : 1, i % 10 == 9));
        }

        _area.roster = _roster;
    }

    public override void Run()
    {
        var area = _area!;
        area.Reorganize(_roster[0]);
        for (var i = 0; i < 50; i++)
        {
            _sink += area.GetPointForUnit(_roster[i]).X;
        }
    }

    public override void Teardown()
    {
        _engine?.Dispose();
        GC.KeepAlive(_sink);
    }

    private sealed class Member(string unitId, int teamId, bool isWorker) : IFormationUnit
    {
        public string UnitId { get; } = unitId;

        public int TeamId { get; } = teamId;

        public bool IsAlive => true;

        public bool IsWorker { get; } = isWorker;
    }
}
