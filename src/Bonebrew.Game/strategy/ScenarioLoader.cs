/*
 * Turns a catalogue and its scenario texts into a ScenarioDatabase, either by reading the content
 * files or from text the caller already holds. Both entry points produce a list of texts aligned
 * by position with the catalogue's ids and hand it to Build, which parses, checks and sorts each
 * scenario. One DefinitionProblems collector travels through every step, and its errors are thrown
 * together at the end of Build. Within Build the order is fixed: null entries are reported first,
 * then normalised away, and the value checks rely on that because they use the lists without
 * testing for null.
 */
using System.Text.Json;
using Bonebrew.Game.Content;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// Loads the scenario catalogue from <c>content/defs/scenarios/</c> and checks every scenario
/// before a level uses it: each unit and status effect it names must be defined, each number one
/// the game can run with. Every problem of every file is collected and reported in one
/// <see cref="DefinitionException"/>.
/// </summary>
public static class ScenarioLoader
{
    public const string Folder = "defs/scenarios/";
    public const string CatalogueKey = Folder + "catalogue.json";

    /// <summary>The content key of a scenario's file.</summary>
    public static string ScenarioKey(string id) => Folder + id + ".json";

    /// <summary>Reads the catalogue and every scenario it lists through <paramref name="assets"/>, and checks them against the defined units and status effects.</summary>
    public static async Task<ScenarioDatabase> LoadAsync(AssetLoader assets, BaseDatabase units, BaseDatabase statusEffects)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var problems = new DefinitionProblems();
        var (catalogueText, catalogueError) = await ContentReader.TryReadTextAsync(assets, CatalogueKey);
        ErrorIfSet(problems, CatalogueKey, catalogueError);
        // A catalogue that could not be read or parsed stays null; no scenario file is then
        // requested, and Build goes straight to reporting the problems.
        var catalogue = catalogueText == null ? null : ContentReader.Read<ScenarioCatalogueFile>(problems, CatalogueKey, catalogueText, "a scenario catalogue `{\"scenarios\": [...]}`");
        var texts = new List<(string Source, string? Text)>();
        if (catalogue != null)
        {
            // Started together, collected in catalogue order; an unusable id keeps its slot empty
            // so every later file still lines up with its id.
            var loads = new List<(string Key, Task<(string? Text, string? Error)>? Load)>();
            foreach (var id in catalogue.scenarios ?? [])
            {
                // The id is checked before a key is made from it, so an unusable one never becomes
                // a path. Its slot holds no task: ids `a`, `b/c`, `d` give three slots with the
                // middle one empty, and CheckCatalogue reports `b/c` later.
                loads.Add(IsSafeId(id) ? (ScenarioKey(id), ContentReader.TryReadTextAsync(assets, ScenarioKey(id))) : (CatalogueKey, null));
            }

            foreach (var (key, load) in loads)
            {
                // Awaiting in list order keeps texts and problems in catalogue order, whichever
                // read finishes first.
                var (text, error) = load == null ? (null, null) : await load;
                ErrorIfSet(problems, key, error);
                texts.Add((key, text));
            }
        }

