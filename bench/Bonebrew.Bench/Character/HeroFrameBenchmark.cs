using System.Numerics;
using Bonebrew.Bench.Battle;
using Bonebrew.Game.Character;

namespace Bonebrew.Bench.Character;

/// <summary>
/// One tick of the first level with no army at all and the hero walking in circles on a held
/// stick (controls, the player's update, the motor, its targeting, the follow camera) but casting
/// no spells (set HERO_ABILITIES=1 to keep them): the hero's own cost, read against
/// <see cref="EmptyLevelFrameBenchmark"/>, the same level without it. Target: at most 0.05 ms more
/// per tick, and no allocation.
/// </summary>
public sealed class HeroFrameBenchmark : Benchmark
{
    private BattleScene? _scene;
    private int _tick;

    public override string Name => "character/hero-walk";

    public override string OperationName => "tick";

    public override int WarmupRuns => 3000;

    public override int RunsPerSample => 100;

    public override void Setup()
    {
        _scene = new BattleScene(seed: 7, perSide: 0, hero: true);
        if (Environment.GetEnvironmentVariable("HERO_ABILITIES") != "1" && _scene.Hero?.Combat is { } combat)
        {
            // The hero's spells summon skeletons, whose own upkeep is the army's, not the hero's:
            // without them the figure is what walking, targeting and following the hero cost.
            foreach (var ability in combat.Abilities)
            {
                combat.RemoveAbility(ability.UID);
            }
        }
    }

    public override void Run()
    {
        var angle = _tick++ * 0.02f * MathF.Tau / 4f;
        Controls.SendInput(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));

        _scene!.Advance();
    }

    public override void Teardown() => _scene?.Dispose();

    public override IEnumerable<string> Notes(BenchmarkResult result) =>
        [$"walked {_scene?.Hero?.stats.distanceWalked ?? 0:F1} world units"];
}
