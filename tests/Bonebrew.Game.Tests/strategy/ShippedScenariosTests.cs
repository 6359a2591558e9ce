/*
 * Checks the shipped content itself, so a bad data edit fails here even when no code has changed.
 * The tests find the real content folder by walking up from the test binaries, load it with the
 * game's own loaders, and then assert campaign rules on the result. The order of `scenarios.data`
 * is taken as the order of the levels, so index 0 is level 1. While a test runs, log warnings are
 * gathered into a list instead of being echoed, and the load test demands that the list stays
 * empty.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Ads;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>The content check over every shipped scenario and formation: they load without a problem, and the campaign reads as designed.</summary>
public sealed class ShippedScenariosTests : IDisposable
{
    /// <summary>
    /// Ids that may stand in the player's starting army. With `miner` and `follower` they make up
    /// the six units the shop ends with.
    /// </summary>
    private static readonly string[] s_playerFighters = ["pikeman", "archer", "berserker", "shieldsman"];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    private readonly bool _echo = Log.WriteToStandardError;
    private readonly List<string> _warnings = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so every test subscribes afresh and starts with
    /// an empty warning list.
    /// </summary>
    public ShippedScenariosTests()
    {
        Log.WriteToStandardError = false;
        Log.MessageReceived += Collect;
    }

    public void Dispose()
    {
        // The event is static: a handler left behind would keep this instance alive and go on
        // collecting the warnings of later tests.
        Log.MessageReceived -= Collect;
        Log.WriteToStandardError = _echo;
    }

    private void Collect(LogMessage message)
    {
        if (message.Kind == LogKind.Warning)
        {
            _warnings.Add(message.Text);
        }
    }

    /// <summary>
    /// Looks for the catalogue file and not just a folder named `content`, so a `content` folder
    /// without a catalogue is passed over and the walk goes on upward. `Parent` is null at the
    /// drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string ContentRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ScenarioLoader.CatalogueKey)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No `content/{ScenarioLoader.CatalogueKey}` above {AppContext.BaseDirectory}.");
    }

    /// <summary>
    /// Definitions come first because the scenario loader needs their units and status effects.
    /// </summary>
    private static async Task<(CombatDefinitions Definitions, ScenarioDatabase Scenarios)> LoadShipped()
    {
        var assets = new AssetLoader(ContentRoot());
        var definitions = await DefinitionLoader.LoadAsync(assets, UnitVisualKeys.All);
        return (definitions, await ScenarioLoader.LoadAsync(assets, definitions.units, definitions.statusEffects));
    }

    /// <summary>
    /// Reads the names from disk, so a new formation file is checked without touching this class.
    /// The ordinal sort gives a stable load order, since `GetFiles` promises none.
    /// </summary>
    private static string[] FormationNames() =>
        [.. Directory.GetFiles(Path.Combine(ContentRoot(), "defs", "formations"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!];

    [Fact]
    public async Task EveryShippedScenarioAndFormationLoadsWithoutWarnings()
    {
        var (definitions, scenarios) = await LoadShipped();
        var formations = await FormationLoader.LoadAsync(new AssetLoader(ContentRoot()), FormationNames(), definitions.units);

        // Asserted after both loads, so a warning from the definitions, the scenarios or the
        // formations fails the test, and the message lists them all.
        Assert.True(_warnings.Count == 0, "shipped scenarios or formations raised warnings:\n" + string.Join("\n", _warnings));
        Assert.True(scenarios.data.Count >= 15, $"{scenarios.data.Count} scenarios shipped; the campaign needs one per level, at least 15");
        Assert.Contains("player_default", formations.Keys);
        Assert.Contains("enemy_default", formations.Keys);
    }

    [Fact]
    public void EveryFileInTheScenarioFolderIsListedInTheCatalogue()
    {
        var folder = Path.Combine(ContentRoot(), "defs", "scenarios");
        var catalogue = GameJson.Deserialize<ScenarioCatalogueFile>(File.ReadAllText(Path.Combine(folder, "catalogue.json")), GameJson.Content)!;
        // Goes from the files to the catalogue, the direction a load cannot cover. The catalogue
        // lies in the same folder and is the one file excused.
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            Assert.True(id == "catalogue" || catalogue.scenarios.Contains(id), $"`defs/scenarios/{id}.json` is shipped but the catalogue does not list it, so nothing loads or checks it");
        }
    }

    [Fact]
    public async Task TheDefaultRepeatListNamesShippedScenariosAndTheConversionToolReproducesIt()
    {
        var (_, scenarios) = await LoadShipped();
        // A freshly built config carries the defaults, so no remote values take part.
        var repeating = new RemoteGameConfig().levels_repeating;

        foreach (var id in repeating.Split(','))
        {
            Assert.True(scenarios.Find(id) != null, $"the default `levels_repeating` names `{id}`, which no shipped scenario has");
        }

        // Compares the whole string, so the order of the ids and the separators must match too,
        // not just the set of names.
        Assert.Equal(repeating, scenarios.Convert());
    }

    [Fact]
    public async Task TheShopIntroducesTheRosterAFewUnitsAtATime()
    {
        var (_, scenarios) = await LoadShipped();
        // Starts empty, so the limit of two new units also holds for the first level.
        var previous = new List<string>();
        for (var level = 0; level < scenarios.data.Count; level++)
        {
            var shop = scenarios.data[level].units;
            Assert.True(shop.Count > 0, $"level {level + 1} (`{scenarios.data[level].id}`) offers no units");
            Assert.True(previous.TrueForAll(shop.Contains), $"level {level + 1} drops units the level before offered: {string.Join(",", previous)} → {string.Join(",", shop)}");
            // The difference in counts equals the number of new units because the check above has
            // shown that nothing was dropped. A shop going from 2 to 4 units passes; from 2 to 5
            // it fails with 3 at once.
            Assert.True(shop.Count - previous.Count <= 2, $"level {level + 1} introduces {shop.Count - previous.Count} units at once");
            previous = shop;
        }

        Assert.True(previous.Count == 6, $"the last level offers {previous.Count} units; the whole player roster is six");
    }

    [Fact]
    public async Task PressureGrowsFromAGentleStartToHardLevels()
    {
        var (definitions, scenarios) = await LoadShipped();
        var pressure = new List<float>();
        foreach (var scenario in scenarios.data)
        {
            // Health times damage of every enemy the waves send, per minute of the level.
            var total = 0f;
            foreach (var wave in scenario.waves)
            {
                foreach (var spawn in wave.units)
                {
                    var unit = definitions.units.GetUnitData(spawn.id);
                    // Ten units of 50 health and 4 damage add 2000; in a level of 120 seconds that
                    // becomes a pressure of 1000 per minute.
                    total += spawn.amount * unit.maxHealth * unit.damage;
                }
            }

            // Float division by a zero duration gives infinity or NaN and does not throw, so the
            // next check still gets to name the scenario.
            pressure.Add(total / (scenario.duration / 60f));
            Assert.True(scenario.duration > 0, $"`{scenario.id}` leaves its duration to the remote timer; shipped levels set their own");
        }

        var text = string.Join(", ", pressure.Select(static p => p.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)));
        // Exact float equality is sound here because `Min` returns one of the list's own values. A
        // later level may tie with the first.
        Assert.True(pressure[0] == pressure.Min(), $"the first level must be the gentlest: {text}");
        Assert.True(pressure[^1] == pressure.Max(), $"the last level must be the hardest: {text}");
        Assert.True(pressure[^1] > 6 * pressure[0], $"the hardest level should press many times harder than the first: {text}");
        // Five levels are a third only when there are fifteen; with more, these are simply the two
        // ends, and the levels between may rise and dip.
        var firstThird = pressure.Take(5).Average();
        var lastThird = pressure.Skip(pressure.Count - 5).Average();
        Assert.True(lastThird > 2 * firstThird, $"the last five levels should press far harder than the first five: {text}");
    }

    [Fact]
    public async Task TheFormationsPutPikemenAndShieldsmenInFrontAndArchersBehind()
    {
        var (definitions, _) = await LoadShipped();
        var formations = await FormationLoader.LoadAsync(new AssetLoader(ContentRoot()), FormationNames(), definitions.units);
        var player = formations["player_default"];
        var enemy = formations["enemy_default"];

        // Row 0 is the front, and a larger order stands further back.
        Assert.Equal(0, player.GetUnitOrder("pikeman"));
        Assert.Equal(0, player.GetUnitOrder("shieldsman"));
        Assert.True(player.GetUnitOrder("archer") > player.GetUnitOrder("berserker"), "player archers must stand behind the melee rows");
        Assert.Equal(0, enemy.GetUnitOrder("guardsman"));
        Assert.Equal(0, enemy.GetUnitOrder("footman"));
        foreach (var ranged in new[] { "javelineer", "crossbowman", "mage", "priest" })
        {
            Assert.True(enemy.GetUnitOrder(ranged) > enemy.GetUnitOrder("knight"), $"enemy `{ranged}` must stand behind the melee rows");
        }

        Assert.True(player.PositionCount == 40, $"the player's formation holds {player.PositionCount}; it is the army limit");
        // Rows count from 0, so an order equal to the height already points past the last row,
        // where there are no cells.
        Assert.True(player.GetUnitOrder("archer") < player.Height, "archers would never get a place");
    }

    [Fact]
    public async Task EveryShopUnitIsAPlayerUnitAndTheEnemySendsNone()
    {
        var (_, scenarios) = await LoadShipped();
        // The shop may sell all six, but the starting army is held to the four fighters, and only
        // to those its own level sells.
        var shopUnits = new HashSet<string>(s_playerFighters) { "miner", "follower" };
        foreach (var scenario in scenarios.data)
        {
            Assert.All(scenario.units, id => Assert.True(shopUnits.Contains(id), $"`{scenario.id}` sells `{id}`, which is not a player unit"));
            Assert.All(scenario.initialPlayerUnits, s => Assert.True(Array.IndexOf(s_playerFighters, s.id) >= 0 && scenario.units.Contains(s.id), $"`{scenario.id}` starts the player with `{s.id}`, not a fighter of its shop"));
            foreach (var wave in scenario.waves)
            {
                Assert.All(wave.units, s => Assert.False(shopUnits.Contains(s.id), $"`{scenario.id}` sends player unit `{s.id}` in an enemy wave"));
            }
        }
    }
}
