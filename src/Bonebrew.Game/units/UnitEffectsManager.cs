using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Units;

/// <summary>
/// The team-wide status effects of a level (perks, a scenario's starting effects), and the shared
/// rules of effect arithmetic: stacking by uid, armour on the receiver, damage modifiers inside an
/// ability. Team-wide effects change stats and act as armour but never tick onto units.
/// </summary>
public class UnitEffectsManager : Component, IUpdatable
{
    /// <summary>
    /// Team id → that team's status effects, in arrival order; a team gets its list on its first
    /// effect. Change it through <see cref="AddEffect"/>: units cache what it gives them.
    /// </summary>
    public readonly Dictionary<int, List<StatusEffect>> teamEffects = [];

    /// <summary>Where chance rolls of team-wide effects draw from; the engine's shared generator unless set.</summary>
    public RandomGenerator random = EngineRandom.Shared;

    /// <summary>Changes whenever a team-wide effect arrives, is absorbed, or starts or stops being active; units re-read their stats then.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Adds a team-wide status effect, or lets a held one with the same uid absorb it. An effect
    /// with a chance rolls once, here: one that misses does not arrive (reading a stat never rolls).
    /// </summary>
    public void AddEffect(int team, in Effect effect, StatusEffectRequirement requirement)
    {
        if (effect.chance && !(effect.effectChance >= random.Value))
        {
            return;
        }

        Version++;
        if (!teamEffects.TryGetValue(team, out var list))
        {
            list = [];
            teamEffects.Add(team, list);
        }

        if (!string.IsNullOrEmpty(effect.uid) && StackEffect(effect.uid, effect, list))
        {
            return;
        }

        list.Add(ToStatusEffect(effect, requirement));
    }

    /// <summary>The team-wide status effects that apply to <paramref name="unit"/> now, in a new list; null when the team has none.</summary>
    public List<StatusEffect>? GetStatusList(int team, Unit unit)
    {
        if (!teamEffects.ContainsKey(team))
        {
            return null;
        }

        var result = new List<StatusEffect>();
        GetStatusList(team, unit, result);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the team-wide status effects that apply to
    /// <paramref name="unit"/>: its order meets the requirement and the receiver filter passes (the
    /// chance of an effect was rolled on its arrival; this draws nothing). Inactive entries are
    /// included; readers skip them.
    /// Returns false when the team has no list.
    /// </summary>
    public bool GetStatusList(int team, Unit unit, List<StatusEffect> results)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!teamEffects.TryGetValue(team, out var list))
        {
            return false;
        }

