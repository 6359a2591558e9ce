using System.Numerics;
using Bonebrew.Game.Character;

namespace Bonebrew.Bench.Battle;

/// <summary>
/// <see cref="BattleTickBenchmark"/> with the hero on the field: a held stick that turns a little
/// every tick walks it in circles behind the army, the follow camera follows it, and it fights
/// whatever comes in range. Target: at most 0.05 ms per tick over the battle without it, and no
/// allocation.
/// </summary>
public sealed class HeroBattleTickBenchmark : BattleTickBenchmark
{
    private int _tick;

    public override string Name => "battle/tick-150v150-hero";

    protected override bool WithHero => true;

    protected override void Tick()
    {
        // A full circle of the stick every four seconds of play.
        var angle = _tick++ * 0.02f * MathF.Tau / 4f;
        Controls.SendInput(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        base.Tick();
    }

    public override IEnumerable<string> Notes(BenchmarkResult result)
    {
        foreach (var note in base.Notes(result))
        {
            yield return note;
        }

        var hero = Scene.Hero;
        yield return hero == null ? "no hero" : $"hero: health {hero.Health}, walked {hero.stats.distanceWalked:F1}, damage dealt {hero.stats.damageDealt}, deaths {hero.stats.deaths}";
    }
}
