/*
 * Tests the values inside a single definition against number ranges, enum names and bit masks, and
 * changes nothing in the definition it reads. The loader calls CheckUnit, CheckAbility and
 * CheckEffect while it builds its databases, and handles references between definitions itself.
 * CheckUnit and CheckAbility pass their numbers on to CheckUnitNumbers and CheckAbilityNumbers,
 * which take plain values so that a tuning entry can be held to the same limits. The private
 * helpers at the end do the repeated tests. No state changes between calls, so the order of checks
 * affects only the order of the messages.
 */
using System.Globalization;

namespace Bonebrew.Game.Units;

/// <summary>
/// The field checks of unit, ability and effect definitions. Each check reports through a
/// <see cref="DefinitionProblems"/> with the file, the entry and the field named, and says what is
/// allowed. Checks never stop at the first problem.
/// </summary>
internal static class DefinitionChecks
{
    /// <summary>
    /// Each mask is the set of bits a flags field may use: 31 covers the lowest five bits, 3 the
    /// lowest two and 1023 the lowest ten. A flag added to one of these enums beyond its mask is
    /// reported as an error until the mask is widened too.
    /// </summary>
    private const int CategoryMask = 31;
    private const int RaceMask = 3;
    private const int UnitTypeMask = 1023;

    /// <summary>
    /// Joined once from the enum, so a new stat shows up in the messages without an edit here.
    /// </summary>
    private static readonly string s_stats = string.Join(", ", Enum.GetNames<EffectType>());

    /// <summary>The numbers shared by a unit definition and its tuning entry; <paramref name="names"/> are the five field names in the form being checked.</summary>
    public static void CheckUnitNumbers(DefinitionProblems problems, string source, string where, int health, float damage, float speed, float aggroOn, float aggroOff, int recruitCost, float recruitCooldown, params string[] names)
    {
        // The entries of `names` are read by position: health, damage, speed, aggro on, aggro off.
        // A caller must pass all five in that order, or a message names the wrong field or the
        // index fails.
        if (health <= 0)
        {
            problems.Error(source, $"{where}: `{names[0]}` is {health}; a unit needs at least 1 health");
        }

        AtLeast(problems, source, where, names[1], damage, 0);
        AtLeast(problems, source, where, names[2], speed, 0);
        AtLeast(problems, source, where, names[3], aggroOn, 0);
        // The pair is compared only when `aggroOn` is finite, because AtLeast has already reported
        // it otherwise. On 8 and off 8 passes, on 8 and off 6 is an error, and a NaN or infinite
        // off radius is an error as well.
        if (float.IsFinite(aggroOn) && !(aggroOff >= aggroOn && float.IsFinite(aggroOff)))
        {
            problems.Error(source, $"{where}: `{names[4]}` is {F(aggroOff)}, below `{names[3]}` {F(aggroOn)}; a unit would drop every target it takes; it must be at least `{names[3]}`");
        }

        if (recruitCost < 0)
        {
            problems.Error(source, $"{where}: `recruitCost` is {recruitCost}; a price is 0 or more gold");
        }

        AtLeast(problems, source, where, "recruitCooldown", recruitCooldown, 0);
    }

    /// <summary>The numbers shared by an ability definition and its tuning entry.</summary>
    public static void CheckAbilityNumbers(DefinitionProblems problems, string source, string where, float range, float aoeRadius, float cooldown, float castTime)
    {
        AtLeast(problems, source, where, "range", range, 0);
        AtLeast(problems, source, where, "aoeRadius", aoeRadius, 0);
        AtLeast(problems, source, where, "cooldown", cooldown, 0);
        AtLeast(problems, source, where, "castTime", castTime, 0);
    }