        var data = unit.Data;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (RequirementCheck(entry, unit) && (data == null || entry.Data.Reaches(data)))
            {
                results.Add(entry);
            }
        }

        return true;
    }

    /// <summary>Advances every team-wide status effect (their durations run out; they never tick onto units).</summary>
    public void GameUpdate(float deltaTime)
    {
        foreach (var list in teamEffects.Values)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                var wasActive = entry.Active;
                entry.GameUpdate(deltaTime);
                if (entry.Active != wasActive)
                {
                    Version++;
                }
            }
        }
    }

    /// <summary>Whether the unit's order meets the requirement; the wave-only orders meet neither order requirement.</summary>
    public static bool RequirementCheck(StatusEffect statusEffect, Unit unit) => statusEffect.Requirement switch
    {
        StatusEffectRequirement.DefendOrder => unit.Orders == StrategyManager.Orders.Defend,
        StatusEffectRequirement.AttackOrder => unit.Orders == StrategyManager.Orders.Attack,
        _ => true,
    };

    /// <summary>
    /// Whether a held entry of <paramref name="list"/> with the same uid absorbed <paramref name="effect"/>.
    /// The rule is the held entry's: <see cref="Stacking.Refresh"/> restarts it, <see cref="Stacking.Upgrade"/>
    /// takes the arrival when its value is greater and restarts either way, <see cref="Stacking.Ignore"/>
    /// is passed over (so such arrivals pile up as separate status effects).
    /// </summary>
    public static bool StackEffect(string uid, in Effect effect, List<StatusEffect> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            ref readonly var held = ref entry.Data;
            if (held.uid != uid)
            {
                continue;
            }

            switch (held.stacking)
            {
                case Stacking.Refresh:
                    entry.RefreshDuration();
                    return true;
                case Stacking.Upgrade:
                    if (held.value < effect.value)
                    {
                        entry.Upgrade(effect);
                    }
                    else
                    {
                        entry.RefreshDuration();
                    }

                    return true;
                default:
                    break;
            }
        }

        return false;
    }

    /// <summary>A status effect with no receiver: it counts down and ends, with no visual and no ticks.</summary>
    public static StatusEffect ToStatusEffect(in Effect effect, StatusEffectRequirement requirement) => new(null, effect, requirement);

    /// <summary>
    /// The effect as it lands on a receiver holding <paramref name="receiverEffects"/> (own and
    /// team-wide): every active armour entry takes its share off each <see cref="EffectType.DealDamage"/>
    /// value, in order. A multiplicative armour a removes the fraction a (0.25 then 0.5 leave three
    /// eighths); an additive armour a removes a flat a. No armour removes more than what is left, so
    /// armour never turns a hit into healing.
    /// </summary>
    public static Effect ReceiveEffect(in Effect effect, IReadOnlyList<StatusEffect>? receiverEffects)
    {
        var result = effect;
        if (receiverEffects == null)
        {
            return result;
        }

        var stats = effect.targetStats.Span;
        for (var i = 0; i < stats.Length; i++)
        {
            if (stats[i] == EffectType.DealDamage)
            {
                result.value = ModifyReceiveDamage(result.value, receiverEffects);
            }
        }

        return result;
    }

    /// <summary>
    /// The ability-side damage modification: every <see cref="EffectType.Damage"/> entry of
    /// <paramref name="modifiers"/> adds to or multiplies each <see cref="EffectType.DealDamage"/> value of the effect.
    /// </summary>
    public static Effect ModifyEffect(in Effect effect, ReadOnlySpan<Effect> modifiers)
    {
        var result = effect;
        var stats = effect.targetStats.Span;
        for (var i = 0; i < stats.Length; i++)
        {
            if (stats[i] != EffectType.DealDamage)
            {
                continue;
            }

            for (var m = 0; m < modifiers.Length; m++)
            {
                ref readonly var modifier = ref modifiers[m];
                var modifierStats = modifier.targetStats.Span;
                for (var s = 0; s < modifierStats.Length; s++)
                {
                    if (modifierStats[s] == EffectType.Damage)
                    {
                        result.value = EvaluateEffectValue(result.value, modifier.value, modifier.operationType);
                    }
                }
            }
        }

        return result;
    }

    /// <summary>input + modifier for <see cref="StatOperation.Additive"/>, input × modifier for <see cref="StatOperation.Multiplicative"/>, input otherwise.</summary>
    public static float EvaluateEffectValue(float input, float modifier, StatOperation operation) => operation switch
    {
        StatOperation.Additive => input + modifier,
        StatOperation.Multiplicative => input * modifier,
        _ => input,
    };

    private static float ModifyReceiveDamage(float value, IReadOnlyList<StatusEffect> receiverEffects)
    {
        for (var i = 0; i < receiverEffects.Count; i++)
        {
            var statusEffect = receiverEffects[i];
            if (!statusEffect.Active)
            {
                continue;
            }

            ref readonly var armour = ref statusEffect.Data;
            var stats = armour.targetStats.Span;
            for (var s = 0; s < stats.Length; s++)
            {
                if (stats[s] != EffectType.Armor)
                {
                    continue;
                }

                // An additive armour is a flat reduction (v + a as the reduction would turn any hit
                // into -a, healing the receiver); either kind is held to [0, v].
                var reduction = armour.operationType == StatOperation.Additive
                    ? armour.value
                    : EvaluateEffectValue(value, armour.value, armour.operationType);
                if (!(reduction > 0))
                {
                    continue;
                }

                value -= MathF.Min(reduction, MathF.Max(value, 0));
            }
        }

        return value;
    }

    protected override void OnEnable() => The.GameManager?.SubscribeForUpdate(this);

    protected override void OnDisable() => The.GameManager?.UnsubscribeForUpdate(this);
}
