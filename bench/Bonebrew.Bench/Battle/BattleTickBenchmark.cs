namespace Bonebrew.Bench.Battle;

/// <summary>
/// One engine tick of 0.02 s of the whole game with 150 of the player's roster against 150 of the
/// enemy's on the first level, both on <c>Attack</c>: behaviour trees, movement, abilities,
/// projectiles and status effects all run. The warm-up takes the armies into contact so that paths
/// and pools settle; the steady state must not allocate. Target: at most 1.5 ms per tick.
/// </summary>
public sealed class BattleTickBenchmark : Benchmark
{
    private const int PerSide = 150;

    private BattleScene? _scene;

    public override string Name => "battle/tick-150v150";

    public override string OperationName => "tick";

    // 400 ticks (8 s of game time) take the armies into contact; the samples then cover 6 s of fighting.
    public override int WarmupRuns => 400;

    public override int Samples => 15;

    public override int RunsPerSample => 20;

    public override void Setup() => _scene = new BattleScene(seed: 7, PerSide);

    public override void Run()
    {
        _scene!.Engine.Tick(BattleScene.Step);
    }

    public override void Teardown() => _scene?.Dispose();

    public override IEnumerable<string> Notes(BenchmarkResult result) =>
    [
        $"living at the end: player {BattleScene.Living(_scene!.Player)} of {PerSide}, enemy {BattleScene.Living(_scene.Enemy)} of {PerSide}",
    ];
}
