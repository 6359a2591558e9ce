/*
 * Measures effect arithmetic on plain data, without an engine or scene objects. Setup fills one
 * flat array with the held effects of all units, gives the ability two of them and registers the
 * summon marker. Run walks that array unit by unit, then does the marker lookup once per frame.
 * Everything computed goes into one sum, which Result exposes.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Units;

namespace Bonebrew.Bench.Units;

/// <summary>
/// The definition-side work of one battle frame for 300 units: each folds its 6 held effects into
/// three final stats, filters one effect against a receiver, and copies an ability's effects into
/// a reused delivery buffer; a summon looks up its marker effect. None of it may allocate.
/// </summary>
public sealed class EffectEvaluationBenchmark : Benchmark
{
    private const int Units = 300;
    private const int Held = 6;

    /// <summary>
    /// Unit u owns the slots from u × 6 up to, not including, (u + 1) × 6; unit 2 has 12 to 17.
    /// </summary>
    private readonly Effect[] _held = new Effect[Units * Held];
    private readonly Effect[] _delivery = new Effect[8];
    private readonly UnitData _receiver = new() { name = "Footman", unitCategory = UnitCategory.CombatUnitMelee, race = Race.Human, type = UnitType.Pikeman };
    private readonly AbilityData _ability = new() { id = "fireball", type = AbilityData.Type.Projectile };
    private readonly StatusEffectDatabase _statusEffects = new();
    private readonly RandomGenerator _random = new(1);
    private float _sink;

    public override string Name => "units/effects-300-units";

    public override string OperationName => "frame";

    public override int WarmupRuns => 1000;

    public override int RunsPerSample => 100;

    public override void Setup()
    {
        EffectType[] stats = [EffectType.Damage, EffectType.Speed, EffectType.MaxHealth, EffectType.Armor];
        for (var i = 0; i < _held.Length; i++)
        {
            // Each effect targets two neighbouring stats, wrapping at the end: i = 3 gets Armor
            // and Damage. Run never folds Armor, so some evaluations meet an effect that does not
            // target the stat asked for.
            _held[i] = new Effect
            {
                uid = "held" + (i % 5),
                targetStats = new[] { stats[i % stats.Length], stats[(i + 1) % stats.Length] },
                operationType = (StatOperation)(i % 2),
                value = 1.1f,
                application = EffectApplication.ApplyAsStatus,
                effectedCategories = UnitCategory.Common,
                chance = i % 3 == 0,
                effectChance = 0.5f,
            };
        }

        _ability.effects.Add(new AbilityData.EffectWrap { effect = _held[0] });
        _ability.effects.Add(new AbilityData.EffectWrap { effect = _held[1] });
        _statusEffects.Add(new Effect { uid = StatusEffectDatabase.SummonSicknessId, targetStats = new[] { EffectType.SummonSickness } });
    }

    public override void Run()
    {
        var sum = 0f;
        for (var unit = 0; unit < Units; unit++)
        {
            var damage = 10f;
            var speed = 5f;
            var health = 100f;
            for (var h = unit * Held; h < (unit + 1) * Held; h++)
            {
                ref readonly var effect = ref _held[h];
                // Each result is the input for the unit's next effect, so the order within _held
                // can matter where the two operations mix.
                damage = effect.Evaluate(EffectType.Damage, damage);
                speed = effect.Evaluate(EffectType.Speed, speed);
                health = effect.Evaluate(EffectType.MaxHealth, health);
            }

            sum += damage + speed + health;
            // The index is a multiple of 6 and so of 3, which means the effect tested here has
            // chance set for every unit.
            if (_held[unit * Held].CanEffect(_receiver, _random))
            {
                sum += 1;
            }

            var effects = _ability.effectsForApplying;
            // Setup adds two effects and the buffer has 8 slots; CopyTo fails if the source
            // outgrows its destination.
            effects.CopyTo(_delivery);
            sum += _delivery[0].value;
        }

        sum += _statusEffects.Search(StatusEffectDatabase.SummonSicknessId).duration;
        _sink = sum;
    }

    /// <summary>What the last frame summed, kept so the work cannot be optimised away.</summary>
    public float Result => _sink;
}
