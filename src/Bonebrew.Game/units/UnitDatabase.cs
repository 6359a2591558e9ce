using System.Text.Json;

namespace Bonebrew.Game.Units;

/// <summary>
/// Every unit definition by unit id (each key is its definition's <see cref="UnitData.ToId"/>), the
/// player character's definition and the templates units are built from. Read-only once loaded.
/// </summary>
public sealed class UnitDatabase : BaseDatabase
{
    /// <summary>Unit id → definition.</summary>
    public readonly Dictionary<string, UnitData> map = new(StringComparer.Ordinal);

    private readonly List<string> _ids = [];

    /// <summary>The player character's definition.</summary>
    public UnitData? playerData;

    /// <summary>Template key of the order icon shown over the player's units.</summary>
    public string? statusPrefab;

    /// <summary>Template key of a fighting unit.</summary>
    public string? unitDefaultPrefab;

    /// <summary>Template key of a worker unit.</summary>
    public string? unitWorkerPrefab;

    /// <summary>Template key of the visual used by definitions without their own.</summary>
    public string? unitVisualPrefab;

    /// <summary>Where the definitions came from, named in lookup errors.</summary>
    public string source = DefinitionLoader.UnitsKey;

    public override IReadOnlyList<string> Ids => _ids;

    /// <summary>Adds a definition under its id; a second definition with the same id is refused.</summary>
    public void Add(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = data.ToId();
        if (!map.TryAdd(id, data))
        {
            throw new ArgumentException($"{source}: unit `{id}` is defined twice; unit ids are the lower-cased names and must be distinct.", nameof(data));
        }

        _ids.Add(id);
    }

    /// <summary>The definition of <paramref name="id"/>; an unknown id throws <see cref="KeyNotFoundException"/> naming it and the defined ids.</summary>
    public UnitData GetUnitData(string id)
    {
        if (id != null && map.TryGetValue(id, out var data))
        {
            return data;
        }

        throw new KeyNotFoundException($"Unit `{id}` is not defined; defined units are listed in {source}: {string.Join(", ", _ids)}.");
    }

    public bool TryGetUnitData(string id, out UnitData data) => map.TryGetValue(id, out data!);

    /// <summary>The fallback visual template key.</summary>
    public string? GetDefaultPrefab() => unitVisualPrefab;

    /// <summary>The tuning document of every definition, in authored order.</summary>
    public ParsedUnitJson ToTuning()
    {
        var document = new ParsedUnitJson();
        foreach (var id in _ids)
        {
            document.units.Add(map[id].ToParsed(id));
        }

        return document;
    }

    /// <summary>The tuning document as JSON text.</summary>
    public string ToTuningJson() => GameJson.Serialize(ToTuning(), GameJson.Content);

    /// <summary>
    /// Copies a tuning document's numbers into the definitions it names. Every entry is checked
    /// first (a known id, numbers in range); when any is wrong nothing is changed and one
    /// <see cref="DefinitionException"/> lists every problem.
    /// </summary>
    public void ApplyTuning(string json, string tuningSource)
    {
        var problems = new DefinitionProblems();
        ParsedUnitJson? document = null;
        try
        {
            document = GameJson.Deserialize<ParsedUnitJson>(json, GameJson.Content);
        }
        catch (JsonException e)
        {
            problems.Error(tuningSource, $"does not parse as a units tuning document `{{\"units\": [...]}}`: {e.Message}");
        }

        var entries = document?.units ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry == null || string.IsNullOrEmpty(entry.id))
            {
                problems.Error(tuningSource, $"entry {i}: `id` is missing");
                continue;
            }

            var where = $"unit `{entry.id}`";
            if (!map.ContainsKey(entry.id))
            {
                problems.Error(tuningSource, $"{where}: is not defined; defined units are listed in {source}");
            }

            DefinitionChecks.CheckUnitNumbers(problems, tuningSource, where, entry.health, entry.damage, entry.speed, entry.aggroOn, entry.aggroOff, entry.recruitCost, entry.recruitCooldown, "health", "damage", "speed", "aggroOn", "aggroOff");
        }

        problems.ThrowIfErrors("The units tuning document was not applied");
        foreach (var entry in entries)
        {
            map[entry.id].Copy(entry);
        }
    }
}
