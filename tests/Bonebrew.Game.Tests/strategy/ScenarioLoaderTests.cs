/*
 * Feeds JSON text to the scenario and formation loaders and checks either the database that comes
 * back or the problems that DefinitionException carries. Scenario cases go through the `Parse`
 * helper, which pairs the texts with fixed paths and id lists, so a case replaces just the text it
 * breaks; one test reads real files through `LoadAsync` instead. Problems are matched by prefix or
 * fragment, so the wording after the quoted part is free to change. The log's echo switch is
 * static, so the constructor turns it off and Dispose restores the value found before the test.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>Loading scenarios and formations: what is read, and every kind of bad content refused at once with its place named.</summary>
public sealed class ScenarioLoaderTests : IDisposable
{
    /// <summary>
    /// The good texts draw on these units, while the bad ones name `dragon`, `ogre` or `ghost`;
    /// adding one of those here would stop its case from failing.
    /// </summary>
    private static readonly IdList s_units = new("pikeman", "archer", "footman", "knight", "miner");
    private static readonly IdList s_effects = new("armor", "stun");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the constructor switches it off.
    /// </summary>
    private readonly bool _echo = Log.WriteToStandardError;

    public ScenarioLoaderTests() => Log.WriteToStandardError = false;

    public void Dispose() => Log.WriteToStandardError = _echo;

    private const string Catalogue = """{"scenarios": ["one", "two"], "defaultUnits": ["pikeman"], "forRepeatingLevelConversion": [1, 2]}""";

    /// <summary>
    /// The waves stand in falling time order, 90, 30, -1, so a loader that did not sort would be
    /// caught. The last one also gives its order as a number and its unit no amount.
    /// </summary>
    private const string One = """
        {"id": "one", "duration": 200, "units": ["pikeman", "miner"],
         "initialPlayerUnits": [{"id": "pikeman", "amount": 2}],
         "initialEffects": [{"statusEffectId": "armor", "team": 1}],
         "waves": [
           {"timer": 90, "order": "AllAttack"},
           {"timer": 30, "order": "Attack", "units": [{"id": "footman", "amount": 3}]},
           {"timer": -1, "order": 0, "units": [{"id": "knight"}]}]}
        """;

    /// <summary>
    /// Sets nothing but the two fields, so what the database holds for the rest of this scenario is
    /// the defaults.
    /// </summary>
    private const string Two = """{"id": "two", "waves": []}""";

    /// <summary>
    /// The paths become the prefix of each reported problem, and a scenario's `id` must match the
    /// file name in its path. The default arguments are good texts, so a case that breaks one input
    /// gets its problems from that input.
    /// </summary>
    private static ScenarioDatabase Parse(string one, string two = Two, string catalogue = Catalogue) =>
        ScenarioLoader.Parse(catalogue, [("defs/scenarios/one.json", one), ("defs/scenarios/two.json", two)], s_units, s_effects);

    [Fact]
    public void AGoodCatalogueReadsInLevelOrderWithWavesSortedAndDefaultsKept()
    {
        var database = Parse(One);

        Assert.Equal(["one", "two"], database.data.Select(static s => s.id));
        var one = database.data[0];
        Assert.Equal([-1f, 30f, 90f], one.waves.Select(static w => w.timer));
        // After sorting, index 2 is the 90 s wave that was written first, and index 0 is the -1
        // wave whose unit left out `amount` and so reads as 1.
        Assert.Equal(StrategyManager.Orders.AllAttack, one.waves[2].order);
        Assert.Equal(1, one.waves[0].units[0].amount);
        var two = database.data[1];
        Assert.Equal((-1, -1, 2, 100, 100, 120, 30), (two.duration, two.startingGold, two.mines, two.playerCauldronLife, two.enemyCauldronLife, two.defenceCooldown, two.overtimeInterval));
        // The catalogue's conversion list [1, 2] comes out as `one,two`, so its numbers count
        // scenarios from 1, not 0.
        Assert.Equal("one,two", database.Convert());
    }

    /// <summary>
    /// Ten faults over two files must arrive in one exception, so the loader has to carry on after
    /// a bad field, entry or file. One `initialEffects` entry alone yields two problems, for its
    /// effect and for its team.
    /// </summary>
    [Fact]
    public void EveryProblemOfEveryFileIsReportedOnceNamingFileScenarioAndField()
    {
        // These waves are already in time order, so wave numbers in the problems are the same
        // before and after sorting. Wave 0 is refused for having no units under a plain `Attack`,
        // whereas an `AllAttack` wave without units is accepted.
        const string BadOne = """
            {"id": "one", "mines": -1, "playerCauldronLife": 0, "units": ["dragon"],
             "initialEffects": [{"statusEffectId": "plague", "team": 2}],
             "defenders": [{"id": "footman", "amount": -2}],
             "waves": [
               {"timer": 10, "order": "Attack", "units": []},
               {"timer": 20, "order": "Attack", "units": [{"id": "ogre", "amount": 2}]},
               {"timer": 30, "order": 9, "units": [{"id": "knight"}]}]}
            """;
        const string BadTwo = """{"id": "three", "waves": []}""";

        var error = Assert.Throws<DefinitionException>(() => Parse(BadOne, BadTwo));

        string[] expected =
        [
            "defs/scenarios/one.json: scenario `one`: `mines` is -1",
            "defs/scenarios/one.json: scenario `one`: `playerCauldronLife` is 0",
            "defs/scenarios/one.json: scenario `one`: `units` entry 0: unit `dragon` is not defined",
            "defs/scenarios/one.json: scenario `one`: `defenders` entry 0 (`footman`): `amount` is -2",
            "defs/scenarios/one.json: scenario `one`: `initialEffects` entry 0: status effect `plague` is not defined",
            "defs/scenarios/one.json: scenario `one`: `initialEffects` entry 0: `team` is 2",
            "defs/scenarios/one.json: scenario `one`: wave 0: `units` is empty and `order` is `Attack`",
            "defs/scenarios/one.json: scenario `one`: wave 1: `units` entry 0: unit `ogre` is not defined",
            "defs/scenarios/one.json: scenario `one`: wave 2: `order` 9 is not an order",
            "defs/scenarios/two.json: scenario `two`: `id` is `three`",
        ];
        foreach (var line in expected)
        {
            Assert.True(error.Problems.Any(p => p.StartsWith(line, StringComparison.Ordinal)), $"missing problem `{line}` in:\n{string.Join("\n", error.Problems)}");
        }

        // The loop proves that each expected problem is present; the equal count then rules out
        // extra or repeated ones.
        Assert.Equal(expected.Length, error.Problems.Count);
    }

    /// <summary>
    /// Shows the edges of what is allowed: a `timer` of -30 is refused though -1 is good, and a
    /// `duration` of -300 is refused though -1 and 0 are good. A missing `waves` and a null one
    /// give the same problem, while an empty list is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{"id": "one", "duration": -300, "waves": []}""", "scenario `one`: `duration` is -300")]
    [InlineData("""{"id": "one", "waves": [{"timer": -30, "units": [{"id": "footman"}]}]}""", "scenario `one`: wave 0: `timer` is -30")]
    [InlineData("""{"id": "one"}""", "scenario `one`: `waves` is missing or null")]
    [InlineData("""{"id": "one", "waves": null}""", "scenario `one`: `waves` is missing or null")]
    [InlineData("""{"id": "one", "waves": [null]}""", "scenario `one`: wave 0 is null")]
    [InlineData("""{"id": "one", "waves": [{"timer": 5, "units": [{"id": "footman"}, null]}]}""", "scenario `one`: wave 0: `units` entry 1 is null")]
    [InlineData("""{"id": "one", "waves": [], "defenders": [null]}""", "scenario `one`: `defenders` entry 0 is null")]
    public void ABrokenScenarioIsRefusedNamingFileScenarioEntryAndField(string one, string expected)
    {
        var error = Assert.Throws<DefinitionException>(() => Parse(one));

        Assert.True(error.Problems.Any(p => p.StartsWith("defs/scenarios/one.json: " + expected, StringComparison.Ordinal)), $"{one}: no problem `{expected}` in:\n{string.Join("\n", error.Problems)}");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(300)]
    public void ADurationOfMinusOneOrZeroStillTakesTheConfiguredTimer(int duration)
    {
        // With `$$` a value is inserted only at doubled braces, so the single braces stay as JSON.
        // The loader keeps -1 and 0 as written; swapping in the remote timer is left to the
        // scenario player.
        var database = Parse($$"""{"id": "one", "duration": {{duration}}, "waves": [{"timer": -1, "units": [{"id": "footman"}]}]}""");

        Assert.Equal(duration, database.data[0].duration);
    }

    /// <summary>
    /// Listed ids turn into file names, so one with path parts such as `../units` is refused as an
    /// id.
    /// </summary>
    [Theory]
    [InlineData("""{"scenarios": []}""", "`scenarios` is empty")]
    [InlineData("""{"scenarios": ["one", "one"]}""", "scenario `one` is listed twice")]
    [InlineData("""{"scenarios": ["../units", "two"]}""", "id `../units` is not usable as a file name")]
    [InlineData("""{"scenarios": ["one", "two"], "defaultUnits": ["ghost"]}""", "`defaultUnits` entry 0: unit `ghost` is not defined")]
    [InlineData("""{"scenarios": 5}""", "does not parse as a scenario catalogue")]
    public void ABadCatalogueIsRefusedNamingTheField(string catalogue, string expected)
    {
        var error = Assert.Throws<DefinitionException>(() => Parse(One, Two, catalogue));

        // Looks for one matching problem under the catalogue's key and tolerates others, since a
        // broken catalogue can leave the supplied files out of step with its list.
        Assert.True(error.Problems.Any(p => p.StartsWith(ScenarioLoader.CatalogueKey, StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal)), $"catalogue {catalogue}: no problem with `{expected}` in:\n{string.Join("\n", error.Problems)}");
    }

    [Fact]
    public void AScenarioWithSettingsThatSwitchItselfOffWarns()
    {
        // Each setting here loads but has no effect: defenders with a cool-down of 0, overtime
        // units with an interval of 0, a wave at 150 s in a 100 s level, and a unit amount of 0.
        const string Quiet = """{"id": "one", "defenceCooldown": 0, "defenders": [{"id": "footman"}], "overtimeInterval": 0, "overtimeUnits": [{"id": "footman"}], "duration": 100, "waves": [{"timer": 150, "units": [{"id": "footman", "amount": 0}]}]}""";
        var warnings = new List<string>();
        void Listen(LogMessage m)
        {
            if (m.Kind == LogKind.Warning)
            {
                warnings.Add(m.Text);
            }
        }

        Log.MessageReceived += Listen;
        try
        {
            // Returning without an exception is part of the check: these settings warn but do not
            // stop the load.
            Parse(Quiet);
        }
        finally
        {
            // The log event is static, so a listener left attached would go on collecting messages
            // from later tests.
            Log.MessageReceived -= Listen;
        }

        string[] expected = ["`defenceCooldown` is 0", "`overtimeInterval` is 0", "past the level's `duration`", "`amount` is 0"];
        foreach (var text in expected)
        {
            Assert.True(warnings.Any(w => w.Contains(text, StringComparison.Ordinal)), $"no warning with `{text}` in:\n{string.Join("\n", warnings)}");
        }
    }

    [Fact]
    public async Task AListedScenarioWithoutItsFileFailsNamingTheFile()
    {
        var root = Directory.CreateTempSubdirectory("bonebrew-scenarios-");
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root.FullName, "defs", "scenarios"));
            File.WriteAllText(Path.Combine(folder.FullName, "catalogue.json"), Catalogue);
            // `two.json` is left unwritten although the catalogue lists `two`, which makes it the
            // single expected problem.
            File.WriteAllText(Path.Combine(folder.FullName, "one.json"), One);

            // The loader is rooted above `defs`, so the problem names the file by its path
            // relative to that root, not by the temporary folder.
            var error = await Assert.ThrowsAsync<DefinitionException>(() => ScenarioLoader.LoadAsync(new AssetLoader(root.FullName), s_units, s_effects));

            Assert.True(error.Problems.Count == 1 && error.Problems[0].StartsWith("defs/scenarios/two.json: cannot be read", StringComparison.Ordinal), string.Join("\n", error.Problems));
        }
        finally
        {
            root.Delete(true);
        }
    }

    /// <summary>
    /// Each row is meant to trip one rule. A [2, 2] grid needs 2 × 2 = 4 cells, so 3 are refused; a
    /// cell of 0 is allowed but not usable, so a grid of zeros has nowhere to put a unit.
    /// </summary>
    [Theory]
    [InlineData("""{"gridSize": [0, 8]}""", "`gridSize` is [0, 8]")]
    [InlineData("""{"gridSize": [2, 2], "oneDimensionalGrid": [1, 1, 1]}""", "`oneDimensionalGrid` has 3 cells; a [2, 2] grid needs exactly 4")]
    [InlineData("""{"gridSize": [2, 1], "oneDimensionalGrid": [1, 12]}""", "cell 1: priority 12 is not allowed")]
    [InlineData("""{"gridSize": [2, 1], "oneDimensionalGrid": [0, 0]}""", "no usable cell")]
    [InlineData("""{"gridSize": [1, 1], "spacing": [0, 2], "oneDimensionalGrid": [1]}""", "`spacing` is [0, 2]")]
    [InlineData("""{"gridSize": [1, 1], "oneDimensionalGrid": [1], "placements": [{"unitId": "ghost", "order": 0}]}""", "unit `ghost` is not defined")]
    [InlineData("""{"gridSize": [1, 1], "oneDimensionalGrid": [1], "placements": [{"unitId": "archer", "order": -1}]}""", "`order` is -1")]
    [InlineData("""{"gridSize": [1.5, 1]}""", "does not parse as a formation grid")]
    public void ABadFormationIsRefusedNamingTheField(string json, string expected)
    {
        var error = Assert.Throws<DefinitionException>(() => FormationLoader.Parse("defs/formations/bad.json", json, s_units));

        Assert.True(error.Problems.Any(p => p.StartsWith("defs/formations/bad.json: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal)), $"{json}: no problem with `{expected}` in:\n{string.Join("\n", error.Problems)}");
    }
}