    /// <summary>A unit definition's own fields; references to abilities, status effects and templates are checked by the loader.</summary>
    public static void CheckUnit(DefinitionProblems problems, string source, string where, UnitData unit)
    {
        // Flags fields go through CheckFlags because a combination of flags is valid though it may
        // have no name of its own. `behaviourType` holds a single choice, so it must match a
        // defined name.
        CheckFlags(problems, source, where, "race", (int)unit.race, RaceMask, "Human, Demon");
        CheckFlags(problems, source, where, "unitCategory", (int)unit.unitCategory, CategoryMask, "CombatUnitMelee, CombatUnitRanged, Hero, Common, Building, Worker");
        CheckFlags(problems, source, where, "type", (int)unit.type, UnitTypeMask, string.Join(", ", Enum.GetNames<UnitType>()));
        CheckDefined(problems, source, where, "behaviourType", unit.behaviourType);
        // Zero passes the mask test above, since it holds no unknown bits, so an empty category
        // needs its own check.
        if (unit.unitCategory == 0)
        {
            problems.Error(source, $"{where}: `unitCategory` is empty, so no effect could ever reach the unit; give it at least one of CombatUnitMelee, CombatUnitRanged, Hero, Building, Worker");
        }

        CheckUnitNumbers(problems, source, where, unit.maxHealth, unit.damage, unit.movementSpeed, unit.aggroOnRadius, unit.aggroOffRadius, unit.recruitCost, unit.recruitCooldown, "maxHealth", "damage", "movementSpeed", "aggroOnRadius", "aggroOffRadius");
        // Zero is refused here, unlike the AtLeast fields. NaN fails the first test because every
        // ordered comparison with it is false, and positive infinity is caught by the second.
        if (!(unit.sizeRadius > 0) || !float.IsFinite(unit.sizeRadius))
        {
            problems.Error(source, $"{where}: `sizeRadius` is {F(unit.sizeRadius)}; a body radius is a number above 0");
        }

        if (unit.boneDropAmount < 0 || unit.goldDropAmount < 0)
        {
            problems.Error(source, $"{where}: `boneDropAmount` {unit.boneDropAmount} and `goldDropAmount` {unit.goldDropAmount} must be 0 or more");
        }

        // A warning only: the unit can still be loaded, it just would not work. The bit test also
        // matches a worker that carries further categories.
        if ((unit.unitCategory & UnitCategory.Worker) != 0 && unit.behaviourType is not (BehaviourType.Miner or BehaviourType.Follower))
        {
            problems.Warning(source, $"{where}: a `Worker` with `behaviourType` `{unit.behaviourType}` never finds a place to work; workers are `Miner` or `Follower`");
        }
    }

    /// <summary>An ability definition's own fields; its effects and cross references are checked by the loader.</summary>
    public static void CheckAbility(DefinitionProblems problems, string source, string where, AbilityData ability)
    {
        CheckDefined(problems, source, where, "target", ability.target);
        CheckDefined(problems, source, where, "type", ability.type);
        CheckDefined(problems, source, where, "impact", ability.impact);
        CheckDefined(problems, source, where, "summonType", ability.summonType);
        CheckDefined(problems, source, where, "auraTarget", ability.auraTarget);
        // `duration` and `tickTime` are checked separately below because they are not among the
        // numbers an ability shares with its tuning entry.
        CheckAbilityNumbers(problems, source, where, ability.range, ability.aoeRadius, ability.cooldown, ability.castTime);
        AtLeast(problems, source, where, "duration", ability.duration, 0);
        AtLeast(problems, source, where, "tickTime", ability.tickTime, 0);
        // Writing the range as a negated condition also rejects NaN: 360 passes, while 0, 361 and
        // NaN are reported.
        if (!(ability.coneAngle > 0 && ability.coneAngle <= 360))
        {
            problems.Error(source, $"{where}: `coneAngle` is {F(ability.coneAngle)}; a cone's full opening is above 0 and at most 360 degrees");
        }

        if (!ability.ConeCheck(ability.impact))
        {
            problems.Error(source, $"{where}: `impact` `Cone` is offered for melee abilities only, and this ability's `type` is `{ability.type}`; use `Target` or `AoE`, or make the ability `Melee`");
        }

        var areaHit = ability.impact is AbilityData.Impact.AoE or AbilityData.Impact.Cone;
        // Only exactly 0 is tested, since a negative or NaN radius has already been reported by
        // CheckAbilityNumbers. A radius of 0 stays valid for an ability without an area impact.
        if (areaHit && ability.aoeRadius == 0)
        {
            problems.Error(source, $"{where}: `aoeRadius` is 0 with `impact` `{ability.impact}`, so the area holds no one; give a radius above 0");
        }

        // AtLeast above accepts 0 for any ability; an aura needs a stricter limit because its tick
        // time is the interval between deliveries.
        if (ability.type == AbilityData.Type.Aura && !(ability.tickTime > 0))
        {
            problems.Error(source, $"{where}: `tickTime` is {F(ability.tickTime)}; an aura delivers once every `tickTime` seconds, which must be above 0");
        }

        // A summon needs a unit id and a limit, while every other type needs effects. A summon
        // with no effects therefore raises no warning. Whether the named unit exists is left to
        // the loader, which has the unit database.
        if (ability.type == AbilityData.Type.Summon)
        {
            if (string.IsNullOrEmpty(ability.summon))
            {
                problems.Error(source, $"{where}: `summon` is missing; a `Summon` ability names the unit id it creates");
            }

            if (ability.limit < 1)
            {
                problems.Error(source, $"{where}: `limit` is {ability.limit}; a summon ability with fewer than 1 summon allowed never casts");
            }
        }
        else
        {
            if (!string.IsNullOrEmpty(ability.summon))
            {
                problems.Warning(source, $"{where}: `summon` `{ability.summon}` is set but the ability's `type` is `{ability.type}`; only `Summon` abilities create units");
            }

            // `effects` must not be null here; the loader replaces a missing list with an empty
            // one before it calls this check.
            if (ability.effects.Count == 0)
            {
                problems.Warning(source, $"{where}: `effects` is empty, so the ability delivers nothing");
            }
        }
    }

