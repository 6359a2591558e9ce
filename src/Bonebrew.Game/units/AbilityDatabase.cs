using System.Text.Json;

namespace Bonebrew.Game.Units;

/// <summary>Every ability definition by ability id. Read-only once loaded.</summary>
public sealed class AbilityDatabase : BaseDatabase
{
    /// <summary>Ability id → definition.</summary>
    public readonly Dictionary<string, AbilityData> map = new(StringComparer.Ordinal);

    private readonly List<string> _ids = [];

    /// <summary>Where the definitions came from, named in lookup errors.</summary>
    public string source = DefinitionLoader.AbilitiesKey;

    public override IReadOnlyList<string> Ids => _ids;

    /// <summary>Adds a definition under its <see cref="AbilityData.id"/>; a second one with the same id is refused.</summary>
    public void Add(AbilityData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!map.TryAdd(data.id, data))
        {
            throw new ArgumentException($"{source}: ability `{data.id}` is defined twice; ability ids must be distinct.", nameof(data));
        }

        _ids.Add(data.id);
    }

    /// <summary>The definition of <paramref name="id"/>; an unknown id throws <see cref="KeyNotFoundException"/> naming it.</summary>
    public AbilityData GetAbility(string id)
    {
        if (id != null && map.TryGetValue(id, out var data))
        {
            return data;
        }

        throw new KeyNotFoundException($"Ability `{id}` is not defined; defined abilities are listed in {source}: {string.Join(", ", _ids)}.");
    }

    public bool TryGetAbility(string id, out AbilityData data) => map.TryGetValue(id, out data!);

    /// <summary>The tuning document of every definition, in authored order.</summary>
    public ParsedAbilityData ToTuning()
    {
        var document = new ParsedAbilityData();
        foreach (var id in _ids)
        {
            document.abilities.Add(map[id].ToParsed(id));
        }

        return document;
    }

    /// <summary>The tuning document as JSON text.</summary>
    public string ToTuningJson() => GameJson.Serialize(ToTuning(), GameJson.Content);

    /// <summary>
    /// Copies a tuning document's numbers into the definitions it names. Every entry is checked
    /// first (a known id, a footprint the ability may have, numbers in range); when any is wrong
    /// nothing is changed and one <see cref="DefinitionException"/> lists every problem.
    /// </summary>
    public void ApplyTuning(string json, string tuningSource)
    {
        var problems = new DefinitionProblems();
        ParsedAbilityData? document = null;
        try
        {
            document = GameJson.Deserialize<ParsedAbilityData>(json, GameJson.Content);
        }
        catch (JsonException e)
        {
            problems.Error(tuningSource, $"does not parse as an abilities tuning document `{{\"abilities\": [...]}}`: {e.Message}");
        }

        var entries = document?.abilities ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry == null || string.IsNullOrEmpty(entry.id))
            {
                problems.Error(tuningSource, $"entry {i}: `id` is missing");
                continue;
            }

            var where = $"ability `{entry.id}`";
            if (!map.TryGetValue(entry.id, out var data))
            {
                problems.Error(tuningSource, $"{where}: is not defined; defined abilities are listed in {source}");
            }
            else if (!Enum.IsDefined((AbilityData.Impact)entry.impact))
            {
                problems.Error(tuningSource, $"{where}: `impact` {entry.impact} names no footprint; allowed: 0 (Target), 1 (AoE), 2 (Cone)");
            }
            else if (!data.ConeCheck((AbilityData.Impact)entry.impact))
            {
                problems.Error(tuningSource, $"{where}: `impact` Cone is offered for melee abilities only, and this ability's `type` is `{data.type}`; use 0 (Target) or 1 (AoE)");
            }

            DefinitionChecks.CheckAbilityNumbers(problems, tuningSource, where, entry.range, entry.aoeRadius, entry.cooldown, entry.castTime);
        }

        problems.ThrowIfErrors("The abilities tuning document was not applied");
        foreach (var entry in entries)
        {
            map[entry.id].Copy(entry);
        }
    }
}
