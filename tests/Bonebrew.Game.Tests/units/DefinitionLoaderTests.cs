/*
 * Checks how the three definition texts become linked databases, and what is reported when they
 * don't fit together. The tests start from the good texts in `DefinitionFixture`, replace one
 * fragment or more, and load the result. Errors stop the load with a `DefinitionException` that
 * carries every problem found, while warnings come back with the loaded definitions and also go to
 * the log. The expected texts are part of the contract here, so rewording a loader message means
 * changing the matching test.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class DefinitionLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a capture holds the messages of
    /// one test and is disposed before they can mix with the next.
    /// </summary>
    private readonly LogCapture _log = new();


    public void Dispose() => _log.Dispose();

    [Fact]
    public void AGoodSetLoadsIntoTheThreeDatabasesInAuthoredOrder()
    {
        var definitions = DefinitionFixture.Load();

        // With no warnings from the good set, a warning seen in another test must come from that
        // test's own edit.
        Assert.Empty(definitions.warnings);
        // The text says `Archer`, but ids are lower-cased names, and they come out in file order
        // rather than sorted.
        Assert.Equal(["archer", "skeleton", "hero"], definitions.units.Ids);
        Assert.Equal(["slash", "arrow", "raise"], definitions.abilities.Ids);
        Assert.Equal(["summon_sickness", "stun", "burn", "weaken"], definitions.statusEffects.Ids);
        // The player is the same object that a lookup gives, not a second copy, so a change made
        // through one is seen through the other.
        Assert.Same(definitions.units.GetUnitData("hero"), definitions.units.playerData);
        Assert.Equal("Unit_Fighter", definitions.units.unitDefaultPrefab);

        var archer = definitions.units.GetUnitData("archer");
        Assert.Equal((Race.Demon, UnitCategory.CombatUnitRanged, UnitType.Archer, 70, 50, 7f), (archer.race, archer.unitCategory, archer.type, archer.maxHealth, archer.recruitCost, archer.recruitCooldown));

        // Members left out keep the definitions' defaults.
        var skeleton = definitions.units.GetUnitData("skeleton");
        // The skeleton's entry sets none of these six values. They are written out as literals, so
        // a changed default in the unit definition fails here.
        Assert.Equal((100, 5f, 5f, 5f, 15f, 0.65f), (skeleton.maxHealth, skeleton.damage, skeleton.movementSpeed, skeleton.aggroOnRadius, skeleton.aggroOffRadius, skeleton.sizeRadius));
        var slash = definitions.abilities.GetAbility("slash");
        Assert.Equal((3f, 90f, 0f, AbilityData.Target.Enemy, AbilityData.Impact.Target), (slash.aoeRadius, slash.coneAngle, slash.castTime, slash.target, slash.impact));
    }

    [Fact]
    public void StackingRulesAndEnumsReadAsNamesOrNumbers()
    {
        var statusEffects = DefinitionFixture.Load().statusEffects;

        Assert.Equal(Stacking.Refresh, statusEffects.Search("stun").stacking);
        Assert.Equal(Stacking.Upgrade, statusEffects.Search("burn").stacking);
        // `weaken` is written with numbers only: `operationType` 1, `application` 1,
        // `effectedCategories` 7 and `stacking` 0 have to give the same values as the names would.
        var weaken = statusEffects.Search("weaken");
        Assert.Equal(
            (Stacking.Ignore, StatOperation.Multiplicative, EffectApplication.ApplyAsStatus, UnitCategory.Common),
            (weaken.stacking, weaken.operationType, weaken.application, weaken.effectedCategories));
        // The stat 3 is listed twice and stays twice; removing duplicates while loading would
        // weaken the effect, since each listing is applied.
        Assert.Equal(new[] { EffectType.Damage, EffectType.Damage }, weaken.targetStats.ToArray());
        // A comma-separated string of names reads as the combined flags.
        Assert.Equal(UnitCategory.Common | UnitCategory.Worker, statusEffects.Search("burn").effectedCategories);
    }

    [Fact]
    public void AnEntryNamingAStatusEffectIsFilledFromItAndKeepsItsOwnFilters()
    {
        var definitions = DefinitionFixture.Load();
        // This entry writes only the status effect's id and its own filters. Its stats, duration
        // and stacking can come only from the `stun` definition.
        var entry = definitions.abilities.GetAbility("arrow").effects[1];
        var stun = definitions.statusEffects.Search("stun");

        Assert.True(entry.isStatusEffect);
        Assert.Equal(("stun", EffectApplication.ApplyAsStatus, 1f, Stacking.Refresh), (entry.effect.uid, entry.effect.application, entry.effect.duration, entry.effect.stacking));
        Assert.Equal(stun.targetStats.ToArray(), entry.effect.targetStats.ToArray());
        // These three come from the entry itself. `stun` reaches `Common`, so seeing
        // `CombatUnitMelee` here shows that filling the entry did not overwrite its narrower
        // filter.
        Assert.Equal((UnitCategory.CombatUnitMelee, true, 0.5f), (entry.effect.effectedCategories, entry.effect.chance, entry.effect.effectChance));
        // The filters must not flow back either: `stun` in the database still reaches everyone it
        // did before.
        Assert.Equal(UnitCategory.Common, stun.effectedCategories);
    }

    [Fact]
    public void LookupsOfUnknownIdsNameTheIdOrGiveTheEmptyEffect()
    {
        var definitions = DefinitionFixture.Load();

        // An unknown unit or ability throws, and the unit message also lists the defined ids so
        // that a typing mistake is easy to spot.
        var unit = Assert.Throws<KeyNotFoundException>(() => definitions.units.GetUnitData("lich"));
        Assert.Contains("Unit `lich` is not defined", unit.Message);
        Assert.Contains("archer, skeleton, hero", unit.Message);
        var ability = Assert.Throws<KeyNotFoundException>(() => definitions.abilities.GetAbility("volley"));
        Assert.Contains("Ability `volley` is not defined", ability.Message);

        // Status effects follow a different rule: an unknown or null id gives the empty effect
        // instead of throwing, so callers have to compare with `Effect.Empty` if a miss matters to
        // them.
        Assert.Equal(Effect.Empty, definitions.statusEffects.Search("frenzy"));
        Assert.Equal(Effect.Empty, definitions.statusEffects.Search(null));
        Assert.Equal("Vfx_Stun", definitions.statusEffects.GetEffectVfx("stun"));
        // `burn` is a defined effect without a visual, which gives null just as an unknown id
        // might be expected to.
        Assert.Null(definitions.statusEffects.GetEffectVfx("burn"));
        Assert.Null(definitions.statusEffects.GetEffectVfx(string.Empty));
    }

    [Fact]
    public void ASearchedStatusEffectIsACopy()
    {
        var statusEffects = DefinitionFixture.Load().statusEffects;
        var burn = statusEffects.Search("burn");
        // Both a plain number and the stat list are changed, because a copy that still shared its
        // list with the database could pass the first check and fail the second.
        burn.value = 40;
        burn.targetStats = new[] { EffectType.Heal };

        Assert.Equal(0.5f, statusEffects.Search("burn").value);
        Assert.Equal(new[] { EffectType.DealDamage }, statusEffects.Search("burn").targetStats.ToArray());
    }

    /// <summary>
    /// Each row is a file key, a fragment of the good text, its replacement, and the start of the
    /// problem expected. Positions in the messages count from zero, so `effect 1` is the second
    /// entry of `arrow` and `unit 1` is the skeleton, which is named by position once its name is
    /// blank. The `ARCHER` row shows that ids collide after lower-casing: it clashes with `Archer`.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        { "units", "\"abilities\": [\"arrow\"], \"recruitCost\"", "\"abilities\": [\"volley\"], \"recruitCost\"", "defs/units.json: unit `archer`: ability `volley` is not defined; defined abilities are listed in defs/abilities.json" },
        { "units", "\"prefab\": \"Visual_Archer\"", "\"prefab\": \"Visual_Bowman\"", "defs/units.json: unit `archer`: `prefab` template `Visual_Bowman` is not registered" },
        { "units", "\"unitDefaultPrefab\": \"Unit_Fighter\"", "\"unitDefaultPrefab\": \"Unit_Soldier\"", "defs/units.json: the database: `unitDefaultPrefab` template `Unit_Soldier` is not registered" },
        { "units", "\"effects\": [\"burn\"]", "\"effects\": [\"frenzy\"]", "defs/units.json: unit `skeleton`: status effect `frenzy` is not defined; defined status effects are listed in defs/status_effects.json" },
        { "units", "\"player\": \"hero\"", "\"player\": \"lich\"", "defs/units.json: `player`: unit `lich` is not defined" },
        { "units", "\"name\": \"Skeleton\"", "\"name\": \"ARCHER\"", "defs/units.json: unit `archer`: is defined twice" },
        { "units", "\"name\": \"Skeleton\"", "\"name\": \"\"", "defs/units.json: unit 1: `name` is missing" },
        { "units", "\"unitCategory\": \"CombatUnitMelee\", ", string.Empty, "defs/units.json: unit `skeleton`: `unitCategory` is empty" },
        { "units", "\"maxHealth\": 70", "\"maxHealth\": 0", "defs/units.json: unit `archer`: `maxHealth` is 0; a unit needs at least 1 health" },
        { "units", "\"aggroOffRadius\": 9", "\"aggroOffRadius\": 4", "defs/units.json: unit `hero`: `aggroOffRadius` is 4, below `aggroOnRadius` 9" },
        { "units", "\"recruitCooldown\": 7", "\"recruitCooldown\": -7", "defs/units.json: unit `archer`: `recruitCooldown` is -7" },
        { "units", "\"type\": \"Archer\"", "\"type\": \"Bowman\"", "defs/units.json: does not parse as a units file" },
        { "units", "\"type\": \"Archer\"", "\"type\": 4096", "defs/units.json: unit `archer`: `type` is 4096, which holds bits that name nothing" },
        { "abilities", "\"type\": \"Projectile\",", "\"type\": \"Projectile\", \"impact\": \"Cone\",", "defs/abilities.json: ability `arrow`: `impact` `Cone` is offered for melee abilities only, and this ability's `type` is `Projectile`" },
        { "abilities", "\"type\": \"Projectile\",", "\"type\": 9,", "defs/abilities.json: ability `arrow`: `type` is 9, which names nothing" },
        { "abilities", "\"statusEffectId\": \"stun\"", "\"statusEffectId\": \"daze\"", "defs/abilities.json: ability `arrow`: effect 1: status effect `daze` is not defined; defined status effects are listed in defs/status_effects.json" },
        { "abilities", "\"isStatusEffect\": true, ", string.Empty, "defs/abilities.json: ability `arrow`: effect 1: `statusEffectId` `stun` is set but `isStatusEffect` is false" },
        { "abilities", "\"effectChance\": 0.5", "\"effectChance\": 1.5", "defs/abilities.json: ability `arrow`: effect 1 (`stun`): `effectChance` is 1.5; a probability is between 0 and 1" },
        { "abilities", "\"duration\": 0,", "\"duration\": -2,", "defs/abilities.json: ability `arrow`: effect 0: `duration` is -2; allowed: 0 (lasts until removed) or more seconds" },
        { "abilities", "\"summon\": \"skeleton\"", "\"summon\": \"zombie\"", "defs/abilities.json: ability `raise`: `summon` unit `zombie` is not defined; defined units are listed in defs/units.json" },
        { "abilities", "\"limit\": 2", "\"limit\": 0", "defs/abilities.json: ability `raise`: `limit` is 0" },
        { "abilities", "\"id\": \"slash\", \"type\": \"Melee\"", "\"id\": \"slash\", \"type\": \"Aura\"", "defs/abilities.json: ability `slash`: `tickTime` is 0; an aura delivers once every `tickTime` seconds, which must be above 0" },
        { "abilities", "\"range\": 1.5", "\"range\": -1.5", "defs/abilities.json: ability `slash`: `range` is -1.5" },
        { "abilities", "\"projectilePrefab\": \"Projectile_Arrow\"", "\"projectilePrefab\": \"Projectile_Spear\"", "defs/abilities.json: ability `arrow`: `projectilePrefab` template `Projectile_Spear` is not registered" },
        { "abilities", "\"id\": \"raise\"", "\"id\": \"slash\"", "defs/abilities.json: ability `slash`: is defined twice" },
        { "status", "\"duration\": 3,", "\"duration\": -3,", "defs/status_effects.json: status effect `burn`: `duration` is -3; allowed: 0 (lasts until removed) or more seconds" },
        { "status", "\"tickTime\": 1,", "\"tickTime\": -1,", "defs/status_effects.json: status effect `burn`: `tickTime` is -1" },
        { "status", "\"targetStats\": [\"Stun\"]", "\"targetStats\": []", "defs/status_effects.json: status effect `stun`: `targetStats` is empty" },
        { "status", "\"targetStats\": [3, 3]", "\"targetStats\": [3, 42]", "defs/status_effects.json: status effect `weaken`: `targetStats` entry 1 is 42, which is no stat" },
        { "status", "\"uid\": \"weaken\"", "\"uid\": \"burn\"", "defs/status_effects.json: status effect `burn`: is defined twice" },
        { "status", "\"stun\": \"Vfx_Stun\"", "\"stun\": \"Vfx_Daze\"", "defs/status_effects.json: statusEffectVfx `stun`: template `Vfx_Daze` is not registered" },
        { "status", "\"uid\": \"summon_sickness\"", "\"uid\": \"sickness\"", "defs/status_effects.json: status effect `summon_sickness` is not defined, but summon ability `raise` marks its summons with it" },
        { "status", "\"value\": 0.5,", "\"value\": 0.5, \"valueType\": \"Range\", \"valueRange\": [4, 2],", "defs/status_effects.json: status effect `burn`: `valueRange` is [4, 2]; a range is two finite numbers, the lower first" },
        { "status", "\"value\": 0.5,", "\"value\": 0.5, \"valueRange\": [4],", "defs/status_effects.json: does not parse as a status effects file" },
        { "status", "\"stacking\": 0", "\"stacking\": 5", "defs/status_effects.json: status effect `weaken`: `stacking` is 5, which names nothing" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileFailsNamingTheFileTheEntryAndTheField(string file, string find, string replace, string expected)
    {
        // The key `status` takes the default branch here but is compared by name below, so a new
        // row must spell it exactly for its broken text to be loaded.
        var original = file switch
        {
            "units" => DefinitionFixture.Units,
            "abilities" => DefinitionFixture.Abilities,
            _ => DefinitionFixture.StatusEffects,
        };
        // `Replace` returns the text unchanged when nothing matches. Without this check, a
        // reworded fixture would show up as a missing exception instead of a stale row.
        Assert.True(original.Contains(find, StringComparison.Ordinal), $"the fixture `{file}` holds no `{find}` to break");
        var broken = original.Replace(find, replace, StringComparison.Ordinal);

        // Just one text is broken; null for the others keeps the good versions, so the fault has a
        // single source.
        var error = Assert.Throws<DefinitionException>(() => DefinitionFixture.Load(
            units: file == "units" ? broken : null,
            abilities: file == "abilities" ? broken : null,
            statusEffects: file == "status" ? broken : null));

        // One edit may cause several problems, so any of them may match. Renaming the skeleton to
        // `ARCHER`, for example, also takes away the unit that `raise` summons. Matching the start
        // lets a message go on with further advice after the part checked.
        Assert.True(error.Problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{file} with `{find}` → `{replace}`: expected a problem starting \"{expected}\"; got:\n{string.Join("\n", error.Problems)}");
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void EveryProblemOfEveryFileIsReportedOnce()
    {
        // Four faults are spread over the three texts: the unknown ability `bite`, the unknown
        // player `lich`, a `limit` of 0 and a `duration` of -3. The loader has to go on after the
        // first one and through all three files.
        var error = Assert.Throws<DefinitionException>(() => DefinitionFixture.Load(
            units: DefinitionFixture.Units.Replace("\"abilities\": [\"slash\"]", "\"abilities\": [\"bite\"]", StringComparison.Ordinal).Replace("\"player\": \"hero\"", "\"player\": \"lich\"", StringComparison.Ordinal),
            abilities: DefinitionFixture.Abilities.Replace("\"limit\": 2", "\"limit\": 0", StringComparison.Ordinal),
            statusEffects: DefinitionFixture.StatusEffects.Replace("\"duration\": 3,", "\"duration\": -3,", StringComparison.Ordinal)));

        // The exact count also catches repeats: `burn` has the bad duration and is used by the
        // skeleton, yet it may be reported only where it is defined.
        Assert.True(error.Problems.Count == 4, "expected four problems, got:\n" + string.Join("\n", error.Problems));
        Assert.StartsWith("Combat definitions failed to load: 4 problems:", error.Message);
    }

    [Fact]
    public void AFileThatDoesNotParseIsReportedWithoutCascadingIntoTheOthers()
    {
        // The JSON breaks off in the middle of an entry, so no ability can be read. The units
        // still name `arrow`, `slash` and `raise`, and those references must not be reported as
        // undefined, since that would bury the real cause.
        var error = Assert.Throws<DefinitionException>(() => DefinitionFixture.Load(abilities: "{\"abilities\": [ {\"id\": "));

        var problem = Assert.Single(error.Problems);
        Assert.StartsWith("defs/abilities.json: does not parse as an abilities file", problem);
    }

    [Fact]
    public void WhatLoadsButLooksUnintendedIsAWarningAndIsLogged()
    {
        // The new ability `haste` leaves out `application` and `effectedCategories`. Its effect is
        // therefore `Instant` on `Speed` and reaches no category, which gives one warning for
        // each. No unit uses `haste`, so the units file adds none.
        var abilities = DefinitionFixture.Abilities.Replace(
            "{\"id\": \"raise\"",
            "{\"id\": \"haste\", \"range\": 1, \"effects\": [{\"effect\": {\"targetStats\": [\"Speed\"], \"value\": 2}}]},\n{\"id\": \"raise\"",
            StringComparison.Ordinal);

        var definitions = DefinitionFixture.Load(abilities: abilities);

        Assert.Equal(2, definitions.warnings.Count);
        Assert.Contains(definitions.warnings, w => w.StartsWith("defs/abilities.json: ability `haste`: effect 0: an `Instant` effect on `Speed` does nothing", StringComparison.Ordinal));
        Assert.Contains(definitions.warnings, w => w.StartsWith("defs/abilities.json: ability `haste`: effect 0: `effectedCategories` is empty, so the effect reaches no one", StringComparison.Ordinal));
        // The count matches the returned warnings, so each is logged once.
        Assert.Equal(2, _log.Messages.Count(m => m.Kind == LogKind.Warning));
    }

    [Fact]
    public void AnAuraThatOutreachesTheUnitsAttacksIsAWarning()
    {
        // Swapping `arrow` for `slash` cuts the hero's longest attack from 9 to 1.5, while the
        // summon ability `raise` keeps its range of 6. The summon range is compared with the
        // attacks and does not count as one, otherwise 6 would be the longest and nothing would be
        // reported.
        var units = DefinitionFixture.Units.Replace("\"abilities\": [\"arrow\", \"raise\"]", "\"abilities\": [\"slash\", \"raise\"]", StringComparison.Ordinal);

        var warning = Assert.Single(DefinitionFixture.Load(units: units).warnings);

        Assert.StartsWith("defs/units.json: unit `hero`: ability `raise` has `range` 6, beyond the unit's longest attack 1.5", warning);
    }
}
