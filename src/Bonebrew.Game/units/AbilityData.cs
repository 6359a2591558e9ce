using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>
/// The definition of one ability, as authored in <c>defs/abilities.json</c>: how it reaches (type,
/// range, footprint), when (cast time, cooldown) and what it delivers (its effects, in order).
/// Shared by every unit that has it and read-only once loaded. Distances in world units, times in seconds.
/// </summary>
public sealed class AbilityData
{
    /// <summary>The ability id, the key units list it by.</summary>
    public string id = string.Empty;

    /// <summary>Short label shown upper-cased in the unit info panel.</summary>
    public string simplifiedName = string.Empty;

    /// <summary>Who the ability acts on; <see cref="Target.Self"/> and <see cref="Target.Friendly"/> both mean the caster. Default <see cref="Target.Enemy"/>.</summary>
    public Target target;

    /// <summary>How the ability delivers its effects. Default <see cref="Type.Melee"/>.</summary>
    public Type type;

    /// <summary>Reach between body edges (both radii are added); for necromancy the search radius for bodies. Default 10.</summary>
    public float range = 10;

    /// <summary>The footprint of a hit. Default <see cref="Impact.Target"/>.</summary>
    public Impact impact;

    /// <summary>Radius of area and cone impacts and of radius auras; default 3.</summary>
    public float aoeRadius = 3;

    /// <summary>Full opening angle of a cone impact, in degrees; default 90.</summary>
    public float coneAngle = 90;

    /// <summary>Seconds after firing before the ability can start again; default 1.</summary>
    public float cooldown = 1;

    /// <summary>Seconds from start to effect; default 0.</summary>
    public float castTime;

    /// <summary>Aggro added on the receiver toward the caster per delivery.</summary>
    public int aggro;

    /// <summary>Whether a movement of the caster cancels a cast in progress.</summary>
    public bool interruptable;

    /// <summary>Aura lifetime in seconds; 0: while the aura's target is alive.</summary>
    public float duration;

    /// <summary>Aura delivery period in seconds.</summary>
    public float tickTime;

    /// <summary>Unit id a summon ability creates.</summary>
    public string? summon;

    /// <summary>Most summons of this ability alive at once.</summary>
    public int limit;

    public SummonType summonType;

    /// <summary>Which team a radius aura affects. Default <see cref="Target.Enemy"/>.</summary>
    public Target auraTarget;

    /// <summary>The ability's effects, in delivery order.</summary>
    public List<EffectWrap> effects = [];

    /// <summary>Key of the projectile template; none: the resources' default projectile.</summary>
    public string? projectilePrefab;

    /// <summary>Key of the cast or impact visual effect; none: the resources' default where a visual is always shown.</summary>
    public string? spellVfx;

    private Effect[] _effectsForApplyingCache = [];

    /// <summary>Who an ability acts on.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Target>))]
    public enum Target
    {
        Enemy = 0,
        Self = 1,
        Friendly = 2,
    }

    /// <summary>How an ability delivers its effects.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Type>))]
    public enum Type
    {
        Melee = 0,
        Projectile = 1,
        Range = 2,
        Aura = 3,
        Summon = 4,
    }

    /// <summary>The footprint of a hit.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Impact>))]
    public enum Impact
    {
        /// <summary>The target only.</summary>
        Target = 0,

        /// <summary>Every enemy within <see cref="aoeRadius"/> of the target.</summary>
        AoE = 1,

        /// <summary>Every enemy within <see cref="aoeRadius"/> of the target inside a cone from the caster toward it; melee only.</summary>
        Cone = 2,
    }

    /// <summary>
    /// The <see cref="EffectWrap.effect"/> of every entry of <see cref="effects"/>, in order; built on
    /// first use and kept (an empty cache is rebuilt, so a definition filled after the first read
    /// still shows its effects). Elements read from the span are copies.
    /// </summary>
    [JsonIgnore]
    public ReadOnlySpan<Effect> effectsForApplying
    {
        get
        {
            // PERF: abilities read this on every delivery; a span over a cached array costs nothing.
            if (_effectsForApplyingCache.Length == 0 && effects.Count > 0)
            {
                var built = new Effect[effects.Count];
                for (var i = 0; i < built.Length; i++)
                {
                    built[i] = Search(effects[i]);
                }

                _effectsForApplyingCache = built;
            }

            return _effectsForApplyingCache;
        }
    }

    /// <summary>The effect an entry delivers.</summary>
    public static Effect Search(in EffectWrap wrap) => wrap.effect;

    /// <summary>Whether <paramref name="candidate"/> is allowed for this ability: a cone impact is offered for melee abilities only.</summary>
    public bool ConeCheck(Impact candidate) => candidate != Impact.Cone || type == Type.Melee;

    /// <summary>This definition's entry of the tuning document, under <paramref name="abilityId"/>.</summary>
    public ParsedAbility ToParsed(string abilityId) => new()
    {
        id = abilityId,
        range = range,
        impact = (int)impact,
        aoeRadius = aoeRadius,
        cooldown = cooldown,
        castTime = castTime,
        aggro = aggro,
    };

    /// <summary>
    /// Takes the six tuned values of <paramref name="parsed"/> (not its id; cone angle and the rest
    /// are not part of the document). An impact number that names no footprint is refused.
    /// </summary>
    public void Copy(ParsedAbility parsed)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        if (!Enum.IsDefined((Impact)parsed.impact))
        {
            throw new ArgumentOutOfRangeException(nameof(parsed), $"Ability `{parsed.id}`: `impact` {parsed.impact} names no footprint; allowed: 0 (Target), 1 (AoE), 2 (Cone).");
        }

        range = parsed.range;
        impact = (Impact)parsed.impact;
        aoeRadius = parsed.aoeRadius;
        cooldown = parsed.cooldown;
        castTime = parsed.castTime;
        aggro = parsed.aggro;
    }

    public override string ToString() => $"AbilityData `{id}`";

    /// <summary>
    /// One entry of an ability's effect list. When <see cref="isStatusEffect"/> is set, the entry
    /// was filled from the named status effect <see cref="statusEffectId"/> (at load, by
    /// <see cref="Copy"/>); at run time only <see cref="effect"/> is used.
    /// </summary>
    public record struct EffectWrap
    {
        public bool isStatusEffect;

        public string? statusEffectId;

        public Effect effect;

        public EffectWrap()
        {
            effect = new Effect();
        }

        /// <summary>Takes what the named status effect decides into <see cref="effect"/>; the entry keeps its own value type and range, receiver filters and chance.</summary>
        public void Copy(in Effect from) => effect.Copy(from);
    }
}