    /// <summary>
    /// An effect's fields. With <paramref name="filtersOnly"/> (an ability's entry filled from a
    /// named status effect, whose own fields are checked where it is defined) only what the entry
    /// keeps of its own: value type and range, receiver filters and chance.
    /// </summary>
    public static void CheckEffect(DefinitionProblems problems, string source, string where, in Effect effect, bool filtersOnly)
    {
        // The fields in this block come from the named status effect when an entry refers to one,
        // so checking the entry's own values would report fields that are about to be replaced.
        if (!filtersOnly)
        {
            var stats = effect.targetStats.Span;
            if (stats.Length == 0)
            {
                problems.Error(source, $"{where}: `targetStats` is empty, so the effect touches nothing; list at least one of {s_stats}");
            }

            // Every entry is tested, so two bad stats give two messages, each with its index
            // counted from 0.
            for (var i = 0; i < stats.Length; i++)
            {
                if (!Enum.IsDefined(stats[i]))
                {
                    problems.Error(source, $"{where}: `targetStats` entry {i} is {(int)stats[i]}, which is no stat; allowed: {s_stats}");
                }
            }

            CheckDefined(problems, source, where, "operationType", effect.operationType);
            CheckDefined(problems, source, where, "application", effect.application);
            CheckDefined(problems, source, where, "stacking", effect.stacking);
            if (!float.IsFinite(effect.value))
            {
                problems.Error(source, $"{where}: `value` is {F(effect.value)}; it must be a finite number");
            }

            // NaN fails the comparison and infinity needs the second test. Zero is allowed because
            // it has a meaning of its own here: no time limit.
            if (!(effect.duration >= 0) || float.IsInfinity(effect.duration))
            {
                problems.Error(source, $"{where}: `duration` is {F(effect.duration)}; allowed: 0 (lasts until removed) or more seconds");
            }

            if (!(effect.tickTime >= 0) || float.IsInfinity(effect.tickTime))
            {
                problems.Error(source, $"{where}: `tickTime` is {F(effect.tickTime)}; allowed: 0 (never ticks) or more seconds");
            }

            // The length test matters twice: OnlyLastingStats returns true for an empty list, and
            // the message reads `stats[0]`. An empty list has its own error above.
            if (effect.application == EffectApplication.Instant && stats.Length > 0 && OnlyLastingStats(stats))
            {
                problems.Warning(source, $"{where}: an `Instant` effect on `{stats[0]}` does nothing; such a stat only changes through a status effect (`application` `ApplyAsStatus`)");
            }
        }

        CheckDefined(problems, source, where, "valueType", effect.valueType);
        // The range is looked at only when the value type uses it, so leftover bounds on another
        // value type are ignored. [2, 2] passes, [3, 1] is reported, and so is a bound that is NaN
        // or infinite.
        if (effect.valueType == EffectValueType.Range
            && !(float.IsFinite(effect.valueRange.X) && float.IsFinite(effect.valueRange.Y) && effect.valueRange.X <= effect.valueRange.Y))
        {
            problems.Error(source, $"{where}: `valueRange` is [{F(effect.valueRange.X)}, {F(effect.valueRange.Y)}]; a range is two finite numbers, the lower first");
        }

        CheckFlags(problems, source, where, "effectedCategories", (int)effect.effectedCategories, CategoryMask, "CombatUnitMelee, CombatUnitRanged, Hero, Common, Building, Worker");
        CheckFlags(problems, source, where, "specifiedRace", (int)effect.specifiedRace, RaceMask, "Human, Demon");
        CheckFlags(problems, source, where, "specifiedUnit", (int)effect.specifiedUnit, UnitTypeMask, string.Join(", ", Enum.GetNames<UnitType>()));
        if (effect.effectedCategories == 0)
        {
            problems.Warning(source, $"{where}: `effectedCategories` is empty, so the effect reaches no one");
        }

        // The probability counts only when `chance` is set; both 0 and 1 are accepted, and NaN is
        // reported.
        if (effect.chance && !(effect.effectChance >= 0 && effect.effectChance <= 1))
        {
            problems.Error(source, $"{where}: `effectChance` is {F(effect.effectChance)}; a probability is between 0 and 1");
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine: 0.5 prints as 0.5 even
    /// where the system writes a comma.
    /// </summary>
    public static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// True when none of the stats lies outside the five listed. One other stat in the list makes
    /// it false, because an instant effect still has something to change.
    /// </summary>
    private static bool OnlyLastingStats(ReadOnlySpan<EffectType> stats)
    {
        foreach (var stat in stats)
        {
            if (stat is not (EffectType.Damage or EffectType.Armor or EffectType.Speed or EffectType.SummonSickness or EffectType.Stun))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Phrased as "not at least" so that NaN, which fails every ordered comparison, is reported
    /// too. Negative infinity fails the minimum, and positive infinity is caught by the second
    /// test.
    /// </summary>
    private static void AtLeast(DefinitionProblems problems, string source, string where, string field, float value, float min)
    {
        if (!(value >= min) || float.IsInfinity(value))
        {
            problems.Error(source, $"{where}: `{field}` is {F(value)}; it must be a finite number of {F(min)} or more");
        }
    }

    /// <summary>
    /// Suits enums that hold one choice. IsDefined accepts only values that match a member, so an
    /// unlisted number from the file is reported with the names that are allowed.
    /// </summary>
    private static void CheckDefined<T>(DefinitionProblems problems, string source, string where, string field, T value)
        where T : struct, Enum
    {
        if (!Enum.IsDefined(value))
        {
            problems.Error(source, $"{where}: `{field}` is {Convert.ToInt32(value, CultureInfo.InvariantCulture)}, which names nothing; allowed: {string.Join(", ", Enum.GetNames<T>())}");
        }
    }

    /// <summary>
    /// Clearing the mask's bits leaves only unknown ones. With mask 31, value 5 leaves 0 and
    /// passes, while 33 leaves 32 and is reported. Zero passes, so a field that must not be empty
    /// needs a check of its own.
    /// </summary>
    private static void CheckFlags(DefinitionProblems problems, string source, string where, string field, int value, int mask, string allowed)
    {
        if ((value & ~mask) != 0)
        {
            problems.Error(source, $"{where}: `{field}` is {value}, which holds bits that name nothing; allowed: a combination of {allowed}");
        }
    }
}
