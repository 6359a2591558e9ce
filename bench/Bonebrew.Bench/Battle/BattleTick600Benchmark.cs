namespace Bonebrew.Bench.Battle;

/// <summary>
/// The battle of <see cref="BattleTickBenchmark"/> with 600 units a side: 1,200 units, four times
/// the classic battle. Target: under 5 ms per tick and at most 4.5 times the 150 a side tick.
/// </summary>
public sealed class BattleTick600Benchmark : BattleTickBenchmark
{
    public BattleTick600Benchmark()
        : base(600)
    {
    }
}
