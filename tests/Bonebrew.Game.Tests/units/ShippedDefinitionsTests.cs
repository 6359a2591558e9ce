/*
 * Loads the real definition files and checks that the roster, abilities, status effects and
 * template keys agree with what the game code expects. ContentRoot finds the content folder from
 * the test's output directory, and LoadShipped reads it afresh for each test that needs the
 * definitions. Log echo to standard error is switched off for the length of a test and put back by
 * Dispose. Most failures therefore point to a content file and a list in code that have drifted
 * apart, and the messages name the entry to look at.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

/// <summary>The content check: every shipped definition file in <c>content/defs/</c> loads with no problem at all.</summary>
public sealed class ShippedDefinitionsTests : IDisposable
{
    /// <summary>
    /// Holds the process-wide setting from before the test. Field initializers run before the
    /// constructor body, so the old value is read before it is overwritten.
    /// </summary>
    private readonly bool _echo = Log.WriteToStandardError;

    public ShippedDefinitionsTests() => Log.WriteToStandardError = false;

    public void Dispose() => Log.WriteToStandardError = _echo;

    /// <summary>
    /// Climbs from the test binaries towards the drive root until a `content` folder holding the
    /// units file turns up. Looking for the file and not just the folder skips an unrelated or
    /// partial `content` directory on the way. Reaching the root without a match throws, so a wrong
    /// layout fails loudly.
    /// </summary>
    private static string ContentRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(candidate, DefinitionLoader.UnitsKey)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No `content/{DefinitionLoader.UnitsKey}` above {AppContext.BaseDirectory}.");
    }

    private static Task<CombatDefinitions> LoadShipped() =>
        DefinitionLoader.LoadAsync(new AssetLoader(ContentRoot()), UnitVisualKeys.All);

    [Fact]
    public async Task EveryShippedFileLoadsWithoutErrorsOrWarnings()
    {
        var definitions = await LoadShipped();

        // Warnings do not stop the load, so they are checked here and joined into the message to
        // show them together.
        Assert.True(definitions.warnings.Count == 0, "shipped definitions raised warnings:\n" + string.Join("\n", definitions.warnings));
    }

    [Fact]
    public void EveryJsonFileInTheFolderIsOneTheLoaderReads()
    {
        var folder = Path.Combine(ContentRoot(), "defs");
        var read = new[] { DefinitionLoader.UnitsKey, DefinitionLoader.AbilitiesKey, DefinitionLoader.StatusEffectsKey };
        // Looks at the top level of the folder only; a JSON file in a subfolder is not seen by
        // this check.
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            // Built with a forward slash on every platform, because the loader's keys are compared
            // as plain text.
            var key = "defs/" + Path.GetFileName(file);
            Assert.True(read.Contains(key), $"`{key}` is shipped but no loader reads it, so nothing checks it");
        }
    }

    /// <summary>
    /// Adding a unit to the content needs no row here, but removing or renaming a listed one breaks
    /// its row. The category must match exactly, not just share a flag.
    /// </summary>
    [Theory]
    [InlineData("pikeman", UnitCategory.CombatUnitMelee)]
    [InlineData("archer", UnitCategory.CombatUnitRanged)]
    [InlineData("berserker", UnitCategory.CombatUnitMelee)]
    [InlineData("shieldsman", UnitCategory.CombatUnitMelee)]
    [InlineData("miner", UnitCategory.Worker)]
    [InlineData("follower", UnitCategory.Worker)]
    [InlineData("skeleton", UnitCategory.CombatUnitMelee)]
    [InlineData("demon", UnitCategory.CombatUnitMelee)]
    [InlineData("hero", UnitCategory.Hero)]
    [InlineData("player_cauldron", UnitCategory.Building)]
    [InlineData("enemy_cauldron", UnitCategory.Building)]
    [InlineData("footman", UnitCategory.CombatUnitMelee)]
    [InlineData("javelineer", UnitCategory.CombatUnitRanged)]
    [InlineData("guardsman", UnitCategory.CombatUnitMelee)]
    [InlineData("mage", UnitCategory.CombatUnitRanged)]
    [InlineData("watchtower", UnitCategory.Building)]
    [InlineData("knight", UnitCategory.CombatUnitMelee)]
    [InlineData("crossbowman", UnitCategory.CombatUnitRanged)]
    [InlineData("priest", UnitCategory.CombatUnitRanged)]
    public async Task TheRosterHoldsEveryKindTheGameAsksFor(string id, UnitCategory category)
    {
        var units = (await LoadShipped()).units;

        Assert.True(units.TryGetUnitData(id, out var data), $"unit `{id}` is missing from the roster");
        Assert.True(data.unitCategory == category, $"unit `{id}` is {data.unitCategory}, expected {category}");
    }

    /// <summary>
    /// Collects what the abilities use into sets, then compares the sets with the enums and the
    /// trajectory table, so an enum value that no ability uses fails the test.
    /// </summary>
    [Fact]
    public async Task TheRosterUsesEveryKindOfAbilityImpactAndStatusEffect()
    {
        var definitions = await LoadShipped();
        var types = new HashSet<AbilityData.Type>();
        var impacts = new HashSet<AbilityData.Impact>();
        var necromancy = false;
        var projectiles = new HashSet<string>();
        foreach (var id in definitions.abilities.Ids)
        {
            var ability = definitions.abilities.GetAbility(id);
            types.Add(ability.type);
            impacts.Add(ability.impact);
            necromancy |= ability.summonType == SummonType.Necromancy;
            if (ability.projectilePrefab != null)
            {
                projectiles.Add(ability.projectilePrefab);
            }
        }

        // A set holds each value once, so equal counts mean that the abilities cover as many
        // distinct values as the enum lists.
        Assert.Equal(Enum.GetValues<AbilityData.Type>().Length, types.Count);
        Assert.Equal(Enum.GetValues<AbilityData.Impact>().Length, impacts.Count);
        Assert.True(necromancy, "no ability raises the dead");
        // Both sides are sorted because sets and dictionary keys promise no order. The match works
        // both ways: a projectile without a trajectory fails, and so does a trajectory that no
        // ability uses.
        Assert.Equal(UnitVisualKeys.ProjectileTrajectories.Keys.Order(), projectiles.Order());

        foreach (var uid in new[] { "summon_sickness", "stun", "armor", "burning", "slow", "life_steal", "heal_on_kill", "convert_on_kill" })
        {
            Assert.True(definitions.statusEffects.Contains(uid), $"status effect `{uid}` is missing");
        }
    }

    [Fact]
    public async Task EveryListedTemplateKeyIsNamedBySomeDefinition()
    {
        var definitions = await LoadShipped();
        // The element type is nullable because optional keys, such as the projectile of an ability
        // that has none, go in as null. A null entry does no harm, as only the keys in
        // UnitVisualKeys.All are looked up.
        var named = new HashSet<string?>
        {
            definitions.units.statusPrefab,
            definitions.units.unitDefaultPrefab,
            definitions.units.unitWorkerPrefab,
            definitions.units.unitVisualPrefab,
        };
        foreach (var id in definitions.units.Ids)
        {
            named.Add(definitions.units.GetUnitData(id).prefab);
        }

        foreach (var id in definitions.abilities.Ids)
        {
            named.Add(definitions.abilities.GetAbility(id).projectilePrefab);
            named.Add(definitions.abilities.GetAbility(id).spellVfx);
        }

        foreach (var key in definitions.statusEffects.statusEffectVfx.Values)
        {
            named.Add(key);
        }

        // Checks one direction only: a listed key must be named, while a named key that is not
        // listed passes here.
        foreach (var key in UnitVisualKeys.All)
        {
            Assert.True(named.Contains(key), $"`{key}` is listed in UnitVisualKeys but no definition names it");
        }
    }

    [Fact]
    public async Task NoTwoFighterKindsShareTheirNumbers()
    {
        var units = (await LoadShipped()).units;
        var seen = new Dictionary<(int, float, float, float, string), string>();
        foreach (var id in units.Ids)
        {
            var data = units.GetUnitData(id);
            // Common is tested as a mask, so a unit sharing no bit with it is skipped and may
            // repeat another's numbers.
            if ((data.unitCategory & UnitCategory.Common) == 0)
            {
                continue;
            }

            // Name, price and drops are left out of the key, so units differing only in those
            // count as twins. Abilities are joined in their listed order, so the same abilities in
            // another order make a different key.
            var key = (data.maxHealth, data.damage, data.movementSpeed, data.sizeRadius, string.Join(",", data.abilities));
            Assert.False(seen.TryGetValue(key, out var twin), $"`{id}` fights exactly like `{twin}`: {key}");
            seen[key] = id;
        }
    }

    [Fact]
    public async Task ShopUnitsArePricedAndEnemiesPayOut()
    {
        var units = (await LoadShipped()).units;
        // These ids must cost gold, have a cooldown and belong to the player's race; a zero in
        // either number fails.
        foreach (var id in new[] { "pikeman", "archer", "berserker", "shieldsman", "miner", "follower" })
        {
            var data = units.GetUnitData(id);
            Assert.True(data.GetRecruitCost() > 0 && data.GetRecruitCooldown() > 0, $"shop unit `{id}` costs {data.GetRecruitCost()} gold and cools down {data.GetRecruitCooldown()} s");
            Assert.True(data.race == Race.Demon, $"shop unit `{id}` should be of the player's race, not {data.race}");
        }

        foreach (var id in new[] { "footman", "javelineer", "guardsman", "mage", "watchtower", "knight", "crossbowman", "priest" })
        {
            var data = units.GetUnitData(id);
            Assert.True(data.boneDropAmount > 0 && data.goldDropAmount > 0, $"enemy `{id}` drops {data.boneDropAmount} bones and {data.goldDropAmount} gold");
            Assert.True(data.race == Race.Human, $"enemy `{id}` should be human, not {data.race}");
        }

        // The type is tested by bit, so a unit may carry further type flags beside this one.
        Assert.True((units.GetUnitData("skeleton").type & UnitType.Skeleton) != 0, "raised skeletons must be of type Skeleton so the army limit leaves them out");
        Assert.True((units.GetUnitData("watchtower").type & UnitType.Tower) != 0, "the watchtower must be of type Tower so it ignores team orders");
    }
}
