using Bonebrew.Game.Util;

namespace Bonebrew.Game.Strategy;

/// <summary>The ordered scenario catalogue: the scenario of level index i is at position i. Read-only once loaded.</summary>
public sealed class ScenarioDatabase
{
    /// <summary>One scenario per level index.</summary>
    public readonly List<ScenarioData> data = [];

    /// <summary>Units unlocked by a level whose scenario lists none.</summary>
    public List<string> defaultUnits = [];

    /// <summary>Authoring input of <see cref="Convert"/>: the first and last scenario number (1-based) of the repeat list. Default (10, 15).</summary>
    public Vector2Int forRepeatingLevelConversion = new(10, 15);

    /// <summary>Where the catalogue came from, named in messages.</summary>
    public string source = ScenarioLoader.CatalogueKey;

    /// <summary>
    /// Authoring tool: the ids of the scenarios from position X − 1 through Y joined with ",", in the
    /// format of the remote repeat list. Positions past the list are skipped.
    /// </summary>
    public string Convert()
    {
        var ids = new List<string>();
        var first = Math.Max(0, forRepeatingLevelConversion.x - 1);
        for (var i = first; i <= forRepeatingLevelConversion.y && i < data.Count; i++)
        {
            ids.Add(data[i].id);
        }

        return string.Join(",", ids);
    }

    /// <summary>The first scenario with that id, or null.</summary>
    public ScenarioData? Find(string id)
    {
        foreach (var scenario in data)
        {
            if (string.Equals(scenario.id, id, StringComparison.Ordinal))
            {
                return scenario;
            }
        }

        return null;
    }
}
