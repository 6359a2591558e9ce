/*
 * Holds three JSON texts that refer to one another and loads them for the definition tests. A test
 * edits one text and hands it to `Load`; `Texts` fills in the other two, and
 * `DefinitionLoader.Parse` checks the set against the template keys. Tests find fragments of these
 * texts by exact match, so spacing matters as much as values.
 */
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

/// <summary>A small set of definition files that load cleanly, and the template keys they name.</summary>
internal static class DefinitionFixture
{
    /// <summary>
    /// A prefab or effect template named in the texts but missing here is reported as not
    /// registered.
    /// </summary>
    public static readonly string[] Templates = ["Unit_Fighter", "Visual_Archer", "Projectile_Arrow", "Vfx_Stun"];

    /// <summary>
    /// `summon_sickness` has to stay because the summon ability `raise` marks its summons with it.
    /// `weaken` writes its enums as numbers: 7 reads as `Common`, 0 as `Ignore`.
    /// </summary>
    public const string StatusEffects = """
        {"effects": [
          {"uid": "summon_sickness", "targetStats": ["SummonSickness"], "application": "ApplyAsStatus", "duration": 20, "effectedCategories": "Common", "stacking": "Refresh"},
          {"uid": "stun", "targetStats": ["Stun"], "application": "ApplyAsStatus", "duration": 1, "effectedCategories": "Common", "stacking": "Refresh"},
          {"uid": "burn", "targetStats": ["DealDamage"], "operationType": "Multiplicative", "application": "ApplyAsStatus", "value": 0.5, "duration": 3, "tickTime": 1, "effectedCategories": "Common, Worker", "stacking": "Upgrade"},
          {"uid": "weaken", "targetStats": [3, 3], "operationType": 1, "application": 1, "value": 0.9, "duration": 2, "effectedCategories": 7, "stacking": 0}
        ],
        "statusEffectVfx": {"stun": "Vfx_Stun"}}
        """;

    /// <summary>
    /// `raise` reaches 6, inside the 9 of `arrow`, which keeps the hero holding both free of a
    /// range warning.
    /// </summary>
    public const string Abilities = """
        {"abilities": [
          {"id": "slash", "type": "Melee", "range": 1.5, "cooldown": 1.2, "effects": [
            {"effect": {"targetStats": ["DealDamage"], "operationType": "Multiplicative", "value": 1, "effectedCategories": "Common"}}]},
          {"id": "arrow", "type": "Projectile", "range": 9, "projectilePrefab": "Projectile_Arrow", "effects": [
            {"effect": {"targetStats": ["DealDamage"], "operationType": "Multiplicative", "value": 1, "duration": 0, "effectedCategories": "Common"}},
            {"isStatusEffect": true, "statusEffectId": "stun", "effect": {"effectedCategories": "CombatUnitMelee", "chance": true, "effectChance": 0.5}}]},
          {"id": "raise", "target": "Self", "type": "Summon", "range": 6, "summon": "skeleton", "limit": 2, "summonType": "Necromancy"}
        ]}
        """;

    /// <summary>
    /// The skeleton omits health and radii so that defaults show, and the hero's equal aggro radii
    /// of 9 sit exactly on the allowed limit.
    /// </summary>
    public const string Units = """
        {"player": "hero", "unitDefaultPrefab": "Unit_Fighter", "units": [
          {"name": "Archer", "prefab": "Visual_Archer", "race": "Demon", "unitCategory": "CombatUnitRanged", "type": "Archer", "maxHealth": 70, "abilities": ["arrow"], "recruitCost": 50, "recruitCooldown": 7},
          {"name": "Skeleton", "unitCategory": "CombatUnitMelee", "type": "Skeleton", "abilities": ["slash"], "effects": ["burn"]},
          {"name": "Hero", "unitCategory": "Hero", "type": "Hero", "aggroOnRadius": 9, "aggroOffRadius": 9, "abilities": ["arrow", "raise"]}
        ]}
        """;

    /// <summary>
    /// Only null selects the good text; an empty string goes to the loader as given.
    /// </summary>
    public static DefinitionTexts Texts(string? units = null, string? abilities = null, string? statusEffects = null) =>
        new(units ?? Units, abilities ?? Abilities, statusEffects ?? StatusEffects);

    public static CombatDefinitions Load(string? units = null, string? abilities = null, string? statusEffects = null) =>
        DefinitionLoader.Parse(Texts(units, abilities, statusEffects), Templates);
}
