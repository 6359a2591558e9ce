/*
 * Checks the tuning documents, the small JSON texts that carry the adjustable numbers of units and
 * abilities. ToParsed and ToTuningJson write them out, while Copy and ApplyTuning bring them back
 * onto definitions that already exist. The tests fix the exact text, show that a loaded set
 * survives the trip through text, and show that a document with one bad entry is rejected as a
 * whole. Log echo is off during a test and restored by Dispose.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class TuningDocumentTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body changes the shared setting, so Dispose can put the earlier
    /// value back.
    /// </summary>
    private readonly bool _echo = Log.WriteToStandardError;

    public TuningDocumentTests() => Log.WriteToStandardError = false;

    public void Dispose() => Log.WriteToStandardError = _echo;

    [Fact]
    public void AUnitsEntryCarriesTheSevenTunedValuesUnderTheirDocumentNames()
    {
        var archer = new UnitData { name = "Archer", maxHealth = 70, damage = 12.5f, movementSpeed = 5, aggroOnRadius = 11, aggroOffRadius = 18, recruitCost = 50, recruitCooldown = 7 };

        var json = GameJson.Serialize(new ParsedUnitJson { units = [archer.ToParsed("archer")] }, GameJson.Content);

        // Comparing the literal text fixes the short names, their order and the absence of other
        // fields, such as the unit's name. Renaming a property breaks documents that are already
        // saved.
        Assert.Equal("""{"units":[{"id":"archer","health":70,"damage":12.5,"speed":5,"aggroOn":11,"aggroOff":18,"recruitCost":50,"recruitCooldown":7}]}""", json);
    }

    [Fact]
    public void AnAbilitiesEntryCarriesTheSixTunedValuesWithTheImpactAsANumber()
    {
        // The cone angle is set on purpose although it is not a tuned value: it must not show up
        // in the JSON.
        var sweep = new AbilityData { id = "axe_sweep", range = 1.6f, impact = AbilityData.Impact.Cone, aoeRadius = 2.6f, cooldown = 1, castTime = 0.25f, aggro = 12, coneAngle = 120 };

        var json = GameJson.Serialize(new ParsedAbilityData { abilities = [sweep.ToParsed("axe_sweep")] }, GameJson.Content);

        // Cone is written as 2, so reordering the Impact enum would change the meaning of existing
        // documents.
        Assert.Equal("""{"abilities":[{"id":"axe_sweep","range":1.6,"impact":2,"aoeRadius":2.6,"cooldown":1,"castTime":0.25,"aggro":12}]}""", json);
    }

    [Fact]
    public void CopyIsTheReverseOfToParsedAndLeavesTheRestAlone()
    {
        var source = new UnitData { name = "Knight", maxHealth = 320, damage = 20, movementSpeed = 5, aggroOnRadius = 7, aggroOffRadius = 16, recruitCost = 90, recruitCooldown = 12 };
        // The name, radius and bone drop have no place in a tuning entry, so they must come
        // through Copy unchanged.
        var target = new UnitData { name = "Footman", sizeRadius = 0.9f, boneDropAmount = 3 };

        target.Copy(source.ToParsed("ignored"));

        Assert.Equal(
            (source.maxHealth, source.damage, source.movementSpeed, source.aggroOnRadius, source.aggroOffRadius, source.recruitCost, source.recruitCooldown),
            (target.maxHealth, target.damage, target.movementSpeed, target.aggroOnRadius, target.aggroOffRadius, target.recruitCost, target.recruitCooldown));
        // The id comes from the target's own name, so the "ignored" id in the parsed entry has no
        // effect.
        Assert.Equal(("footman", 0.9f, 3), (target.ToId(), target.sizeRadius, target.boneDropAmount));

        var ability = new AbilityData { id = "smite", type = AbilityData.Type.Range, coneAngle = 45 };
        ability.Copy(new ParsedAbility { id = "other", range = 8, impact = 1, aoeRadius = 2, cooldown = 2.5f, castTime = 0.6f, aggro = 10 });
        // The number 1 turns back into AoE, while the id and cone angle stay as they were.
        Assert.Equal(("smite", 8f, AbilityData.Impact.AoE, 2f, 2.5f, 0.6f, 10, 45f), (ability.id, ability.range, ability.impact, ability.aoeRadius, ability.cooldown, ability.castTime, ability.aggro, ability.coneAngle));
    }

    [Fact]
    public void TheDocumentsOfALoadedSetRoundTripThroughText()
    {
        var first = DefinitionFixture.Load();
        var unitsText = first.units.ToTuningJson();
        var abilitiesText = first.abilities.ToTuningJson();

        // A second, separate load gives the text a target that shares no state with the set it was
        // written from.
        var second = DefinitionFixture.Load();
        foreach (var id in second.units.Ids)
        {
            var unit = second.units.GetUnitData(id);
            // Spoils the units first, so matching text afterwards can only come from ApplyTuning
            // having restored them.
            unit.maxHealth = 1;
            unit.damage = 0;
            unit.recruitCooldown = 99;
        }

        second.units.ApplyTuning(unitsText, "tuning/units.json");
        second.abilities.ApplyTuning(abilitiesText, "tuning/abilities.json");

        Assert.Equal(unitsText, second.units.ToTuningJson());
        Assert.Equal(abilitiesText, second.abilities.ToTuningJson());
        // Checks one known number as well, since two texts could agree and both be wrong.
        Assert.Equal(70, second.units.GetUnitData("archer").maxHealth);
    }

    /// <summary>
    /// Pairs a broken document with the start of the problem it must report. An entry without an id
    /// is named by its index, as in `entry 0`, and a number outside the enum, such as impact 7, is
    /// rejected and not stored.
    /// </summary>
    public static TheoryData<string, string> BrokenTuning => new()
    {
        { """{"units":[{"id":"lich","health":10}]}""", "tuning.json: unit `lich`: is not defined; defined units are listed in defs/units.json" },
        { """{"units":[{"id":"archer","health":0,"aggroOn":5,"aggroOff":15}]}""", "tuning.json: unit `archer`: `health` is 0" },
        { """{"units":[{"id":"archer","health":50,"aggroOn":5,"aggroOff":2}]}""", "tuning.json: unit `archer`: `aggroOff` is 2, below `aggroOn` 5" },
        { """{"units":[{"health":50}]}""", "tuning.json: entry 0: `id` is missing" },
        { """{"units":[""", "tuning.json: does not parse as a units tuning document" },
        { """{"abilities":[{"id":"arrow","range":9,"impact":2}]}""", "tuning.json: ability `arrow`: `impact` Cone is offered for melee abilities only" },
        { """{"abilities":[{"id":"slash","range":1,"impact":7}]}""", "tuning.json: ability `slash`: `impact` 7 names no footprint" },
        { """{"abilities":[{"id":"slash","range":1,"cooldown":-1}]}""", "tuning.json: ability `slash`: `cooldown` is -1" },
        { """{"abilities":[{"id":"volley","range":1}]}""", "tuning.json: ability `volley`: is not defined; defined abilities are listed in defs/abilities.json" },
    };

    /// <summary>
    /// Takes snapshots of both sets, expects ApplyTuning to throw, and compares the snapshots
    /// afterwards. In the `lich` case a valid `hero` entry is put in front of the bad one, so
    /// applying entries one by one before checking them all would change the hero and fail the
    /// test. The other documents have no such text and pass through unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTuning))]
    public void ABadTuningDocumentChangesNothingAndNamesTheEntry(string json, string expected)
    {
        var definitions = DefinitionFixture.Load();
        var unitsBefore = definitions.units.ToTuningJson();
        var abilitiesBefore = definitions.abilities.ToTuningJson();
        // A good entry beside the bad one must not be applied either.
        json = json.Replace("[{\"id\":\"lich\"", "[{\"id\":\"hero\",\"health\":5,\"aggroOff\":20},{\"id\":\"lich\"", StringComparison.Ordinal);

        var error = Assert.Throws<DefinitionException>(() =>
        {
            // The property name in the document decides which set receives it; the truncated text
            // names units and goes there.
            if (json.Contains("\"abilities\"", StringComparison.Ordinal))
            {
                definitions.abilities.ApplyTuning(json, "tuning.json");
            }
            else
            {
                definitions.units.ApplyTuning(json, "tuning.json");
            }
        });

        // Matches by prefix and accepts further problems in the list, so the wording after the
        // prefix is free to change.
        Assert.True(error.Problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{json}: expected a problem starting \"{expected}\"; got:\n{string.Join("\n", error.Problems)}");
        Assert.Equal(unitsBefore, definitions.units.ToTuningJson());
        Assert.Equal(abilitiesBefore, definitions.abilities.ToTuningJson());
    }
}
