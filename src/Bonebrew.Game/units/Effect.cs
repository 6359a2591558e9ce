using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>
/// One effect: which stats it touches, how its value combines, whether it acts at once or as a
/// status effect, and which receivers it reaches. A value: every holder (a status effect, an
/// ability's list, a zone) has its own copy. <see cref="targetStats"/> is a read-only view, so
/// copies never share anything that can be written; give a copy a new list by assigning a new array.
/// </summary>
public record struct Effect
{
    /// <summary>An effect that touches nothing and reaches no one; what a lookup of an unknown id gives.</summary>
    public static readonly Effect Empty = new();

    /// <summary>Identity of a named effect: stacking, its visual, and the summon-sickness test. Empty: never stacks.</summary>
    public string uid = string.Empty;

    /// <summary>The stats or kinds the effect touches, in order; an entry listed twice counts twice.</summary>
    public ReadOnlyMemory<EffectType> targetStats;

    public StatOperation operationType;

    public EffectApplication application;

    public EffectValueType valueType;

    /// <summary>The amount; for <see cref="EffectValueType.Range"/> drawn from <see cref="valueRange"/> each time an ability fires.</summary>
    public float value;

    /// <summary>Bounds for <see cref="EffectValueType.Range"/>: x lower, y upper; written as <c>[x, y]</c>.</summary>
    [JsonConverter(typeof(FloatPairJsonConverter))]
    public Vector2 valueRange;

    /// <summary>Lifetime as a status effect, in seconds; 0 means it lasts until removed.</summary>
    public float duration;

    /// <summary>Tick period as a status effect, in seconds; 0 means it never ticks.</summary>
    public float tickTime;

    /// <summary>The receiver's category must share a bit with this; 0 reaches no one.</summary>
    public UnitCategory effectedCategories;

    /// <summary>0: any race; otherwise the receiver's race must share a bit.</summary>
    public Race specifiedRace;

    /// <summary>0: any type; otherwise the receiver's type must share a bit.</summary>
    public UnitType specifiedUnit;

    /// <summary>Whether the effect is subject to a random roll against <see cref="effectChance"/>.</summary>
    public bool chance;

    /// <summary>Probability in [0, 1] that the effect applies, used when <see cref="chance"/> is set.</summary>
    public float effectChance;

    public Stacking stacking;

    public Effect()
    {
    }

    /// <summary>Whether the effect reaches a receiver of that definition, rolling the engine's shared generator when <see cref="chance"/> is set.</summary>
    public readonly bool CanEffect(UnitData data) => CanEffect(data, EngineRandom.Shared);

    /// <summary>
    /// Whether the effect reaches a receiver of that definition: race, then category, then type,
    /// then the chance roll. Every call with <see cref="chance"/> set draws anew from <paramref name="random"/>.
    /// </summary>
    public readonly bool CanEffect(UnitData data, RandomGenerator random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return Reaches(data) && (!chance || effectChance >= random.Value);
    }

    /// <summary>
    /// The receiver filter alone (race, category, type), without the chance roll: whether an effect
    /// that has already landed shapes a receiver of that definition. Draws nothing.
    /// </summary>
    public readonly bool Reaches(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (specifiedRace != 0 && (specifiedRace & data.race) == 0)
        {
            return false;
        }

        if ((data.unitCategory & effectedCategories) == 0)
        {
            return false;
        }

        return specifiedUnit == 0 || (specifiedUnit & data.type) != 0;
    }

    /// <summary>
    /// <paramref name="input"/> changed once for every entry of <see cref="targetStats"/> equal to
    /// <paramref name="stat"/>, first to last. A unit's final stat folds this over its status effects
    /// in the order they are held, so additive and multiplicative effects combine in arrival order.
    /// </summary>
    public readonly float Evaluate(EffectType stat, float input)
    {
        var stats = targetStats.Span;
        for (var i = 0; i < stats.Length; i++)
        {
            if (stats[i] == stat)
            {
                input = NumericOperation(input);
            }
        }

        return input;
    }

    /// <summary>input + value for <see cref="StatOperation.Additive"/>, input × value for <see cref="StatOperation.Multiplicative"/>.</summary>
    public readonly float NumericOperation(float input) => operationType switch
    {
        StatOperation.Additive => input + value,
        StatOperation.Multiplicative => input * value,
        _ => input,
    };

    /// <summary>Whether <see cref="targetStats"/> lists <paramref name="stat"/>.</summary>
    public readonly bool Touches(EffectType stat) => targetStats.Span.Contains(stat);

    /// <summary>
    /// Takes what a named status effect decides (uid, target stats, operation, value, duration,
    /// application, tick period, stacking) from <paramref name="from"/>; this effect keeps its own
    /// value type and range, receiver filters and chance.
    /// </summary>
    public void Copy(in Effect from)
    {
        uid = from.uid;
        targetStats = from.targetStats;
        operationType = from.operationType;
        value = from.value;
        duration = from.duration;
        application = from.application;
        tickTime = from.tickTime;
        stacking = from.stacking;
    }

    /// <summary>Equal when every field is, the target stats compared entry by entry.</summary>
    public readonly bool Equals(Effect other) =>
        (uid ?? string.Empty) == (other.uid ?? string.Empty)
        && targetStats.Span.SequenceEqual(other.targetStats.Span)
        && operationType == other.operationType
        && application == other.application
        && valueType == other.valueType
        && value.Equals(other.value)
        && valueRange.Equals(other.valueRange)
        && duration.Equals(other.duration)
        && tickTime.Equals(other.tickTime)
        && effectedCategories == other.effectedCategories
        && specifiedRace == other.specifiedRace
        && specifiedUnit == other.specifiedUnit
        && chance == other.chance
        && effectChance.Equals(other.effectChance)
        && stacking == other.stacking;

    public override readonly int GetHashCode() => HashCode.Combine(uid ?? string.Empty, targetStats.Length, operationType, application, value, duration, tickTime, effectedCategories);
}
