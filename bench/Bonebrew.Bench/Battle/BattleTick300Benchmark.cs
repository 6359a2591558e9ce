namespace Bonebrew.Bench.Battle;

/// <summary>The battle of <see cref="BattleTickBenchmark"/> with 300 units a side.</summary>
public sealed class BattleTick300Benchmark : BattleTickBenchmark
{
    public BattleTick300Benchmark()
        : base(300)
    {
    }
}
