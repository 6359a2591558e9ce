namespace Bonebrew.Bench.Battle;

/// <summary>
/// One engine tick of 0.02 s of the whole game with 150 of the player's roster against 150 of the
/// enemy's on the first level, both on <c>Attack</c>: behaviour trees, movement, abilities,
/// projectiles and status effects all run. The steady state must not allocate. Target: at most
/// 1 ms per tick. Subclasses run the same battle with larger armies
/// (<see cref="BattleTick300Benchmark"/>, <see cref="BattleTick600Benchmark"/>); the report then
/// gives how the tick grows with the number of units (<see cref="BattleScaling"/>). None of these has
/// the hero on the field; <see cref="HeroBattleTickBenchmark"/> is the 150-a-side battle with the
/// hero walking in it.
/// </summary>
/// <remarks>
/// The warm-up is three fights of the same armies (each to its height, 14 s), after each of which
/// both armies are set up afresh: the pools then hold what a fight of this size needs and the code
/// is compiled at its final tier, as in a level that has been fighting for a while. The measured fight
/// is then taken into contact (8 s) before the samples cover its next 6 s.
/// </remarks>
public class BattleTickBenchmark : Benchmark
{
    private BattleScene? _scene;

    public BattleTickBenchmark()
        : this(150)
    {
    }

    protected BattleTickBenchmark(int perSide)
    {
        PerSide = perSide;
    }

    /// <summary>Units on each side.</summary>
    public int PerSide { get; }

    public override string Name => $"battle/tick-{PerSide}v{PerSide}";

    protected BattleScene Scene => _scene!;

    /// <summary>Whether the hero is on the field.</summary>
    protected virtual bool WithHero => false;

    public override string OperationName => "tick";

    // 400 ticks (8 s of game time) take the armies into contact; the samples then cover 6 s of fighting.
    public override int WarmupRuns => 400;

    public override int Samples => 15;

    public override int RunsPerSample => 20;

    // Ticks of each warm-up fight: through contact and the height of the fighting, when most shots fly.
    private const int FirstFightTicks = 700;

    // Fights before the measured one: no two play out alike, so pools see more than one peak.
    private const int WarmupFights = 3;

    public override void Setup()
    {
        _scene = new BattleScene(seed: 7, PerSide, WithHero);
        for (var fight = 0; fight < WarmupFights; fight++)
        {
            for (var i = 0; i < FirstFightTicks; i++)
            {
                _scene.Advance();
            }

            _scene.Restart();
        }
    }

    public override void Run() => Tick();

    /// <summary>One tick of the battle, with its sound rendered as a headless run does.</summary>
    protected virtual void Tick() => _scene!.Advance();

    public override void Teardown() => _scene?.Dispose();

    public override IEnumerable<string> Notes(BenchmarkResult result) =>
    [
        $"living at the end: player {BattleScene.Living(_scene!.Player)} of {PerSide}, enemy {BattleScene.Living(_scene.Enemy)} of {PerSide}",
    ];
}
