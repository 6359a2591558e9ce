using Bonebrew.Bench.Battle;

namespace Bonebrew.Bench.Character;

/// <summary>One tick of the first level with no army and no hero: the base <see cref="HeroFrameBenchmark"/> is read against.</summary>
public sealed class EmptyLevelFrameBenchmark : Benchmark
{
    private BattleScene? _scene;

    public override string Name => "character/no-hero";

    public override string OperationName => "tick";

    public override int WarmupRuns => 3000;

    public override int RunsPerSample => 100;

    public override void Setup() => _scene = new BattleScene(seed: 7, perSide: 0, hero: false);

    public override void Run() => _scene!.Advance();

    public override void Teardown() => _scene?.Dispose();
}