        return Build(problems, catalogue, texts, units, statusEffects);
    }

    /// <summary>Parses and checks a catalogue and its scenario files (source, text), in catalogue order; throws one <see cref="DefinitionException"/> listing every problem.</summary>
    public static ScenarioDatabase Parse(string catalogueText, IReadOnlyList<(string Source, string Text)> scenarioTexts, BaseDatabase units, BaseDatabase statusEffects)
    {
        ArgumentNullException.ThrowIfNull(scenarioTexts);
        var problems = new DefinitionProblems();
        var catalogue = ContentReader.Read<ScenarioCatalogueFile>(problems, CatalogueKey, catalogueText, "a scenario catalogue `{\"scenarios\": [...]}`");
        var texts = new List<(string Source, string? Text)>();
        foreach (var (source, text) in scenarioTexts)
        {
            texts.Add((source, text));
        }

        return Build(problems, catalogue, texts, units, statusEffects);
    }

    /// <summary>
    /// Expects `texts[i]` to belong to the catalogue's id `i`. The database is filled even while
    /// problems accumulate, so that one run finds as many as possible, but it is returned only if
    /// ThrowIfErrors lets it through.
    /// </summary>
    private static ScenarioDatabase Build(DefinitionProblems problems, ScenarioCatalogueFile? catalogue, List<(string Source, string? Text)> texts, BaseDatabase units, BaseDatabase statusEffects)
    {
        ArgumentNullException.ThrowIfNull(units);
        ArgumentNullException.ThrowIfNull(statusEffects);
        // Ids compare ordinally, so a unit written with different letter case counts as undefined.
        // The sets are built once and shared by the checks of all scenarios.
        var unitIds = new HashSet<string>(units.Ids, StringComparer.Ordinal);
        var effectIds = new HashSet<string>(statusEffects.Ids, StringComparer.Ordinal);
        var database = new ScenarioDatabase();
        if (catalogue != null)
        {
            CheckCatalogue(problems, catalogue, texts, unitIds);
            database.defaultUnits = catalogue.defaultUnits ?? [];
            database.forRepeatingLevelConversion = catalogue.forRepeatingLevelConversion;
            var ids = catalogue.scenarios ?? [];
            // Bounded by both counts because a caller of Parse may pass more or fewer texts than
            // the catalogue has ids; CheckCatalogue has by then made sure that such a mismatch
            // leaves at least one error.
            for (var i = 0; i < texts.Count && i < ids.Count; i++)
            {
                var (source, text) = texts[i];
                // A null text is the empty slot of an unusable id or a failed read. Skipping an
                // entry moves later scenarios to a lower position in `data`, which is their level
                // index, so any new reason to skip must also record an error.
                if (text == null || ContentReader.Read<ScenarioData>(problems, source, text, "a scenario `{\"id\": ..., \"waves\": [...]}`") is not { } scenario)
                {
                    continue;
                }

                // Must run before Normalise, which removes the nulls reported here. The raw text
                // is consulted because a file without `waves` still yields an empty list from the
                // field's initialiser and would look the same as one that says `[]`.
                CheckNullEntries(problems, source, ids[i], scenario, HasMember(text, "waves"));
                Normalise(scenario);
                CheckScenario(problems, source, ids[i], scenario, unitIds, effectIds);
                // Sorting follows the checks so that wave numbers in the messages count in
                // authored order. ScenarioPlayer walks the waves front to back and stops at the
                // first that is not due, so they need to be in timer order.
                scenario.Sort();
                database.data.Add(scenario);
            }
        }

        problems.ThrowIfErrors("Scenarios failed to load");
        return database;
    }

    private static void CheckCatalogue(DefinitionProblems problems, ScenarioCatalogueFile catalogue, List<(string Source, string? Text)> texts, HashSet<string> unitIds)
    {
        var ids = catalogue.scenarios ?? [];
        if (ids.Count == 0)
        {
            problems.Error(CatalogueKey, "`scenarios` is empty; list one scenario id per level, in level order");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < ids.Count; i++)
        {
            // Unusable ids never enter `seen`, so one listed twice is reported twice as unusable
            // and not as a duplicate. Duplicates are found ordinally: `Intro` and `intro` count as
            // two ids.
            var id = ids[i];
            if (!IsSafeId(id))
            {
                problems.Error(CatalogueKey, $"`scenarios` entry {i}: id `{id}` is not usable as a file name; use letters, digits, `_` and `-`");
            }
            else if (!seen.Add(id))
            {
                problems.Error(CatalogueKey, $"`scenarios` entry {i}: scenario `{id}` is listed twice; each scenario plays one level, so list distinct ids");
            }
        }

        // LoadAsync adds one text per id, so the counts can differ only through Parse. The
        // mismatch is reported when nothing else is wrong, since any earlier error already fails
        // the load.
        if (texts.Count != ids.Count && problems.Errors.Count == 0)
        {
            problems.Error(CatalogueKey, $"`scenarios` lists {ids.Count} ids but {texts.Count} scenario files were given");
        }

        CheckUnitIds(problems, CatalogueKey, "the catalogue", "defaultUnits", catalogue.defaultUnits, unitIds);
    }

    /// <summary>
    /// Needs a normalised scenario. Errors mark values that stop the load; warnings mark settings
    /// that have no effect as written but can still be played.
    /// </summary>
    private static void CheckScenario(DefinitionProblems problems, string source, string listedId, ScenarioData scenario, HashSet<string> unitIds, HashSet<string> effectIds)
    {
        // Messages use the catalogue's id, because the one inside the file may be empty or wrong,
        // which is the first thing tested.
        var where = $"scenario `{listedId}`";
        if (scenario.id != listedId)
        {
            problems.Error(source, $"{where}: `id` is `{scenario.id}`; it must equal the id the catalogue lists for this file");
        }

        if (scenario.duration < -1)
        {
            problems.Error(source, $"{where}: `duration` is {scenario.duration}; give the level's length in seconds above 0, or 0 or -1 (the default) to take the configured level timer");
        }

        if (scenario.mines < 0)
        {
            problems.Error(source, $"{where}: `mines` is {scenario.mines}; it must be 0 or more");
        }

        if (scenario.playerCauldronLife <= 0)
        {
            problems.Error(source, $"{where}: `playerCauldronLife` is {scenario.playerCauldronLife}; it is a percentage of the cauldron's designed health and must be above 0");
        }

        if (scenario.enemyCauldronLife <= 0)
        {
            problems.Error(source, $"{where}: `enemyCauldronLife` is {scenario.enemyCauldronLife}; it is a percentage of the cauldron's designed health and must be above 0");
        }

        CheckSpawns(problems, source, where, "defenders", scenario.defenders, unitIds);
        CheckSpawns(problems, source, where, "overtimeUnits", scenario.overtimeUnits, unitIds);
        CheckSpawns(problems, source, where, "initialPlayerUnits", scenario.initialPlayerUnits, unitIds);
        CheckUnitIds(problems, source, where, "units", scenario.units, unitIds);
        // Only a warning, because TriggerDefence returns early for such a cool-down and the level
        // still runs, without defenders.
        if (scenario.defenders.Count > 0 && scenario.defenceCooldown <= 0)
        {
            problems.Warning(source, $"{where}: `defenders` are listed but `defenceCooldown` is {scenario.defenceCooldown}, which disables the defence; set a cool-down in seconds above 0");
        }

        if (scenario.overtimeUnits.Count > 0 && scenario.overtimeInterval <= 0)
        {
            problems.Warning(source, $"{where}: `overtimeUnits` are listed but `overtimeInterval` is {scenario.overtimeInterval}, which disables overtime; set an interval in seconds above 0");
        }

        for (var i = 0; i < scenario.initialEffects.Count; i++)
        {
            var effect = scenario.initialEffects[i];
            var at = $"{where}: `initialEffects` entry {i}";
            // InitialEffect is a struct, so an entry written `{}` arrives with a null effect id
            // and team 0: it fails here on the id but passes the team test.
            if (string.IsNullOrEmpty(effect.statusEffectId) || !effectIds.Contains(effect.statusEffectId))
            {
                problems.Error(source, $"{at}: status effect `{effect.statusEffectId}` is not defined; defined status effects are listed in {DefinitionLoader.StatusEffectsKey}");
            }

            if (effect.team is not (0 or 1))
            {
                problems.Error(source, $"{at}: `team` is {effect.team}; use 0 (the player's) or 1 (the enemy's)");
            }
        }

        for (var i = 0; i < scenario.waves.Count; i++)
        {
            var wave = scenario.waves[i];
            var at = $"{where}: wave {i}";
            // Finiteness is tested first because every ordered comparison with NaN is false, so
            // NaN would slip through both branches below; its wave would never count as due, and
            // it would upset the sort.
            if (!float.IsFinite(wave.timer))
            {
                problems.Error(source, $"{at}: `timer` is {DefinitionChecks.F(wave.timer)}; it must be a finite number of seconds (-1 for a wave before the start)");
            }
            else if (wave.timer < 0 && wave.timer != BeforeStart)
            {
                // Exactly -1 passes, as does 0, while -0.5 or -2 ends up here.
                problems.Error(source, $"{at}: `timer` is {DefinitionChecks.F(wave.timer)}; a wave comes at 0 or more seconds of level clock, or is written -1 to come before the start");
            }
            else if (scenario.duration > 0 && wave.timer >= scenario.duration)
            {
                // With a duration of 90, a timer of 90 warns and 89.5 does not. A duration of 0 or
                // -1 is replaced by the remote timer during play, so there is nothing to compare
                // with here.
                problems.Warning(source, $"{at}: `timer` {wave.timer} s is at or past the level's `duration` {scenario.duration} s, so the wave only comes if the timer is extended");
            }

            // An enum variable can hold a number that has no named member, and SpawnWave would
            // pass such a value on to the spawner unchanged.
            if (!Enum.IsDefined(wave.order))
            {
                problems.Error(source, $"{at}: `order` {(int)wave.order} is not an order; use `Defend`, `Attack`, `AllAttack` or `AllDefend`");
            }

            // `AllAttack` and `AllDefend` are valid without units because SpawnWave still orders
            // the living enemy units; with any other order an empty wave would do nothing.
            if (wave.units.Count == 0 && wave.order is not (StrategyManager.Orders.AllAttack or StrategyManager.Orders.AllDefend))
            {
                problems.Error(source, $"{at}: `units` is empty and `order` is `{wave.order}`, so the wave does nothing; list its units, or use `AllAttack` or `AllDefend` for a wave that only orders the enemy's army");
            }

            CheckSpawns(problems, source, at, "units", wave.units, unitIds);
        }
    }

    /// <summary>
    /// The id and the amount are judged separately, so one entry can yield two problems. An amount
    /// of 0 only warns, since the spawn loop then runs zero times.
    /// </summary>
    private static void CheckSpawns(DefinitionProblems problems, string source, string where, string field, List<ScenarioData.UnitSpawn> spawns, HashSet<string> unitIds)
    {
        for (var i = 0; i < spawns.Count; i++)
        {
            var spawn = spawns[i];
            if (string.IsNullOrEmpty(spawn.id) || !unitIds.Contains(spawn.id))
            {
                problems.Error(source, $"{where}: `{field}` entry {i}: unit `{spawn.id}` is not defined; defined units are listed in {DefinitionLoader.UnitsKey}");
            }

            if (spawn.amount < 0)
            {
                problems.Error(source, $"{where}: `{field}` entry {i} (`{spawn.id}`): `amount` is {spawn.amount}; it must be 1 or more");
            }
            else if (spawn.amount == 0)
            {
                problems.Warning(source, $"{where}: `{field}` entry {i} (`{spawn.id}`): `amount` is 0, so nothing spawns; remove the entry or give an amount of 1 or more");
            }
        }
    }

    private static void CheckUnitIds(DefinitionProblems problems, string source, string where, string field, List<string>? ids, HashSet<string> unitIds)
    {
        // `defaultUnits` comes straight from the catalogue and may be null, which Build treats as
        // empty; a scenario's `units` has already been normalised.
        if (ids == null)
        {
            return;
        }

        for (var i = 0; i < ids.Count; i++)
        {
            if (string.IsNullOrEmpty(ids[i]) || !unitIds.Contains(ids[i]))
            {
                problems.Error(source, $"{where}: `{field}` entry {i}: unit `{ids[i]}` is not defined; defined units are listed in {DefinitionLoader.UnitsKey}");
            }
        }
    }

    /// <summary>The timer of a wave that spawns before the level starts, placed at once.</summary>
    public const float BeforeStart = -1f;

    /// <summary>
    /// What <see cref="Normalise"/> would otherwise smooth over: a missing or null `waves` (every
    /// scenario says what the enemy sends, `[]` for nothing) and null entries in its lists.
    /// </summary>
    private static void CheckNullEntries(DefinitionProblems problems, string source, string listedId, ScenarioData scenario, bool wavesWritten)
    {
        var where = $"scenario `{listedId}`";
        // Two cases meet here: `"waves": null` leaves the field null, while an absent member
        // leaves the initialiser's empty list and shows only in `wavesWritten`.
        if (scenario.waves == null || !wavesWritten)
        {
            problems.Error(source, $"{where}: `waves` is missing or null; list the enemy's waves (`[]` for a level without any)");
        }
        else
        {
            for (var i = 0; i < scenario.waves.Count; i++)
            {
                var wave = scenario.waves[i];
                if (wave == null)
                {
                    problems.Error(source, $"{where}: wave {i} is null; a wave is `{{\"timer\": ..., \"order\": ..., \"units\": [...]}}`");
                }
                else
                {
                    // A wave whose `units` is null is not reported here; Normalise makes it empty,
                    // and CheckScenario then accepts or rejects it by its order.
                    NullSpawns(problems, source, $"{where}: wave {i}", "units", wave.units);
                }
            }
        }

        NullSpawns(problems, source, where, "defenders", scenario.defenders);
        NullSpawns(problems, source, where, "overtimeUnits", scenario.overtimeUnits);
        NullSpawns(problems, source, where, "initialPlayerUnits", scenario.initialPlayerUnits);
    }

    /// <summary>Whether the top-level object of <paramref name="text"/> (known to parse) has a member <paramref name="name"/>.</summary>
    private static bool HasMember(string text, string name)
    {
        using var document = JsonDocument.Parse(text);
        // The name must match exactly, including case. A member whose value is null still counts
        // as present, which is why the caller also tests the parsed field.
        return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(name, out _);
    }

    private static void NullSpawns(DefinitionProblems problems, string source, string where, string field, List<ScenarioData.UnitSpawn>? spawns)
    {
        for (var i = 0; spawns != null && i < spawns.Count; i++)
        {
            if (spawns[i] == null)
            {
                problems.Error(source, $"{where}: `{field}` entry {i} is null; an entry is `{{\"id\": ..., \"amount\": ...}}`");
            }
        }
    }

    /// <summary>An explicit <c>null</c> in the file reads as an empty list, so play never meets a missing list.</summary>
    private static void Normalise(ScenarioData scenario)
    {
        scenario.id ??= string.Empty;
        scenario.defenders ??= [];
        scenario.overtimeUnits ??= [];
        scenario.initialPlayerUnits ??= [];
        scenario.initialEffects ??= [];
        scenario.units ??= [];
        scenario.waves ??= [];
        // Null waves have to go before the loop below reads `wave.units`. Those removed here
        // already have an error from CheckNullEntries, so dropping them hides nothing and lets the
        // remaining checks run.
        scenario.waves.RemoveAll(static wave => wave == null);
        foreach (var wave in scenario.waves)
        {
            wave.units ??= [];
            wave.units.RemoveAll(static spawn => spawn == null);
        }

        scenario.defenders.RemoveAll(static spawn => spawn == null);
        scenario.overtimeUnits.RemoveAll(static spawn => spawn == null);
        scenario.initialPlayerUnits.RemoveAll(static spawn => spawn == null);
    }

    private static bool IsSafeId(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }

        foreach (var c in id)
        {
            // Only ASCII letters and digits, `_` and `-` pass: `level_01` is accepted, while
            // `a/b`, `..` and `é` are not, so an id can't add a folder or an extension to the key.
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return false;
            }
        }

        return true;
    }

    private static void ErrorIfSet(DefinitionProblems problems, string source, string? error)
    {
        if (error != null)
        {
            problems.Error(source, error);
        }
    }
}
